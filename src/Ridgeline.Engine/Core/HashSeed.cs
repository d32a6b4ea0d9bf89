using System.Runtime.CompilerServices;

namespace Ridgeline.Engine;

/// <summary>
/// Gives <see cref="HashCode"/> the same seed in every process. Jitter keeps its broad phase's
/// pairs in a table hashed with <see cref="HashCode.Combine{T1, T2}(T1, T2)"/>, and meets the
/// pairs (makes contacts, solves them, reports touches) in table order; with the runtime's
/// per-process random seed the same world steps a little differently in every process, and
/// a fight parts within a minute. A process that steps a world calls <see cref="Fix"/> first
/// thing, before any hash is made (a hash made before would not be found again).
/// </summary>
public static class HashSeed
{
    /// <summary>Any fixed value will do; this one is ours.</summary>
    public const uint Value = 0x52494447; // "RIDG"

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint Seed(HashCode _);

    /// <summary>Fixes the seed; false when the runtime keeps it elsewhere (the order then stays per process).</summary>
    public static bool Fix()
    {
        try
        {
            Seed(default) = Value;
            return HashCode.Combine(1, 2) == HashCode.Combine(1, 2);
        }
        catch (MissingFieldException) { return false; }
    }
}
