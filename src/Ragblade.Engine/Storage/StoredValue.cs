namespace Ragblade.Engine.Storage;

/// <summary>What a stored key holds, as found: nothing, an int (64-bit, so a value too large for the
/// game is seen as such), a text, or something else a hand edit left there.</summary>
public enum StoredKind
{
    Missing,
    Whole,
    Text,
    Other,
}

/// <summary>The raw content of one key, for the code that checks stored values before trusting them.</summary>
public readonly record struct StoredValue(StoredKind Kind, long Number = 0, string Text = "")
{
    public static StoredValue Missing => new(StoredKind.Missing);

    public static StoredValue OfInt(long number) => new(StoredKind.Whole, number);

    public static StoredValue OfText(string text) => new(StoredKind.Text, 0, text);

    /// <summary>Neither int nor text (a real number, a blob, an empty row); <paramref name="description"/> says what.</summary>
    public static StoredValue OfOther(string description) => new(StoredKind.Other, 0, description);

    /// <summary>The value as the store's int reader gives it: 0 unless it is an int that fits 32 bits.</summary>
    public int AsInt => Kind == StoredKind.Whole && Number is >= int.MinValue and <= int.MaxValue ? (int)Number : 0;

    /// <summary>The value as the store's text reader gives it: "" unless it is a text.</summary>
    public string AsText => Kind == StoredKind.Text ? Text : "";

    /// <summary>A short description for error lines: never the whole of a long text.</summary>
    public string Describe() => Kind switch
    {
        StoredKind.Missing => "nothing",
        StoredKind.Whole => $"the number {Number}",
        StoredKind.Text when Text.Length > 40 => $"a text of {Text.Length} characters",
        StoredKind.Text => $"the text \"{Text}\"",
        _ => Text,
    };
}
