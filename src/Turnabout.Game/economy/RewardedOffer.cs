using Turnabout.Engine;
using Turnabout.Engine.Nodes;
using Turnabout.Engine.Services;

namespace Turnabout.Game;

/// <summary>
/// What every rewarded-video offer does alike: show a video (or grant at once when none is
/// loaded), keep the sound quiet while it plays, and grant when it has been watched to the end
/// while the offer's scene is still there.
/// </summary>
public abstract class RewardedOffer : Behaviour, IRewardedVideoListener
{
    public void ShowRewardedVideo() => RewardedVideo.show(grant);

    public abstract void grant();

    /// <summary>A video became ready while the offer is shown.</summary>
    protected virtual void videoLoaded() { }

    public void onRewardedVideoLoaded(bool isPrecache)
    {
        if (RewardedVideo.alive(this)) videoLoaded();
    }

    public void onRewardedVideoFailedToLoad() => RewardedVideo.failed();
    public void onRewardedVideoShowFailed() => RewardedVideo.restoreSound();
    public void onRewardedVideoShown() => RewardedVideo.shown();
    public void onRewardedVideoClicked() => RewardedVideo.clicked();
    public void onRewardedVideoClosed(bool finished) => RewardedVideo.restoreSound();

    public void onRewardedVideoFinished(double amount, string name)
    {
        if (RewardedVideo.alive(this)) grant();
    }

    public void onRewardedVideoExpired() => RewardedVideo.expired();
}
