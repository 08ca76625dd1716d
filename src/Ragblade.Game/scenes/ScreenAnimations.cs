using System.Numerics;
using Ragblade.Engine.Animation;

namespace Ragblade.Game.Scenes;

/// <summary>The screens' animations, as plain clip data.</summary>
public static class ScreenAnimations
{
    public const string Sweep = "sweep";
    public const string FadeIn = "fadeIn";
    public const string FadeOut = "fadeOut";

    /// <summary>
    /// The result screen's arrow: left end to right end and back, turning inside the row of slots.
    /// The turns call the arrow's own direction changes.
    /// </summary>
    public static AnimatorController CarouselSweep(float leftX, float rightX, float y, float secondsPerWay)
    {
        var clip = new AnimationClip(Sweep) { Loop = true, Length = 2f * secondsPerWay };
        clip.Animate("", AnimatedProperty.LocalPosition,
            Keyframe.At(0f, new Vector3(leftX, y, 0f)),
            Keyframe.At(secondsPerWay, new Vector3(rightX, y, 0f), Easing.EaseInOut),
            Keyframe.At(2f * secondsPerWay, new Vector3(leftX, y, 0f), Easing.EaseInOut));
        clip.AddEvent(secondsPerWay, nameof(CarouselArrow.ChangeDirectionToLeft));
        clip.AddEvent(2f * secondsPerWay, nameof(CarouselArrow.ChangeDirectionToRight));
        return new AnimatorController().AddState(Sweep, clip);
    }

    /// <summary>A gentle looping grow and shrink, for the control that waits for the player.</summary>
    public static AnimatorController Pulse(float amount = 0.07f, float seconds = 1.1f)
    {
        var clip = new AnimationClip("pulse") { Loop = true, Length = seconds };
        clip.Animate("", AnimatedProperty.LocalScale,
            Keyframe.At(0f, Vector3.One),
            Keyframe.At(seconds * 0.5f, new Vector3(1f + amount, 1f + amount, 1f), Easing.EaseInOut),
            Keyframe.At(seconds, Vector3.One, Easing.EaseInOut));
        return new AnimatorController().AddState("pulse", clip);
    }

    /// <summary>A looping move between two points and back: the tutorial hand's drag.</summary>
    public static AnimatorController Glide(Vector2 from, Vector2 to, float seconds)
    {
        var clip = new AnimationClip("glide") { Loop = true, Length = seconds };
        clip.Animate("", AnimatedProperty.LocalPosition,
            Keyframe.At(0f, new Vector3(from, 0f)),
            Keyframe.At(seconds * 0.5f, new Vector3(to, 0f), Easing.EaseInOut),
            Keyframe.At(seconds, new Vector3(from, 0f), Easing.EaseInOut));
        return new AnimatorController().AddState("glide", clip);
    }

    /// <summary>A panel that fades in on "fadeIn" and fades out and switches itself off on "fadeOut".</summary>
    public static AnimatorController PanelFades(float seconds = 0.22f)
    {
        var fadeIn = new AnimationClip(FadeIn).Animate("", AnimatedProperty.Alpha,
            Keyframe.At(0f, 0f), Keyframe.At(seconds, 1f, Easing.EaseOut));
        var fadeOut = new AnimationClip(FadeOut)
            .Animate("", AnimatedProperty.Alpha, Keyframe.At(0f, 1f), Keyframe.At(seconds, 0f, Easing.EaseIn))
            .Animate("", AnimatedProperty.Active, Keyframe.At(0f, 1f), Keyframe.At(seconds, 0f, Easing.Step));
        return new AnimatorController()
            .AddState("idle")
            .AddTriggeredState(FadeIn, fadeIn)
            .AddTriggeredState(FadeOut, fadeOut);
    }
}
