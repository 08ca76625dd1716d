namespace Ragblade.Engine.Scenes;

/// <summary>
/// A named builder of a fresh object tree. Components added while it builds wake up only once
/// the whole tree exists, so fields set by the builder are in place when Awake runs.
/// </summary>
public sealed class Template(string name, Func<Runtime, SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject Build(Runtime runtime) => build(runtime);

    public override string ToString() => Name;
}
