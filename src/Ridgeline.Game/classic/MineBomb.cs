using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>The convoy level's road mines (not kept between levels): arming shows the mine 1.2 s later.</summary>
public class MineBombCalling : Behaviour
{
    public int mineBombCount;
    public bool isAddmineBomb;
    /// <summary>The mine (it carries <see cref="MineBomb"/>), hidden until armed.</summary>
    public GameObject? mineBombGO;
    public const float ArmDelay = 1.2f;

    protected override void Start() => isAddmineBomb = false;

    public void StartMineBomb() => Invoke(nameof(StartMineBombAfterDelay), ArmDelay);

    public void StartMineBombAfterDelay()
    {
        mineBombCount -= 1;
        mineBombGO?.SetActive(true);
    }

    /// <summary>Adds mines (the name is the air strike's).</summary>
    public void StartAirStrikeAdd(int quantity) => mineBombCount += quantity;

    /// <summary>Mines are not kept between levels.</summary>
    public void SaveData() { }
}

/// <summary>
/// The road mine: the first enemy vehicle over it is blown up, and the rest of the convoy halts
/// and opens fire. Other colliders leave it armed and silent.
/// </summary>
public class MineBomb : Behaviour
{
    public bool iSmineBombSound = true;
    public Template? explosion;
    public GameObject? mineBombPos;
    public AudioClip? onExplode;
    /// <summary>Scene objects switched on by the blast (the convoy's answer to it).</summary>
    public GameObject?[] onBlast = Array.Empty<GameObject?>();

    readonly List<GameObject> _enemies = new();
    AudioSource? _audio;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>();
        if (!iSmineBombSound) _audio?.Stop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.attachedObject;
        if (!go.CompareTag("Enemy")) return;
        go.SendMessageRequired("explodeBoomb");
        var player = FindWithTag("Player")?.GetComponent<ActivityPlayer>();
        if (player is not null)
        {
            if (player.is_Click_Binocular) player.ExitBinocularonBlast();
            else player.HideBinocular();
        }
        if (iSmineBombSound) _audio?.Play();
        if (explosion is not null)
            Instantiate(explosion, (mineBombPos ?? gameObject).transform.position, Quaternion.Identity);
        gameObject.SetActive(false);
        _enemies.Clear();
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        foreach (var e in _enemies)
            if (e.activeInHierarchy) e.GetComponent<car_AI>()?.Blast();
        _enemies.Clear();
        foreach (var o in onBlast) o?.SetActive(true);
    }
}
