using Ridgeline.Engine;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Classic;

/// <summary>
/// On each convoy vehicle: a vehicle destroyed by the player's weapons (its death's
/// "enmeystopFiring") is counted like a mine kill, and the last one of the column wins the
/// mission. In a colour level, destroying a vehicle of the colour asked for asks for the next.
/// </summary>
public class ConvoyKillCount : Behaviour
{
    /// <summary>The vehicle's colour in a colour level (index into the colour sequence, −1 none).</summary>
    public int colourIndex = -1;
    /// <summary>A colour level's next colour, taken as the vehicle comes on the road (a pooled vehicle takes one each use).</summary>
    public Func<int>? nextColour;
    /// <summary>The colour sequence, and the marker over the vehicle that wears its colour.</summary>
    public Color[] colours = Array.Empty<Color>();
    public MeshRenderer? marker;
    bool _counted;
    int _use = -1;

    protected override void OnEnable()
    {
        if (gameObject.poolUses == _use) return;
        _use = gameObject.poolUses;
        _counted = false;
        if (nextColour is null || colours.Length == 0) return;
        colourIndex = nextColour() % colours.Length;
        if (marker is not null) marker.color = colours[colourIndex];
    }

    /// <summary>The colour level's sequence, told that the right colour went down.</summary>
    public static Action<int>? colourKilled;
    static ConvoyKillCount() => StaticState.Register(() => colourKilled = null);

    public void enmeystopFiring()
    {
        if (_counted) return;
        _counted = true;
        spawner.number_of_traffic--;
        spawner.kill_number_of_traffic++;
        if (colourIndex >= 0) colourKilled?.Invoke(colourIndex);
        var sp = FindWithTag("spawn")?.GetComponent<spawner>();
        int total = sp?.max_number_of_traffic ?? 0;
        if (spawner.kill_number_of_traffic >= total && total > 0) FindWithTag("game_gui")?.SendMessage("user_won");
    }
}

/// <summary>The end of the road below the ridge: a convoy vehicle that gets there has escaped the ambush.</summary>
public class ConvoyEscape : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Enemy") && !other.attachedObject.CompareTag("Enemy")) return;
        FindWithTag("game_gui")?.SendMessage("user_lost_the_game");
    }
}

/// <summary>
/// Makes the battlefield's spawner send one convoy column and nothing else: the column of the
/// level, no reinforcement waves, no foot soldiers. Wakes after the spawner has read its tables.
/// </summary>
public class ConvoyColumn : Behaviour
{
    public spawner? target;
    public int[] column = Array.Empty<int>();

    protected override void Awake()
    {
        if (target is null) return;
        target.curent_game_level = column;
        target.curent_wave_level = Array.Empty<int>();
        target.current_waveLength = 0;
        target.total_waves = 0;
        target.isWaveAvailable = false;
        target.max_number_of_traffic = column.Length;
        spawner.number_of_traffic = 0;
        spawner.kill_number_of_traffic = 0;
    }
}
