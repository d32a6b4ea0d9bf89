using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;
using Ridgeline.Game.Store;
namespace Ridgeline.Game.Menus;

/// <summary>The game-over panel: replay or home (from <see cref="BaseUI"/>); an interstitial chance when shown.</summary>
public class GameOverUIController : BaseUI
{
    protected override void OnEnable()
    {
        AdsManager.Instance?.OnGameFail();
    }
}
