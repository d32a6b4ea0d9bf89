using System.Numerics;
using Ridgeline.Engine;

namespace Ridgeline.Game.Enemies;

/// <summary>
/// Hit points of a character the action-camera kit's bullet hits. At 0 it turns into a ragdoll
/// in its pose, pushed by the last hit, and the action camera follows it. This death does not
/// count for the level outcome.
/// </summary>
public class StatusCharacter : Behaviour
{
    public int hp = 100;
    /// <summary>Ragdolls: 0 or 1 for body hits, 2 for head shots.</summary>
    public Template?[] deadbody = Array.Empty<Template?>();
    public Vector3 velositydamage;
    public ActionCamera? actioncam;
    public RagdollReplace? ragdollReplace;

    public const float RagdollLifetime = 5f;

    public void ApplyDamage(int damage, Vector3 velocity) => ApplyDamage(damage, velocity, Random.Range(0, deadbody.Length));

    public void ApplyDamage(int damage, Vector3 velocity, int deadIndex)
    {
        if (hp <= 0) return;
        hp -= damage;
        velositydamage = velocity;
        if (hp <= 0) Dead(deadIndex);
    }

    public void Dead(int index)
    {
        if (deadbody.Length == 0 || index < 0 || index >= deadbody.Length || deadbody[index] is null) return;
        var rag = Instantiate(deadbody[index]!, transform.position, transform.rotation);
        ragdollReplace = rag.GetComponent<RagdollReplace>();
        actioncam = FindObjectOfType<ActionCamera>();
        if (actioncam is not null) actioncam.lookAt = rag.transform;
        CopyTransformsRecurse(transform, rag);
        Destroy(rag, RagdollLifetime);
        Destroy(gameObject);
    }

    /// <summary>
    /// Copies the pose bone by bone (children matched by name). Each copied bone pushes the
    /// ragdoll once more, so a ragdoll of n matching bones takes n pushes.
    /// </summary>
    public void CopyTransformsRecurse(Transform src, GameObject dst)
    {
        dst.transform.position = src.position;
        dst.transform.rotation = src.rotation;
        if (actioncam is not null && actioncam.lookAtRoot == gameObject && ragdollReplace is not null)
        {
            actioncam.lookAt = ragdollReplace.lookAtObject;
            ragdollReplace.GetComponent<Rigidbody>()?.AddForce(velositydamage, ForceMode.Impulse);
        }
        var children = dst.transform;
        for (int i = 0; i < children.childCount; i++)
        {
            var child = children.GetChild(i);
            var match = FindChild(src, child.gameObject.name);
            if (match is not null) CopyTransformsRecurse(match, child.gameObject);
        }
    }

    static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).gameObject.name == name) return parent.GetChild(i);
        return null;
    }
}
