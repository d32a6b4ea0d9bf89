using System.Numerics;
using Ridgeline.Engine;
using Kit = Ridgeline.Engine.UI.Localization;
using Ridgeline.Game.Art;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Player;

/// <summary>
/// What a player reads off the fight, drawn under the HUD's buttons and never over a panel:
/// the wave and the enemies left, a hit marker and a kill note at the crosshair, where hits
/// come from, a warning while a vehicle nears the checkpoint (distance, and an edge arrow
/// when it is off screen), shapes over the enemies within reach (a diamond for a vehicle, a
/// square for the helicopter, a chevron for a soldier; none on a HUD control, which is
/// see-through) and "Convoy destroyed" while the level-complete panel is on its way.
/// </summary>
public class BattleFeedback : Behaviour, IScreenLayer, IBattleFeed
{
    public InGameclicks? clicks;
    public Camera? cam;
    public PlayerHealth? health;
    /// <summary>The HUD controls the markers keep out of (the scene's when not set).</summary>
    public HudKeepOut? keepOut;
    /// <summary>The failure zone at the checkpoint (found in the scene when not set).</summary>
    public Transform? checkpoint;

    /// <summary>Enemies nearer than this get a marker: the mini-gun's reach.</summary>
    public float fightingDistance = 480f;
    /// <summary>A ground vehicle nearer the checkpoint than this raises the warning.</summary>
    public float warnDistance = 150f;

    public const float HitMarkerTime = 0.15f, KillMarkerTime = 0.4f, KillNoteTime = 1.6f, HitFromTime = 1.2f;
    /// <summary>How far (720p pixels) the kill note may reach right of the crosshair, short of the weapon's barrels.</summary>
    public const float KillNoteRightOfCrosshair = 30f;
    public const int SortLayer = 9;

    // read by tests and the bot's log: the state behind the pictures
    public int enemiesLeft { get; private set; }
    public int waveShown { get; private set; }
    public int wavesTotal { get; private set; }
    /// <summary>Metres along the road from the nearest ground vehicle to the checkpoint, or −1 with none on the road.</summary>
    public float nearestToCheckpoint { get; private set; } = -1f;
    public bool convoyDestroyedShown { get; private set; }
    public int markersDrawn { get; private set; }
    public float hitTimer => _hit;
    public float killTimer => _kill;
    public string killNote => _killNote;

    readonly List<GameObject> _enemies = new(48);
    readonly Vector3[] _hitFrom = new Vector3[4];
    readonly float[] _hitFromTimer = new float[4];
    int _nextHitFrom;
    float _hit, _kill, _killNoteTimer, _refresh;
    string _killNote = "";
    GameObject? _nearest;
    readonly char[] _text = new char[160];

    protected override void Awake() => UniversalController.Instance.Set<IBattleFeed>(this);

