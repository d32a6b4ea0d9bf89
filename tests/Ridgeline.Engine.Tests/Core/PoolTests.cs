using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Core;

/// <summary>Sets itself up per use in OnEnable: a timed call and a routine it must not carry into the next use.</summary>
public sealed class PerUse : Behaviour
{
    /// <summary>
    /// These totals run across uses and are not reset in OnEnable, so a test has to compare them
    /// with a value noted earlier or allow for what previous uses added.
    /// </summary>
    public int uses, invoked, routineTicks;
    protected internal override void OnEnable()
    {
        uses++;
        Invoke(nameof(Late), 1f);
        StartCoroutine(Ticks());
    }
    public void Late() => invoked++;
    IEnumerator Ticks()
    {
        // The loop has no exit of its own: it ends only when the runtime stops the routine, which
        // is what makes a routine leaking out of a parked copy visible as further ticks.
        while (true) { routineTicks++; yield return new WaitForSeconds(0.1f); }
    }
}

/// <summary>Answers "Hit" by counting, as an enemy's parts answer a death message.</summary>
public sealed class HitCounter : Behaviour
{
    public int hits;
    public void Hit() => hits++;
}

public class PoolTests
{
    /// <summary>A flat floor at height 0 for bodies to land on.</summary>
    static void Ground(GameRuntime rt)
    {
        var ground = rt.CreateObject("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
    }

    /// <summary>
    /// The builder runs once for each new tree and not on reuse, so built.Count counts
    /// constructions, not uses. Probe goes on before whatever the caller adds through more. A
    /// template with pooled set to false gives the contrasting case.
    /// </summary>
    static (Template t, List<GameObject> built) Pooled(bool pooled = true, Action<GameObject>? more = null)
    {
        var built = new List<GameObject>();
        var t = new Template("Shot", go =>
        {
            go.AddComponent<Probe>();
            more?.Invoke(go);
            built.Add(go);
        }) { pooled = pooled };
        return (t, built);
    }

    [Fact]
    public void A_destroyed_pooled_copy_is_parked_and_the_next_instantiate_reactivates_it_where_asked()
    {
        // Frames of 0.02 s are set explicitly, since the tests in this class reason in seconds and
        // step frame by frame.
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var (t, built) = Pooled();
        var holder = rt.CreateObject("Gun");
        var a = rt.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity, holder.transform);
        host.Step();
        rt.Destroy(a);
        host.Step();
        Assert.True(a.inPool);
        Assert.False(a.IsDestroyed);
        Assert.False(a.activeInHierarchy);
        Assert.Null(a.transform.parent);          // parked loose, so its holder's removal cannot take it
        Assert.Null(rt.Find("Shot(Clone)"));

        var rot = Maths.Euler(0, 90, 0);
        var b = rt.Instantiate(t, new Vector3(5, 0, 0), rot, null);
        Assert.Same(a, b);
        // Still one entry after two Instantiate calls: the second ran no builder, though position,
        // rotation and parent were all applied afresh.
        Assert.Single(built);
        Assert.False(b.inPool);
        Assert.True(b.activeInHierarchy);
        Assert.Equal("Shot(Clone)", b.name);
        Assert.Equal(new Vector3(5, 0, 0), b.transform.position);
        Assert.True(Quaternion.Dot(rot, b.transform.rotation) > 0.9999f);
        host.Step();
        // Awake and Start once; each use is OnEnable .. OnDisable
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnEnable" },
            b.GetComponent<Probe>()!.journal.Where(j => !j.EndsWith("FixedUpdate")));

