namespace Ragblade.Engine.Scenes;

/// <summary>A scene that can be loaded by name: the builder creates its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);
