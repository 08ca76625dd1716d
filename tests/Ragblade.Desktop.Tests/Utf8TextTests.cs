using System.Text;
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public class Utf8TextTests
{
    /// <summary>Texts reach the library as UTF-8 ending in one zero, short ones in the room given and long ones past it.</summary>
    [Theory]
    [InlineData("", 16)]
    [InlineData("VOLUME 50%", 64)]
    [InlineData("★ 1 200 ✓ · café", 64)]
    [InlineData("a line too long for the room", 8)]
    public void A_text_is_encoded_with_its_closing_zero(string text, int room)
    {
        var bytes = Utf8Text.Encoded(text, new byte[room]).ToArray();

        Assert.Equal(0, bytes[^1]);
        Assert.Equal(text, Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1));
    }
}
