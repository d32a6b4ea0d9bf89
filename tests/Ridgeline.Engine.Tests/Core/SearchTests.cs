using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Core;

public interface IMarked { }
public sealed class MarkedProbe : Behaviour, IMarked { }
public sealed class PlainProbe : Behaviour { }
public sealed class NeverAdded : Behaviour { }

public class SearchTests
{
    /// <summary>
    /// The search by type answers from a per-type index when few components qualify; whatever the
    /// scene went through, it must name the same component the walk in object order names first
    /// (FindObjectsOfType walks that order). Objects come and go (the registry swaps the last object
    /// into a removed one's place), get disabled, deactivated and lose components.
    /// </summary>
    [Fact]
    public void Search_by_type_finds_the_first_in_object_order_through_churn()
    {
        using var host = new TestHost();
        var rt = host.Runtime;
        var rng = new Random(7);
        var objects = new List<GameObject>();
        for (int step = 0; step < 600; step++)
        {
            int op = rng.Next(8);
            if (op <= 1 || objects.Count < 3)
            {
                var go = rt.CreateObject("o" + step);
                if (rng.Next(2) == 0) go.AddComponent<MarkedProbe>();
                if (rng.Next(3) == 0) go.AddComponent<PlainProbe>();
                objects.Add(go);
            }
            else
            {
                var go = objects[rng.Next(objects.Count)];
                switch (op)
                {
                    case 2: go.SetActive(!go.activeSelf); break;
                    case 3: if (go.GetComponent<MarkedProbe>() is { } m) m.enabled = !m.enabled; break;
                    case 4: rt.DestroyImmediate(go); objects.RemoveAll(o => o.destroyed); break;   // its children go too
                    case 5: rt.DestroyImmediate(go.GetComponent<MarkedProbe>()); break;
                    case 6: go.AddComponent<MarkedProbe>(); break;
                    default:
                        var p = objects[rng.Next(objects.Count)];
                        if (!p.transform.IsChildOf(go.transform)) go.transform.SetParent(p.transform, false);
                        break;
                }
            }
            foreach (bool inactive in new[] { false, true })
            {
                Assert.Same(rt.FindObjectsOfType<MarkedProbe>(inactive).FirstOrDefault(), rt.FindObjectOfType<MarkedProbe>(inactive));
                Assert.Same(rt.FindObjectsOfType<IMarked>(inactive).FirstOrDefault(), rt.FindObjectOfType<IMarked>(inactive));
                Assert.Same(rt.FindObjectsOfType<PlainProbe>(inactive).FirstOrDefault(), rt.FindObjectOfType<PlainProbe>(inactive));
                Assert.Same(rt.FindObjectsOfType<Behaviour>(inactive).FirstOrDefault(), rt.FindObjectOfType<Behaviour>(inactive));
                Assert.Null(rt.FindObjectOfType<NeverAdded>(inactive));
            }
        }
    }

    [Fact]
    public void Removing_a_tagged_object_keeps_the_others_in_order()
    {
        using var host = new TestHost();
        var rt = host.Runtime;
        var all = Enumerable.Range(0, 5).Select(i => { var g = rt.CreateObject("e" + i); g.tag = "Enemy"; return g; }).ToList();
        rt.DestroyImmediate(all[1]);
        all[3].tag = "Untagged";
        Assert.Equal(new[] { "e0", "e2", "e4" }, rt.FindGameObjectsWithTag("Enemy").Select(g => g.name));
    }
}
