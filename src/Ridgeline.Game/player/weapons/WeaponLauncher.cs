using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;
using Ridgeline.Engine.UI;
using Ridgeline.Game.Ads;
using Ridgeline.Game.Art;
using Ridgeline.Game.Audio;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Player;

/// <summary>
/// A gun: spawns projectiles at its muzzle points, spends and reloads a magazine, kicks its
/// model, flashes, ejects cases, plays its shot sounds and (as a seeker) locks enemies in its
/// aim cone, drawing markers on them.
/// </summary>
public class WeaponLauncher : WeaponBase, IScreenLayer
{
    public Transform[] MissileOuter = Array.Empty<Transform>();
    public Template? Missile;
    public float FireRate = 0.1f;
    public float Spread = 1f;
    public float ForceShoot = 8000f;
    public int NumBullet = 1;
    public int Ammo = 10;
    public int AmmoMax = 10;
    public bool InfinityAmmo;
    public float ReloadTime = 1f;
    public bool ShowHUD = true;
    public Texture? TargetLockOnTexture, TargetLockedTexture;
    public float DistanceLock = 200f;
    public float TimeToLock = 2f;
    /// <summary>
    /// Least cosine between the launcher's forward and the direction to an object: 0.8 is a cone of
    /// about 37 degrees to each side, and a larger value narrows it.
    /// </summary>
    public float AimDirection = 0.8f;
    public bool Seeker;
    public Template? Shell;
    public float ShellLifeTime = 4f;
    public Transform[] ShellOuter = Array.Empty<Transform>();
    public int ShellOutForce = 300;
    public Template? Muzzle;
    public float MuzzleLifeTime = 2f;
    public AudioClip[] SoundGun = Array.Empty<AudioClip>();
    public AudioClip? SoundReloading, SoundReloaded;
    // links to the older convoy screens; nothing here reads them
    public GameObject? binocularbtn, activityPlayer, CrosshairImg;

    // ---- run-time state ----
    public float nextFireTime;
    /// <summary>
    /// The time from which the TimeToLock wait is counted; Seek moves it to the present when a
    /// target is lost.
    /// </summary>
    public float timetolockcount;
    public GameObject? target;
    /// <summary>
    /// The kick's present speed in degrees per second: Shoot sets it to the full value and Update
    /// lets it die away.
    /// </summary>
    public Vector3 torqueTemp;
    public bool Reloading;
    public float reloadTimeTemp;
    public float ReloadingProcess;
    public int currentOuter;

    /// <summary>Marker colours used when no marker texture is set.</summary>
    public Color LockOnColor = new(1f, 0.85f, 0.2f, 0.9f), LockedColor = new(1f, 0.2f, 0.15f, 1f);

    AudioSource? _audio;
    /// <summary>
    /// True while this launcher is on the renderer's layer list, so that it is added once and
    /// removed once.
    /// </summary>
    bool _layerOn;
    /// <summary>
    /// Scratch list for tag searches, reused to spare an allocation per frame and emptied after use
    /// so it holds on to no objects.
    /// </summary>
    readonly List<GameObject> _found = new(32);

    protected override void Awake()
    {
        if (Owner == null) Owner = transform.root.gameObject;
        _audio = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // Seeker and ShowHUD are read here only on enabling: turning them on later adds no layer
        // until the component is enabled again, while turning them off hides it through
        // LayerVisible.
        if (Seeker && ShowHUD && !_layerOn) { Runtime.Render.AddLayer(this); _layerOn = true; }
    }

    protected override void OnDisable() => DropLayer();
    protected override void OnDestroy() => DropLayer();

    void DropLayer()
    {
        // Disabling and destroying both lead here, and the flag turns the second call into
        // nothing.
        if (!_layerOn) return;
        Runtime.Render.RemoveLayer(this);
        _layerOn = false;
    }

    /// <summary>
    /// Adds an audio source the first time a sound needs one, so a silent launcher never gets one
    /// from here.
    /// </summary>
    AudioSource Audio => _audio ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();

