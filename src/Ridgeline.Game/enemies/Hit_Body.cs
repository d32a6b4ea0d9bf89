using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>A body hit zone: the bullet's damage, and one of the two body ragdolls.</summary>
public class Hit_Body : HitReceiver
{
    public override void OnHit(RaycastHit hit, ActionBullet bullet)
    {
        var sc = root != null ? root!.GetComponent<StatusCharacter>() : null;
        if (sc is null) return;
        var impulse = bullet.direction * bullet.HitForce;
        sc.ApplyDamage(bullet.Damage, impulse, Random.Range(0, 2));
        KitHit(hit);
    }
}
