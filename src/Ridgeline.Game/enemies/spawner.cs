using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// Creates a level's enemies from fixed per-level rows: the opening convoy after the tap to
/// play, one entry every 2 s, and reinforcement waves each time the level outcome finds one or
/// two enemies left, one entry every 2.5 s. Sits on the object tagged "spawn".
/// </summary>
public partial class spawner : Behaviour, IWaveSource
{
    /// <summary>The level being played; the gameplay scene sets it (the selection's level otherwise).</summary>
    public LevelContext? levelContext;
    // ---- scene settings ----
    /// <summary>0–4 the vehicle templates, 5 the foot soldier.</summary>
    public Template?[] enemy_cars = new Template?[6];
    public Transform? startPos;
    /// <summary>Where the reinforcement waves' vehicles enter (the convoy's <see cref="startPos"/> when not set).</summary>
    public Transform? waveStartPos;
    /// <summary>How fast the waves' vehicles drive (0: their own speed).</summary>
    public float waveSpeed;
    public Transform[] terroristPOS = Array.Empty<Transform>();
    public bool loadLevel;
    public int loadLevelNumber;

    // ---- level tables ----
    public int[] waves_Per_level = Array.Empty<int>();
    public int[] terroristArray = Array.Empty<int>();

    // ---- run-time state ----
    public int[] curent_game_level = Array.Empty<int>();
    public int[] curent_wave_level = Array.Empty<int>();
    public int current_waveLength;
    public int _levelNum;
    public int total_waves;
    public bool isWaveAvailable;
    public int current_wave;
    public int currentIndex;
    public int currenttIndex;
    /// <summary>Shared by the opening convoy and the waves: set when either list spawned its last entry.</summary>
    public bool waveCompleted;
    public bool agressiveWave;
    public bool soundCAll = true;
    public GameObject? obj;
    public int max_number_of_traffic;

    /// <summary>Enemies of the current wave still alive (vehicles add themselves; the level outcome counts down).</summary>
    public static int number_of_traffic { get => Traffic.number_of_traffic; set => Traffic.number_of_traffic = value; }
    public static int kill_number_of_traffic { get => Traffic.kill_number_of_traffic; set => Traffic.kill_number_of_traffic = value; }

    public int CurrentWaveSize => curent_wave_level.Length;

    public const float EnemyInterval = 2f;
    public const float WaveInterval = 2.5f;
    public const string MusicMessage = "IngameMusicPlay2";

    protected override void Awake()
    {
        BuildLevelLists();
        waves_Per_level = (int[])SpawnerTables.WavesPerLevel.Clone();
        terroristArray = (int[])SpawnerTables.TerroristsPerGroup.Clone();

        UniversalController.Instance.ref_spawner = this;
        isWaveAvailable = false;
        soundCAll = true;
        agressiveWave = false;
        waveCompleted = false;
        current_wave = currentIndex = currenttIndex = 0;
        int level = loadLevel ? loadLevelNumber : (levelContext ?? GameController.Instance.Level).Level;
        LevelGO(level);
        kill_number_of_traffic = 0;
        number_of_traffic = 0;
        max_number_of_traffic = curent_game_level.Length;
    }

    public void LevelGO(int level)
    {
        var opening = OpeningList(level);
        var wave = WaveList(level);
        if (opening is null || wave is null)
        {
            Log.Error($"spawner: no row for level {level}; nothing will be spawned.");
            return;
        }
        _levelNum = level;
        curent_game_level = opening;
        curent_wave_level = wave;
        current_waveLength = wave.Length;
        total_waves = waves_Per_level[level];
        isWaveAvailable = total_waves > 0;
    }

    /// <summary>One step of the opening convoy; calls itself every 2 s until the list is spent.</summary>
    public void GenerateEnemies()
    {
        if (currentIndex >= curent_game_level.Length || waveCompleted)
        {
            currentIndex = 0;
            waveCompleted = false;
            CancelInvoke(nameof(GenerateEnemies));
            return;
        }
        obj = Spawn(curent_game_level[currentIndex], startPos);
        currentIndex++;
        if (currentIndex >= curent_game_level.Length) waveCompleted = true;
        Invoke(nameof(GenerateEnemies), EnemyInterval);
    }

    /// <summary>One step of a wave; calls itself every 2.5 s until the wave list is spent.</summary>
    public void GenerateWave()
    {
        if (soundCAll)
        {
            soundCAll = false;
            FindWithTag("SoundController")?.SendMessage(MusicMessage);
        }
        if (!isWaveAvailable) return;
        agressiveWave = true;
        if (current_wave > total_waves) return;
        if (currenttIndex >= curent_wave_level.Length || waveCompleted)
        {
            currenttIndex = 0;
            waveCompleted = false;
            current_wave++;
            // the opening convoy's pending step goes too: a finished wave ends it
            CancelInvoke(nameof(GenerateEnemies));
            return;
        }
        int e = curent_wave_level[currenttIndex];
        if (e == SpawnerTables.TerroristEntry) generateTerrorist();
        else if (e != SpawnerTables.EmptyWaveEntry)
        {
            obj = Spawn(e, waveStartPos ?? startPos);
            if (waveSpeed > 0f) obj?.GetComponent<car_AI>()?.DriveAt(waveSpeed);
        }
        currenttIndex++;
        if (currenttIndex >= curent_wave_level.Length)
        {
            waveCompleted = true;
            current_wave++;
        }
        Invoke(nameof(GenerateWave), WaveInterval);
    }

    /// <summary>One group of foot soldiers at random group spawn points (points may repeat).</summary>
    public void generateTerrorist()
    {
        int n = terroristArray[_levelNum];
        if (n <= 0) return;
        if (terroristPOS.Length == 0)
        {
            Log.ErrorOnce("spawner-no-terroristPOS", "spawner: a soldier group is due but terroristPOS holds no spawn point.");
            return;
        }
        var template = enemy_cars[SpawnerTables.TerroristEntry];
        for (int i = 0; i < n; i++)
        {
            var p = terroristPOS[Random.Range(0, terroristPOS.Length)];
            if (template is not null) Instantiate(template, p.position, Quaternion.Identity);
        }
    }

    GameObject? Spawn(int index, Transform? entry)
    {
        var template = enemy_cars[index];
        if (template is null)
        {
            Log.ErrorOnce("spawner-no-template:" + index, $"spawner: enemy_cars[{index}] is not set.");
            return null;
        }
        if (entry is null) Log.ErrorOnce("spawner-no-startPos", "spawner: startPos is not set; spawning at the spawner.");
        var at = entry is not null ? entry.position : transform.position;
        var made = Instantiate(template, at, Quaternion.Identity);
        made.SetActive(true);
        return made;
    }
}
