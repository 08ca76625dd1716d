using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Where each window frame's time goes (game step, the scene and the screen layer handed to the
/// library, rasterising, the swap,
/// the frame cap's wait, polling), written to the file <c>RAGBLADE_FRAME_SPLIT</c> names when the
/// window closes. Off unless that is set: to tell which part makes a slow frame slow, the drawing
/// waits for the rasteriser before the swap, which an ordinary frame does not.
/// </summary>
internal sealed class FrameSplit
{
    public const string Variable = "RAGBLADE_FRAME_SPLIT";

    public static readonly string[] Phases = ["step", "scene", "screen", "raster", "swap", "wait", "poll"];

    // Draws, then the bytes of the game's step, the effects and the window's own work.
    private const int Extras = 4;

    private readonly string _file;
    private readonly List<long[]> _frames = [];
    private readonly long[] _marks = new long[Phases.Length + 1];
    private int _phase;

    private FrameSplit(string file) => _file = file;

    /// <summary>The split asked for by the environment, or null.</summary>
    public static FrameSplit? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new FrameSplit(Path.GetFullPath(file)) : null;

    /// <summary>Shapes drawn this frame, counted by the drawing.</summary>
    public int Draws { get; set; }

    public void Start()
    {
        _phase = 0;
        Draws = 0;
        _marks[0] = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the phase under way.</summary>
    public void End() => _marks[++_phase] = Stopwatch.GetTimestamp();

    /// <summary>Everything drawn so far rasterised: the raster phase ends here rather than inside the swap.</summary>
    public static void Finish()
    {
        if (OperatingSystem.IsLinux())
        {
            NativeGl.glFinish();
        }
    }

    /// <summary>The frame is over: its phases, its draw count and the bytes its parts allocated.</summary>
    public void Complete((long Game, long Effects, long Window) bytes)
    {
        var frame = new long[Phases.Length + Extras];
        for (var i = 0; i < Phases.Length; i++)
        {
            frame[i] = _marks[i + 1] - _marks[i];
        }

        frame[Phases.Length] = Draws;
        frame[Phases.Length + 1] = bytes.Game;
        frame[Phases.Length + 2] = bytes.Effects;
        frame[Phases.Length + 3] = bytes.Window;
        _frames.Add(frame);
    }

    public void Save()
    {
        var text = new StringBuilder("frame," + string.Join(',', Phases.Select(p => p + "Ms")) + ",draws,gameBytes,effectsBytes,windowBytes\n");
        for (var f = 0; f < _frames.Count; f++)
        {
            text.Append(f.ToString(CultureInfo.InvariantCulture));
            for (var i = 0; i < Phases.Length; i++)
            {
                text.Append(',').Append((_frames[f][i] * 1000.0 / Stopwatch.Frequency).ToString("0.000", CultureInfo.InvariantCulture));
            }

            for (var i = Phases.Length; i < Phases.Length + Extras; i++)
            {
                text.Append(',').Append(_frames[f][i].ToString(CultureInfo.InvariantCulture));
            }

            text.Append('\n');
        }

        File.WriteAllText(_file, text.ToString());
    }

    private static class NativeGl
    {
        [DllImport("libGL.so.1")]
        public static extern void glFinish();
    }
}
