/*
 * Checks how WindowText sizes and wraps the window's own text: the scale is the shorter side over
 * 720, sizes keep a lower bound, and wrapped lines fit a width judged by the caller's measuring
 * function.
 */
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests;

public class WindowTextTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    // Upright, by the shorter side as the screens are: the design's 720 across.
    [InlineData(405, 720, 0.5625f)]
    [InlineData(720, 1280, 1f)]
    public void The_windows_own_text_scales_as_the_screens_do(int width, int height, float scale) =>
        Assert.Equal(scale, WindowText.Scale(width, height), 4);

    [Theory]
    [InlineData(405, 720)]
    [InlineData(320, 240)]
    [InlineData(1280, 720)]
    public void A_replays_caption_and_a_notice_are_never_drawn_under_the_smallest_size(int width, int height)
    {
        // At 320x240 the scale is 240 / 720, which alone would shrink 26 to about 8.7; 1280x720
        // keeps the full 26.
        var size = WindowText.Size(26f, WindowText.Scale(width, height));
        Assert.InRange(size, WindowText.Smallest, 26f);
    }

    [Fact]
    public void A_notice_wider_than_the_window_breaks_between_words_and_a_long_path_after_a_slash()
    {
        const string notice = "Recording saved: level-001-2027-01-05-061155.rgr in /home/someone/.local/share/ragblade/replays/saved";
        // Ten units a character, so 250 holds 25 characters and the 31-character file name cannot
        // stay whole on a line.
        static float Measure(string text) => text.Length * 10f;

        var lines = WindowText.Wrap(notice, 250f, Measure);

        Assert.All(lines, line => Assert.InRange(Measure(line), 1f, 250f));
        // Breaks may swallow spaces but must not lose, add or reorder any other character.
        Assert.Equal(notice.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        Assert.Equal("Recording saved:", lines[0]);
        Assert.Contains(lines, line => line.StartsWith('/') && line.EndsWith('/'));
        Assert.Equal(["A short line"], WindowText.Wrap("A short line", 250f, Measure));
    }
}
