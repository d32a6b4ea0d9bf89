using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>The free missiles each level hands the player (levels past the table get its last entry).</summary>
public class PlayerWeaponsAmmos : Behaviour
{
    /// <summary>The level being played; the gameplay scene sets it (the selection's level otherwise).</summary>
    public LevelContext? levelContext;
    /// <summary>Free missiles by selected level 0–25.</summary>
    public int[] basic_missilesLimit = Array.Empty<int>();
    public int missiles;

    bool _built;

    static readonly int[] Table =
    {
        0,
        5, 5,
        8, 8, 8,
        10, 10,
        12,
        14, 14, 14,
        15, 15,
        18, 18,
        20, 20, 20, 20, 20,
        30, 30, 30, 30,
        25,
    };

    protected override void Awake() => UniversalController.Instance.ref_PlayerWeaponsAmmos = this;

    protected override void Start() => Build();

    void Build()
    {
        basic_missilesLimit = (int[])Table.Clone();
        _built = true;
    }

    public int getmyMissiles()
    {
        // the controls may ask on the same first frame, before this component has run
        if (!_built) Build();
        int level = (levelContext ?? GameController.Instance.Level).Level;
        if (level < 0 || basic_missilesLimit.Length == 0) missiles = 0;
        else missiles = basic_missilesLimit[Math.Min(level, basic_missilesLimit.Length - 1)];
        return missiles;
    }
}
