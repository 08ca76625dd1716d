using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Text handed to the library as UTF-8 encoded on the stack: the library's string overloads copy
/// every text into memory of their own on each call, and the screen layer draws dozens a frame.
/// Takes any slice of a text, so a label's lines need no strings of their own.
/// </summary>
[SkipLocalsInit]
internal static unsafe class Utf8Text
{
    // Longer texts (none on the game's screens) are encoded into an array instead.
    private const int StackBytes = 1024;

    public static Vector2 Measure(Font font, ReadOnlySpan<char> text, float size, float spacing)
    {
        var bytes = Encoded(text, stackalloc byte[StackBytes]);
        fixed (byte* encoded = bytes)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)encoded, size, spacing);
        }
    }

    public static void DrawPro(Font font, ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color color)
    {
        var bytes = Encoded(text, stackalloc byte[StackBytes]);
        fixed (byte* encoded = bytes)
        {
            Raylib.DrawTextPro(font, (sbyte*)encoded, position, origin, rotation, size, spacing, color);
        }
    }

    public static void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, float spacing, Color color)
    {
        var bytes = Encoded(text, stackalloc byte[StackBytes]);
        fixed (byte* encoded = bytes)
        {
            Raylib.DrawTextEx(font, (sbyte*)encoded, position, size, spacing, color);
        }
    }

    /// <summary>The text as UTF-8 with its closing zero, in <paramref name="room"/> when it fits.</summary>
    internal static Span<byte> Encoded(ReadOnlySpan<char> text, Span<byte> room)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        var bytes = needed <= room.Length ? room : new byte[needed];
        var length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length] = 0;
        return bytes[..(length + 1)];
    }
}
