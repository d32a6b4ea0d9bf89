using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Player;

/// <summary>The HUD and controls on a bare stage: a camera to turn and the player's health, no enemies.</summary>
sealed class HudStage : IDisposable
{
    public readonly TestHost host;
    public readonly GamePlayRefs refs = new();
    public InGameclicks clicks => refs.inGameclicks!;
    public MouseLooking2 look => refs.look!;
    public PlayerHealth health = null!;

    public HudStage(Action<TestHost>? beforeLoad = null, int screenWidth = 1280, string? dataDirectory = null, int screenHeight = 720)
    {
        host = new TestHost(dataDirectory: dataDirectory, screenWidth: screenWidth, screenHeight: screenHeight);
        beforeLoad?.Invoke(host);
        host.Runtime.Scenes.Register("HudStage", rt =>
        {
            var player = rt.CreateObject("Player");
            player.tag = "Player";
            health = player.AddComponent<PlayerHealth>();
            var camGo = player.CreateChild("Main Camera");
            refs.camera = camGo.AddComponent<Camera>();
            refs.player = player;
            GamePlayScene.Hud.Build(rt, refs);
        });
        host.Load("HudStage");
        host.Step();
    }

    public StoreManager store => clicks.store;

    public void Dispose() => host.Dispose();
}
