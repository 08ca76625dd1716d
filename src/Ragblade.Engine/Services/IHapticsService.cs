namespace Ragblade.Engine.Services;

/// <summary>The device patterns a haptic request can ask for.</summary>
public enum HapticPattern
{
    LightImpact,
    MediumImpact,
    Success,
    Failure,
}

/// <summary>Haptic feedback: the plain vibration or a named pattern (never falling back to a plain buzz).</summary>
public interface IHapticsService
{
    void Vibrate();

    void Play(HapticPattern pattern);
}

/// <summary>Keeps every request, for tests.</summary>
public sealed class RecordingHaptics : IHapticsService
{
    public List<string> Requests { get; } = [];

    public void Vibrate() => Requests.Add("vibrate");

    public void Play(HapticPattern pattern) => Requests.Add(pattern.ToString());
}
