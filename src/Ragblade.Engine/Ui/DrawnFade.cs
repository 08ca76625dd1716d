using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Ui;

/// <summary>
/// A draw-only fade and zoom of a screen subtree, scaled about the screen's centre: the window
/// multiplies it into the picture, while layout and hit testing ignore it. For presentation
/// beats that must not change what a press does.
/// </summary>
public sealed class DrawnFade : Component
{
    public float Alpha { get; set; } = 1f;

    public float Scale { get; set; } = 1f;

    /// <summary>The combined fade of an element: the product of every fade on it and above it.</summary>
    public static (float Alpha, float Scale) Of(SceneObject element)
    {
        var alpha = 1f;
        var scale = 1f;
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<DrawnFade>() is { Enabled: true } fade)
            {
                alpha *= Math.Clamp(fade.Alpha, 0f, 1f);
                scale *= fade.Scale;
            }
        }

        return (alpha, scale);
    }
}
