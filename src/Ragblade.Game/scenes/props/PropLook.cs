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

    public Material Gold { get; } = new("key gold") { Color = new Color(1f, 0.8f, 0.2f), Shader = ShaderKind.Unlit };
}
