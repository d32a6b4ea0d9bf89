using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>What the older convoy screen's binocular control tells the markers.</summary>
public interface IBinocularState
{
    bool showBinoculra { get; }
}

/// <summary>A marker over a vehicle that always faces the player; shown while the binoculars are up.</summary>
public class look_at_camera : Behaviour
{
    public IBinocularState? binocularbtn;
    public Transform? player;

    // each use of a pooled vehicle: shown only while the binoculars are up (it may have gone back to its pool shown)
    protected override void OnEnable()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) r.enabled = binocularbtn is { showBinoculra: true };
    }

    protected override void Start()
    {
        if (player is null) player = FindWithTag("Player")?.transform;
    }

    protected override void Update()
    {
        if (player is null || player.IsDestroyed) return;
        transform.LookAt(player.position);
    }
}
