namespace Turnabout.Engine.Services;

public interface IRandom
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform number between the two bounds.</summary>
    float Range(float min, float max);
}
