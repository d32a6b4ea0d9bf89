namespace Ridgeline.Engine;

/// <summary>
/// A named factory for an object tree. The runtime creates the root (named after the template),
/// the factory adds components, settings and children, and only then do the new components wake.
/// Copies are named template name + "(Clone)".
/// </summary>
public sealed class Template
{
    public string name { get; }
    readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => name;
}
