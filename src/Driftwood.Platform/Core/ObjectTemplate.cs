namespace Driftwood.Platform;

/// <summary>
/// A named builder of a fresh object tree. The builder fills the root object it is handed
/// (components, fields, children); <see cref="Prototype"/> is an inactive copy that never joins a scene.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> build;
    private SceneObject? prototype;
    private GameRuntime? prototypeRuntime;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => build(root);

    /// <summary>An inactive copy for reading data off the template without creating it in the scene.</summary>
    public SceneObject Prototype
    {
        get
        {
            var rt = GameRuntime.Current;
            if (prototype == null || prototypeRuntime != rt)
            {
                prototype = rt.BuildPrototype(this);
                prototypeRuntime = rt;
            }
            return prototype;
        }
    }

    public override string ToString() => Name;
}
