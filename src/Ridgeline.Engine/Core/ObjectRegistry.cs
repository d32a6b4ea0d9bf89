using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>
/// Every live object of one runtime: the list, the tag index, search, and the parked copies of
/// pooled templates waiting for their next use.
/// </summary>
internal sealed class ObjectRegistry
{
    readonly List<GameObject> _objects = new(1024);
    readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);
    readonly Dictionary<Template, Stack<GameObject>> _pools = new();
    // live components by exact type, so a search for a type few objects carry (or none) need
    // not walk every component of every object
    readonly Dictionary<Type, List<Component>> _byType = new();
    readonly Dictionary<Type, Candidates> _assignable = new();

    sealed class Candidates
    {
        public int typesSeen = -1;
        public readonly List<List<Component>> lists = new(2);
    }

    /// <summary>Beyond this many candidates a search walks the objects in order as before.</summary>
    const int IndexedSearchLimit = 16;

    public int Count => _objects.Count;
    public IReadOnlyList<GameObject> All => _objects;

    public void Add(GameObject go)
    {
        go.registryIndex = _objects.Count;
        _objects.Add(go);
        TagList(go.tag).Add(go);
        for (int i = 0; i < go.components.Count; i++) Index(go.components[i]);
    }

    /// <summary>A component joined a registered object.</summary>
    public void Index(Component c)
    {
        if (c.typeSlot >= 0) return;
        var t = c.GetType();
        if (!_byType.TryGetValue(t, out var l)) { l = new List<Component>(); _byType[t] = l; }
        c.typeSlot = l.Count;
        l.Add(c);
    }

    /// <summary>A component left for good.</summary>
    public void Unindex(Component c)
    {
        int slot = c.typeSlot;
        if (slot < 0 || !_byType.TryGetValue(c.GetType(), out var l) || slot >= l.Count || !ReferenceEquals(l[slot], c)) return;
        int last = l.Count - 1;
        l[slot] = l[last];
        l[slot].typeSlot = slot;
        l.RemoveAt(last);
        c.typeSlot = -1;
    }

    List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) { l = new List<GameObject>(); _byTag[tag] = l; }
        return l;
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.destroyed) return;
        RemoveFromTag(TagList(oldTag), go);
        TagList(newTag).Add(go);
    }

    /// <summary>Takes a removed object out of the list (swapping the last one into its place) and out of its tag.</summary>
    public void Remove(GameObject go)
    {
        RemoveFromTag(TagList(go.tag), go);
        int idx = go.registryIndex;
        if (idx >= 0 && idx < _objects.Count && ReferenceEquals(_objects[idx], go))
        {
            int last = _objects.Count - 1;
            _objects[idx] = _objects[last];
            _objects[idx].registryIndex = idx;
            _objects.RemoveAt(last);
        }
        go.registryIndex = -1;
    }

    /// <summary>
    /// Takes the object out of its tag's list, keeping the others' order. The untagged list holds
    /// most of the scene and short-lived objects sit near its end, so the search runs from there
    /// and by reference (List.Remove calls Equals on every element before it).
    /// </summary>
    static void RemoveFromTag(List<GameObject> list, GameObject go)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = span.Length - 1; i >= 0; i--)
            if (ReferenceEquals(span[i], go)) { list.RemoveAt(i); return; }
    }

    /// <summary>Objects without a parent, persistent ones only when asked.</summary>
    public List<GameObject> Roots(bool includePersistent)
    {
        var roots = new List<GameObject>();
        foreach (var go in _objects)
            if (go.transform.parent is null && (includePersistent || !go.persistent)) roots.Add(go);
        return roots;
    }

    // ---- pools ----

    /// <summary>A parked copy of the template, placed and woken again; null when none waits.</summary>
    public GameObject? Unpark(Template template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!_pools.TryGetValue(template, out var free)) return null;
        // The copy parked last comes out first. Stale entries are dropped on the way, until a
        // usable one turns up or the stack is empty.
        while (free.Count > 0)
        {
            var go = free.Pop();
            if (go.destroyed || !go.parked) continue;   // removed for good while parked (its old parent went)
            go.parked = false;
            // Parent, position and rotation are set before activation, so OnEnable already sees
            // the new place.
            go.transform.SetParent(parent, false);
            go.transform.position = position;
            go.transform.rotation = rotation;
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>Keeps a parked copy for the next use of its template.</summary>
    public void Keep(GameObject go)
    {
        if (!_pools.TryGetValue(go.pool!, out var free)) { free = new Stack<GameObject>(); _pools[go.pool!] = free; }
        free.Push(go);
    }

    public void ClearPools() { _pools.Clear(); _growths.Clear(); poolGrowths = 0; }

    readonly Dictionary<Template, int> _growths = new();
    /// <summary>Copies of pooled templates built because no parked copy waited (after load: a pool sized too small).</summary>
    public int poolGrowths;

    public void CountGrowth(Template template)
    {
        poolGrowths++;
        _growths[template] = PoolGrowths(template) + 1;
    }

    public int PoolGrowths(Template template) => _growths.TryGetValue(template, out int n) ? n : 0;

    // ---- search ----

    public GameObject? FindWithTag(string tag)
    {
        // Looks the tag up directly instead of through TagList, so asking for an unknown tag does
        // not create an empty list.
        if (!_byTag.TryGetValue(tag, out var l)) return null;
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) return l[i];
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return Array.Empty<GameObject>();
        var r = new List<GameObject>(l.Count);
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) r.Add(l[i]);
        return r.ToArray();
    }

    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        // the list holds this search's answer only: a caller reusing it never sees old objects
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var l)) return;
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) results.Add(l[i]);
    }

    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].name == name && _objects[i].activeInHierarchy) return _objects[i];
        return null;
    }

    /// <summary>
    /// Parked copies can match too, since they remain in the list.
    /// </summary>
    public GameObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].name == name) return _objects[i];
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        if (!_assignable.TryGetValue(typeof(T), out var cand)) { cand = new Candidates(); _assignable[typeof(T)] = cand; }
        if (cand.typesSeen != _byType.Count)
        {
            // a new type of component appeared since: which of them are a T
            cand.lists.Clear();
            foreach (var (type, list) in _byType) if (typeof(T).IsAssignableFrom(type)) cand.lists.Add(list);
            cand.typesSeen = _byType.Count;
        }
        int total = 0;
        for (int i = 0; i < cand.lists.Count; i++) total += cand.lists[i].Count;
        if (total <= IndexedSearchLimit) return FirstIndexed<T>(cand, includeInactive);
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed && (includeInactive || comps[j] is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    /// <summary>The match the walk in object order would find first: lowest object place, then component place.</summary>
    T? FirstIndexed<T>(Candidates cand, bool includeInactive) where T : class
    {
        Component? best = null;
        int bestObject = int.MaxValue, bestComponent = int.MaxValue;
        for (int i = 0; i < cand.lists.Count; i++)
        {
            var l = cand.lists[i];
            for (int k = 0; k < l.Count; k++)
            {
                var c = l[k];
                if (c.destroyed) continue;
                var go = c.gameObject;
                int at = go.registryIndex;
                if (at < 0 || at > bestObject || at >= _objects.Count || !ReferenceEquals(_objects[at], go)) continue;
                if (!includeInactive && (!go.activeInHierarchy || (c is Behaviour b && !b.enabled))) continue;
                int place = go.components.IndexOf(c);
                if (place < 0 || (at == bestObject && place >= bestComponent)) continue;
                best = c; bestObject = at; bestComponent = place;
            }
        }
        return best as T;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var r = new List<T>();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!includeInactive && !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed && (includeInactive || comps[j] is not Behaviour b || b.enabled)) r.Add(t);
        }
        return r.ToArray();
    }
}
