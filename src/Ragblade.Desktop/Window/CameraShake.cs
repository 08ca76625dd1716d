using System.Numerics;
using Ragblade.Engine.Services;

namespace Ragblade.Desktop.Window;

/// <summary>
/// The desktop's stand-in for a phone's haptics: each request shakes the picture briefly, harder
/// for stronger patterns. Only the drawn view moves; the engine's camera and the game never see it.
/// </summary>
public sealed class CameraShake : IHapticsService
{
    private const float Duration = 0.28f;

    private float _strength;
    private float _left;
    private float _phase;

    /// <summary>How far the view moves at full strength, in world units.</summary>
    public float Amplitude { get; set; } = 0.18f;

    public static float StrengthOf(HapticPattern? pattern) => pattern switch
    {
        null => 0.3f,
        HapticPattern.LightImpact => 0.2f,
        HapticPattern.MediumImpact => 0.45f,
        HapticPattern.Success => 0.6f,
        _ => 1f,
    };

    public void Vibrate() => Start(StrengthOf(null));

    public void Play(HapticPattern pattern) => Start(StrengthOf(pattern));

    /// <summary>Advances the shake by real seconds; returns the offset in camera space (x right, y up).</summary>
    public Vector2 Advance(float seconds)
    {
        if (_left <= 0f)
        {
            return Vector2.Zero;
        }

        _left = MathF.Max(0f, _left - seconds);
        _phase += seconds;
        var fade = _left / Duration;
        var size = _strength * fade * fade * Amplitude;
        return new Vector2(MathF.Sin(_phase * 71f) * size, MathF.Cos(_phase * 53f) * size * 0.7f);
    }

    private void Start(float strength)
    {
        // A stronger request takes over; a weaker one only refreshes a fading shake.
        _strength = _left > 0f ? MathF.Max(strength, _strength * (_left / Duration)) : strength;
        _left = Duration;
    }
}