    /// <summary>One shot, subject to the magazine and the fire gate.</summary>
    public void Shoot()
    {
        // an endless magazine stays at one round, so it never empties and never reloads
        if (InfinityAmmo) Ammo = 1;
        else if (Ammo < 1) return;

        float now = Time.time;
        if (now <= nextFireTime + FireRate) return;
        nextFireTime = 1.0f;

        torqueTemp = TorqueSpeedAxis;
        // A shot costs one round however many projectiles it spawns: with NumBullet at 8, the
        // magazine still drops by 1.
        if (!InfinityAmmo) Ammo -= 1;

        Vector3 pos = transform.position;
        Quaternion rot = transform.rotation;
        Transform parent = transform;
        if (MissileOuter.Length > 0)
        {
            // Muzzle points take turns, 0, 1, 0, 1 for a pair. The index is public, so it is held
            // to the last point in case it exceeds the array.
            var outer = MissileOuter[Math.Min(currentOuter, MissileOuter.Length - 1)];
            pos = outer.position;
            rot = outer.rotation;
            parent = outer;
            currentOuter++;
            if (currentOuter >= MissileOuter.Length) currentOuter = 0;
        }

        if (Muzzle is not null)
        {
            var flash = Instantiate(Muzzle, pos, rot, parent);
            Destroy(flash, MuzzleLifeTime);
        }

        // Aim comes from the launcher itself, not from the muzzle point, which supplies only the
        // place and the flash's rotation.
        var forward = transform.forward;
        for (int i = 0; i < NumBullet; i++)
        {
            if (Missile is null) continue;
            // Each axis is shifted by up to Spread / 100: a Spread of 1 gives at most 0.01 against
            // a forward of length 1, about half a degree per axis.
            var spread = new Vector3(Random.Range(-Spread, Spread), Random.Range(-Spread, Spread), Random.Range(-Spread, Spread)) / 100f;
            var dir = forward + spread;
            var shot = Instantiate(Missile, pos, rot);
            var dmg = shot.GetComponent<DamageBase>();
            if (dmg is not null) dmg.Owner = Owner;
            var wb = shot.GetComponent<WeaponBase>();
            if (wb is not null)
            {
                wb.Owner = Owner;
                // The target is handed over at launch and may be null; a later change of lock does
                // not reach this projectile from here.
                wb.Target = target;
            }
            shot.transform.rotation = Maths.LookRotation(dir);
            if (RigidbodyProjectile && shot.GetComponent<Rigidbody>() is { } body)
            {
                // The shooter's velocity is assigned before the launch force is applied, so a shot
                // from a moving owner carries its motion along.
                if (Owner != null && Owner!.GetComponent<Rigidbody>() is { } ownerBody) body.velocity = ownerBody.velocity;
                // The direction is normalised because the spread alters its length, which would
                // otherwise make the force differ from shot to shot.
                body.AddForce(Maths.Normalized(dir) * ForceShoot);
            }
        }

        if (Shell is not null)
        {
            Vector3 sp = pos;
            Vector3 sf = transform.forward;
            if (ShellOuter.Length > 0)
            {
                // The index wraps on the number of muzzle points, so it is held to the last port
                // when there are fewer ports.
                var so = ShellOuter[Math.Min(currentOuter, ShellOuter.Length - 1)];
                sp = so.position;
                sf = so.forward;
            }
            var shell = Instantiate(Shell, sp, RandomRotation());
            Destroy(shell, ShellLifeTime);
            shell.GetComponent<Rigidbody>()?.AddForce(sf * ShellOutForce);
        }

        if (SoundGun.Length > 0)
        {
            if (Constants.isSoundOn())
            {
                Audio.mute = false;
                Audio.PlayOneShot(SoundGun[Random.Range(0, SoundGun.Length)]);
            }
            else Audio.mute = true;
        }

        nextFireTime += FireRate;
    }

