using Ridgeline.Game.Ads;

namespace Ridgeline.Game.Menus;

/// <summary>The game-over panel: replay or home (from <see cref="BaseUI"/>); an interstitial chance when shown.</summary>
public class GameOverUIController : BaseUI
{
    protected override void OnEnable()
    {
        AdsManager.Instance?.OnGameFail();
    }
}
