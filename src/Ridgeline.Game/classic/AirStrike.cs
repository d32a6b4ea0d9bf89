using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>The convoy level's air strikes, kept under "AirStrike": a call sends the jet 1.2 s later.</summary>
public class AirStrike : Behaviour
{
    public int airStrikeCount;
    public bool isAddairstrike;
    /// <summary>The jet (it carries <see cref="AirStrikeMovement"/>), hidden until called.</summary>
    public GameObject? airStrikeShadow;
    public const float CallDelay = 1.2f;

    protected override void Awake() => airStrikeCount = SettingsGame.GetAirStrike();

    protected override void Start() => isAddairstrike = false;

    public void StartAirStrike() => Invoke(nameof(StartAirStrikeAfterDelay), CallDelay);

    public void StartAirStrikeAfterDelay()
    {
        airStrikeCount -= 1;
        airStrikeShadow?.SetActive(true);
        SaveData();
    }

    public void StartAirStrikeAdd(int quantity)
    {
        airStrikeCount += quantity;
        SaveData();
    }

    public void SaveData() => SettingsGame.SetAirStrike(airStrikeCount);
}

/// <summary>
/// The jet of the air strike: flies from its start point towards its end point and, 2.8 s after
/// it shows, strikes the first machine-gun truck among the enemies, then hides at its start.
/// </summary>
public class AirStrikeMovement : Behaviour
{
    public GameObject?[] movement = new GameObject?[2];
    public AudioClip? jetSound;
    public bool playJetSound = true;
    public float movingSpeed = 3f;
    public Template? explosion;
    public AudioClip? onExplode;
    /// <summary>What the strike costs the truck it hits: the "explode" message alone leaves a vehicle as it was.</summary>
    public int strikeDamage = 400;
    public Template? strikeBlast;
    public const float StrikeAfter = 2.8f;

    readonly List<GameObject> _enemies = new();
    AudioSource? _audio;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>();
        if (_audio is not null) _audio.clip = jetSound;
        playJetSound = Prefs.GetInt(PrefKeys.SoundOn, PrefDefaults.SoundOn) == 1;
        if (!playJetSound) _audio?.Stop();
    }

    protected override void OnEnable()
    {
        if (movement.Length > 0 && movement[0] is { } start) transform.position = start.transform.position;
        if (playJetSound) _audio?.Play();
        Invoke(nameof(KillEnemies), StrikeAfter);
    }

    protected override void OnDisable()
    {
        if (movement.Length > 0 && movement[0] is { } start && !start.IsDestroyed) transform.position = start.transform.position;
    }

    protected override void Update()
    {
        if (movement.Length < 2 || movement[1] is not { } end) return;
        var to = end.transform.position;
        transform.position = Maths.MoveTowards(transform.position, to, movingSpeed * Time.deltaTime);
        var d = to - transform.position;
        if (d.LengthSquared() > 0.01f) transform.rotation = Maths.LookRotation(d);
    }

    public void KillEnemies()
    {
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        foreach (var e in _enemies)
        {
            if (e.name != car_AI.MachineGun) continue;
            e.SendMessageRequired("explode");
            Strike(e);
            break;
        }
        _enemies.Clear();
        gameObject.SetActive(false);
    }

    void Strike(GameObject truck)
    {
        var at = truck.transform.position + new Vector3(0f, 1.5f, 0f);
        if (strikeBlast is not null) Instantiate(strikeBlast, at, Quaternion.Identity);
        truck.GetComponent<DamageManager>()?.ApplyDamage(strikeDamage);
    }
}
