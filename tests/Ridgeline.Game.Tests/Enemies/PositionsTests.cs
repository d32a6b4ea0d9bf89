/*
 * Checks how enemies are given places: PathAssigner picks a driving or flying path for a vehicle,
 * and TargetAssigner hands out hiding points to soldiers from the sets held by GamePlayPositions.
 * Both halves build a small field by hand, with coordinates that reveal which array and index a
 * point came from. Objects are created between BeginBuild and EndBuild so that components wake
 * only after their fields are filled. Hiding slots additionally need one host step before they
 * exist.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Enemies;

/// <summary>
/// Path choice depends on the vehicle's object name and on whether the spawner has its
/// agressiveWave flag set.
/// </summary>
public class PathAssignerTests
{
    /// <summary>
    /// Builds numbered paths of three points each, where path i has its points at x = i and z = 0,
    /// 10 and 20. The default of 13 gives indexes 0 to 12, enough for the fixed path 11. The caller
    /// disposes the host.
    /// </summary>
    static (TestHost host, PathAssigner pa, spawner sp) Field(int paths = 13)
    {
        var host = new TestHost();
        var rt = host.Runtime;
        rt.BeginBuild();
        var sp = rt.CreateObject("Spawner").AddComponent<spawner>();
        var pa = rt.CreateObject("PathAssigner").AddComponent<PathAssigner>();
        pa._array_pathContainer = Enumerable.Range(0, paths).Select(i =>
        {
            var root = rt.CreateObject("Path" + i);
            var points = Enumerable.Range(0, 3).Select(k => root.CreateChild("wp" + k, new Vector3(i, 0, k * 10)).transform);
            return new VehiclePath("Path" + i, points);
        }).ToArray();
        rt.EndBuild();
        return (host, pa, sp);
    }

    static GameObject Vehicle(TestHost host, string name) => host.Runtime.CreateObject(name);

    [Fact]
    public void Before_the_waves_the_helicopter_flies_path_0_and_the_rest_drive_the_road()
    {
        var (host, pa, _) = Field();
        using var _h = host;
        Assert.Same(pa, UniversalController.Instance.ref_PathAssigner);
        Assert.Equal("Path0", pa.getmyPath(Vehicle(host, "Heli(Clone)"))!.name);
        Assert.Equal("Path1", pa.getmyPath(Vehicle(host, "Tank(Clone)"))!.name);
        Assert.Equal("Path1", pa.getmyPath(Vehicle(host, "Heli"))!.name);        // only the copy's name counts
        Assert.Equal("Path11", pa.getmyPath(Vehicle(host, "Truck0Soften(1)"))!.name);
        // None of the four lookups moved the wave cycle, which still stands at its first path, 2.
        Assert.Equal(2, pa.pathIndex);
        var points = new List<Vector3>();
        pa.desire_Path!.GetPoints(points);
        // desire_Path keeps the last path chosen, here path 11, so its third point is x = 11 and z
        // = 2 * 10.
        Assert.Equal(new Vector3(11, 0, 20), points[2]);
    }

    [Fact]
    public void Wave_vehicles_cycle_paths_2_to_last_then_2_again()
    {
        var (host, pa, sp) = Field(paths: 13);
        using var _h = host;
        sp.agressiveWave = true;
        var got = new List<string>();
        // Paths 2 to 12 make a cycle of 11, so 13 calls run through it once and then take 2 and 3
        // again. Helicopters are mixed in to show that during waves they join the cycle instead of
        // flying path 0.
        for (int i = 0; i < 13; i++) got.Add(pa.getmyPath(Vehicle(host, i % 2 == 0 ? "Heli(Clone)" : "Hamve(Clone)"))!.name);
        var expected = Enumerable.Range(2, 11).Concat(new[] { 2, 3 }).Select(i => "Path" + i);
        Assert.Equal(expected, got);
        // the softened truck keeps its own path and does not move the cycle
        Assert.Equal("Path11", pa.getmyPath(Vehicle(host, "Truck0Soften(1)"))!.name);
        Assert.Equal("Path4", pa.getmyPath(Vehicle(host, "Tank(Clone)"))!.name);
    }

    [Fact]
    public void A_missing_path_is_reported_instead_of_crashing()
    {
        // Three paths have indexes 0 to 2, so the softened truck's fixed index 11 is out of range.
        // The lookup answers null and logs the index.
        var (host, pa, _) = Field(paths: 3);
        using var _h = host;
        Assert.Null(pa.getmyPath(Vehicle(host, "Truck0Soften(1)")));
        Assert.True(host.Log.Contains("path 11"));
    }
}

/// <summary>
/// A hiding slot's occupied flag is true while the slot is free. The basic and the advance arena
/// keep separate slots, with the X-prefixed methods serving the advance one.
/// </summary>
public class HidingSlotTests
{
    /// <summary>
    /// A scene with position set 1 filled in. Each kind of point has its own x value and its index
    /// times 5 as z, so a position alone tells where it came from; (9, 0, 0) is the first retreat
    /// point.
    /// </summary>
    sealed class Arena : IDisposable
    {
        public readonly TestHost host = new();
        public readonly TargetAssigner ta;
        public readonly GamePlayPositions gp;
        public readonly FakePosSample sample;

        public Arena(int basic, int advance, int? testLevel = null)
        {
            var rt = host.Runtime;
            Transform[] Points(string kind, int n, float x) =>
                Enumerable.Range(0, n).Select(i => { var t = rt.CreateObject(kind + i).transform; t.position = new Vector3(x, 0, i * 5); return t; }).ToArray();
            rt.BeginBuild();
            // With testLevel null no Test component is created at all, which is a different case
            // from a Test whose level is 0.
            if (testLevel is int lv) rt.CreateObject("Test").AddComponent<Test>().level = lv;
            gp = rt.CreateObject("Positions").AddComponent<GamePlayPositions>();
            gp.enemy_hiding1 = Points("hide", basic, 1);
            gp.xenemy_hiding1 = Points("xhide", advance, 2);
            gp.enemy_petroling1 = Points("patrol", 2, 3);
            gp.xenemy_petroling1 = Points("xpatrol", 3, 4);
            gp.fake_enemy_hiding1 = Points("fake", 1, 5);
            gp.xfake_enemy_hiding1 = Points("xfake", 2, 6);
            gp.enemy_standing_pos1 = Points("stand", 1, 7);
            gp.xenemy_born_pos1 = Points("xborn", 1, 8);
            var cover = rt.CreateObject("FakeCover").AddComponent<FakeCoverPos>();
            cover.fakePOS = Points("retreat", 2, 9);
            ta = rt.CreateObject("TargetAssigner").AddComponent<TargetAssigner>();
            sample = rt.CreateObject("Soldier").AddComponent<FakePosSample>();
            rt.EndBuild();
            host.Step();   // slots are built on the first frame, after every component woke
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void Four_soldiers_get_four_different_points_and_a_freed_point_comes_back()
    {
        using var a = new Arena(basic: 4, advance: 2);
        Assert.Equal(4, a.ta.unique_pos.Count);
        Assert.All(a.ta.unique_pos, s => Assert.True(s.occupied));   // true means free
        // The four indexes are sorted before comparing, so the test demands that they differ but
        // not that they come in a given order.
        var taken = Enumerable.Range(0, 4).Select(_ => a.ta.hideEnemyIndex()).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3 }, taken.OrderBy(i => i));
        // selectedPos and hidingIndex describe the latest hideEnemyIndex call only, hence the
        // comparison with the last index taken.
        Assert.Equal(a.ta.unique_pos[taken[3]].pos, a.ta.selectedPos);
        Assert.Equal(taken[3], a.ta.hidingIndex);

        a.ta.reset_IndexSpace(taken[1]);                             // that soldier died
        a.ta.reset_IndexSpace(taken[1]);                             // twice changes nothing
        // The other three slots are still taken, so the freed one is the only answer possible
        // without sharing.
        Assert.Equal(taken[1], a.ta.hideEnemyIndex());

        // the advance arena has its own slots
        var x = new[] { a.ta.XhideEnemyIndex(), a.ta.XhideEnemyIndex() };
        Assert.Equal(new[] { 0, 1 }, x.OrderBy(i => i));
        a.ta.Xreset_IndexSpace(x[0]);
        Assert.Equal(x[0], a.ta.XhideEnemyIndex());
    }

    [Fact]
    public void A_full_arena_hands_out_a_taken_point_without_waiting()
    {
        using var a = new Arena(basic: 3, advance: 1);
        for (int i = 0; i < 3; i++) a.ta.hideEnemyIndex();
        // With three slots and three soldiers placed, a fourth request finds nothing free. It
        // still returns a valid index, shared with another soldier, and writes a log line.
        int extra = a.ta.hideEnemyIndex();
        Assert.InRange(extra, 0, 2);
        Assert.True(a.host.Log.Contains("every basic hiding point is taken"));
        a.ta.reset_IndexSpace(1);
        Assert.Equal(1, a.ta.hideEnemyIndex());                      // a freed slot is found, not a shared one
    }

    /// <summary>
    /// An empty set has no point to share, so the answer is -1 and callers must check for it before
    /// indexing. The advance arena is unaffected and still hands out its slot 0.
    /// </summary>
    [Fact]
    public void An_arena_without_hiding_points_answers_minus_one()
    {
        using var a = new Arena(basic: 0, advance: 1);
        Assert.Equal(-1, a.ta.hideEnemyIndex());
        Assert.Equal(0, a.ta.XhideEnemyIndex());
    }

    [Theory]
    [InlineData(null)]   // no Test in the scene
    [InlineData(0)]
    [InlineData(1)]
    public void Position_set_0_or_none_reads_as_set_1(int? testLevel)
    {
        using var a = new Arena(basic: 2, advance: 3, testLevel);
        Assert.Same(a.gp, UniversalController.Instance.ref_gameplayPostions);
        Assert.Same(a.ta, UniversalController.Instance.ref_targetAssigner);
        int set = Test.current_levelNO;
        // A scene without a Test reads as level 0, so the null and 0 rows ask for the same set
        // number.
        Assert.Equal(testLevel ?? 0, set);
        // Same rather than Equal: the getters must return the very arrays held in the set 1
        // fields.
        Assert.Same(a.gp.enemy_hiding1, a.gp.getHidingPOS(set));
        Assert.Same(a.gp.xenemy_hiding1, a.gp.getXHidingPOS(set));
        Assert.Same(a.gp.enemy_petroling1, a.gp.getPetrolPOS(set));
        Assert.Same(a.gp.xenemy_petroling1, a.gp.getXPetrolPOS(set));
        Assert.Same(a.gp.fake_enemy_hiding1, a.gp.getFakeHidingPOS(set));
        Assert.Same(a.gp.xfake_enemy_hiding1, a.gp.getXFakeHidingPOS(set));
        Assert.Same(a.gp.enemy_standing_pos1, a.gp.getStandingPOS(set));
        Assert.Same(a.gp.xenemy_born_pos1, a.gp.getXGenrationPOS(set));
        // The advance slots are built from the hiding array in its own order, here z = 0, 5 and 10
        // at x = 2.
        Assert.Equal(a.gp.xenemy_hiding1.Select(t => t.position), a.ta.unique_posXadvance.Select(s => s.pos));
    }

    /// <summary>
    /// Set 2 does not fall back to set 1 even though set 1 is filled. The getter returns an empty
    /// array, not null, and the slot list built from it is empty too.
    /// </summary>
    [Fact]
    public void An_unknown_position_set_gives_empty_sets_and_a_log_line()
    {
        using var a = new Arena(basic: 2, advance: 2, testLevel: 2);
        Assert.Empty(a.gp.getHidingPOS(2));
        Assert.Empty(a.ta.unique_pos);
        Assert.True(a.host.Log.Contains("no position set 2"));
    }

    [Fact]
    public void The_first_retreat_is_the_first_fake_cover_point()
    {
        using var a = new Arena(basic: 1, advance: 1);
        Assert.Equal(new Vector3(9, 0, 0), a.sample.getPos());
    }
}
