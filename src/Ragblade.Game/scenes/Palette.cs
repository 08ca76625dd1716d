/*
 * Creates the materials the scene builders share. They are instance properties set once, so
 * sharing comes from handing one Palette to each builder, as BuildMain does for its fighter and
 * levels. A second Palette has separate materials of the same names. Changing a material at run
 * time recolours everything built with it.
 */
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>The shared materials of the scenes, made once per scene build.</summary>
public sealed class Palette
{
    public Material Ground { get; } = Solid("ground", 0.36f, 0.56f, 0.32f);

    public Material Dirt { get; } = Solid("dirt", 0.45f, 0.33f, 0.22f);

    /// <summary>
    /// The same colour as the body of the first skin, Blue, in Catalogues.
    /// </summary>
    public Material Fighter { get; } = Solid("fighter", 0.2f, 0.45f, 0.9f);

    public Material Blade { get; } = Solid("blade", 0.85f, 0.87f, 0.9f);

    public Material Enemy { get; } = Solid("enemy", 0.85f, 0.25f, 0.2f);

    public Material BonusEnemy { get; } = Solid("bonus enemy", 0.95f, 0.78f, 0.2f);

    public Material Skin { get; } = Solid("skin", 0.96f, 0.8f, 0.65f);

    public Material Dummy { get; } = Solid("dummy", 0.86f, 0.72f, 0.42f);

    public Material ArmedEnemy { get; } = Solid("armed enemy", 0.55f, 0.22f, 0.62f);

    public Material Boss { get; } = Solid("boss", 0.3f, 0.3f, 0.34f);

    public Material EnemyBlade { get; } = Solid("enemy blade", 0.55f, 0.58f, 0.62f);

    /// <summary>The one material every health bar shares; each bar sets its own fill.</summary>
    public Material HealthBar { get; } = new("health bar") { Shader = ShaderKind.FillBar, Color = new Color(0.3f, 0.85f, 0.35f) };

    public Material RegularSky { get; } = Sky("sky", (0.38f, 0.62f, 0.93f), (0.85f, 0.93f, 1f));

    public Material BonusSky { get; } = Sky("bonus sky", (0.55f, 0.3f, 0.75f), (1f, 0.82f, 0.55f));

    public Material ArenaSky { get; } = Sky("arena sky", (0.2f, 0.18f, 0.3f), (0.85f, 0.5f, 0.35f));

    /// <summary>
    /// Made with the palette, so props share materials as widely as the rest; LevelBuild passes it
    /// on to PropBuild.
    /// </summary>
    public PropLook Props { get; } = new();

    public Material HostageShirt { get; } = Solid("hostage", 0.93f, 0.93f, 0.88f);

    public Material Rope { get; } = Solid("rope", 0.6f, 0.45f, 0.25f);

    /// <summary>
    /// Unlit, so the white shows evenly whatever the light.
    /// </summary>
    public Material Cloud { get; } = new("cloud") { Color = new Color(1f, 1f, 1f), Shader = ShaderKind.Unlit };

    public Material CloudInk { get; } = new("cloud ink") { Color = new Color(0.2f, 0.2f, 0.25f), Shader = ShaderKind.Unlit };

    /// <summary>
    /// Makes a new material on each call, even for a name already used, so keep the result if it is
    /// to be shared.
    /// </summary>
    public static Material Solid(string name, Color color) => new(name) { Color = color };

    private static Material Solid(string name, float r, float g, float b) => Solid(name, new Color(r, g, b));

    /// <summary>
    /// The gradient is stored under two property names, which the compiler can't check; a misspelt
    /// one would leave that end of the sky without its colour.
    /// </summary>
    private static Material Sky(string name, (float R, float G, float B) top, (float R, float G, float B) bottom)
    {
        var material = new Material(name);
        material.SetColor("_TopColor", new Color(top.R, top.G, top.B));
        material.SetColor("_BottomColor", new Color(bottom.R, bottom.G, bottom.B));
        return material;
    }
}
