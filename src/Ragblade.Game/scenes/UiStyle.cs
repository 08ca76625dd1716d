/*
 * Holds the colours that the screen builders share, as read-only fields, so changing a value here
 * restyles each element that uses it; a fourth number is the opacity, as in Dim, which lets the
 * scene show through.
 */
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Scenes;

/// <summary>The look of the screens: one place for their colours and sizes.</summary>
public static class UiStyle
{
    public static readonly Color Dim = new(0.04f, 0.05f, 0.12f, 0.62f);
    public static readonly Color Card = new(0.14f, 0.17f, 0.3f, 0.97f);
    public static readonly Color CardEdge = new(0.35f, 0.42f, 0.7f, 1f);
    public static readonly Color Pill = new(0.08f, 0.1f, 0.2f, 0.72f);
    public static readonly Color Green = new(0.3f, 0.78f, 0.34f);
    public static readonly Color Gold = new(1f, 0.72f, 0.16f);
    public static readonly Color Orange = new(1f, 0.57f, 0.15f);
    public static readonly Color Blue = new(0.26f, 0.55f, 0.96f);
    public static readonly Color Red = new(0.92f, 0.3f, 0.26f);
    public static readonly Color Slot = new(0.22f, 0.27f, 0.46f);
    /// <summary>
    /// Labels take this colour when their caller passes none.
    /// </summary>
    public static readonly Color Text = Color.White;
    public static readonly Color TextSoft = new(0.8f, 0.85f, 1f, 0.85f);
    public static readonly Color Outline = new(0.08f, 0.06f, 0.16f, 0.75f);
}
