/*
 * Carries body state into Jitter before a physics step and back out after it. PreStep must run
 * before the step and PostStep after it, over the same list of bodies. Each body takes one of
 * three routes: dynamic bodies exchange poses and velocities, kinematic ones are driven onto a
 * target, and colliders without a Rigidbody stay static until their transform moves. The two
 * halves are linked by writtenVersion, the transform version last synchronised with Jitter; a
 * different version in PreStep means that something else has moved the object. J and V convert
 * between System.Numerics and Jitter types.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Ridgeline.Engine.PhysicsWorld;

namespace Ridgeline.Engine;

/// <summary>
/// Poses and velocities across the step: before it, what game code did (moves, forces, settings,
/// kinematic targets driven as velocities) goes into Jitter and fast bodies are queued for a
/// sweep; after it, Jitter's poses and velocities come back to the transforms and bodies.
/// </summary>
internal sealed class BodyMotion
{
    readonly GameRuntime _runtime;
    /// <summary>
    /// The caller's own list, not a copy, so bodies added or removed outside show up in the next
    /// pass.
    /// </summary>
    readonly List<PhysicsBody> _bodies;
    readonly ContinuousCollision _sweeps;
    readonly int _substeps;
    float _lastStepDt = 0.02f;

    public BodyMotion(GameRuntime runtime, List<PhysicsBody> bodies, ContinuousCollision sweeps, int substeps)
    {
        _runtime = runtime;
        _bodies = bodies;
        _sweeps = sweeps;
        _substeps = substeps;
    }

    void ApplySettings(PhysicsBody b, Rigidbody rb)
    {
        // Runs only for bodies whose settings changed, and needs b.jitter to be set, which PreStep
        // has checked.
        rb.settingsDirty = false;
        var j = b.jitter!;
        var mt = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != mt) j.MotionType = mt;
        j.AffectedByGravity = rb.useGravity && !rb.isKinematic;
        j.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        j.Friction = Maths.Clamp(rb.friction, 0f, 10f);
        j.Restitution = Maths.Clamp01(rb.bounciness);
        // Drag is given per second and turned into a fraction per substep. Drag 0.5 with a step of
        // 0.02 and 4 substeps gives 0.0025.
        float h = _lastStepDt / _substeps;
        j.Damping = (Maths.Clamp01(rb.drag * h), Maths.Clamp01(rb.angularDrag * h));
    }

    public void PreStep(float dt)
    {
        // Stored first, because ApplySettings below works out damping from it.
        _lastStepDt = dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.jitter;
            if (j is null) continue;
            // Counted before PreStepLone looks at it, so it reads 1 during a body's first step.
            b.stepsAlive++;
            var rb = b.rigidbody;
            if (rb is null) { PreStepLone(b, j, dt); continue; }
            // Must come before the kinematic branch, so that a body that has just changed kind has
            // the right motion type before it is driven.
            if (rb.settingsDirty) ApplySettings(b, rb);
            if (rb.isKinematic) { PreStepKinematic(b, rb, j, dt); continue; }

            if (b.transform.version != b.writtenVersion)
            {
                // moved by game code: teleport (each Jitter pose setter refits the tree, so only what changed)
                var tp = b.transform.position; var tr = b.transform.rotation;
                if (V(j.Position) != tp) j.Position = J(tp);
                // The absolute value is taken because q and -q are the same rotation. The limit
                // lets differences of up to about 0.16 degrees pass without a write.
                if (MathF.Abs(Quaternion.Dot(V(j.Orientation), tr)) < 0.999999f) j.Orientation = J(tr);
                b.writtenVersion = b.transform.version;
            }
            bool pushed = rb.pendingForce != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero;
            bool twisted = rb.pendingTorque != Vector3.Zero || rb.pendingAngularChange != Vector3.Zero;
            // A velocity set by game code replaces Jitter's; otherwise forces add to what the
            // simulation last produced.
            Vector3 v = rb.velocityDirty ? rb._velocity : V(j.Velocity);
            if (rb.velocityDirty || pushed)
            {
                // Jitter's setters wake islands and cost a little: only touch what changed
                v += rb.pendingForce / rb.mass * dt + rb.pendingVelocityChange;
                j.Velocity = J(v);
                rb.pendingForce = rb.pendingVelocityChange = Vector3.Zero;
            }
            // Frozen bodies skip this, yet their pending torque is still cleared below, so it
            // cannot pile up and be released when rotation is unfrozen.
            if ((rb.angularDirty || twisted) && !rb.freezeRotation)
            {
                Vector3 w = rb.angularDirty ? rb._angularVelocity : V(j.AngularVelocity);
                if (twisted)
                {
                    var inv = j.Data.InverseInertiaWorld;
                    var tq = J(rb.pendingTorque * dt + rb.pendingAngularChange * rb.mass);
                    w += V(JVector.Transform(tq, inv));
                }
                j.AngularVelocity = J(w);
            }
            rb.pendingTorque = rb.pendingAngularChange = Vector3.Zero;
            // A sleeping body would otherwise not act on its new velocity.
            if ((rb.velocityDirty || pushed) && !j.IsActive) j.SetActivationState(true);
            rb.velocityDirty = rb.angularDirty = false;

            if (rb.collisionDetectionMode != CollisionDetectionMode.Discrete && b.sweepRadius > 0f)
            {
                // a body moving less than its own size this step cannot jump past anything
                var motion = v * dt;
                float len = motion.Length();
                // Continuous bodies are swept for nearly any motion, the other non-discrete modes
                // only from sweepRadius upwards. With a radius of 0.5 and a step of 0.02 that
                // begins at a speed of 25.
                if (len >= 1e-5f && (rb.collisionDetectionMode == CollisionDetectionMode.Continuous || len >= b.sweepRadius))
                    _sweeps.Queue(b, motion, len);
            }
        }
        // swept after every body has taken its pose for this step
        _sweeps.SweepQueued(_bodies);
    }

    void PreStepKinematic(PhysicsBody b, Rigidbody rb, RigidBody j, float dt)
    {
        if (!rb.hasPendingMove && !rb.hasPendingRotate && b.transform.version == b.writtenVersion)
        {
            // not moved since the last step: hold still
            if (j.Velocity.LengthSquared() > 0f || j.AngularVelocity.LengthSquared() > 0f) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
            return;
        }
        // A requested move wins over the transform, and position and rotation are chosen
        // separately. The request flags stay set until PostStep has written the targets to the
        // transform.
        Vector3 target = rb.hasPendingMove ? rb.pendingMovePosition : b.transform.position;
        Quaternion targetRot = rb.hasPendingRotate ? rb.pendingMoveRotation : b.transform.rotation;
        rb.pendingForce = rb.pendingTorque = rb.pendingVelocityChange = rb.pendingAngularChange = Vector3.Zero;
        DriveTowards(b, j, target, targetRot, dt);
    }

    static void PreStepLone(PhysicsBody b, RigidBody j, float dt)
    {
        // World-space colliders do not follow their transform. For the others an unchanged version
        // means no movement, and one that is already kinematic has its velocity cleared so that it
        // stops.
        if (b.worldSpace || b.transform.version == b.writtenVersion) { if (b.everMoved) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; } return; }
        var p = b.transform.position; var r = b.transform.rotation;
        if (!b.everMoved)
        {
            if (b.stepsAlive <= 1)
            {
                // placed before its first step: still a static collider
                j.Position = J(p); j.Orientation = J(r);
                b.writtenVersion = b.transform.version;
                return;
            }
            // The first move after the first step turns the static collider kinematic, and nothing
            // here turns it back.
            b.everMoved = true;
            j.MotionType = MotionType.Kinematic;
        }
        DriveTowards(b, j, p, r, dt);
    }

    /// <summary>Kinematic motion: velocities that reach the target in one step, so contacts push; a jump teleports.</summary>
    static void DriveTowards(PhysicsBody b, RigidBody j, Vector3 target, Quaternion targetRot, float dt)
    {
        Vector3 cur = V(j.Position);
        Vector3 d = target - cur;
        // Faster than 400 units per second counts as a jump: 8 units in a step of 0.02.
        // Teleporting with zero velocity keeps such a jump from hitting contacts with a huge push.
        if (d.LengthSquared() > 400f * 400f * dt * dt)
        {
            j.Position = J(target); j.Orientation = J(targetRot);
            j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero;
            return;
        }
        j.Velocity = J(d / dt);
        // The rotation that leads from the current orientation to the target, in world space.
        var q = Quaternion.Normalize(targetRot * Quaternion.Inverse(V(j.Orientation)));
        // Picks the shorter way round, so a turn of 270 degrees becomes 90 degrees the other way.
        if (q.W < 0) q = -q;
        float sinHalf = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z);
        if (sinHalf > 1e-6f)
        {
            // Half the angle comes from the sine and cosine held in the quaternion. For a quarter
            // turn both are about 0.707, the angle is 1.571, and a step of 0.02 needs about 78.5
            // radians per second.
            float angle = 2f * MathF.Atan2(sinHalf, q.W);
            var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
            j.AngularVelocity = J(axis * (angle / dt));
        }
        else j.AngularVelocity = JVector.Zero;
        if ((d.LengthSquared() > 0 || sinHalf > 1e-6f) && !j.IsActive) j.SetActivationState(true);
    }

    public void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var j = b.jitter;
            if (j is null) continue;
            var rb = b.rigidbody;
            if (rb is null)
            {
                // Colliders that have not moved are still static, so there is nothing to bring
                // back.
                if (b.everMoved && !b.worldSpace) SnapKinematic(b, j);
                continue;
            }
            if (rb.isKinematic)
            {
                if (rb.hasPendingMove || rb.hasPendingRotate)
                {
                    // The transform takes the requested pose only now, so SnapKinematic compares
                    // Jitter's result with the final target.
                    if (rb.hasPendingMove) b.transform.position = rb.pendingMovePosition;
                    if (rb.hasPendingRotate) b.transform.rotation = rb.pendingMoveRotation;
                    rb.hasPendingMove = rb.hasPendingRotate = false;
                }
                SnapKinematic(b, j);
                rb._velocity = V(j.Velocity);
                rb._angularVelocity = V(j.AngularVelocity);
                continue;
            }
            var p = V(j.Position);
            var r = V(j.Orientation);
            var v = V(j.Velocity);
            // A single NaN or infinity in the quaternion makes the sum non-finite, so one test
            // covers all four parts.
            if (!Maths.IsFinite(p) || !Maths.IsFinite(v) || !float.IsFinite(r.X + r.Y + r.Z + r.W))
            {
                _runtime.Log.Warn($"Physics: '{b.transform.gameObject.name}' reached a non-finite state; put back at its last good pose.");
                j.Position = J(b.lastGoodPosition); j.Orientation = J(b.lastGoodRotation);
                j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero;
                p = b.lastGoodPosition; r = b.lastGoodRotation; v = Vector3.Zero;
            }
            // Reached only with a finite or restored pose, so the fallback stays usable.
            b.lastGoodPosition = p; b.lastGoodRotation = r;
            // The transform of a sleeping body is left unwritten, so its version does not change
            // for nothing.
            if (j.IsActive)
            {
                b.transform.position = p;
                b.transform.rotation = r;
            }
            rb._velocity = v;
            rb._angularVelocity = V(j.AngularVelocity);
            // Taken after the writes above; otherwise the next PreStep would see them as a move by
            // game code.
            b.writtenVersion = b.transform.version;
        }
    }

    /// <summary>
    /// A kinematic body has moved by its velocity onto its target; put it exactly there only when
    /// it has drifted, since setting a Jitter pose throws away the contacts it carries.
    /// </summary>
    static void SnapKinematic(PhysicsBody b, RigidBody j)
    {
        var want = b.transform.position;
        var rot = b.transform.rotation;
        // The limit is a squared distance, so drift of up to 0.001 units is left alone; the
        // rotation test below allows about half a degree.
        if (Vector3.DistanceSquared(V(j.Position), want) > 1e-6f) j.Position = J(want);
        var q = V(j.Orientation);
        if (MathF.Abs(Quaternion.Dot(q, rot)) < 0.99999f) j.Orientation = J(rot);
        b.writtenVersion = b.transform.version;
    }
}
