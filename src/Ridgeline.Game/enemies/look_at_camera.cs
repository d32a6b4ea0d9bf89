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

    protected override void Start()
    {
        if (binocularbtn is { showBinoculra: true })
        {
            var r = GetComponent<MeshRenderer>();
            if (r is not null) r.enabled = true;
        }
        if (player is null) player = FindWithTag("Player")?.transform;
    }

    protected override void Update()
    {
        if (player is null || player.IsDestroyed) return;
        transform.LookAt(player.position);
    }
}
