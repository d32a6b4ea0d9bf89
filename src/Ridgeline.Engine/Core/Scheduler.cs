namespace Ridgeline.Engine;

/// <summary>
/// Timed calls by name on scaled game time. They keep running while their object is inactive
/// or their component disabled, and end when the component or its object is removed.
/// </summary>
public sealed class Scheduler
{
    struct Entry
    {
        public Behaviour target;
        public Action<Behaviour>? call;   // routines
        public Action? bound;             // void methods, bound to the target
        public string name;
        public double due;
        public float rate;
        public bool repeat;
        public bool dead;
    }

    readonly GameRuntime _rt;
    Entry[] _entries = new Entry[64];
    int _count;
    bool _hasDead;

    internal Scheduler(GameRuntime rt) { _rt = rt; }

    public int Count => _count;

    internal void Invoke(Behaviour target, string name, float delay, float rate, bool repeat)
    {
        var slot = target.Slot(name);
        var e = slot.entry;
        if (e?.noArg is null)
        {
            _rt.Log.WarnOnce("invoke:" + target.GetType().FullName + "." + name,
                $"Timed call '{name}' on {target.GetType().Name}: no such method without parameters.");
            return;
        }
        if (target.destroyed) return;
        if (repeat && rate <= 0f)
        {
            _rt.Log.WarnOnce("invokerate:" + target.GetType().FullName + "." + name, $"Repeating call '{name}' needs a rate above 0; called once.");
            repeat = false;
        }
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        _entries[_count++] = new Entry
        {
            target = target, call = slot.noArg is null ? e.noArg : null, bound = slot.noArg, name = name,
            due = _rt.Time.timeD + Math.Max(0f, delay), rate = rate, repeat = repeat,
        };
    }

    internal void Cancel(Behaviour target, string? name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var en = ref _entries[i];
            if (!en.dead && ReferenceEquals(en.target, target) && (name is null || en.name == name))
            { en.dead = true; _hasDead = true; }
        }
    }

    internal bool IsInvoking(Behaviour target, string? name)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var en = ref _entries[i];
            if (!en.dead && ReferenceEquals(en.target, target) && (name is null || en.name == name)) return true;
        }
        return false;
    }

    internal void CancelAllFor(Behaviour target) => Cancel(target, null);

    /// <summary>Fires due calls. Calls added while firing wait for the next frame.</summary>
    internal void Tick()
    {
        double now = _rt.Time.timeD;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            // removal cancels a component's calls, so no destroyed check is needed here
            if (_entries[i].dead || _entries[i].due > now) continue;
            var target = _entries[i].target;
            var call = _entries[i].call;
            var bound = _entries[i].bound;
            if (_entries[i].repeat) _entries[i].due += _entries[i].rate;
            else { _entries[i].dead = true; _hasDead = true; }
            if (bound is not null)
            {
                try { bound(); } catch (Exception ex) { _rt.ReportFault(target, _entries[i].name, ex); }
            }
            else _rt.SafeCall(target, call!, _entries[i].name);
            // a repeating call cancelled from inside itself is already marked dead
        }
        if (_hasDead) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].dead) continue;
            if (w != r) _entries[w] = _entries[r];
            w++;
        }
        for (int i = w; i < _count; i++) _entries[i] = default;
        _count = w;
        _hasDead = false;
    }

    internal void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _hasDead = false;
    }
}
