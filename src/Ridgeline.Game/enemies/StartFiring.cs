using System.Collections;
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// A wake-up post: once, it tells every idle soldier standing within 1 unit of it to open
/// fire, each after 1 or 2 s. A scene binding calls <see cref="startFiring"/>.
/// </summary>
public class StartFiring : Behaviour
{
    public const string IdleSoldierName = "IdleTerrorist1(Clone)";
    public const float Radius = 1f;

    public bool fired;
    readonly List<Collider> _near = new(8);

    public void startFiring()
    {
        if (fired) return;
        fired = true;
        _near.Clear();
        Physics.OverlapSphere(transform.position, Radius, _near);
        foreach (var c in _near)
        {
            if (c == null || c.transform.root.gameObject.name != IdleSoldierName) continue;
            StartCoroutine(Wake(c.gameObject, Random.Range(1, 3)));
        }
    }

    IEnumerator Wake(GameObject soldier, int delay)
    {
        yield return new WaitForSeconds(delay);
        if (soldier != null) soldier.SendMessage("forward_Fire");
    }
}
