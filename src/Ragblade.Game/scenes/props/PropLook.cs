using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>The materials of the level props, made once per scene build and shared by its props.</summary>
public sealed class PropLook
{
    public Material Barrel { get; } = Palette.Solid("barrel", new Color(0.78f, 0.16f, 0.12f));

    public Material Hoop { get; } = Palette.Solid("hoop", new Color(0.25f, 0.25f, 0.28f));

    public Material Steel { get; } = Palette.Solid("steel", new Color(0.78f, 0.8f, 0.84f));

    public Material Iron { get; } = Palette.Solid("iron", new Color(0.36f, 0.37f, 0.4f));

    public Material Wood { get; } = Palette.Solid("wood", new Color(0.72f, 0.5f, 0.28f));

    public Material DarkWood { get; } = Palette.Solid("dark wood", new Color(0.45f, 0.3f, 0.16f));

    /// <summary>Warning yellow: every hazard carries some, so danger reads at a glance.</summary>
    public Material Warning { get; } = Palette.Solid("warning", new Color(1f, 0.78f, 0.1f));

    /// <summary>The dark of a warning stripe.</summary>
    public Material WarningDark { get; } = Palette.Solid("warning dark", new Color(0.12f, 0.11f, 0.1f));

    /// <summary>A cutting edge's bright steel, brighter than the plain steel of a plate.</summary>
    public Material Edge { get; } = new("edge") { Color = new Color(0.93f, 0.95f, 1f), Shader = ShaderKind.Unlit };

    /// <summary>Blood-red points: what has cut before will cut again.</summary>
    public Material Bloodied { get; } = Palette.Solid("bloodied", new Color(0.7f, 0.06f, 0.06f));

    /// <summary>A crossbow's faint sight line.</summary>
    public Material Sight { get; } = new("sight") { Color = new Color(1f, 0.15f, 0.1f, 0.4f), Shader = ShaderKind.Unlit };

    public Material Gold { get; } = new("key gold") { Color = new Color(1f, 0.8f, 0.2f), Shader = ShaderKind.Unlit };
}
