using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Menus;
using Ridgeline.Game.Player;
using Ridgeline.Game;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Combat;

/// <summary>
/// The player's side of the gameplay scene as the game builds it (rig, HUD with its panels and
/// controls, level outcome, alerter) on a bare firing position, without the battlefield; plus a
/// sound receiver. Frames of one physics step each.
/// </summary>
sealed class CombatField : IDisposable
{
    public readonly TestHost host;
    public GameRuntime rt => host.Runtime;
    public readonly PlayerRig rig;
    public readonly HudParts hud;
    /// <summary>The panels' contents; null when the field was made without them.</summary>
    public readonly PanelParts? panels;
    public readonly GameStateHandler outcome;
    public readonly InGameclicks controls;
    public readonly EnemiesAlerter alerter;
    public readonly GameMessageRecorder sound;
    public readonly GameMessageRecorder controlsProbe;
    public readonly Camera cam;
    public readonly GameObject truckAnim, buttons, levelComplete, gameOver, continuePanel;
    public readonly GameOverLabel label;

    /// <param name="panelContents">
    /// False leaves the end-of-level panels empty (the game-over label aside), for tests of the
    /// outcome's own timing: in the game the continue offer drains and ends the level by itself in
    /// 1.25 s, and the level-complete panel starts time again.
    /// </param>
    public CombatField(int level = 3, bool panelContents = true)
    {
        host = new TestHost(frameTime: 0.02f);
        GameController.Instance.SelectedLevel = level;
        var context = GameController.Instance.Level;
        rt.BeginBuild();
        var snd = rt.CreateObject("Sound");
        snd.tag = "SoundController";
        sound = snd.AddComponent<GameMessageRecorder>();
        rig = PlayerRigStage.Build(rt, context, PlayerRigStage.BarePosition(rt));
        hud = HudStage.Build(rt, rig);
        if (panelContents) panels = PanelsStage.Build(rt, context, hud);
        outcome = rig.GameStateHandler;
        controls = hud.InGameclicks;
        controlsProbe = controls.gameObject.AddComponent<GameMessageRecorder>();
        alerter = rig.EnemiesAlerter;
        cam = rig.Camera;
        truckAnim = rig.TruckAnim;
        buttons = hud.ButtonsList;
        levelComplete = hud.LevelCompletePanel;
        gameOver = hud.GameOverPanel;
        continuePanel = hud.ContinuePanel;
        var over = panels?.GameOver ?? EndLevelScreens.BuildGameOver(gameOver);
        label = over.GetComponentInChildren<GameOverLabel>(true)!;
        rt.EndBuild();
        // the controls start the level frozen; these scenes are past the tap to play
        host.Time.timeScale = 1f;
    }

    public StoreManager Store => GameController.Instance.storeManager!;

    /// <summary>An enemy with hit points (and, for vehicles, a box collider and a kinematic body).</summary>
    public DamageManager Enemy(string name, DamageManager.EnemyType kind, Vector3 at, int hp = 100, bool body = false)
    {
        rt.BeginBuild();
        var go = rt.CreateObject(name);
        go.tag = "Enemy";
        go.transform.position = at;
        if (body)
        {
            go.AddComponent<BoxCollider>().size = new Vector3(3, 2, 5);
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
        }
        var dm = go.AddComponent<DamageManager>();
        dm.HP = hp;
        dm.selectedEnemy = kind;
        go.AddComponent<GameMessageRecorder>();
        rt.EndBuild();
        return dm;
    }

    public void Dispose() => host.Dispose();
}
