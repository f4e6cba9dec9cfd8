namespace Dashline.Engine.Scenes;

/// <summary>
/// A recipe for a scene object: copies are made with <see cref="World.Instantiate"/>. The builder fills in a fresh
/// root object (children, components, field values); the copy's creation steps run when the builder returns,
/// before <see cref="World.Instantiate"/> hands the copy back. Templates are read-only data shared by every copy.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    /// <summary>Creates a template named <paramref name="name"/> (the default name of its copies).</summary>
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The template's name; copies are named after it.</summary>
    public string Name { get; }

    /// <summary>The tag given to copies before the builder runs (the builder may change it).</summary>
    public string Tag { get; init; } = string.Empty;

    /// <summary>The layer given to copies before the builder runs.</summary>
    public int Layer { get; init; }

    internal void Build(SceneObject root) => _build(root);
}
