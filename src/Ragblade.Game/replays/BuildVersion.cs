namespace Ragblade.Game.Replays;

/// <summary>The build's version as a recording stores it: the number, then "+" and the commit when the build knows it.</summary>
public static class BuildVersion
{
    public static string Current { get; } = GameVersion.Current.Commit is { } commit ? $"{GameVersion.Current.Number}+{commit}" : GameVersion.Current.Number;

    /// <summary>The version without the commit: recordings play on every build of the same version.</summary>
    public static string Release(string version) => GameVersion.Parse(version).Number;
}
