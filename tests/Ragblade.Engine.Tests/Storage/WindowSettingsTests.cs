/*
 * Stores a window's size and place, the full-screen flag and the volume through WindowSettings
 * over an in-memory store, then loads them back. Some tests go through the Save methods. Others
 * write raw integers under the setting keys first, which is how damaged values get in. Each test
 * builds its own store, so no state passes between them.
 */
using Ragblade.Engine.Storage;

namespace Ragblade.Engine.Tests.Storage;

public class WindowSettingsTests
{
    [Fact]
    public void A_first_run_has_no_window_no_full_screen_and_full_volume()
    {
        var options = new WindowSettings(new InMemorySettingsStore());

        Assert.Null(options.LoadPlacement());
        Assert.False(options.LoadFullscreen());
        Assert.Equal(WindowSettings.FullVolume, options.LoadVolume());
    }

    [Fact]
    public void What_is_saved_is_loaded_and_a_window_without_a_place_keeps_the_old_place()
    {
        var store = new InMemorySettingsStore();
        var options = new WindowSettings(store);

        options.SavePlacement(new WindowPlacement(1024, 640, -300, 40));
        options.SaveFullscreen(true);
        options.SaveVolume(30);
        // A second WindowSettings over the same store must find the placement, so the value has to
        // come from the store and not from a field of the first one.
        Assert.Equal(new WindowPlacement(1024, 640, -300, 40), new WindowSettings(store).LoadPlacement());
        Assert.True(options.LoadFullscreen());
        Assert.Equal(30, options.LoadVolume());

        // This placement gives only a size. The load therefore returns 800 × 600 together with the
        // earlier place of -300, 40.
        options.SavePlacement(new WindowPlacement(800, 600));
        Assert.Equal(new WindowPlacement(800, 600, -300, 40), options.LoadPlacement());
    }

    /// <summary>
    /// Bad size values make the whole window null, while a bad or half-stored place costs only the
    /// place and leaves the 800 × 600 size usable.
    /// </summary>
    public static TheoryData<string, (string Key, int Value)[], WindowPlacement?> DamagedWindows => new()
    {
        { "a width of 0", [(WindowSettings.WidthKey, 0), (WindowSettings.HeightKey, 600)], null },
        { "a height too tall", [(WindowSettings.WidthKey, 800), (WindowSettings.HeightKey, 100_000)], null },
        { "a negative width", [(WindowSettings.WidthKey, -800), (WindowSettings.HeightKey, 600)], null },
        { "a height but no width", [(WindowSettings.HeightKey, 600)], null },
        { "a place far off every desktop", [(WindowSettings.WidthKey, 800), (WindowSettings.HeightKey, 600), (WindowSettings.XKey, int.MinValue), (WindowSettings.YKey, 10)], new WindowPlacement(800, 600) },
        { "half a place", [(WindowSettings.WidthKey, 800), (WindowSettings.HeightKey, 600), (WindowSettings.XKey, 10)], new WindowPlacement(800, 600) },
    };

    [Theory]
    [MemberData(nameof(DamagedWindows))]
    public void A_damaged_window_reads_as_never_stored(string why, (string Key, int Value)[] stored, WindowPlacement? expected)
    {
        var store = new InMemorySettingsStore();
        foreach (var (key, value) in stored)
        {
            store.SetInt(key, value);
        }

        // The row's description is passed as the failure message, since a bare true/false assert
        // would not tell which damage was misread.
        Assert.True(expected == new WindowSettings(store).LoadPlacement(), why);
    }

    [Theory]
    [InlineData(-5, WindowSettings.FullVolume)]
    [InlineData(101, WindowSettings.FullVolume)]
    [InlineData(0, 0)]
    [InlineData(55, 55)]
    public void A_stored_volume_out_of_range_reads_as_full(int stored, int expected)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(WindowSettings.VolumeKey, stored);

        Assert.Equal(expected, new WindowSettings(store).LoadVolume());
    }

    /// <summary>
    /// One step is 10 and the result is clamped: 100 - 10 is 90, 5 - 10 ends at 0, and 95 + 10 ends
    /// at 100.
    /// </summary>
    [Theory]
    [InlineData(100, +1, 100)]
    [InlineData(100, -1, 90)]
    [InlineData(5, -1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(95, +1, 100)]
    public void Volume_steps_stay_within_0_and_100_and_are_stored(int start, int direction, int expected)
    {
        var store = new InMemorySettingsStore();
        store.SetInt(WindowSettings.VolumeKey, start);
        var options = new WindowSettings(store);

        Assert.Equal(expected, options.StepVolume(direction));
        Assert.Equal(expected, store.GetInt(WindowSettings.VolumeKey));
    }

    [Fact]
    public void An_unusable_size_is_not_stored_over_a_good_one()
    {
        var store = new InMemorySettingsStore();
        var options = new WindowSettings(store);
        options.SavePlacement(new WindowPlacement(900, 500, 1, 2));

        // A size of 0 × 0 rejects the whole placement, so the place 5, 5 that came with it is not
        // stored either.
        options.SavePlacement(new WindowPlacement(0, 0, 5, 5));

        Assert.Equal(new WindowPlacement(900, 500, 1, 2), options.LoadPlacement());
    }
}
