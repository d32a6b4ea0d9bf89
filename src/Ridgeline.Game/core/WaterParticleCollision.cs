using Ridgeline.Engine;

namespace Ridgeline.Game.Core;

/// <summary>On a water jet: every particle that lands on something tagged "particle" (the fire) counts once towards the rescue.</summary>
public class WaterParticleCollision : Behaviour
{
    public const string FireTag = "particle";

    public SceneController? cont;

    ParticleSystem? _ps;
    Action<ParticleCollisionHit>? _onHit;

    protected override void Awake() => _onHit = OnParticleHit;

    protected override void Start()
    {
        cont = GameController.Instance.sceneContoller;
        _ps = GetComponent<ParticleSystem>();
        if (_ps is not null) _ps.collision.onHit += _onHit;
    }

    void OnParticleHit(ParticleCollisionHit hit)
    {
        if (hit.collider.gameObject.CompareTag(FireTag)) cont?.incrementRescued();
    }

    protected override void OnDestroy()
    {
        if (_ps is not null) _ps.collision.onHit -= _onHit;
    }
}
