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

    public int Count => _objects.Count;
    public IReadOnlyList<GameObject> All => _objects;

    public void Add(GameObject go)
    {
        go.registryIndex = _objects.Count;
        _objects.Add(go);
        TagList(go.tag).Add(go);
    }

    List<GameObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) { l = new List<GameObject>(); _byTag[tag] = l; }
        return l;
    }

    public void Retag(GameObject go, string oldTag, string newTag)
    {
        if (go.destroyed) return;
        TagList(oldTag).Remove(go);
        TagList(newTag).Add(go);
    }

    /// <summary>Takes a removed object out of the list (swapping the last one into its place) and out of its tag.</summary>
    public void Remove(GameObject go)
    {
        TagList(go.tag).Remove(go);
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
        while (free.Count > 0)
        {
            var go = free.Pop();
            if (go.destroyed || !go.parked) continue;   // removed for good while parked (its old parent went)
            go.parked = false;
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
        if (!_byTag.TryGetValue(tag, out var l)) return;
        for (int i = 0; i < l.Count; i++) if (l[i].activeInHierarchy) results.Add(l[i]);
    }

    public GameObject? Find(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].name == name && _objects[i].activeInHierarchy) return _objects[i];
        return null;
    }

    public GameObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
            if (_objects[i].name == name) return _objects[i];
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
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
