using System.Reflection;

namespace Ragblade.Game.Tests;

/// <summary>The game's events are static: a fixture that ends must leave none of them holding a subscriber.</summary>
internal static class EventHygiene
{
    /// <summary>Every static event or delegate field of the game that still has subscribers.</summary>
    public static List<string> LiveSubscriptions() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.Name.StartsWith('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType))
                .Where(f => f.GetValue(null) is not null)
                .Select(f => $"{t.Name}.{f.Name}"))
            .ToList();

    /// <summary>Fails with the names of the events still held.</summary>
    public static void AssertClean() => Assert.Equal([], LiveSubscriptions());
}
