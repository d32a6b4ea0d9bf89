using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>The one seedable random source (xoshiro128**), so a seeded run is reproducible.</summary>
public sealed class GameRandom
{
    uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) { InitState(seed); }

    public void InitState(int seed)
    {
        // splitmix32 to spread the seed
        uint x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);
        // An all-zero state would yield 0 forever.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>The generator's state (digests of a run; two equal states give the same numbers from here on).</summary>
    public (uint s0, uint s1, uint s2, uint s3) State => (_s0, _s1, _s2, _s3);

    static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public uint NextUInt()
    {
        // The result comes from the state before it advances; the updates below depend on their
        // order.
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform float in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform int in [min, max) — the upper bound is exclusive; max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        // An empty range draws nothing, so the sequence does not move.
        if (max <= min) return min;
        uint span = (uint)(max - min);
        // Scales the draw by its high bits: for Range(10, 16), a draw of 0x80000000 times 6,
        // shifted by 32, is 3, giving 13.
        return min + (int)((NextUInt() * (ulong)span) >> 32);
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                // Points in the cube's corners are rejected to keep the spread even, so the number
                // of draws varies, three per try.
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                // Too short a vector has no dependable direction to scale up, so another is drawn.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
