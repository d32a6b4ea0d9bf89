/*
 * Checks the engine's object lifecycle, scene loading and tag search by running frames in a
 * TestHost. Probe writes its callbacks into a journal that the tests compare entry by entry, so
 * both order and number matter. Thrower fails in every Update to show that one bad component does
 * not stop the others. Many checks depend on whether a frame has been stepped, since Start,
 * removal and scene changes are checked only after a step, while Awake and OnEnable are expected
 * at once.
 */
using System.Collections;
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;

namespace Ridgeline.Engine.Tests.Core;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Can be replaced by a list shared between probes, which then shows their calls in one common
    /// order.
    /// </summary>
    public List<string> journal = new();
    public string label = "p";
    public int updates, fixedUpdates, lateUpdates;
    protected internal override void Awake() => journal.Add(label + ".Awake");
    protected internal override void OnEnable() => journal.Add(label + ".OnEnable");
    protected internal override void Start() => journal.Add(label + ".Start");
    /// <summary>
    /// Counts every call but records only the first, so a journal stays the same however many
    /// frames are stepped: three frames give a count of 3 and one entry.
    /// </summary>
    protected internal override void Update() { if (updates++ == 0) journal.Add(label + ".Update"); }
    protected internal override void FixedUpdate() { if (fixedUpdates++ == 0) journal.Add(label + ".FixedUpdate"); }
    protected internal override void LateUpdate() { if (lateUpdates++ == 0) journal.Add(label + ".LateUpdate"); }
    protected internal override void OnDisable() => journal.Add(label + ".OnDisable");
    protected internal override void OnDestroy() => journal.Add(label + ".OnDestroy");
}

public sealed class Thrower : Behaviour
{
    public int updates;
    /// <summary>
    /// The count goes up before the throw, so it shows how often the method was entered.
    /// </summary>
    protected internal override void Update() { updates++; throw new InvalidOperationException("boom"); }
}

