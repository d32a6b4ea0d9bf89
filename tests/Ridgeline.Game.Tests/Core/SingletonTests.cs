/*
 * Tests the lazily created singletons on headless hosts: when an instance is made, which object
 * holds it, and what survives a scene change or a restart. Each test builds a host first, because
 * the static accessors such as GameController.Instance work against the current one. Instances are
 * shared static state, so the tests compare references across scenes and across hosts to see which
 * object is handed out.
 */
using System.Collections;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Tests.Core;

public class SingletonTests
{
    /// <summary>
    /// Scene A runs the optional callback each time it loads, so a test can place objects there.
    /// Scene B stays empty, so loading it only removes what A left behind.
    /// </summary>
    static TestHost TwoScenes(string? dir = null, Action<GameRuntime>? first = null) => new(rt =>
    {
        rt.Scenes.Register("A", r => first?.Invoke(r));
        rt.Scenes.Register("B", _ => { });
    }, dataDirectory: dir);

    [Fact]
    public void First_access_creates_the_instance_on_the_holder_and_reuses_it()
    {
        using var host = TwoScenes();
        host.Load("A");
        // Loading a scene creates no controller. The first read of Instance on the next line does.
        Assert.Null(host.Runtime.FindObjectOfType<GameController>());
        var gc = GameController.Instance;
        Assert.Equal("-SingletonManager", gc.gameObject.name);
        Assert.Same(gc, GameController.Instance);

        // other singletons share the holder
        Assert.Same(gc.gameObject, UniversalController.Instance.gameObject);
        Assert.Same(gc.gameObject, TouchManager.Instance.gameObject);

        // The holder must outlive the scene change. The count of 1 also rules out a second holder
        // made on the later access.
        host.Load("B");
        Assert.False(gc.IsDestroyed);
        Assert.Same(gc, GameController.Instance);
        Assert.Equal(1, host.Runtime.AllObjects.Count(o => o.name == "-SingletonManager"));
    }

    [Fact]
    public void Selection_is_memory_between_scenes_and_resets_on_a_restart()
    {
        using var saved = new SharedStore();
        string dir = saved.Dir;
        // The block disposes the first host before the next one opens the same folder, which is
        // what makes it a restart. The folder is declared earlier and so deleted last.
        using (var host = TwoScenes(dir))
        {
            host.Load("A");
            GameController.Instance.SelectedMission = 2;
            GameController.Instance.SelectedLevel = 9;
            host.Load("B");
            Assert.Equal(9, GameController.Instance.SelectedLevel);
        }
        // Both values return to 1 although the data folder is the same, so the selection is not
        // read from the save.
        using var again = new TestHost(dataDirectory: dir);
        Assert.Equal(1, GameController.Instance.SelectedMission);
        Assert.Equal(1, GameController.Instance.SelectedLevel);
    }

    [Fact]
    public void A_scene_placed_instance_takes_over_and_stays_the_instance_after_removal()
    {
        UniversalController? placed = null;
        using var host = TwoScenes(first: r => placed = r.CreateObject("Registry").AddComponent<UniversalController>());
        // Created before scene A loads, so the placed component has an existing instance to
        // displace.
        var lazy = UniversalController.Instance;
        host.Load("A");
        Assert.NotSame(lazy, placed);
        Assert.Same(placed, UniversalController.Instance);

        host.Load("B");
        Assert.True(placed!.IsDestroyed);
        // plain reference test: the removed one is still handed out, not replaced
        Assert.Same(placed, UniversalController.Instance);
    }

    [Fact]
    public void A_removed_holder_is_made_again()
    {
        using var host = new TestHost();
        var holder = SingletonManager.gameObject;
        Assert.True(holder.survivesSceneLoad);
        // Destroys the holder at once, so the next read of gameObject has to build another under
        // the same name.
        host.Runtime.DestroyImmediate(holder);
        var again = SingletonManager.gameObject;
        Assert.NotSame(holder, again);
        Assert.Equal("-SingletonManager", again.name);
    }

    [Fact]
    public void Instantiate_creates_once()
    {
        using var host = new TestHost();
        TouchManager.Instantiate();
        var t = host.Runtime.FindObjectOfType<TouchManager>();
        Assert.NotNull(t);
        TouchManager.Instantiate();
        Assert.Single(host.Runtime.FindObjectsOfType<TouchManager>());
    }

    [Fact]
    public void ExecuteAfterCoroutine_calls_the_action_once_after_the_routine_ends()
    {
        using var host = new TestHost(frameTime: 0.1f);
        var log = new List<string>();
        IEnumerator Work()
        {
            log.Add("start");
            yield return new WaitForSeconds(1f);
            log.Add("end");
        }
        GameController.Instance.ExecuteAfterCoroutine(Work(), () => log.Add("action"));
        // The wait lasts 1 s: at 0.5 s only "start" is logged, and by 1.5 s the routine has ended
        // and the action has run. The further 2 s show that it does not run again.
        host.Advance(0.5f);
        Assert.Equal(new[] { "start" }, log);
        host.Advance(1f);
        Assert.Equal(new[] { "start", "end", "action" }, log);
        host.Advance(2f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_new_host_starts_without_instances()
    {
        GameController first;
        // Keeps a reference from a host already disposed, to show that the second host does not
        // hand it out.
        using (new TestHost()) first = GameController.Instance;
        using var second = new TestHost();
        Assert.NotSame(first, GameController.Instance);
        Assert.False(StoreManager.isCreated);
    }
}
