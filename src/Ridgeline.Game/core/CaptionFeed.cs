using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>The gameplay sounds that get a caption.</summary>
public enum CaptionKind { Explosion, Shell, Helicopter, Hit }

/// <summary>One reported sound: what it was, where it came from, and when (game time).</summary>
public readonly record struct CaptionEvent(CaptionKind Kind, Vector3 Source, float Time);

/// <summary>
/// The gameplay sounds worth a caption, as they happen: a fixed ring that the HUD reads with its
/// own cursor. Reporting allocates nothing and needs no reader, so the hooks where sounds are
/// played stay one line and cost next to nothing while captions are off.
/// </summary>
public sealed class CaptionFeed : IRuntimeSystem
{
    /// <summary>Reports kept for a reader that falls behind; older ones are written over.</summary>
    public const int Capacity = 16;

    readonly GameRuntime _rt;
    readonly CaptionEvent[] _ring = new CaptionEvent[Capacity];
    int _count;

    public CaptionFeed(GameRuntime runtime) { _rt = runtime; }

    /// <summary>The runtime's feed, made on first use.</summary>
    public static CaptionFeed Of(GameRuntime runtime)
    {
        var feed = runtime.GetSystem<CaptionFeed>();
        if (feed is not null) return feed;
        feed = new CaptionFeed(runtime);
        runtime.AddSystem(feed);
        return feed;
    }

    /// <summary>A sound of <paramref name="kind"/> was heard from <paramref name="source"/> (world position).</summary>
    public static void Report(GameRuntime runtime, CaptionKind kind, Vector3 source) => Of(runtime).Add(kind, source);

    public void Add(CaptionKind kind, Vector3 source)
    {
        _ring[_count % Capacity] = new CaptionEvent(kind, source, _rt.Time.time);
        _count++;
    }

    /// <summary>Reports so far; a reader keeps the count it has read up to.</summary>
    public int count => _count;

    /// <summary>Report number <paramref name="index"/> (0-based), while it is still in the ring.</summary>
    public bool TryGet(int index, out CaptionEvent e)
    {
        if (index < 0 || index >= _count || index < _count - Capacity)
        {
            e = default;
            return false;
        }
        e = _ring[index % Capacity];
        return true;
    }

    public int Order => 95;
    public void FixedStep(float dt) { }
    public void FrameUpdate(float dt) { }
    public void SceneUnloading() { }
}
