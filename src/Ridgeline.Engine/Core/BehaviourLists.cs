namespace Ridgeline.Engine;

/// <summary>
/// Who gets Update, FixedUpdate and LateUpdate, and who waits for Start. A removed behaviour
/// leaves a hole that is closed at the end of the frame, so removing during a pass is safe.
/// </summary>
internal sealed class BehaviourLists
{
    public readonly List<Behaviour> update = new(1024), fixedUpdate = new(256), lateUpdate = new(256);
    int _updateHoles, _fixedHoles, _lateHoles;
    public List<Behaviour> startQueue = new(256), startSwap = new(256);

    /// <summary>Called once, when the behaviour wakes.</summary>
    public void Enlist(Behaviour b)
    {
        if (b.typeInfo.hasUpdate) update.Add(b);
        if (b.typeInfo.hasFixedUpdate) fixedUpdate.Add(b);
        if (b.typeInfo.hasLateUpdate) lateUpdate.Add(b);
    }

    public void QueueStart(Behaviour b)
    {
        if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
    }

    public void Unlist(Component c)
    {
        if (c is not Behaviour b || !b.awakeCalled) return;
        if (b.typeInfo.hasUpdate) { Hole(update, b); _updateHoles++; }
        if (b.typeInfo.hasFixedUpdate) { Hole(fixedUpdate, b); _fixedHoles++; }
        if (b.typeInfo.hasLateUpdate) { Hole(lateUpdate, b); _lateHoles++; }
    }

    static void Hole(List<Behaviour> list, Behaviour b)
    {
        int i = list.IndexOf(b);
        if (i >= 0) list[i] = null!;
    }

    public void DropRemovedStarts() => startQueue.RemoveAll(static b => b.destroyed);

    /// <summary>Closes the holes (end of frame).</summary>
    public void Compact()
    {
        Compact(update, ref _updateHoles);
        Compact(fixedUpdate, ref _fixedHoles);
        Compact(lateUpdate, ref _lateHoles);
    }

    static void Compact(List<Behaviour> list, ref int holes)
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null) continue;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }
}
