using Turnabout.Engine;
using Turnabout.Engine.Nodes;

namespace Turnabout.Game;

/// <summary>The coin store: coins rain behind the extra-coins offer; a way back to where the player was.</summary>
public sealed class StorePage : Behaviour
{
    public const string NoOfferLine = "No extra-coins video can be offered in this build yet";

    protected override void Start() => GameMovements.GM.storeCoinDropCreateCall();

    /// <summary>Until the rewarded video is wired to the button: say plainly that there is nothing to watch.</summary>
    public void noVideoOffer()
    {
        Platform.Log.Info(NoOfferLine);
        Tree.Get("ExtraCoinsNote").Require<Label>().Text = "No video is available right now. Try again later.";
    }

    public void goBack() => SceneChange.Start(this, SceneTrail.BackFrom(StoreScene.Name));
}
