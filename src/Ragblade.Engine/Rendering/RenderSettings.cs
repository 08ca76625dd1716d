using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>Per-scene look: the sky drawn behind everything and the light on lit surfaces.</summary>
public sealed class RenderSettings
{
    public const string SkyTopColor = "_TopColor";
    public const string SkyHorizonColor = "_HorizonColor";
    public const string SkyBottomColor = "_BottomColor";

    /// <summary>
    /// A vertical gradient from "_TopColor" to "_BottomColor", through "_HorizonColor" at mid-height
    /// when the material has one. Null draws <see cref="FallbackSky"/>.
    /// </summary>
    public Material? Sky { get; set; }

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);

    public Color AmbientColor { get; set; } = new(0.42f, 0.45f, 0.52f);

    public static Material FallbackSky
    {
        get
        {
            var sky = new Material("sky");
            sky.SetColor(SkyTopColor, Color.FromBytes(86, 160, 230));
            sky.SetColor(SkyHorizonColor, Color.FromBytes(170, 215, 245));
            sky.SetColor(SkyBottomColor, Color.FromBytes(236, 240, 228));
            return sky;
        }
    }
}
