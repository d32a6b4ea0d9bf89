using Ridgeline.Engine;

namespace Ridgeline.Game.Scenes;

/// <summary>
/// The battlefield scene. It is built in stages, each in its own file: the valley, the enemies and
/// their paths; the player's firing position with the weapons and health; the foot soldiers; the
/// HUD and controls. A stage that is not there compiles away, so each can grow on its own.
/// </summary>
public static partial class GamePlayScene
{
    public const string Name = "GamePlay";

    public static void Build(GameRuntime runtime)
    {
        var refs = new GamePlayRefs();
        BuildBattlefield(runtime, refs);
        BuildPlayerRig(runtime, refs);
        BuildSoldiers(runtime, refs);
        BuildHud(runtime, refs);
        Connect(runtime, refs);
    }

    /// <summary>Terrain, sky, light, paths, points, spawner, vehicle templates, failure trigger.</summary>
    static partial void BuildBattlefield(GameRuntime runtime, GamePlayRefs refs);

    /// <summary>The object tagged "Player": camera, weapon controller and launchers, health and supplies.</summary>
    static partial void BuildPlayerRig(GameRuntime runtime, GamePlayRefs refs);

    /// <summary>The soldier template's behaviour, placed soldiers, cover points.</summary>
    static partial void BuildSoldiers(GameRuntime runtime, GamePlayRefs refs);

    /// <summary>Canvas, buttons, bars, crosshairs, panels, gameplay controls, look and zoom.</summary>
    static partial void BuildHud(GameRuntime runtime, GamePlayRefs refs);

    /// <summary>Last: references between the stages (the level outcome's panels, the registry).</summary>
    static partial void Connect(GameRuntime runtime, GamePlayRefs refs);
}

/// <summary>What the stages of the gameplay scene hand each other. Each stage adds its fields in its own file.</summary>
public sealed partial class GamePlayRefs
{
    /// <summary>The object tagged "Player" (the firing position).</summary>
    public GameObject? player;
    /// <summary>The player's camera.</summary>
    public Camera? camera;
}
