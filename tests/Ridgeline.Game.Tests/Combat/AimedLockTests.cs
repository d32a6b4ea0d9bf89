/*
 * Tests the rocket launcher's target choice, and where the HUD draws markers, labels and the edge
 * arrow. xUnit makes a new instance for each test, so the constructor loads the gameplay scene
 * afresh and clears the level's own enemies. Most tests then place enemies relative to the camera,
 * call Hold to freeze them, switch to the launcher and let the lock time pass. Drawing goes to a
 * RecordingPainter, whose text calls are parsed back into rectangles and compared with buttons and
 * labels. Screen points count y from the top of a 720-pixel view, while the camera counts it from
 * the bottom.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Engine.Testing;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;
using Ridgeline.Game.Localization;
using Ridgeline.Game.Player;
using Ridgeline.Game.Scenes;

namespace Ridgeline.Game.Tests.Combat;

/// <summary>The rocket launcher's lock and its labels in the real "GamePlay" scene, on a crowded road.</summary>
public sealed class AimedLockTests : IDisposable
{
    readonly TestHost _host;
    readonly InGameclicks _clicks;
    readonly WeaponLauncher _launcher;
    readonly Camera _cam;

    /// <summary>
    /// The prefs and the chosen level are set before Load so the scene is built with them. The
    /// launcher and camera are fetched last, once play has begun and the road is empty.
    /// </summary>
    public AimedLockTests()
    {
        GamePhrases.EnsureLoaded();
        _host = new TestHost(GameScenes.Register, frameTime: 0.02f);
        _host.Prefs.SetInt(PrefKeys.tutorialView, 2);
        GameController.Instance.ChooseLevel(1, 1);
        _host.Load(GamePlayScene.Name);
        _host.Step();
        _clicks = _host.FindObjectOfType<InGameclicks>()!;
        _clicks.TaptoPlay();
        _host.Step();
        // the level's own convoy stays out of it
        var sp = UniversalController.Instance.ref_spawner!;
        // Pending spawns are cancelled before the vehicles already out are destroyed; otherwise
        // new ones could arrive while a test lets time pass.
        sp.CancelInvoke();
        foreach (var e in _host.Runtime.FindGameObjectsWithTag("Enemy")) _host.Runtime.Destroy(e);
        _host.Step();
        _launcher = _clicks.ref_weaponController!.Launcher(0)!;
        _cam = Camera.main!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A vehicle or soldier of the level's own templates, parked where the view puts it.</summary>
    GameObject Place(int template, float metres, float yawDegrees, float sideMetres = 0f)
    {
        var rt = _host.Runtime;
        var ct = _cam.transform;
        // Yaw turns the view direction about the vertical axis, but sideMetres runs along the
        // camera's own right, unaffected by the yaw. Place(2, 84f, 0f, 14f) thus stands about 9.5
        // degrees off the crosshair and 85 m away.
        var dir = Vector3.Transform(ct.forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var at = ct.position + dir * metres + ct.right * sideMetres;
        rt.BeginBuild();
        var e = rt.Instantiate(UniversalController.Instance.ref_spawner!.enemy_cars[template]!, at, Quaternion.Identity);
        rt.EndBuild();
        return e;
    }

    /// <summary>Keeps the placed enemies where they stand: no driving, no walking, no shots.</summary>
    void Hold()
    {
        // One frame runs first so that new enemies get started before they are switched off. Only
        // enemies that exist at this moment are held, so place them all before calling.
        _host.Step();
        foreach (var e in _host.Runtime.FindGameObjectsWithTag("Enemy"))
            foreach (var b in e.GetComponentsInChildren<Behaviour>(true))
                if (b is car_AI or EnemyBehaviour or PathFollower or Ridgeline.Engine.NavAgent) { b.CancelInvoke(); b.enabled = false; }
    }

    [Fact]
    public void With_the_crosshair_on_a_tank_90_m_out_the_rocket_locks_the_tank_not_a_nearer_soldier_at_the_edge()
    {
        // Both the soldier and the pick-up stand nearer than the tank, so a launcher that picked
        // the nearest enemy would fail here. Only the tank is on the crosshair.
        var tank = Place(0, 90f, 0f);
        var soldier = Place(SpawnerTables.TerroristEntry, 40f, -30f);
        var pickUp = Place(2, 84f, 0f, sideMetres: 14f);
        Hold();
        _clicks.switchWeapon();
        // The 0.3 s on top of the lock time is a margin, so the check does not fall on the very
        // frame of the lock.
        _host.Advance(_launcher.TimeToLock + 0.3f);
        Assert.Same(tank, _launcher.target);

        _clicks.missileFire();
        _host.Step();
        var rocket = _host.FindObjectOfType<MoverMissile>();
        Assert.NotNull(rocket);
        Assert.Same(tank, rocket!.Target);
        Assert.NotSame(soldier, _launcher.target);
        Assert.NotSame(pickUp, _launcher.target);
    }

    [Fact]
    public void On_a_crowded_road_only_the_lock_and_the_one_at_the_crosshair_are_named_and_the_names_never_overlap()
    {
        var tank = Place(0, 90f, 0f);
        var armoured = Place(1, 92f, 0f, sideMetres: 3f);
        var pickUp = Place(2, 87f, 0f, sideMetres: -3f);
        Place(3, 95f, 0f, sideMetres: 6f);
        Hold();
        _clicks.switchWeapon();
        _host.Advance(_launcher.TimeToLock + 0.3f);
        var locked = _launcher.target;
        Assert.NotNull(locked);
        // The three stand within about two degrees of the crosshair, so the test accepts any of
        // them as the lock and goes on from whichever it was.
        Assert.Contains(locked, new[] { tank, armoured, pickUp });

        // the view moves on to the one beside the lock; the lock stays while it is in the cone
        var look = _host.FindObjectOfType<MouseLooking2>()!;
        // Picks a neighbour that is certain not to be the lock: the armoured one if the pick-up is
        // locked, otherwise the pick-up.
        var other = locked == pickUp ? armoured : pickUp;
        var to = other.transform.position - _cam.transform.position;
        // In camera space the angle between X and Z is exactly the turn needed to bring that
        // vehicle to the middle; the pitch is left alone.
        var local = _cam.transform.InverseTransformDirection(to);
        look.Turn(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, 0f);
        _host.Step(2);
        Assert.Same(locked, _launcher.target);

        var painter = new RecordingPainter();
        _launcher.Draw(painter);
        var names = painter.Calls.Where(c => c.StartsWith("text ")).ToList();
        Assert.Equal(2, names.Count);
        Assert.Equal(2, _launcher.labelsDrawn);
        var a = _launcher.LabelRect(0);
        var b = _launcher.LabelRect(1);
        bool overlap = a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
        Assert.False(overlap, $"labels {a} and {b} overlap");
        // every enemy in the cone still has its frame
        Assert.True(painter.Calls.Count(c => c.StartsWith("lines ")) >= 4);
    }

    /// <summary>An enemy whose HUD marker (that far above it) lands on a screen point (pixels, top-left origin).</summary>
    GameObject PlaceUnder(int template, Vector2 point, float metres, float markerHeight)
    {
        // The point has its origin at the top left and the camera's ray at the bottom left, so y
        // is flipped: 300 from the top becomes 420.
        var ray = _cam.ScreenPointToRay(new Vector2(point.X, 720f - point.Y));
        // The object is lowered by the marker's height so that the marker, and not the vehicle's
        // own origin, lies on the ray.
        var at = ray.origin + Vector3.Normalize(ray.direction) * metres - new Vector3(0f, markerHeight, 0f);
        var rt = _host.Runtime;
        rt.BeginBuild();
        var e = rt.Instantiate(UniversalController.Instance.ref_spawner!.enemy_cars[template]!, at, Quaternion.Identity);
        rt.EndBuild();
        return e;
    }

    /// <summary>
    /// Only the first four numbers count; whatever follows them in the call is ignored, and fewer
    /// than four would throw. A line gives two end points in any order, so "line &lt;10, 40&gt;
    /// &lt;30, 20&gt;" becomes x 10, y 20, width 20, height 20. The other shapes already give
    /// position and size.
    /// </summary>
    static Rect Bounds(string call)
    {
        // "line <x, y> <x, y>", or "lines (x, y, w, h)" and the like
        var n = System.Text.RegularExpressions.Regex.Matches(call, @"-?\d+(\.\d+)?(E-?\d+)?")
            .Select(m => float.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        if (!call.StartsWith("line ")) return new Rect(n[0], n[1], n[2], n[3]);
        return new Rect(MathF.Min(n[0], n[2]), MathF.Min(n[1], n[3]), MathF.Abs(n[2] - n[0]), MathF.Abs(n[3] - n[1]));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void Markers_and_lock_labels_keep_out_of_the_hud_buttons_on_a_crowded_road()
    {
        var keep = UniversalController.Instance.ref_hudKeepOut!;
        _clicks.switchWeapon();
        _host.Step();
        var fire = _host.Runtime.FindIncludingInactive("MissileBtn")!.GetComponent<Ridgeline.Engine.UI.UIRect>()!;
        var swap = _host.Runtime.FindIncludingInactive("SwitchBtn")!.GetComponent<Ridgeline.Engine.UI.UIRect>()!;
        Rect fireRect = fire.screenRect, swapRect = swap.screenRect;
        // Guards the checks below: without a finished layout the buttons would have no real area,
        // and nothing could be found on top of them.
        Assert.True(fireRect.width > 100f && swapRect.width > 100f, $"no layout: {fireRect} {swapRect}");
        // a vehicle and a soldier under each button, one of each in the open
        PlaceUnder(0, new Vector2(640f, 300f), 90f, 4.5f);
        PlaceUnder(1, fireRect.center, 90f, 4.5f);
        PlaceUnder(SpawnerTables.TerroristEntry, fireRect.center + new Vector2(30f, 40f), 60f, 2.3f);
        PlaceUnder(2, swapRect.center, 90f, 4.5f);
        PlaceUnder(SpawnerTables.TerroristEntry, new Vector2(640f, 420f), 60f, 2.3f);
        Hold();
        _host.Advance(0.5f);

        var feedback = _host.FindObjectOfType<BattleFeedback>()!;
        var marks = new RecordingPainter();
        feedback.Draw(marks);
        // Five enemies are placed and three of them have their marker under a button, which leaves
        // the two in the open.
        Assert.Equal(2, feedback.markersDrawn);
        _launcher.Draw(marks);
        // Both Draw calls went into the same recorder, so these shapes hold the enemy markers as
        // well as the launcher's frames. The label rectangles are added below.
        var shapes = marks.Calls.Where(c => c.StartsWith("line ") || c.StartsWith("lines ")).Select(Bounds).ToList();
        Assert.NotEmpty(shapes);
        for (int i = 0; i < _launcher.labelsDrawn; i++) shapes.Add(_launcher.LabelRect(i));
        foreach (var r in shapes)
        {
            Assert.False(Overlaps(r, fireRect), $"{r} on the fire spot {fireRect}");
            Assert.False(Overlaps(r, swapRect), $"{r} on the switch {swapRect}");
        }
        Assert.False(keep.OverControl(Bounds(marks.Calls.First(c => c.StartsWith("lines ")))));

        // with the buttons gone (level cleared) the markers under them come back
        _clicks.misile_btn!.SetActive(false);
        _clicks.switch2mini!.transform.parent!.gameObject.SetActive(false);
        // No frame runs between hiding the buttons and this Draw, so the keep-out has to notice
        // hidden buttons at drawing time. All five markers then appear.
        feedback.Draw(new RecordingPainter());
        Assert.Equal(5, feedback.markersDrawn);
    }

    [Fact]
    public void Lock_labels_sit_on_a_dark_plate_and_keep_off_the_other_enemies_markers()
    {
        // the tank in the crosshair, a pick-up where the tank's label would go, a car below that
        var tank = Place(0, 90f, 0f);
        Place(2, 93f, 0f, sideMetres: 7f);
        Place(1, 94f, 0f, sideMetres: -7f);
        Hold();
        _clicks.switchWeapon();
        _host.Advance(_launcher.TimeToLock + 0.3f);
        Assert.Same(tank, _launcher.target);

        var painter = new RecordingPainter();
        _launcher.Draw(painter);
        Assert.True(_launcher.labelsDrawn >= 1);
        var frames = painter.Calls.Where(c => c.StartsWith("lines ")).Select(Bounds).ToList();
        var plates = painter.Calls.Where(c => c.StartsWith("rrect ")).Select(Bounds).ToList();
        // One plate for each label; the loop below then pairs them by centre, to within half a
        // pixel.
        Assert.Equal(_launcher.labelsDrawn, plates.Count);
        // the tank's own frames sit round its centre; every other frame is another enemy's
        var tankAt = _cam.WorldToScreenPoint(tank.transform.position);
        var tankPoint = new Vector2(tankAt.X, 720f - tankAt.Y);
        // Two pixels are enough to tell the tank's own frames, which share its centre, from those
        // of its neighbours about 7 m to either side. The list must not be empty, or the overlap
        // check at the end would prove nothing.
        var others = frames.Where(f => Vector2.Distance(f.center, tankPoint) > 2f).ToList();
        Assert.NotEmpty(others);
        for (int i = 0; i < _launcher.labelsDrawn; i++)
        {
            var label = _launcher.LabelRect(i);
            Assert.Contains(plates, p => Vector2.Distance(p.center, label.center) < 0.5f);
            Assert.True(label.width > 0f && label.height > WeaponLauncher.LabelSize);
        }
        // Label 0 belongs to the lock, and it alone is checked against the other enemies' markers.
        var lockLabel = _launcher.LabelRect(0);
        foreach (var f in others)
            Assert.False(Overlaps(lockLabel, f), $"the lock's label {lockLabel} sits on another enemy's marker {f}");
    }

    [Fact]
    public void The_checkpoint_warnings_edge_arrow_comes_in_off_a_button_and_keeps_its_bearing()
    {
        var feedback = _host.FindObjectOfType<BattleFeedback>()!;
        feedback.keepOut ??= UniversalController.Instance.ref_hudKeepOut;
        var fireRect = _clicks.machine_btn!.GetComponent<Ridgeline.Engine.UI.UIRect>()!.screenRect;
        var centre = new Vector2(640f, 360f);
        // a vehicle behind the view, low on the right: the arrow points at the fire button
        var dir = Vector2.Normalize(fireRect.center - centre);
        var tip = feedback.EdgeArrowTip(dir, 1280f, 720f, 1f);
        Assert.False(Overlaps(BattleFeedback.EdgeArrowBox(tip, 1f), fireRect), $"arrow at {tip} on the fire button {fireRect}");
        var along = Vector2.Normalize(tip - centre);
        // A dot product above 0.999 allows about 2.5 degrees of drift, so the arrow has to come in
        // along its line and may not slide sideways round the button.
        Assert.True(Vector2.Dot(along, dir) > 0.999f, "the arrow left its bearing");
        // straight up there is nothing in the way: it stays at the edge
        Assert.Equal(46f, feedback.EdgeArrowTip(new Vector2(0f, -1f), 1280f, 720f, 1f).Y, 2);
    }
}