    Quaternion RandomRotation() => Maths.Euler(Random.Range(0f, 360f), Random.Range(0f, 360f), Random.Range(0f, 360f));

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F)) Shoot();

        float dt = Time.deltaTime;
        if (TorqueObject != null)
        {
            TorqueObject!.transform.Rotate(torqueTemp * dt);
            // Fades by the fraction dt per frame: at 60 frames a second about 37 percent of the
            // speed is left after one second.
            torqueTemp = Vector3.Lerp(torqueTemp, Vector3.Zero, dt);
        }

        if (Seeker) Seek();

        // The Reloading test lets this run once per empty magazine; without it the start time
        // would move on every frame and the reload would never end.
        if (!InfinityAmmo && !Reloading && Ammo <= 0)
        {
            target = null;
            Reloading = true;
            reloadTimeTemp = Time.time;
            PlayReloadSound(SoundReloading);
        }
        if (Reloading)
        {
            float now = Time.time;
            // Runs from 1 down to 0: a 2 s reload begun at 10 s reads (2 + 10 - 10.5) / 2 = 0.75
            // at 10.5 s. A ReloadTime of zero skips the division and the reload ends in this same
            // update.
            ReloadingProcess = ReloadTime > 0f ? (ReloadTime + reloadTimeTemp - now) / ReloadTime : 0f;
            if (now >= reloadTimeTemp + ReloadTime)
            {
                Reloading = false;
                ReloadingProcess = 0f;
                PlayReloadSound(SoundReloaded);
                Ammo = AmmoMax;
            }
        }
    }

    void PlayReloadSound(AudioClip? clip)
    {
        if (clip is null) return;
        if (SettingsGame.GetSoundOn() == 1)
        {
            Audio.mute = false;
            Audio.PlayOneShot(clip);
        }
        else Audio.mute = true;
    }

    void Seek()
    {
        var here = transform.position;
        var fwd = transform.forward;
        float now = Time.time;
        if (target != null)
        {
            var d = target!.transform.position - here;
            float r = d.Length();
            // An object at the launcher's own position has no direction, so it counts as dead
            // ahead instead of dividing by zero.
            float c = r > 1e-5f ? Vector3.Dot(d / r, fwd) : 1f;
            if (r > DistanceLock || c <= AimDirection)
            {
                target = null;
                timetolockcount = now;
            }
        }
        else target = null;

        // After a loss at 10 s with TimeToLock at 2, searching resumes once 12 s is past. It then
        // runs on each call, even with a target held, so the lock passes to a nearer object in the
        // cone.
        if (now <= timetolockcount + TimeToLock) return;
        GameObject? best = null;
        float bestDist = float.MaxValue;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            _found.Clear();
            Runtime.FindGameObjectsWithTag(TargetTag[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                var d = _found[i].transform.position - here;
                float r = d.Length();
                if (r < 1e-5f) continue;
                float c = Vector3.Dot(d / r, fwd);
                // The strict comparison keeps the first found of two objects at equal distance,
                // across all the tags.
                if (c >= AimDirection && r < DistanceLock && r < bestDist) { best = _found[i]; bestDist = r; }
            }
        }
        _found.Clear();
        if (best is not null) target = best;
    }

    // ---- lock-on markers ----

    // under the HUD canvas (10), so its counters and buttons stay readable over a crowded cone
    public int SortOrder => 9;
    /// <summary>
    /// Markers show while the game runs (pause, store and end panels stop time) and, when the
    /// launcher has a gun model, while that model is the one in the player's hands.
    /// </summary>
    public bool LayerVisible => Seeker && ShowHUD && isActiveAndEnabled && Time.timeScale > 0f
                                && (TorqueObject == null || TorqueObject!.activeInHierarchy);

    /// <summary>
    /// Room for the longest label Format can write: 60 for the name, 1 space, 20 for the number and
    /// 2 for the unit make 83.
    /// </summary>
    readonly char[] _text = new char[96];

    public void Draw(IPainter2D painter)
    {
        var cam = Camera.main;
        if (cam is null) return;
        var here = transform.position;
        var fwd = transform.forward;
        _keep = UniversalController.Instance.ref_hudKeepOut;
        _scale = painter.ScreenHeight / 720f;
        // the colour-blind palette replaces the marker colours and doubles the lock's frame
        var palette = HudPalette.Current(Runtime);
        bool safe = palette.colorBlindSafe;
        Color lockOn = safe ? palette.lockOn : LockOnColor, locked = safe ? palette.locked : LockedColor;
        // every lockable gets its frame; only the lock and the lockable nearest the crosshair are
        // named, since a label per enemy piles into an unreadable heap on a crowded road
        GameObject? aimed = null;
        float aimedCos = -2f;
        _frameCount = 0;
        for (int t = 0; t < TargetTag.Length; t++)
        {
            _found.Clear();
            Runtime.FindGameObjectsWithTag(TargetTag[t], _found);
            for (int i = 0; i < _found.Count; i++)
            {
                var go = _found[i];
                var d = go.transform.position - here;
                float r = d.Length();
                if (r < 1e-5f || r >= DistanceLock) continue;
                float c = Vector3.Dot(d / r, fwd);
                if (c < AimDirection) continue;
                Marker(painter, cam, go, TargetLockOnTexture, lockOn, false, safe);
                if (c > aimedCos) { aimed = go; aimedCos = c; }
            }
        }
        _found.Clear();
        _labelCount = 0;
        // the lock last, over the lockable marker its target also gets
        if (target != null)
        {
            Marker(painter, cam, target!, TargetLockedTexture, locked, true, safe);
            Label(painter, cam, target!, locked);
        }
        if (aimed is not null && !ReferenceEquals(aimed, target)) Label(painter, cam, aimed, lockOn);
        Array.Clear(_frameOwners, 0, _frameCount);
    }

    /// <summary>Where the labels of this pass went, so a second one never lands on the first.</summary>
    readonly Rect[] _labels = new Rect[2];
    int _labelCount;
    /// <summary>The lockable frames of this pass, which a label keeps off where there is room.</summary>
    readonly Rect[] _frames = new Rect[32];
    readonly GameObject?[] _frameOwners = new GameObject?[32];
    int _frameCount;
    HudKeepOut? _keep;
    float _scale = 1f;
    /// <summary>Labels drawn in the last pass (tests read it).</summary>
    public int labelsDrawn => _labelCount;
    /// <summary>A label's plate, text and padding, in screen pixels.</summary>
    public Rect LabelRect(int i) => _labels[i];

    /// <summary>Label text height at 720p; it grows with the screen, as the HUD does.</summary>
    public const float LabelSize = 16f;
    static readonly Color LabelPlate = new(0f, 0f, 0f, 0.55f);

    /// <summary>Screen point of a marker's centre (top-left origin); false when it is not drawn.</summary>
    static bool MarkerPoint(IPainter2D p, Camera cam, GameObject go, out Vector2 at, out float dist)
    {
        var ct = cam.transform;
        var to = go.transform.position - ct.position;
        dist = to.Length();
        at = default;
        if (dist < 1e-5f || Vector3.Dot(to / dist, ct.forward) <= 0.5f) return false;
        var sp = cam.WorldToScreenPoint(go.transform.position);
        at = new Vector2(sp.X, p.ScreenHeight - sp.Y);
        return true;
    }

    // without textures the lock's frame is the larger one, so it stands out round the lockable frame
    static float FrameHalf(bool isLock, Texture? tex) => isLock && tex is null ? 30f : 24f;

    void Marker(IPainter2D p, Camera cam, GameObject go, Texture? tex, Color colour, bool isLock, bool doubleFrame)
    {
        if (!MarkerPoint(p, cam, go, out var at, out _)) return;
        float x = at.X, y = at.Y;
        float half = FrameHalf(isLock, tex);
        var box = new Rect(x - half, y - half, half * 2, half * 2);
        // the buttons are see-through: a frame under one would read as part of it
        if (_keep is not null && _keep.OverControl(box, _scale)) return;
        if (!isLock && _frameCount < _frames.Length)
        {
            _frames[_frameCount] = box;
            _frameOwners[_frameCount++] = go;
        }
        if (tex is not null) p.DrawTexture(tex, new Rect(0, 0, tex.width, tex.height), box, Color.white);
        else
        {
            p.DrawRectLines(box, isLock ? 3f : 2f, colour);
            if (isLock && doubleFrame) p.DrawRectLines(new Rect(x - half + 6f, y - half + 6f, half * 2 - 12f, half * 2 - 12f), 2f, colour);
        }
    }

    /// <summary>
    /// The name and distance on a dark plate beside the frame: right of it, else left, above or
    /// below, whichever first keeps off the other label, the HUD's controls and other enemies'
    /// markers; on a road too crowded for that, off the label and the controls only.
    /// </summary>
    void Label(IPainter2D p, Camera cam, GameObject go, Color colour)
    {
        if (_labelCount >= _labels.Length || !MarkerPoint(p, cam, go, out var at, out float dist)) return;
        // the name a player reads, in the shown language, not the object's name
        int n = Format(EnemyNames.Display(go.name), (int)MathF.Round(dist));
        var text = new ReadOnlySpan<char>(_text, 0, n);
        float s = _scale, textSize = LabelSize * s, pad = 4f * s;
        var size = p.MeasureText(text, textSize);
        float w = size.X + pad * 2f, h = size.Y + pad, gap = FrameHalf(true, null) + 4f;
        Span<Rect> spots = stackalloc Rect[4];
        spots[0] = new Rect(at.X + gap, at.Y - h * 0.5f, w, h);
        spots[1] = new Rect(at.X - gap - w, at.Y - h * 0.5f, w, h);
        spots[2] = new Rect(at.X - w * 0.5f, at.Y - gap - h, w, h);
        spots[3] = new Rect(at.X - w * 0.5f, at.Y + gap, w, h);
        int pick = -1;
        for (int pass = 0; pass < 2 && pick < 0; pass++)
            for (int i = 0; i < spots.Length && pick < 0; i++)
                if (Free(p, spots[i], go, markers: pass == 0)) pick = i;
        Rect box;
        if (pick >= 0) box = spots[pick];
        else
        {
            // nowhere clear: below the labels it would cover, and not at all where a control takes it
            box = spots[0];
            for (int i = 0; i < _labelCount; i++)
                if (HudKeepOut.Overlaps(box, _labels[i])) box = new Rect(box.x, _labels[i].yMax + 4f, box.width, box.height);
            if (_keep is not null && _keep.OverControl(box, s)) return;
        }
        _labels[_labelCount++] = box;
        p.FillRoundedRect(box, pad, LabelPlate);
        p.DrawText(text, new Vector2(box.x + pad, box.y + pad * 0.5f), textSize, colour);
    }

    bool Free(IPainter2D p, Rect r, GameObject owner, bool markers)
    {
        if (r.x < 0f || r.y < 0f || r.xMax > p.ScreenWidth || r.yMax > p.ScreenHeight) return false;
        for (int i = 0; i < _labelCount; i++) if (HudKeepOut.Overlaps(r, _labels[i])) return false;
        if (_keep is not null && _keep.OverControl(r, _scale)) return false;
        if (!markers) return true;
        for (int i = 0; i < _frameCount; i++)
            if (!ReferenceEquals(_frameOwners[i], owner) && HudKeepOut.Overlaps(r, _frames[i])) return false;
        return _keep is null || !_keep.OverOtherMark(r, owner);
    }

    /// <summary>"name distance m" into the pooled buffer.</summary>
    int Format(string name, int metres)
    {
        int n = 0;
        // A long name is cut at 60 characters to leave room for the distance; "Tank" at 120 gives
        // "Tank 120 m".
        for (int i = 0; i < name.Length && n < 60; i++) _text[n++] = name[i];
        _text[n++] = ' ';
        metres.TryFormat(new Span<char>(_text, n, 20), out int w);
        n += w;
        _text[n++] = ' ';
        _text[n++] = 'm';
        return n;
    }
}
