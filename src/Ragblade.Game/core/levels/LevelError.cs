namespace Ragblade.Game.Levels;

/// <summary>
/// One fault of a level file, as one line: the file, the object (id and name) or the map, the
/// field and what is wrong with it.
/// </summary>
public sealed record LevelError(string File, string Where, string Field, string Message)
{
    public static string ObjectLabel(TiledObject obj) => $"object {obj.Id} '{obj.Name ?? ""}'";

    public override string ToString() => $"{File}: {Where}: {Field}: {Message}";
}
