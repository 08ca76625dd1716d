/*
 * Checks the Options component: loading and saving its two switches, tinting their controls, and
 * turning vibration and sound calls into haptic requests. Each test starts a ServiceHarness, often
 * over a store filled beforehand, then calls Options and reads the results from the recording
 * tints, the store and the recorded haptics. No device is involved, so a request is simply a name
 * in a list.
 */
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.services;

public class OptionsTests
{
    /// <summary>
    /// Both tints are white and differ only in alpha: full when on, 100/255 or about 0.39 when off.
    /// </summary>
    private static readonly Color Active = new(1f, 1f, 1f, 1f);
    private static readonly Color Inactive = new(1f, 1f, 1f, 100f / 255f);

    /// <summary>
    /// The values must be in the store before the harness is built, because Options loads them
    /// while its scene starts.
    /// </summary>
    private static InMemorySettingsStore Stored(int music, int vibration)
    {
        var store = new InMemorySettingsStore();
        store.SetInt("musicOption", music);
        store.SetInt("vibrationOption", vibration);
        return store;
    }

    [Fact]
    public void A_first_run_starts_with_both_switches_off_and_both_controls_dimmed()
    {
        using var h = new ServiceHarness();

        Assert.False(h.Options.IsMusicOn);
        Assert.False(h.Options.IsVibrationOn);
        Assert.Equal(Inactive, h.MusicTint.Color);
        Assert.Equal(Inactive, h.VibrationTint.Color);
        // Goes through the named vibration types with the switch off; the empty request list below
        // shows that none gets through.
        foreach (var type in Enum.GetValues<VibrationType>())
        {
            h.Options.Vibrate(type);
        }

        Assert.Empty(h.Haptics.Requests);
    }

