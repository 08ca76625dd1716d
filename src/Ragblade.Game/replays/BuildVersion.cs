using System.Reflection;

namespace Ragblade.Game.Replays;

/// <summary>The build's version: the project version, then "+" and the commit when the build knows it.</summary>
public static class BuildVersion
{
    public static string Current { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(BuildVersion).Assembly.GetName().Version?.ToString()
        ?? "0";

    /// <summary>The project version without the commit: recordings play on every build of the same version.</summary>
    public static string Release(string version) => version.Split('+')[0];
}