    protected override void OnEnable() => Runtime.Render.AddLayer(this);
    protected override void OnDisable() => Runtime.Render.RemoveLayer(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(UniversalController.Instance.Get<IBattleFeed>(), this)) UniversalController.Instance.Set<IBattleFeed>(null);
    }

    protected override void Start()
    {
        if (checkpoint is null) checkpoint = FindObjectOfType<Enemy_Reached>()?.transform;
        foreach (var vehicle in Vehicles) VehicleNote(vehicle);   // the notes ready before the first kill
    }

    static readonly string[] Vehicles = { car_AI.Tank, car_AI.Hamve, car_AI.PickUp, car_AI.MachineGun, car_AI.Heli };

    public void EnemyHit() => _hit = HitMarkerTime;

    public void EnemyKilled(string enemyName)
    {
        _kill = KillMarkerTime;
        _killNoteTimer = KillNoteTime;
        // once per kill, not per frame
        _killNote = EnemyNames.IsVehicle(enemyName) || enemyName == car_AI.Heli ? VehicleNote(enemyName) : Kit.Get("kill_soldier");
    }

    // one text per vehicle kind and language, made at its first kill, so a kill builds no string
    readonly Dictionary<string, string> _vehicleNotes = new(8);
    string _notesLanguage = "";

    string VehicleNote(string enemyName)
    {
        var language = Kit.CurrentLanguage;
        if (language != _notesLanguage) { _vehicleNotes.Clear(); _notesLanguage = language; }
        if (!_vehicleNotes.TryGetValue(enemyName, out var note))
            _vehicleNotes[enemyName] = note = Kit.Format("kill_confirmed", EnemyNames.Display(enemyName));
        return note;
    }

    public void PlayerHit(Vector3 from)
    {
        _hitFrom[_nextHitFrom] = from;
        _hitFromTimer[_nextHitFrom] = HitFromTime;
        _nextHitFrom = (_nextHitFrom + 1) % _hitFrom.Length;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _hit = MathF.Max(0f, _hit - dt);
        _kill = MathF.Max(0f, _kill - dt);
        _killNoteTimer = MathF.Max(0f, _killNoteTimer - dt);
        for (int i = 0; i < _hitFromTimer.Length; i++) _hitFromTimer[i] = MathF.Max(0f, _hitFromTimer[i] - dt);

        _refresh -= Time.unscaledDeltaTime;
        if (_refresh <= 0f)
        {
            _refresh = 0.2f;
            _enemies.Clear();
            Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        }
        int left = 0;
        float nearest = float.MaxValue;
        _nearest = null;
        var cp = checkpoint;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!Alive(e)) continue;
            left++;
            if (cp is null || !EnemyNames.IsVehicle(e.name)) continue;
            float d = RoadLeft(e, cp.position);
            if (d < nearest) { nearest = d; _nearest = e; }
        }
        enemiesLeft = left;
        nearestToCheckpoint = _nearest is null ? -1f : nearest;

        var sp = UniversalController.Instance.ref_spawner;
        if (sp is not null && !sp.IsDestroyed)
        {
            // the opening convoy is wave 1, each reinforcement wave one more; the spawner's counter
            // steps twice per reinforcement wave, so a setting of W runs W/2 + 1 of them
            wavesTotal = sp.isWaveAvailable ? sp.total_waves / 2 + 2 : 1;
            waveShown = sp.agressiveWave ? Math.Clamp(sp.current_wave / 2 + 2, 1, wavesTotal) : 1;
        }
        var outcome = UniversalController.Instance.ref_GameStatehandler;
        convoyDestroyedShown = outcome is not null && !outcome.canCall && left == 0
                               && (health is null || health.player_isAlive) && !PanelShown();
    }

    /// <summary>
    /// Metres a vehicle still has to drive to the checkpoint: along its path, then from the path's
    /// end to the zone; a straight line only before it has set off (a far bend is far by road).
    /// </summary>
    static float RoadLeft(GameObject vehicle, Vector3 checkpoint)
    {
        var follower = vehicle.GetComponent<PathFollower>();
        float left = follower is not null ? follower.RemainingDistance() : -1f;
        if (left < 0f || follower!.path is not { Count: > 0 } path) return Flat(vehicle.transform.position - checkpoint).Length();
        return left + Flat(path[path.Count - 1] - checkpoint).Length();
    }

    static bool Alive(GameObject e) => !e.IsDestroyed && e.activeInHierarchy && e.CompareTag("Enemy");

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    bool PanelShown()
    {
        var c = clicks;
        if (c is null) return false;
        return Shown(c.PausePanel) || Shown(c.GameOverPanel) || Shown(c.Continue_GameOverpanel) || Shown(c.LevelComplete) || Shown(c.ref_store);
    }

    static bool Shown(GameObject? go) => go is not null && !go.IsDestroyed && go.activeInHierarchy;

    bool Playing => clicks is null || clicks.tapPanel is not { } tap || !tap.activeInHierarchy;

    // ---- drawing ----

    public int SortOrder => SortLayer;
    public bool LayerVisible => isActiveAndEnabled && Playing && !PanelShown();

    static readonly Color Backing = new(0f, 0f, 0f, 0.45f);
    static readonly Color TextColour = new(1f, 1f, 1f, 0.95f);
    static readonly Color Warn = new(1f, 0.78f, 0.2f, 1f);
    static readonly Color Danger = new(1f, 0.25f, 0.2f, 1f);
    static readonly Color VehicleMark = new(1f, 0.62f, 0.18f, 0.9f);
    static readonly Color HeliMark = new(1f, 0.3f, 0.3f, 0.9f);
    static readonly Color SoldierMark = new(1f, 0.95f, 0.45f, 0.9f);
    static readonly Color Gold = new(0.95f, 0.82f, 0.42f, 1f);

    public void Draw(IPainter2D p)
    {
        float w = p.ScreenWidth, h = p.ScreenHeight, s = h / 720f;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        markersDrawn = 0;
        // the colour-blind palette: one light colour per meaning; the shapes tell the kinds apart
        var palette = HudPalette.Current(Runtime);
        bool safe = palette.colorBlindSafe;
        Color danger = safe ? palette.warning : Danger, warn = safe ? palette.enemy : Warn;
        Color hitMark = safe ? palette.hit : TextColour, killMark = safe ? palette.enemy : Danger;
        if (cam is not null && !cam.IsDestroyed) Markers(p, s, safe ? palette.enemy : (Color?)null);

        if (convoyDestroyedShown)
        {
            Banner(p, Kit.Get("convoy_destroyed"), new Vector2(w * 0.5f, h * 0.30f), 54f * s, Gold);
            return;
        }

        // wave and enemies left, top centre
        int n = Append(0, Kit.Get("hud_wave"));
        n = Append(n, ' ');
        n = Append(n, waveShown);
        n = Append(n, '/');
        n = Append(n, wavesTotal);
        n = Append(n, "   ");
        n = Append(n, Kit.Get("hud_enemies_left"));
        n = Append(n, ' ');
        n = Append(n, enemiesLeft);
        Banner(p, new ReadOnlySpan<char>(_text, 0, n), new Vector2(w * 0.5f, 34f * s), 26f * s, TextColour);

        // a vehicle nearing the checkpoint: the distance, blinking, and an edge arrow when it is out of view
        if (_nearest is not null && nearestToCheckpoint >= 0f && nearestToCheckpoint < warnDistance)
        {
            bool on = ((int)(Time.unscaledTime * 4f) & 1) == 0 || nearestToCheckpoint < warnDistance * 0.5f;
            n = Fill(Kit.Get("checkpoint_warning"), EnemyNames.Display(_nearest.name), (int)MathF.Round(nearestToCheckpoint));
            Banner(p, new ReadOnlySpan<char>(_text, 0, n), new Vector2(w * 0.5f, 80f * s), 28f * s, on ? danger : warn);
            if (cam is not null) EdgeArrow(p, _nearest.transform.position, s, danger);
        }

        // hit marker and kill confirmation around the crosshair
        if (_hit > 0f || _kill > 0f)
        {
            bool kill = _kill > 0f;
            float r0 = (kill ? 14f : 10f) * s, r1 = (kill ? 30f : 20f) * s;
            var c = kill ? killMark : hitMark;
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                p.DrawLine(centre + d * r0, centre + d * r1, (kill ? 4f : 3f) * s, c);
            }
        }
        if (_killNoteTimer > 0f && _killNote.Length > 0)
        {
            // just below the crosshair and to its left: the barrels come in from the lower right, the captions sit lower down
            float size = 26f * s, half = (p.MeasureText(_killNote, size).X + size) * 0.5f;
            float x = MathF.Min(w * 0.5f, w * 0.5f + KillNoteRightOfCrosshair * s - half);
            Banner(p, _killNote, new Vector2(x, h * 0.5f + 45f * s), size, killMark, MathF.Min(1f, _killNoteTimer / 0.4f));
        }

        // where the hits came from: a red chevron on a ring round the crosshair
        for (int i = 0; i < _hitFrom.Length; i++)
        {
            if (_hitFromTimer[i] <= 0f || cam is null) continue;
            float bearing = Bearing(_hitFrom[i]);
            var dir = new Vector2(MathF.Sin(bearing), -MathF.Cos(bearing));
            var side = new Vector2(-dir.Y, dir.X);
            float ring = 150f * s;
            var tip = centre + dir * (ring + 26f * s);
            var c = danger;
            c.a = 0.9f * MathF.Min(1f, _hitFromTimer[i] / 0.5f);
            var baseMid = centre + dir * ring;
            p.DrawLine(baseMid + side * 30f * s, tip, 6f * s, c);
            p.DrawLine(baseMid - side * 30f * s, tip, 6f * s, c);
        }
    }

    /// <summary>Radians clockwise from straight ahead to a world point, seen from above.</summary>
    float Bearing(Vector3 world)
    {
        var ct = cam!.transform;
        var to = ct.InverseTransformDirection(world - ct.position);
        return MathF.Atan2(to.X, to.Z);
    }

    /// <param name="single">One colour for every kind (the colour-blind palette's); null: each kind its own.</param>
    void Markers(IPainter2D p, float s, Color? single)
    {
        Color heliMark = single ?? HeliMark, vehicleMark = single ?? VehicleMark, soldierMark = single ?? SoldierMark;
        var keep = keepOut ??= UniversalController.Instance.ref_hudKeepOut;
        keep?.ClearMarks();
        var ct = cam!.transform;
        var here = ct.position;
        var fwd = ct.forward;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!Alive(e)) continue;
            string name = e.name;
            bool heli = name == car_AI.Heli, vehicle = EnemyNames.IsVehicle(name);
            var at = e.transform.position + new Vector3(0f, heli ? 4f : vehicle ? 4.5f : 2.3f, 0f);
            var to = at - here;
            float dist = to.Length();
            if (dist < 1f || dist > fightingDistance || Vector3.Dot(to / dist, fwd) <= 0.2f) continue;
            var sp = cam.WorldToScreenPoint(at);
            var q = new Vector2(sp.X, p.ScreenHeight - sp.Y - 6f * s);
            if (q.X < 0 || q.Y < 0 || q.X > p.ScreenWidth || q.Y > p.ScreenHeight) continue;
            float r = 8f * s, t = 2f * s;
            var shape = new Rect(q.X - r, q.Y - r, r * 2f, r * 2f);
            // the buttons are see-through: a marker under one would read as part of it
            if (keep is not null)
            {
                if (keep.OverControl(shape, s)) continue;
                keep.AddMark(shape, e);
            }
            if (heli)
                p.DrawRectLines(new Rect(q.X - r, q.Y - r, r * 2f, r * 2f), t, heliMark);
            else if (vehicle)
            {
                var up = new Vector2(q.X, q.Y - r); var dn = new Vector2(q.X, q.Y + r);
                var lf = new Vector2(q.X - r, q.Y); var rt = new Vector2(q.X + r, q.Y);
                p.DrawLine(up, rt, t, vehicleMark); p.DrawLine(rt, dn, t, vehicleMark);
                p.DrawLine(dn, lf, t, vehicleMark); p.DrawLine(lf, up, t, vehicleMark);
            }
            else
            {
                // a chevron pointing down at the soldier
                p.DrawLine(new Vector2(q.X - r, q.Y - r * 0.6f), new Vector2(q.X, q.Y + r * 0.4f), t, soldierMark);
                p.DrawLine(new Vector2(q.X + r, q.Y - r * 0.6f), new Vector2(q.X, q.Y + r * 0.4f), t, soldierMark);
            }
            markersDrawn++;
        }
    }

    /// <summary>Where the edge arrow's point goes for a screen direction (unit, y down) on a w × h screen.</summary>
    public Vector2 EdgeArrowTip(Vector2 dir, float w, float h, float s)
    {
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        float margin = 46f * s;
        float kx = dir.X != 0f ? (w * 0.5f - margin) / MathF.Abs(dir.X) : float.MaxValue;
        float ky = dir.Y != 0f ? (h * 0.5f - margin) / MathF.Abs(dir.Y) : float.MaxValue;
        var tip = centre + dir * MathF.Min(kx, ky);
        // an edge arrow that would land on a control comes in towards the middle, still pointing the same way
        if (keepOut is not null)
            for (int i = 0; i < 40 && keepOut.OverControl(EdgeArrowBox(tip, s), s); i++)
                tip -= dir * 10f * s;
        return tip;
    }

    /// <summary>The square the edge arrow is drawn in, round its point.</summary>
    public static Rect EdgeArrowBox(Vector2 tip, float s) => new(tip.X - 30f * s, tip.Y - 30f * s, 60f * s, 60f * s);

    void EdgeArrow(IPainter2D p, Vector3 world, float s, Color colour)
    {
        var ct = cam!.transform;
        var local = ct.InverseTransformDirection(world - ct.position);
        var sp = cam.WorldToScreenPoint(world);
        float w = p.ScreenWidth, h = p.ScreenHeight;
        var q = new Vector2(sp.X, h - sp.Y);
        if (local.Z > 0f && q.X >= 0 && q.X <= w && q.Y >= 0 && q.Y <= h) return;
        var dir = new Vector2(local.X, -local.Y);
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0, 1);
        dir = Vector2.Normalize(dir);
        var tip = EdgeArrowTip(dir, w, h, s);
        var side = new Vector2(-dir.Y, dir.X);
        var back = tip - dir * 30f * s;
        p.DrawLine(back + side * 18f * s, tip, 6f * s, colour);
        p.DrawLine(back - side * 18f * s, tip, 6f * s, colour);
        p.DrawLine(back, tip, 6f * s, colour);
    }

    // the backing fades with its text: alone it is an empty dark box (the kill note's sits by the muzzle)
    static void Banner(IPainter2D p, ReadOnlySpan<char> text, Vector2 centre, float size, Color c, float fade = 1f)
    {
        var m = p.MeasureText(text, size);
        var box = new Rect(centre.X - m.X * 0.5f - size * 0.5f, centre.Y - m.Y * 0.5f - size * 0.2f, m.X + size, m.Y + size * 0.4f);
        var backing = Backing;
        backing.a *= fade;
        c.a *= fade;
        p.FillRoundedRect(box, size * 0.3f, backing);
        p.DrawText(text, new Vector2(centre.X - m.X * 0.5f, centre.Y - m.Y * 0.5f), size, c);
    }

    int Append(int n, string s)
    {
        for (int i = 0; i < s.Length && n < _text.Length; i++) _text[n++] = s[i];
        return n;
    }

    int Append(int n, char c)
    {
        if (n < _text.Length) _text[n++] = c;
        return n;
    }

    int Append(int n, int value)
    {
        if (value.TryFormat(new Span<char>(_text, n, _text.Length - n), out int wrote, default, System.Globalization.CultureInfo.InvariantCulture)) n += wrote;
        return n;
    }

    /// <summary>A phrase with {0} (a name) and {1} (a number) filled in, into the buffer.</summary>
    int Fill(string phrase, string name, int number)
    {
        int n = 0;
        for (int i = 0; i < phrase.Length; i++)
        {
            if (phrase[i] == '{' && i + 2 < phrase.Length && phrase[i + 2] == '}')
            {
                if (phrase[i + 1] == '0') { n = Append(n, name); i += 2; continue; }
                if (phrase[i + 1] == '1') { n = Append(n, number); i += 2; continue; }
            }
            n = Append(n, phrase[i]);
        }
        return n;
    }
}
