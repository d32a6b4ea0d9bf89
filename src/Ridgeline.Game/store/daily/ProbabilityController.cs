using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Store;

/// <summary>
/// The wheel's weighted choice. Chances are relative to their sum as long as the sum does not
/// exceed 1; a larger sum is a setup fault that makes the choice fail.
/// </summary>
public sealed class ProbabilityController
{
    public const string OverallTooLarge = "Overall probability is greater than 1";

    readonly GameRandom _random;
    readonly EngineLog? _log;

    public ProbabilityController(GameRandom random, EngineLog? log = null)
    {
        _random = random;
        _log = log;
    }

    static readonly Comparison<BonusItem> LargestFirst = (a, b) => b.CompareTo(a);

    /// <summary>Sorts <paramref name="items"/> in place, largest chance first (not stable), and returns the chosen index; −1 when the chances sum to more than 1.</summary>
    public int ChoiceRandom(BonusItem[] items)
    {
        Array.Sort(items, LargestFirst);
        var p = new float[items.Length];
        for (int i = 0; i < items.Length; i++) p[i] = items[i].Percent;
        return GetRandom(p);
    }

    /// <summary>Index drawn in proportion to <paramref name="probability"/>; −1 (logged as an error) when they sum to more than 1.</summary>
    public int GetRandom(float[] probability)
    {
        if (probability.Length == 0) return -1;
        float sum = 0f;
        for (int i = 0; i < probability.Length; i++) sum += probability[i];
        if (sum > 1f)
        {
            _log?.Error(OverallTooLarge);
            return -1;
        }
        float r = sum * _random.value;
        for (int i = 0; i < probability.Length; i++)
        {
            if (r <= probability[i]) return i;
            r -= probability[i];
        }
        return probability.Length - 1;
    }
}
