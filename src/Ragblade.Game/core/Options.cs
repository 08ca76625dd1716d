using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;

namespace Ragblade.Game;

/// <summary>Anything on screen whose colour Options sets: the switch controls of the options panel.</summary>
public interface ITintable
{
    Color Color { get; set; }
}

/// <summary>
/// The sound and haptics switches, kept in the stored settings; paints the two switch controls
/// and is the one entry point for haptic feedback.
/// </summary>
public class Options : Component
{
    public const string MusicKey = "musicOption";
    public const string VibrationKey = "vibrationOption";

    public bool _isMusicOn;
    private bool _isVibrationOn;
    private Color _activeColor;
    private Color _inactiveColor;

    /// <summary>The controls of the options panel, shown and hidden together.</summary>
    public SceneObject[] buttons = [];
    public ITintable? musicButton;
    public ITintable? vibrationButton;

    private static Options? instance;

    /// <summary>The options of the loaded scene; each scene builds its own, since it paints that scene's controls.</summary>
    public static Options? Instance => instance;

    public bool IsMusicOn => _isMusicOn;

    public bool IsVibrationOn => _isVibrationOn;

    protected override void Awake() => SingleInstance.Claim(ref instance, this, survivesSceneLoads: false);

    protected override void Start()
    {
        _activeColor = Color.FromBytes(255, 255, 255, 255);
        _inactiveColor = Color.FromBytes(255, 255, 255, 100);
        GetOptions();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void GetOptions()
    {
        _isMusicOn = Settings.GetInt(MusicKey) != 0;
        _isVibrationOn = Settings.GetInt(VibrationKey) != 0;

        // The arena has no options panel to paint.
        if (Runtime.ActiveSceneName != SceneNames.Arena)
        {
            Paint(musicButton, _isMusicOn);
            Paint(vibrationButton, _isVibrationOn);
        }
    }

    public void SaveOptions()
    {
        Settings.SetInt(MusicKey, _isMusicOn ? 1 : 0);
        Settings.SetInt(VibrationKey, _isVibrationOn ? 1 : 0);
    }

    public void ToggleMusic()
    {
        _isMusicOn = !_isMusicOn;
        SaveOptions();
        Paint(musicButton, _isMusicOn);
        Vibrate(VibrationType.light);
    }

    /// <summary>Switching haptics on answers with a light tap; switching them off stays silent.</summary>
    public void ToggleVibration()
    {
        _isVibrationOn = !_isVibrationOn;
        SaveOptions();
        Paint(vibrationButton, _isVibrationOn);
        Vibrate(VibrationType.light);
    }

    public void ToggleOptions()
    {
        if (buttons.Length == 0)
        {
            return;
        }

        var show = !buttons[0].ActiveSelf;
        foreach (var button in buttons)
        {
            button.SetActive(show);
        }
    }

    public void Vibrate(VibrationType type)
    {
        if (_isVibrationOn)
        {
            Request(type);
        }
    }

    /// <summary>Rides on the sound switch but answers with haptics; nothing calls it yet.</summary>
    public void Sound(SoundType type)
    {
        if (!_isMusicOn)
        {
            return;
        }

        VibrationType? request = type switch
        {
            SoundType.arbalet => VibrationType.select,
            SoundType.explosion => VibrationType.light,
            SoundType.hitEnemy => VibrationType.medium,
            SoundType.hitHero => VibrationType.success,
            SoundType.weaponHit or SoundType.entityDeath or SoundType.key => VibrationType.defeat,
            _ => null,
        };
        if (request is { } haptic)
        {
            Request(haptic);
        }
    }

    private void Paint(ITintable? control, bool on)
    {
        if (control is not null)
        {
            control.Color = on ? _activeColor : _inactiveColor;
        }
    }

    private void Request(VibrationType type)
    {
        if (Runtime.Services.Get<IHapticsService>() is not { } haptics)
        {
            return;
        }

        HapticPattern? pattern = type switch
        {
            VibrationType.light => HapticPattern.LightImpact,
            VibrationType.medium => HapticPattern.MediumImpact,
            VibrationType.success => HapticPattern.Success,
            VibrationType.defeat => HapticPattern.Failure,
            _ => null,
        };
        if (type == VibrationType.select)
        {
            haptics.Vibrate();
        }
        else if (pattern is { } named)
        {
            haptics.Play(named);
        }
    }
}