        // two live copies need two trees
        var c = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(b, c);
        Assert.Equal(2, built.Count);
    }

    [Fact]
    public void A_delayed_destroy_parks_on_time_and_one_left_from_an_earlier_use_does_not_cut_the_next_short()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var (t, _) = Pooled(more: go => go.AddComponent<PerUse>());
        var a = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // Timeline for the first use: removal is due at 1.5 s and Late at 1 s, but the plain
        // Destroy below parks the copy in the first frame. Neither may act on the second use,
        // which begins at about 0.52 s.
        rt.Destroy(a, 1.5f);
        rt.Destroy(a);              // parked at once; the 1.5 s removal belongs to that use
        host.Step();
        Assert.True(a.inPool);
        var u = a.GetComponent<PerUse>()!;
        // Taken after parking. At one tick per 0.1 s, a routine still running would add about five
        // during the next half second.
        int ticks = u.routineTicks;
        host.Advance(0.5f);
        Assert.Equal(ticks, u.routineTicks);  // its routine stopped with the use
        Assert.Equal(0, u.invoked);            // and its timed call was cancelled

        var b = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.Same(a, b);
        Assert.Equal(2, u.uses);
        // Due at about 2.52 s. The 1.5 s advance reaches about 2.02 s, beyond the stale removal
        // but short of this one; the further 0.6 s reaches about 2.62 s and crosses it.
        rt.Destroy(b, 2f);
        host.Advance(1.5f);                    // past the old 1.5 s
        Assert.True(b.activeInHierarchy);
        // The second use's Late was due at about 1.52 s. The first use's would have been due at 1
        // s, so a count of 2 here would mean it had survived parking.
        Assert.Equal(1, u.invoked);            // this use's own timed call ran
        Assert.True(u.routineTicks > ticks);
        host.Advance(0.6f);
        Assert.True(b.inPool);
        // removing a parked copy again does nothing
        rt.Destroy(b);
        host.Step();
        Assert.True(b.inPool);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void A_non_pooled_template_still_removes_its_copies_and_builds_new_ones()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var (t, built) = Pooled(pooled: false);
        var a = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        // Fetched while the copy is alive, so its journal can still be read after the removal.
        var probe = a.GetComponent<Probe>()!;
        rt.Destroy(a, 0.5f);
        host.Advance(0.6f);
        Assert.True(a.IsDestroyed);
        Assert.False(a.inPool);
        Assert.False((bool)a);   // tests as missing
        Assert.Contains("p.OnDestroy", probe.journal);
        var b = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2, built.Count);
    }

    [Fact]
    public void A_copy_removed_with_its_parent_or_by_DestroyImmediate_or_a_scene_change_is_gone_for_good()
    {
        // The empty "Other" scene exists only so that the scene change at the end has somewhere to
        // go.
        using var host = new TestHost(r => r.Scenes.Register("Other", _ => { }), frameTime: 0.02f);
        var rt = host.Runtime;
        var (t, built) = Pooled();
        var holder = rt.CreateObject("Gun");
        var a = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity, holder.transform);
        // Holder and copy are removed in the same frame. Being under a removed parent wins over
        // pooling, so the copy is destroyed and not parked, and the next Instantiate has to build.
        rt.Destroy(holder);
        rt.Destroy(a);
        host.Step();
        Assert.True(a.IsDestroyed);
        Assert.NotSame(a, rt.Instantiate(t, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(2, built.Count);

        // The copy made inside the NotSame check above, reached through the build list because no
        // variable holds it. From here the builds run: b is the second, c the third, and the last
        // Instantiate makes the fourth.
        var b = built[1];
        rt.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        var c = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        rt.Destroy(c);
        host.Step();
        Assert.True(c.inPool);
        // c is parked at this point, so this shows that a scene change also destroys copies
        // waiting in the pool.
        rt.LoadSceneNow("Other");
        Assert.True(c.IsDestroyed);
        Assert.NotSame(c, rt.Instantiate(t, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(4, built.Count);
    }

    [Fact]
    public void A_reused_body_starts_at_rest_and_collides_again()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        Ground(rt);
        var (t, _) = Pooled(more: go =>
        {
            go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>().radius = 0.25f;
        });
        var a = rt.Instantiate(t, new Vector3(0, 30, 0), Quaternion.Identity);
        host.Advance(1f);
        Assert.True(a.GetComponent<Rigidbody>()!.velocity.Y < -5f);
        rt.Destroy(a);
        host.Step();

        var b = rt.Instantiate(t, new Vector3(0, 3, 0), Quaternion.Identity);
        Assert.Same(a, b);
        var rb = b.GetComponent<Rigidbody>()!;
        Assert.Equal(Vector3.Zero, rb.velocity);
        host.Step();
        Assert.True(rb.velocity.Y > -1f, "no fall speed carried over from the last use");
        host.Advance(2f);
        Assert.InRange(b.transform.position.Y, 0f, 0.5f);   // it lands on the ground
    }

    [Fact]
    public void An_inactive_body_touches_nothing_and_a_removed_inactive_one_leaves_the_world()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var world = rt.System<PhysicsWorld>();
        var (t, _) = Pooled(more: go =>
        {
            go.AddComponent<Rigidbody>().isKinematic = true;
            go.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        });
        // a slab, parked where a ball will fall
        var slab = rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        host.Step();
        // Counted while the slab is active; parking must take exactly its one body out of the
        // world.
        int bodies = world.BodyCount;
        rt.Destroy(slab);
        host.Step();
        Assert.Equal(bodies - 1, world.BodyCount);
        var ball = rt.CreateObject("Ball");
        ball.transform.position = new Vector3(0, 3, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        host.Advance(1.5f);
        // The slab's top would be at y = 0.5 and would hold the ball's centre near 0.75, so
        // reaching -2 means there was no contact.
        Assert.True(ball.transform.position.Y < -2f, "fell through where the parked slab lies");

        // back in use, it stops a ball again
        Assert.Same(slab, rt.Instantiate(t, new Vector3(0, -20, 0), Quaternion.Identity));
        // The ball has been falling, so its speed is cleared as well as its position. With the
        // slab's top now at -19.5 it should settle near -19.25, and the kinematic slab must stay
        // at about -20.
        ball.transform.position = new Vector3(0, -17, 0);
        ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        host.Advance(1.5f);
        Assert.InRange(ball.transform.position.Y, -19.6f, -19f);
        Assert.InRange(slab.transform.position.Y, -20.1f, -19.5f);

        // removed for good while inactive: its kept body goes too, and the ball is not held up by it
        slab.SetActive(false);
        host.Step();
        rt.DestroyImmediate(slab);
        host.Advance(1f);
        Assert.True(ball.transform.position.Y < -20f);
    }

    [Fact]
    public void Prewarmed_copies_wait_unwoken_in_the_pool_and_each_use_wakes_one_as_a_new_copy_would()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var shape = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, triangles = new[] { 0, 1, 2 } };
        var (t, built) = Pooled(more: go =>
        {
            go.AddComponent<ParticleSystem>().maxParticles = 40;
            go.AddComponent<MeshRenderer>().mesh = shape;
        });
        rt.Prewarm(t, 2);
        Assert.Equal(2, built.Count);
        // its mesh goes to the GPU with the next frame, once, not when a copy is first shown
        Assert.Single(rt.Render.uploadsSoon, shape);
        Assert.All(built, go => { Assert.True(go.inPool); Assert.False(go.activeInHierarchy); });
        Assert.Empty(built[0].GetComponent<Probe>()!.journal);
        Assert.Null(rt.Find("Shot(Clone)"));
        host.Step();
        Assert.Empty(built[0].GetComponent<Probe>()!.journal);

        var a = rt.Instantiate(t, new Vector3(1, 0, 0), Quaternion.Identity);
        var b = rt.Instantiate(t, new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.Contains(a, built);
        Assert.Contains(b, built);
        Assert.NotSame(a, b);
        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" },
            a.GetComponent<Probe>()!.journal.Where(j => !j.EndsWith("FixedUpdate")));
        // its particles play from buffers made at the prewarm
        a.GetComponent<ParticleSystem>()!.Emit(10);
        Assert.Equal(10, a.GetComponent<ParticleSystem>()!.particleCount);
        // the pool is used up: a third use builds a new copy, and the runtime counts it
        Assert.Equal(0, rt.PoolGrowths(t));
        rt.Instantiate(t, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(3, built.Count);
        Assert.Equal(1, rt.PoolGrowths(t));
        Assert.Equal(1, rt.poolGrowths);
        // a template that is not pooled is not prewarmed
        var (plain, plainBuilt) = Pooled(pooled: false);
        rt.Prewarm(plain, 3);
        Assert.Empty(plainBuilt);
    }

    /// <summary>
    /// A prewarmed copy's body is made with the copy and parked; each use stands where it is put.
    /// The collider comes before the body, as on the game's vehicles and soldiers, so it leaves
    /// the world first when the copy is parked and must still find its shapes on the way back.
    /// </summary>
    [Fact]
    public void A_prewarmed_body_blocks_where_each_use_puts_it()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var world = rt.System<PhysicsWorld>();
        var (t, built) = Pooled(more: go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
            go.AddComponent<Rigidbody>().isKinematic = true;
        });
        rt.Prewarm(t, 1);
        int bodies = world.BodyCount;
        var ball = rt.CreateObject("Ball");
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.25f;

        foreach (float y in new[] { 0f, -20f, -40f })
        {
            var slab = rt.Instantiate(t, new Vector3(0, y + 5, 0), Quaternion.Identity);
            Assert.Same(built[0], slab);
            // driven as a vehicle or a soldier is, by its transform
            for (int i = 1; i <= 10; i++) { slab.transform.position = new Vector3(0, y + 5 - 0.5f * i, 0); host.Step(); }
            ball.transform.position = new Vector3(0, y + 3, 0);
            ball.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
            host.Advance(1.5f);
            Assert.InRange(ball.transform.position.Y, y + 0.5f, y + 1f);
            Assert.Equal(bodies + 2, world.BodyCount);
            rt.Destroy(slab);
            host.Step();
            Assert.True(slab.inPool);
        }
        Assert.Single(built);
    }

    [Fact]
    public void A_prewarmed_falling_body_falls_on_its_first_use()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        Ground(rt);
        var (t, _) = Pooled(more: go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.8f, 0.8f);
            go.AddComponent<Rigidbody>().mass = 20f;
        });
        rt.Prewarm(t, 1);
        host.Step();
        // put where it is wanted after it comes out of the pool, as a dropped crate is
        var crate = rt.Instantiate(t);
        crate.transform.position = new Vector3(0, 3, 0);
        host.Advance(2f);
        Assert.InRange(crate.transform.position.Y, 0.3f, 0.5f);
        // and again after a long wait in the pool (longer than a body takes to fall asleep)
        rt.Destroy(crate);
        host.Advance(5f);
        Assert.Same(crate, rt.Instantiate(t));
        crate.transform.position = new Vector3(2, 3, 0);
        host.Advance(2f);
        Assert.InRange(crate.transform.position.Y, 0.3f, 0.5f);
    }

    /// <summary>
    /// A template's messages have their routes made as each copy is built into its pool: the
    /// first use's first send makes nothing and still reaches every behaviour that answers, and a
    /// part added on a later use is reached too (its route is made again).
    /// </summary>
    [Fact]
    public void A_prewarmed_copy_hears_its_first_message_without_making_a_route()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var built = new List<GameObject>();
        var t = new Template("Enemy", go =>
        {
            go.AddComponent<HitCounter>();
            go.AddComponent<Probe>();
            go.AddComponent<HitCounter>();
            built.Add(go);
        }) { pooled = true, messages = new[] { "Hit", "Nobody" } };
        // the same send once on another object first, so the check below counts no first-call work
        var other = rt.CreateObject("Other");
        other.AddComponent<HitCounter>();
        other.SendMessage("Hit");
        rt.Prewarm(t, 2);
        host.Step();

        var copy = rt.Instantiate(t);
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        copy.SendMessage("Hit");
        copy.SendMessage("Nobody");
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        Assert.All(copy.GetComponents<HitCounter>(), h => Assert.Equal(1, h.hits));

        rt.Destroy(copy);
        host.Step();
        Assert.Same(copy, rt.Instantiate(t));
        var added = copy.AddComponent<HitCounter>();
        copy.SendMessage("Hit");
        Assert.Equal(1, added.hits);
        Assert.All(copy.GetComponents<HitCounter>(), h => Assert.InRange(h.hits, 1, 2));
        Assert.Equal(2, built.Count);
    }

    /// <summary>A body's own lists of contacts and touching bodies have room from the start, so its first contacts mid-fight grow nothing in Jitter.</summary>
    [Fact]
    public void A_prewarmed_body_has_room_for_its_first_contacts()
    {
        using var host = new TestHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var world = rt.System<PhysicsWorld>();
        var (t, _) = Pooled(more: go =>
        {
            go.AddComponent<BoxCollider>().size = Vector3.One;
            go.AddComponent<Rigidbody>();
        });
        rt.Prewarm(t, 1);
        var bodies = world.Jitter.RigidBodies.Where(b => b.MotionType != Jitter2.Dynamics.MotionType.Static).ToList();
        Assert.NotEmpty(bodies);
        Assert.All(bodies, b =>
        {
            var (contacts, touching) = JitterRoom.Room(b);
            Assert.True(contacts >= JitterRoom.Contacts, $"room for {contacts} contacts");
            Assert.True(touching >= JitterRoom.Touching, $"room for {touching} touching bodies");
        });
    }
}
