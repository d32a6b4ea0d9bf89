/*
 * Shoots at a character with separate torso and head colliders, and checks his hit points, the
 * ragdoll that takes his place and what the action camera looks at. Target builds him inside a
 * CombatField and disposes that field with itself. Fire chooses the part hit by height alone: 1
 * meets the torso and 1.7 the head.
 */
using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Enemies;

namespace Ridgeline.Game.Tests.Combat;

public class ActionCamTests
{
    sealed class Target : IDisposable
    {
        public readonly CombatField f = new();
        public readonly StatusCharacter character;
        public readonly ActionCamera cam;
        public readonly List<(int index, GameObject rag)> ragdolls = new();

        public Target()
        {
            var rt = f.rt;
            rt.BeginBuild();
            cam = rt.CreateObject("ActionCam").AddComponent<ActionCamera>();
            var man = rt.CreateObject("Man");
            man.transform.position = new Vector3(0, 0, 30);
            character = man.AddComponent<StatusCharacter>();
            var body = man.CreateChild("Torso", new Vector3(0, 1, 0));
            body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.8f, 0.4f);
            body.AddComponent<Hit_Body>().root = man;
            var head = man.CreateChild("Head", new Vector3(0, 1.7f, 0));
            head.AddComponent<SphereCollider>().radius = 0.15f;
            head.AddComponent<Hit_Head>().root = man;
            // Three templates, each noting its index when it is created, so a test can tell which
            // one was picked. Gravity is off to keep the throw level.
            character.deadbody = Enumerable.Range(0, 3).Select(i => (Template?)new Template("Ragdoll" + i, go =>
            {
                ragdolls.Add((i, go));
                var rb = go.AddComponent<Rigidbody>();
                rb.useGravity = false;
                var rr = go.AddComponent<RagdollReplace>();
                go.CreateChild("Torso");
                rr.lookAtObject = go.CreateChild("Head").transform;
            })).ToArray();
            rt.EndBuild();
            f.host.Step();
        }

        /// <summary>
        /// Sends one bullet along +z from z 0 and runs 30 frames of 0.02 s, time enough to reach
        /// the man at z 30 before the caller checks anything.
        /// </summary>
        public void Fire(float height, int damage)
        {
            f.rt.BeginBuild();
            var b = f.rt.CreateObject("KitBullet");
            b.transform.position = new Vector3(0, height, 0);
            var kb = b.AddComponent<ActionBullet>();
            kb.Damage = damage;
            kb.HitForce = 10;
            kb.direction = Vector3.UnitZ;
            f.rt.EndBuild();
            f.host.Step(30);
        }

        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void A_body_shot_of_34_leaves_66()
    {
        using var t = new Target();
        t.Fire(1f, 34);
        Assert.Equal(66, t.character.hp);
        // The stored push is the shot's direction times its force of 10.
        Assert.Equal(new Vector3(0, 0, 10), t.character.velositydamage);
        Assert.Empty(t.ragdolls);
    }

    [Fact]
    public void A_head_shot_of_34_deals_102_and_the_camera_follows_the_head_shot_ragdoll()
    {
        using var t = new Target();
        t.Fire(1.7f, 34);
        // A head hit counts three times: 34 becomes 102, and 100 less 102 is -2.
        Assert.Equal(-2, t.character.hp);
        var (index, rag) = Assert.Single(t.ragdolls);
        Assert.Equal(2, index);
        Assert.True(t.character.gameObject.IsDestroyed);
        Assert.Same(rag.transform.Find("Head"), t.cam.lookAt);
        // one push of 10 per copied bone (root, torso, head), thrown along the shot from where he stood
        Assert.InRange(rag.GetComponent<Rigidbody>()!.velocity.Z, 29f, 31f);
        Assert.True(rag.transform.position.Z > 30f && MathF.Abs(rag.transform.position.X) < 0.01f);
        t.f.host.Advance(5.1f);
        Assert.True(rag.IsDestroyed);
    }

    [Fact]
    public void A_character_left_with_no_ragdoll_ignores_later_hits()
    {
        using var t = new Target();
        t.character.deadbody = Array.Empty<Template?>();
        // 40 to the head takes 120 and leaves -20. With no template to replace him the object
        // stays, and the body shot that follows would make -60 if it still counted.
        t.Fire(1.7f, 40);
        Assert.Equal(-20, t.character.hp);
        Assert.False(t.character.gameObject.IsDestroyed);
        t.Fire(1f, 40);
        Assert.Equal(-20, t.character.hp);
    }
}
