namespace Ridgeline.Engine;

/// <summary>
/// A named factory for an object tree. The runtime creates the root (named after the template),
/// the factory adds components, settings and children, and only then do the new components wake.
/// Copies are named template name + "(Clone)".
/// A <see cref="pooled"/> template keeps its removed copies: <c>Destroy</c> (at once or after a
/// delay) deactivates a copy and parks it in its runtime's pool, and the next <c>Instantiate</c>
/// reactivates it instead of building a new tree. Parked copies are never removed, so they do
/// not test as missing; game code must hold a copy only while it is active. Their components
/// see OnDisable on the way in and OnEnable on the way out (Awake and Start run once), so they
/// set up each use in OnEnable. <c>DestroyImmediate</c> and scene unloads still remove for good.
/// </summary>
public sealed class Template
{
    public string name { get; }
    /// <summary>Reuse removed copies instead of building new ones.</summary>
    public bool pooled { get; init; }
    /// <summary>
    /// Messages (without an argument) a pooled copy is sent in play: their routes are made as the
    /// copy is built into its pool, so a copy's first use makes none.
    /// </summary>
    public string[] messages { get; init; } = Array.Empty<string>();
    readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => name;
}
