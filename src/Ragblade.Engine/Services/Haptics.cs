namespace Ragblade.Engine.Services;

/// <summary>The patterns a device may play; requested without falling back to a plain vibration.</summary>
public enum HapticPattern
{
    LightImpact,
    MediumImpact,
    Success,
    Failure,
}

/// <summary>What the game asked the haptics service for.</summary>
public enum HapticRequest
{
    Vibration,
    LightImpact,
    MediumImpact,
    Success,
    Failure,
}

/// <summary>The device's haptics: a plain vibration, or a named pattern.</summary>
public interface IHaptics
{
    void Vibrate();

    void Play(HapticPattern pattern);
}

/// <summary>Keeps the requests in order, for tests and headless runs.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticRequest> _requests = [];

    public IReadOnlyList<HapticRequest> Requests => _requests;

    public void Vibrate() => _requests.Add(HapticRequest.Vibration);

    public void Play(HapticPattern pattern) => _requests.Add(ToRequest(pattern));

    public void Clear() => _requests.Clear();

    public static HapticRequest ToRequest(HapticPattern pattern) => pattern switch
    {
        HapticPattern.LightImpact => HapticRequest.LightImpact,
        HapticPattern.MediumImpact => HapticRequest.MediumImpact,
        HapticPattern.Success => HapticRequest.Success,
        _ => HapticRequest.Failure,
    };
}
