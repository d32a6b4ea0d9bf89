using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>One segment of the prize wheel: its prize id, its chance and the arrow angle that points at it.</summary>
public sealed class BonusItem : IComparable<BonusItem>
{
    /// <summary>Prize id, 1 to 8.</summary>
    public int ID;
    /// <summary>Chance in percent.</summary>
    public float ProbabilityPercent;
    /// <summary>Arrow angle (degrees about the wheel's axis, counter-clockwise from up) at which the arrow points at this segment.</summary>
    public float Angle;

    public float Percent => ProbabilityPercent / 100f;

    public int CompareTo(BonusItem? other) => other is null ? 1 : Percent.CompareTo(other.Percent);
}
