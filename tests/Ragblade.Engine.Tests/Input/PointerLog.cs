using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Input;

/// <summary>Writes down what each frame's update saw of the pointer: P pressed, H held, R released, then where.</summary>
internal sealed class PointerLog : Component
{
    public List<string> Frames { get; } = [];

    /// <summary>Also writes the height, for gestures that move up and down.</summary>
    public bool WithHeight { get; set; }

    protected internal override void Update()
    {
        var p = PointerInput;
        var at = WithHeight ? $"{p.Position.X},{p.Position.Y}" : $"{p.Position.X}";
        Frames.Add($"{(p.WasPressedThisFrame ? "P" : "")}{(p.IsHeld ? "H" : "")}{(p.WasReleasedThisFrame ? "R" : "")}@{at}");
    }
}
