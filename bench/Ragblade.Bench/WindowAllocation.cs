using Ragblade.Desktop;

namespace Ragblade.Bench;

/// <summary>
/// Bytes per window frame on each screen of a tour through the game in a real window at
/// 1280×720 (run under xvfb-run): the window's own work (input, drawing, sound, pacing) and the
/// effects around the fight, over every frame and over the quiet ones.
/// </summary>
public static class WindowAllocation
{
    public static void Print(TextWriter output, double scale)
    {
        var tour = WindowTour.Run(1280, 720, scale);
        output.WriteLine("bytes per window frame, by screen (window's own work | effects; quiet frames: nothing made, destroyed or opened):");
        foreach (var row in tour.Rows)
        {
            PerfReport.Line(output, $"  {row.Screen,-24} {row.Frames,5} frames: window {row.WindowBytesPerFrame,8:0.0} B/frame, effects {row.EffectsBytesPerFrame,7:0.0} B/frame; {row.QuietFrames,5} quiet, {row.QuietFramesAllocating,4} allocating, {(row.QuietFrames > 0 ? (double)row.QuietBytes / row.QuietFrames : 0),7:0.0} B/quiet frame");
        }
    }
}
