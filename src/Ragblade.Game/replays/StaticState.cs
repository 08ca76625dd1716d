using System.Reflection;

namespace Ragblade.Game.Replays;

/// <summary>
/// Sets the game's static state (its events and single instances) aside while a second runtime
/// plays a replay in the same process, and puts it back afterwards: the replay's components
/// subscribe and claim their instances on a clean slate, and the run that is watching hears
/// nothing of it.
/// </summary>
public sealed class StaticState : IDisposable
{
    private readonly List<(FieldInfo Field, object? Value)> _saved = [];
    private bool _restored;

    private StaticState()
    {
    }

    public static StaticState SetAside()
    {
        var state = new StaticState();
        foreach (var field in Fields())
        {
            state._saved.Add((field, field.GetValue(null)));
            field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
        }

        return state;
    }

    /// <summary>Puts everything back as it was before <see cref="SetAside"/>.</summary>
    public void Dispose()
    {
        if (_restored)
        {
            return;
        }

        _restored = true;
        foreach (var (field, value) in _saved)
        {
            field.SetValue(null, value);
        }
    }

    private static IEnumerable<FieldInfo> Fields() =>
        typeof(StaticState).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly);
}
