namespace Ragblade.Engine.Storage;

/// <summary>Where and how big the window was, in screen pixels; no position when the desktop placed it.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null);

/// <summary>
/// The desktop window and loudness the player left, kept in the stored settings beside the
/// game's own keys: the window's size and place, full screen, and the master volume in percent.
/// A stored value that makes no sense (a damaged or hand-edited save) reads as never stored.
/// </summary>
public sealed class WindowSettings(ISettingsStore settings)
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string FullscreenKey = "windowFullscreen";
    public const string VolumeKey = "masterVolume";

    public const int MinSide = 160;
    public const int MaxSide = 8192;

    /// <summary>Further than any desktop reaches: a position beyond it is damage, not a place.</summary>
    public const int MaxOffset = 65536;

    public const int FullVolume = 100;
    public const int VolumeStep = 10;

    /// <summary>The stored window, or null when none was stored or its size is unusable.</summary>
    public WindowPlacement? LoadPlacement()
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
        {
            return null;
        }

        var width = settings.GetInt(WidthKey);
        var height = settings.GetInt(HeightKey);
        if (!IsSide(width) || !IsSide(height))
        {
            return null;
        }

        int? x = null, y = null;
        if (settings.HasKey(XKey) && settings.HasKey(YKey)
            && Math.Abs((long)settings.GetInt(XKey)) <= MaxOffset && Math.Abs((long)settings.GetInt(YKey)) <= MaxOffset)
        {
            x = settings.GetInt(XKey);
            y = settings.GetInt(YKey);
        }

        return new WindowPlacement(width, height, x, y);
    }

    /// <summary>Stores the window; a value that did not change is not written again.</summary>
    public void SavePlacement(WindowPlacement placement)
    {
        if (!IsSide(placement.Width) || !IsSide(placement.Height))
        {
            return;
        }

        Write(WidthKey, placement.Width);
        Write(HeightKey, placement.Height);
        if (placement is { X: { } x, Y: { } y })
        {
            Write(XKey, Math.Clamp(x, -MaxOffset, MaxOffset));
            Write(YKey, Math.Clamp(y, -MaxOffset, MaxOffset));
        }
    }

    public bool LoadFullscreen() => settings.GetInt(FullscreenKey) == 1;

    public void SaveFullscreen(bool fullscreen) => Write(FullscreenKey, fullscreen ? 1 : 0);

    /// <summary>The master volume in percent; full on the first run and for a value out of range.</summary>
    public int LoadVolume()
    {
        if (!settings.HasKey(VolumeKey))
        {
            return FullVolume;
        }

        var volume = settings.GetInt(VolumeKey);
        return volume is >= 0 and <= FullVolume ? volume : FullVolume;
    }

    public void SaveVolume(int percent) => Write(VolumeKey, Math.Clamp(percent, 0, FullVolume));

    /// <summary>One step louder (+1) or quieter (-1), kept within 0 to 100 and stored; returns the new volume.</summary>
    public int StepVolume(int direction)
    {
        var volume = Math.Clamp(LoadVolume() + (Math.Sign(direction) * VolumeStep), 0, FullVolume);
        SaveVolume(volume);
        return volume;
    }

    public static bool IsSide(int pixels) => pixels is >= MinSide and <= MaxSide;

    private void Write(string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key) != value)
        {
            settings.SetInt(key, value);
        }
    }
}
