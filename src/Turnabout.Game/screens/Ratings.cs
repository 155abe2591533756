using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The rating prompt: the store page (which ends the asking), never again, or not now.</summary>
public sealed class Ratings : Behaviour
{
    /// <summary>The package identifier of this build's store page; a setting of the build.</summary>
    public static string PackageId { get => HostChoices.Current.PackageId; set => HostChoices.Current.PackageId = value; }

    /// <summary>Opens the prompt on every third day of a streak until the player has answered for good.</summary>
    public static void offerAfterBonus()
    {
        if (Keys.ConsecutiveDays.Get() % 3 == 0 && Keys.LeftRating.Get() == 0) openRating();
    }

    public static void openRating() => PanelStack.open("RatingPanel");

    public void closeRating() => PanelStack.close("RatingPanel");

    public void gotoAppStore()
    {
        Keys.LeftRating.Set(1);
        var link = StoreIdentity.Link(PackageId, Keys.Amazon.Get() == 1);
        if (link != null) Platform.Links.Open(link);
        else Platform.Log.Info("Store link skipped: the package identifier is not valid");
        closeRating();
    }

    public void dontAskAgain()
    {
        Keys.LeftRating.Set(1);
        closeRating();
    }
}
