using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>
/// The HUD and controls as the gameplay scene builds them, on a bare firing position: the
/// player's rig, the HUD and its panels, no battlefield and no enemies.
/// </summary>
sealed class HudStage : IDisposable
{
    public readonly TestHost host;
    public PlayerRig rig = null!;
    public HudParts hud = null!;
    public PanelParts panels = null!;
    public InGameclicks clicks => hud.InGameclicks;
    public MouseLooking2 look => hud.Look;
    public PlayerHealth health => rig.PlayerHealth;

    public HudStage(Action<TestHost>? beforeLoad = null, int screenWidth = 1280, string? dataDirectory = null, int screenHeight = 720)
    {
        host = new TestHost(dataDirectory: dataDirectory, screenWidth: screenWidth, screenHeight: screenHeight);
        beforeLoad?.Invoke(host);
        host.Runtime.Scenes.Register("HudStage", rt =>
        {
            var level = GameController.Instance.Level;
            rig = PlayerRigStage.Build(rt, level, PlayerRigStage.BarePosition(rt));
            hud = Scenes.HudStage.Build(rt, rig);
            panels = PanelsStage.Build(rt, level, hud);
        });
        host.Load("HudStage");
        host.Step();
    }

    public StoreManager store => clicks.store;

    public void Dispose() => host.Dispose();
}
