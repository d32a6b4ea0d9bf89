using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Core;

namespace Ridgeline.Game.Enemies;

/// <summary>A falling helicopter's wreck: bursts into an explosion on whatever it touches.</summary>
public class HelicopterExplossion : Behaviour
{
    public Template? explosion_prefabs;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (explosion_prefabs is not null) Instantiate(explosion_prefabs, transform.position, Quaternion.Identity);
        // reported first: the sound controller plays the explosion from where it was reported
        CaptionFeed.Report(Runtime, CaptionKind.Explosion, transform.position);
        FindWithTag("SoundController")?.SendMessage("playExplosion");
    }
}
