using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>Publishes the scene's position-set number for every point lookup.</summary>
public class Test : Behaviour
{
    public int level = 1;

    public static int current_levelNO;
    static readonly int _reset = StaticState.Register(() => current_levelNO = 0);

    protected override void Awake()
    {
        _ = _reset;
        current_levelNO = level;
    }

    /// <summary>The position set in use: 0 (no <see cref="Test"/> in the scene) reads as 1.</summary>
    public static int PositionSet(int number) => number == 0 ? 1 : number;
}
