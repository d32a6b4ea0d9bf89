using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Scenes;

/// <summary>Everything the gameplay scene's stages made, stage by stage.</summary>
public sealed record GamePlayParts(
    LevelContext Level,
    BattlefieldParts Battlefield,
    PlayerRig PlayerRig,
    PlacedSoldiers Soldiers,
    HudParts Hud,
    PanelParts Panels);

/// <summary>
/// The battlefield scene, built in stages that run in this order and hand each other what they
/// made: the valley with the enemies and their paths; the player's rig on the firing position;
/// the foot soldiers; the HUD and controls; the contents of the HUD's panels.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    /// <summary>Builds the selected level.</summary>
    public static void Build(GameRuntime runtime) => Build(runtime, GameController.Instance.Level);

    public static GamePlayParts Build(GameRuntime runtime, LevelContext level)
    {
        // a level with a seed of its own plays the same every time
        if (level.Seed != 0) runtime.Random.InitState(level.Seed);
        var battlefield = BattlefieldStage.Build(runtime, level, poolEnemies: true);
        var rig = PlayerRigStage.Build(runtime, level, battlefield.FiringPosition);
        var soldiers = SoldiersStage.Build(runtime, battlefield);
        LevelTuning.ApplyToSoldiers(level, battlefield, soldiers);
        var hud = HudStage.Build(runtime, rig);
        var panels = PanelsStage.Build(runtime, level, hud);
        // last: the templates are complete now, so the copies waiting in the pools are too
        BattlefieldStage.FillEnemyPools(runtime, battlefield, level, soldiers.SoldierBullet);
        foreach (var placed in soldiers.Placed)
            foreach (var m in EnemyTemplates.SoldierMessages) runtime.Messages.Prime(placed.gameObject, m);
        return new GamePlayParts(level, battlefield, rig, soldiers, hud, panels);
    }
}