public class LifecycleTests
{
    [Fact]
    public void Callbacks_come_in_order_and_once()
    {
        // The frame must be long enough for a FixedUpdate to run before the first Update, or the
        // two entries would change places.
        using var host = new TestHost(frameTime: 0.02f);
        var go = host.Runtime.CreateObject("a");
        var p = go.AddComponent<Probe>();
        // Adding a component to an active object wakes and enables it inside the call; Start has
        // to wait for a frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.journal);
        host.Step(2);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.journal);
        go.SetActive(false);
        go.SetActive(true);
        host.Runtime.Destroy(go);
        Assert.False(go == null); // removal waits for the end of the frame
        host.Step();
        // The variable still holds the object, but a removed object compares equal to null.
        Assert.True(go == null);
        // Switching the object off and on repeats only OnDisable and OnEnable. Removal then
        // disables it once more before OnDestroy.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate",
            "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, p.journal);
        Assert.Equal(1, p.journal.Count(s => s == "p.Start"));
    }

    [Fact]
    public void Template_components_wake_after_their_settings_and_copies_are_named_clone()
    {
        using var host = new TestHost();
        var seen = new List<string>();
        // The builder sets the label after AddComponent returns. If Awake ran inside that call, as
        // it does on a live active object, the journal would say "p.Awake" in place of
        // "configured.Awake".
        var t = new Template("Tank", root =>
        {
            var p = root.AddComponent<Probe>();
            p.label = "configured";
            p.journal = seen;
            root.CreateChild("Turret").AddComponent<Probe>().journal = seen;
        });
        var copy = host.Runtime.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Tank(Clone)", copy.name);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        // The root finishes both Awake and OnEnable before its child wakes; the child keeps the
        // default label "p".
        Assert.Equal(new[] { "configured.Awake", "configured.OnEnable", "p.Awake", "p.OnEnable" }, seen);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_disabled_components_do_not_start()
    {
        using var host = new TestHost();
        var go = host.Runtime.CreateObject("a");
        // Must come before the component is added, or Awake would run straight away.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        host.Step();
        Assert.Empty(p.journal);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.journal);
        // No frame has run since the object was activated, so Start is still due; it stays due
        // while the component is disabled and runs once it is enabled again.
        p.enabled = false;
        host.Step(3);
        Assert.DoesNotContain("p.Start", p.journal);
        p.enabled = true;
        host.Step();
        Assert.Contains("p.Start", p.journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        using var host = new TestHost();
        var go = host.Runtime.CreateObject("faulty");
        var bad = go.AddComponent<Thrower>();
        var good = host.Runtime.CreateObject("fine").AddComponent<Probe>();
        host.Step(3);
        // Three calls in three frames show that a component which throws is neither disabled nor
        // removed.
        Assert.Equal(3, bad.updates);
        Assert.Equal(3, good.updates);
        Assert.True(host.Log.Contains("'faulty' Thrower.Update failed"));
    }

    [Fact]
    public void Children_are_removed_with_their_parent_and_persistent_objects_survive_scene_loads()
    {
        using var host = new TestHost(rt =>
        {
            rt.Scenes.Register("One", r => r.CreateObject("scene-one-object"));
            rt.Scenes.Register("Two", r => r.CreateObject("scene-two-object"));
        });
        host.Load("One");
        var keeper = host.Runtime.CreateObject("keeper");
        var child = keeper.CreateChild("child");
        host.Runtime.DontDestroyOnLoad(child);   // marks the root
        // Looked up before the load, so that the old object can still be tested once its scene is
        // gone.
        var doomed = host.Find("scene-one-object");
        host.Runtime.Scenes.LoadScene("Two");
        host.Step();
        Assert.True(doomed == null);
        Assert.False(keeper == null);
        // Marking the child keeps its parent as well, and the child survives along with it.
        Assert.False(child == null);
        Assert.NotNull(host.Find("scene-two-object"));
        Assert.Equal("Two", host.Runtime.Scenes.activeSceneName);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_the_current_scene_stays()
    {
        using var host = new TestHost(rt => rt.Scenes.Register("Only", r => r.CreateObject("x")));
        host.Load("Only");
        host.Runtime.Scenes.LoadScene("Nowhere");
        // Only one scene is registered, so index 7 is out of range; both the name and the index
        // form must log and leave the scene alone.
        host.Runtime.Scenes.LoadScene(7);
        host.Step();
        Assert.Equal("Only", host.Runtime.Scenes.activeSceneName);
        Assert.True(host.Log.Contains("Cannot load scene 'Nowhere'"));
        Assert.True(host.Log.Contains("build index 7"));
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_allowed()
    {
        using var host = new TestHost(rt =>
        {
            rt.Scenes.Register("Loader", r => r.CreateObject("loader"));
            rt.Scenes.Register("Menu", r => r.CreateObject("menu"));
        });
        // Loads by index: 0 is the scene registered first.
        host.Load(0);
        var op = host.Runtime.Scenes.LoadSceneAsync("Menu")!;
        // Set before any frame runs, so the load cannot switch scenes before it is held.
        op.allowSceneActivation = false;
        Assert.Equal(0f, op.progress);
        host.Step(10);
        // Ten frames are enough to reach the hold. The exact value matters to a caller that waits
        // for 0.9 before allowing the switch.
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Equal("Loader", host.Runtime.Scenes.activeSceneName);
        op.allowSceneActivation = true;
        // With the loading already done, a single frame completes the switch.
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Menu", host.Runtime.Scenes.activeSceneName);
    }

    [Fact]
    public void Search_by_tag_sees_only_active_objects()
    {
        using var host = new TestHost();
        var a = host.Runtime.CreateObject("a"); a.tag = "Enemy";
        var b = host.Runtime.CreateObject("b"); b.tag = "Enemy";
        b.SetActive(false);
        Assert.Same(a, host.Runtime.FindWithTag("Enemy"));
        Assert.Single(host.Runtime.FindGameObjectsWithTag("Enemy"));
        // With b inactive and a under another tag, nothing is left to find, so the search must
        // follow the tag as it is now.
        a.tag = "Untagged";
        Assert.Null(host.Runtime.FindWithTag("Enemy"));
        // The tag given before b was switched off still counts once it is active again.
        b.SetActive(true);
        Assert.Same(b, host.Runtime.FindWithTag("Enemy"));
        Assert.NotNull(host.Runtime.FindObjectOfType<Transform>());
    }

    [Fact]
    public void Search_by_tag_into_a_list_replaces_what_the_list_held()
    {
        using var host = new TestHost();
        var a = host.Runtime.CreateObject("a"); a.tag = "Enemy";
        var old = host.Runtime.CreateObject("old");
        // Starts with an object that lacks the tag, so an entry left over from before would show
        // up in the comparison.
        var found = new List<GameObject> { old };
        host.Runtime.FindGameObjectsWithTag("Enemy", found);
        Assert.Equal(new[] { a }, found);
        // a second search with the same list does not count the first one's objects twice
        host.Runtime.FindGameObjectsWithTag("Enemy", found);
        Assert.Equal(new[] { a }, found);
        // nothing under the tag: the list is emptied, not left as it was
        host.Runtime.FindGameObjectsWithTag("NoSuchTag", found);
        Assert.Empty(found);
    }
}
