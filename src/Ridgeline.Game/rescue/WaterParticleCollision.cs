using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Rescue;

/// <summary>On a water jet: every particle that lands on something tagged "particle" (the fire) counts once towards the rescue.</summary>
public class WaterParticleCollision : Behaviour
{
    public const string FireTag = "particle";

    public SceneController? cont;
    /// <summary>Puffs where water lands on the fire (optional), one for every <see cref="steamEvery"/> hits.</summary>
    public ParticleSystem? steam;
    public int steamEvery = 3;
    int _sinceSteam;

    ParticleSystem? _ps;
    Action<ParticleCollisionHit>? _onHit;

    protected override void Awake() => _onHit = OnParticleHit;

    protected override void Start()
    {
        cont = GameController.Instance.sceneContoller as SceneController;
        _ps = GetComponent<ParticleSystem>();
        if (_ps is not null) _ps.collision.onHit += _onHit;
    }

    void OnParticleHit(ParticleCollisionHit hit)
    {
        if (!hit.collider.gameObject.CompareTag(FireTag)) return;
        cont?.incrementRescued();
        if (steam is not null && ++_sinceSteam >= steamEvery)
        {
            _sinceSteam = 0;
            steam.transform.position = hit.point;
            steam.Emit(1);
        }
    }

    protected override void OnDestroy()
    {
        if (_ps is not null) _ps.collision.onHit -= _onHit;
    }
}
