/*
 * Checks the custom properties of a map or object against a list of rules and keeps the values
 * that pass. LevelReader builds the rules with the PropertyRule factories and hands them to Check,
 * which reports each fault through a callback and carries on with the next property. The typed
 * getters then read the kept values, and null from them means the property was absent or refused.
 */
using System.Globalization;
using System.Text.Json;

namespace Ragblade.Game.Levels;

/// <summary>What one custom property may hold: its type, its range or its words.</summary>
public sealed record PropertyRule(string Name, string Type, float Min = float.MinValue, float Max = float.MaxValue, string[]? Words = null)
{
    public static PropertyRule Number(string name, float min, float max) => new(name, "float", min, max);

    /// <summary>
    /// No words means null, which accepts any text; an empty array would instead refuse every
    /// value.
    /// </summary>
    public static PropertyRule Word(string name, params string[] words) => new(name, "string", Words: words.Length == 0 ? null : words);

    public static PropertyRule Flag(string name) => new(name, "bool");

    public string Describe() => Words is { } words
        ? $"one of {string.Join(", ", words)}"
        : Type switch
        {
            "float" => $"a number from {Format(Min)} to {Format(Max)}",
            "bool" => "true or false",
            _ => "any text",
        };

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>
/// The custom properties of one map or object, checked against the rules of its kind: an unknown
/// name, a value of the wrong type or out of range each become one error naming the property.
/// </summary>
internal sealed class MapProperties
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

    private MapProperties()
    {
    }

    public static MapProperties Check(List<TiledProperty>? properties, PropertyRule[] rules, Action<string, string> error)
    {
        var result = new MapProperties();
        // A name enters this set before its value is checked, so a second entry is refused even
        // when the first one was faulty.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in properties ?? [])
        {
            var name = property.Name ?? "";
            var field = LevelError.Printable(name);
            var rule = Array.Find(rules, r => r.Name == name);
            if (rule is null)
            {
                var known = rules.Length == 0 ? "this kind takes no properties" : $"known here: {string.Join(", ", rules.Select(r => r.Name))}";
                error(field, $"unknown property ({known})");
                continue;
            }

            // Two values for one property contradict each other; the editor never writes that.
            if (!seen.Add(name))
            {
                error(field, "given twice: keep one value");
                continue;
            }

            if (Problem(property, rule) is { } problem)
            {
                error(field, problem);
                continue;
            }

            result._values[name] = property.Value;
        }

        return result;
    }

    /// <summary>
    /// The getters do no checking of their own: each must match the type in the property's rule,
    /// since GetString on a kept number would throw.
    /// </summary>
    public string? Text(string name) => _values.TryGetValue(name, out var value) ? value.GetString() : null;

    public float? Number(string name) => _values.TryGetValue(name, out var value) ? value.GetSingle() : null;

    public bool? Flag(string name) => _values.TryGetValue(name, out var value) ? value.GetBoolean() : null;

    private static string? Problem(TiledProperty property, PropertyRule rule)
    {
        // A property with no declared type counts as a string, so an untyped 5 fails a float rule.
        var declared = property.Type ?? "string";
        var value = property.Value;
        // Both the declared type and the JSON value must fit. A whole number declared as int
        // passes a float rule.
        var typeFits = rule.Type switch
        {
            "float" => declared is "float" or "int" && value.ValueKind == JsonValueKind.Number,
            "bool" => declared == "bool" && value.ValueKind is JsonValueKind.True or JsonValueKind.False,
            _ => declared == "string" && value.ValueKind == JsonValueKind.String,
        };
        if (!typeFits)
        {
            return $"expected {rule.Type}, found {declared} {Shown(value)}";
        }

        if (rule.Type == "float")
        {
            var number = value.GetDouble();
            // Both ends are allowed: with a range of 1 to 12, 12 passes and 12.5 is refused.
            // Comparing as double catches values too large for a float before Number reads them.
            if (!double.IsFinite(number) || number < rule.Min || number > rule.Max)
            {
                return $"{Shown(value)} is out of range; expected {rule.Describe()}";
            }
        }

        if (rule.Words is { } words && !words.Contains(value.GetString(), StringComparer.Ordinal))
        {
            return $"{Shown(value)} is not {rule.Describe()}";
        }

        return null;
    }

    /// <summary>
    /// A property without a value has no raw text, and GetRawText would throw on it.
    /// </summary>
    private static string Shown(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Undefined => "no value",
        _ => LevelError.Printable(value.GetRawText()),
    };
}
