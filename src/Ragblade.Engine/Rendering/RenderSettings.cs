namespace Ragblade.Engine.Rendering;

/// <summary>Per-scene look: the sky material drawn behind everything.</summary>
public sealed class RenderSettings
{
    /// <summary>Sky colours are read from "_TopColor" and "_BottomColor".</summary>
    public Material? Sky { get; set; }
}
