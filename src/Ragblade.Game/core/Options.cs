using Ragblade.Engine.Scenes;

namespace Ragblade.Game;

/// <summary>The sound and haptics switches, and the one entry point for haptic feedback.</summary>
public class Options : Component
{
    public const string MusicKey = "musicOption";
    public const string VibrationKey = "vibrationOption";

    public bool _isMusicOn;
    public bool _isVibrationOn;

    public static Options? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void Start() => GetOptions();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public virtual void GetOptions()
    {
        _isMusicOn = Settings.GetInt(MusicKey) != 0;
        _isVibrationOn = Settings.GetInt(VibrationKey) != 0;
    }

    public virtual void Vibrate(VibrationType type)
    {
        if (_isVibrationOn)
        {
            Log.Info($"haptic {type}");
        }
    }
}
