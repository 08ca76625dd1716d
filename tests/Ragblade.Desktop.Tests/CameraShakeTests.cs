/*
 * Checks the camera shake that stands in for haptics by stepping it through time and measuring the
 * length of the offsets it returns. Strength is compared through peaks, so the tests need no exact
 * path of the shake.
 */
using System.Numerics;
using Ragblade.Desktop.Window;
using Ragblade.Engine.Services;

namespace Ragblade.Desktop.Tests;

public class CameraShakeTests
{
    /// <summary>
    /// Samples a new shake 30 times at 1/120 s, a quarter of a second in all, and keeps the largest
    /// offset.
    /// </summary>
    private static float Peak(Action<CameraShake> request)
    {
        var shake = new CameraShake();
        request(shake);
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            peak = MathF.Max(peak, shake.Advance(1f / 120f).Length());
        }

        return peak;
    }

    [Fact]
    public void Each_haptic_request_shakes_harder_the_stronger_its_pattern_and_then_settles()
    {
        var peaks = new[]
        {
            Peak(s => s.Play(HapticPattern.LightImpact)),
            Peak(s => s.Vibrate()),
            Peak(s => s.Play(HapticPattern.MediumImpact)),
            Peak(s => s.Play(HapticPattern.Success)),
            Peak(s => s.Play(HapticPattern.Failure)),
        };
        // Sorted order alone would let equal neighbours pass; the distinct count below makes the
        // rise strict.
        Assert.Equal(peaks.Order(), peaks);
        Assert.Equal(peaks.Length, peaks.Distinct().Count());
        Assert.InRange(peaks[^1], 0.05f, 0.2f);

        var shake = new CameraShake();
        shake.Play(HapticPattern.Failure);
        shake.Advance(0.5f);
        Assert.Equal(Vector2.Zero, shake.Advance(0.01f));
    }

    [Fact]
    public void A_weak_request_during_a_strong_shake_does_not_soften_it()
    {
        var shake = new CameraShake();
        shake.Play(HapticPattern.Failure);
        // A short step leaves the strong shake still running when the light request arrives.
        shake.Advance(0.02f);
        shake.Play(HapticPattern.LightImpact);

        var strong = Peak(s => s.Play(HapticPattern.Failure));
        var mixed = 0f;
        for (var i = 0; i < 30; i++)
        {
            mixed = MathF.Max(mixed, shake.Advance(1f / 120f).Length());
        }

        // The mixed run is sampled from a later moment, hence the 20 percent leeway.
        Assert.True(mixed > strong * 0.8f, $"{mixed} against {strong}");
    }
}
