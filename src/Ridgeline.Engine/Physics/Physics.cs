/*
 * Forwards gravity, the trigger setting, ray casts, sphere casts, overlaps and ignore rules to the
 * PhysicsWorld of the current GameRuntime. Nothing is stored here: each call looks the world up
 * again through W, so a changed setting belongs to that runtime's world and does not carry over to
 * another one. Validation, filtering and structure syncing happen behind the world's own methods.
 */
using System.Numerics;

namespace Ridgeline.Engine;

/// <summary>Static access to the current runtime's <see cref="PhysicsWorld"/>, for components that have no runtime at hand.</summary>
public static class Physics
{
    /// <summary>
    /// As a signed int, -1 has all 32 bits set, so the layer test mask &amp; (1 &lt;&lt; layer)
    /// passes for each layer. It equals the default layerMask below.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up per access, so a call made while no runtime is current throws
    /// InvalidOperationException.
    /// </summary>
    static PhysicsWorld W => (GameRuntime.Current ?? throw new InvalidOperationException("No game runtime is running.")).System<PhysicsWorld>();

    public static Vector3 gravity { get => W.gravity; set => W.gravity = value; }
    /// <summary>
    /// Decides whether the queries below report triggers, as none of them passes its own choice.
    /// </summary>
    public static bool queriesHitTriggers { get => W.queriesHitTriggers; set => W.queriesHitTriggers = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask);

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.RaycastAll(origin, direction, results, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = -1) => W.OverlapSphere(center, radius, layerMask);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = -1) =>
        W.OverlapSphere(center, radius, results, layerMask);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
}