    /// <summary>
    /// The row with 7 shows that a stored value other than 1 still counts as on, not only an exact
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(7, 1, true, true)]
    public void Stored_switches_are_loaded_and_painted(int music, int vibration, bool musicOn, bool vibrationOn)
    {
        using var h = new ServiceHarness(Stored(music, vibration));

        Assert.Equal(musicOn, h.Options.IsMusicOn);
        Assert.Equal(vibrationOn, h.Options.IsVibrationOn);
        Assert.Equal(musicOn ? Active : Inactive, h.MusicTint.Color);
        Assert.Equal(vibrationOn ? Active : Inactive, h.VibrationTint.Color);
    }

    [Fact]
    public void The_arena_loads_the_switches_but_leaves_the_controls_unpainted()
    {
        // The harness tints begin black, a colour Options doesn't paint, so black here means the
        // control was left alone. The switches are still loaded from the store.
        using var h = new ServiceHarness(Stored(1, 1), scene: "Arena");

        Assert.True(h.Options.IsMusicOn);
        Assert.Equal(Color.Black, h.MusicTint.Color);
        Assert.Equal(Color.Black, h.VibrationTint.Color);
    }

    [Fact]
    public void Toggling_sound_twice_writes_both_keys_each_time_and_ends_where_it_began()
    {
        using var h = new ServiceHarness(Stored(0, 1));
        // Drops the writes made so far, so the list checked at the end holds only what the toggles
        // wrote.
        h.Store.WrittenKeys.Clear();

        h.Options.ToggleMusic();
        Assert.True(h.Options.IsMusicOn);
        Assert.Equal(1, h.Store.GetInt("musicOption"));
        Assert.Equal(Active, h.MusicTint.Color);

        h.Options.ToggleMusic();
        Assert.False(h.Options.IsMusicOn);
        Assert.Equal(0, h.Store.GetInt("musicOption"));
        Assert.Equal(1, h.Store.GetInt("vibrationOption"));
        Assert.Equal(Inactive, h.MusicTint.Color);
        // A toggle saves both switches, music first, even though only one changed; two toggles
        // therefore give four writes.
        Assert.Equal(["musicOption", "vibrationOption", "musicOption", "vibrationOption"], h.Store.WrittenKeys);

        // Haptics are on, so each toggle answers with a light tap.
        Assert.Equal(["LightImpact", "LightImpact"], h.Haptics.Requests);
    }

    [Fact]
    public void Switching_haptics_on_taps_once_and_switching_them_off_stays_silent()
    {
        using var h = new ServiceHarness();

        // The switch is flipped before the tap is asked for: turning it on finds haptics enabled
        // and taps, turning it off finds them disabled. The list therefore still has one entry
        // after the second toggle.
        h.Options.ToggleVibration();
        Assert.Equal(1, h.Store.GetInt("vibrationOption"));
        Assert.Equal(Active, h.VibrationTint.Color);
        Assert.Equal(["LightImpact"], h.Haptics.Requests);

        h.Options.ToggleVibration();
        Assert.Equal(0, h.Store.GetInt("vibrationOption"));
        Assert.Equal(Inactive, h.VibrationTint.Color);
        Assert.Equal(["LightImpact"], h.Haptics.Requests);
    }

    /// <summary>
    /// A null request means nothing may be asked for. The two cast values, 5 and -1, must be
    /// ignored without throwing.
    /// </summary>
    [Theory]
    [InlineData(VibrationType.select, "vibrate")]
    [InlineData(VibrationType.light, "LightImpact")]
    [InlineData(VibrationType.medium, "MediumImpact")]
    [InlineData(VibrationType.success, "Success")]
    [InlineData(VibrationType.defeat, "Failure")]
    [InlineData((VibrationType)5, null)]
    [InlineData((VibrationType)(-1), null)]
    public void Vibrate_with_haptics_on_makes_the_request_of_its_type(VibrationType type, string? request)
    {
        using var h = new ServiceHarness(Stored(0, 1));

        h.Options.Vibrate(type);

        Assert.Equal(request is null ? [] : [request], h.Haptics.Requests);
    }

    /// <summary>
    /// Sounds are answered with haptic requests too, and the last three named types share
    /// "Failure". The cast value 7 expects no request.
    /// </summary>
    [Theory]
    [InlineData(SoundType.arbalet, "vibrate")]
    [InlineData(SoundType.explosion, "LightImpact")]
    [InlineData(SoundType.hitEnemy, "MediumImpact")]
    [InlineData(SoundType.hitHero, "Success")]
    [InlineData(SoundType.weaponHit, "Failure")]
    [InlineData(SoundType.entityDeath, "Failure")]
    [InlineData(SoundType.key, "Failure")]
    [InlineData((SoundType)7, null)]
    public void Sound_follows_the_sound_switch_not_the_haptics_switch(SoundType type, string? request)
    {
        // Music off with vibration on must stay silent, which rules out the haptics switch as the
        // gate. The block disposes this harness before the next one starts, since both use the
        // same static wrapper instances.
        using (var soundOff = new ServiceHarness(Stored(0, 1)))
        {
            soundOff.Options.Sound(type);
            Assert.Empty(soundOff.Haptics.Requests);
        }

        // The opposite setting: vibration is off, yet the request is still made because music is
        // on.
        using var soundOn = new ServiceHarness(Stored(1, 0));
        soundOn.Options.Sound(type);
        Assert.Equal(request is null ? [] : [request], soundOn.Haptics.Requests);
    }

    [Fact]
    public void The_panel_toggle_goes_by_its_first_control()
    {
        using var h = new ServiceHarness();
        // Hides the controls first, so the toggle starts from a known state.
        foreach (var button in h.PanelButtons)
        {
            button.SetActive(false);
        }

        h.Options.ToggleOptions();
        Assert.All(h.PanelButtons, b => Assert.True(b.ActiveSelf));

        // Leaves the first control shown and the other two hidden. The toggle then hides all
        // three; flipping each by itself would have shown the last two.
        h.PanelButtons[1].SetActive(false);
        h.PanelButtons[2].SetActive(false);
        h.Options.ToggleOptions();
        Assert.All(h.PanelButtons, b => Assert.False(b.ActiveSelf));
    }
}
