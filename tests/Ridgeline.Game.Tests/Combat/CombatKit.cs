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

namespace Ridgeline.Game.Tests.Combat;

/// <summary>Records every named message the object it sits on receives.</summary>
public sealed class MessageProbe : Behaviour
{
    public readonly List<string> got = new();
    public void playExplosion() => got.Add("playExplosion");
    public void playerDeath() => got.Add("playerDeath");
    public void LevelCompleteSound() => got.Add("LevelCompleteSound");
    public void GameOverSound() => got.Add("GameOverSound");
    public void IngameMusicPlay() => got.Add("IngameMusicPlay");
    public void IngameMusicPlay2() => got.Add("IngameMusicPlay2");
    public void canDie() => got.Add("canDie");
    public void enmeystopFiring() => got.Add("enmeystopFiring");
    public void AllEnemyActiveForShoot() => got.Add("AllEnemyActiveForShoot");
    public void showHealthPopUp() => got.Add("showHealthPopUp");
    public void UpdateAllLabels() => got.Add("UpdateAllLabels");
    public int Count(string m) => got.Count(g => g == m);
}

/// <summary>
/// A small gameplay scene: the registry's outcome handler, controls with their panels, the
/// convoy alerter, a sound receiver and a store; frames of one physics step each.
/// </summary>
sealed class CombatField : IDisposable
{
    public readonly TestHost host;
    public GameRuntime rt => host.Runtime;
    public readonly GameStateHandler outcome;
    public readonly InGameclicks controls;
    public readonly EnemiesAlerter alerter;
    public readonly MessageProbe sound;
    public readonly MessageProbe controlsProbe;
    public readonly Camera cam;
    public readonly GameObject truckAnim, buttons, levelComplete, gameOver, continuePanel;
    public readonly GameOverLabel label;

    public CombatField(int level = 3)
    {
        host = new TestHost(frameTime: 0.02f);
        GameController.Instance.SelectedLevel = level;
        rt.BeginBuild();
        rt.CreateObject("StoreManager").AddComponent<StoreManager>();
        var snd = rt.CreateObject("Sound");
        snd.tag = "SoundController";
        sound = snd.AddComponent<MessageProbe>();
        cam = rt.CreateObject("Camera").AddComponent<Camera>();
        truckAnim = rt.CreateObject("truckAnim");
        truckAnim.SetActive(false);
        buttons = rt.CreateObject("Buttons");
        var oc = rt.CreateObject("GameStateHandler");
        outcome = oc.AddComponent<GameStateHandler>();
        outcome.ref_cam = cam;
        outcome.truckAnim = truckAnim;
        outcome.buttonsList = buttons;
        var ui = rt.CreateObject("Controls");
        controls = ui.AddComponent<InGameclicks>();
        controlsProbe = ui.AddComponent<MessageProbe>();
        levelComplete = Panel("LevelComplete");
        gameOver = Panel("GameOverPanel");
        continuePanel = Panel("Continue_GameOverpanel");
        var labelGo = gameOver.CreateChild("Label");
        label = labelGo.AddComponent<GameOverLabel>();
        controls.LevelComplete = levelComplete;
        controls.GameOverPanel = gameOver;
        controls.Continue_GameOverpanel = continuePanel;
        UniversalController.Instance.ref_IngameClicks = controls;
        alerter = rt.CreateObject("EnemiesAlerter").AddComponent<EnemiesAlerter>();
        rt.EndBuild();
        // the controls start the level frozen; these scenes are past the tap to play
        host.Time.timeScale = 1f;
    }

    GameObject Panel(string name)
    {
        var p = rt.CreateObject(name);
        p.SetActive(false);
        return p;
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
        go.AddComponent<MessageProbe>();
        rt.EndBuild();
        return dm;
    }

    public void Dispose() => host.Dispose();
}
