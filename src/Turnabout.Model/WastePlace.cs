namespace Turnabout.Model;

/// <summary>The waste's three places: the front card is the one that can be played.</summary>
public enum WastePlace
{
    Front = 1,
    Middle = 2,
    Back = 3,
}
