/*
 * Covers attribution from finding the key to reporting through a client.
 * AttributionKeySource.Resolve is tested on its own with a fake environment and a temporary
 * folder, including key files that could block a reader. The later tests run LocalAttribution
 * directly or inside a ServiceHarness, where the wrapper connects on start and again on resume,
 * and read the outcome from the log. Several tests also check that the full key stays out of
 * printed or logged text.
 */
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;
using Ragblade.Game.LocalServices;

namespace Ragblade.Game.Tests.services;

public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// 32 characters, capitals and digits only. The malformed cases are made from it by changing
    /// one property at a time.
    /// </summary>
    private const string Key = "K3Y0FTHE9AME1234567890ABCDEFWXYZ";

    private readonly string _folder = Directory.CreateTempSubdirectory("ragblade-attribution-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Answers only for the variable name the resolver is meant to ask for; another name gives
    /// null, which looks like an unset variable.
    /// </summary>
    private static Func<string, string?> Environment(string? key) =>
        name => name == AttributionKeySource.EnvironmentVariable ? key : null;

    /// <summary>
    /// The columns are a label, the environment value, the key file's text and whether a key is
    /// found; a null file text means no file is written. In the third row the file text is not a
    /// valid key, so success there shows that the environment value was used. The symbol row has
    /// the right length, leaving the character as the only reason to refuse it.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> KeyCases => new()
    {
        { "from the environment", Key, null, true },
        { "from the key file", null, Key + "\n", true },
        { "the environment wins over the file", Key, "NOT A KEY", true },
        { "absent", null, null, false },
        { "blank", "   ", null, false },
        { "lower case", Key.ToLowerInvariant(), null, false },
        { "too short", Key[..31], null, false },
        { "a symbol", Key[..31] + "-", null, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void The_key_comes_from_the_environment_or_the_key_file_and_a_missing_one_turns_attribution_off(
        string source, string? environment, string? file, bool found)
    {
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(_folder, AttributionKeySource.KeyFileName), file);
        }

        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        var key = AttributionKeySource.Resolve(Environment(environment), _folder, log);

        // The "is" test binds tighter than "==", so this compares found with whether a key came
        // back. The label is the failure message and names the row.
        Assert.True(found == key is not null, source);
        Assert.Equal(found ? Key : null, key?.Value);
        // A usable key is taken silently, while a missing or malformed one costs exactly one log
        // line.
        Assert.Equal(found ? 0 : 1, sink.Lines.Count);
        // Ignoring case lets this also catch the lower-case row's value being echoed in the
        // message.
        Assert.All(sink.Lines, l => Assert.DoesNotContain(Key, l.Message, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Each label selects a branch of the switch in the test below; "an empty file" is handled by
    /// its default branch, so a new label without its own case would silently test an empty file.
    /// </summary>
    public static TheoryData<string> OddKeyFiles => ["a named pipe", "a link to a named pipe", "a link to a device", "a folder", "a file over 4 KB", "an empty file"];

    [Theory]
    [MemberData(nameof(OddKeyFiles))]
    public async Task A_key_file_is_read_only_when_it_is_a_small_regular_file(string kind)
    {
        var path = Path.Combine(_folder, AttributionKeySource.KeyFileName);
        switch (kind)
        {
            case "a named pipe":
                // Opening a pipe for reading would wait for a writer for ever.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "a link to a named pipe":
                // The link itself is small and regular-looking; what it leads to is what would be opened.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path + ".pipe"))
                {
                    mkfifo.WaitForExit();
                }

                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "a link to a device":
                // Reading this device never reaches an end, so a reader without a limit would not
                // return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a file over 4 KB":
                // The padding alone is as long as the limit, so the key in front takes the file 32
                // bytes over it.
                File.WriteAllText(path, Key + new string(' ', AttributionKeySource.MaxKeyFileBytes));
                break;
            default:
                File.WriteAllText(path, "");
                break;
        }

        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        // Resolve is synchronous, so it runs on another thread; blocking on this one would keep
        // the timeout below from ever being reached.
        var resolve = Task.Run(() => AttributionKeySource.Resolve(Environment(null), _folder, log), TestContext.Current.CancellationToken);

        // A hang shows as a timeout here rather than as a test run that never ends.
        Assert.Null(await resolve.WaitAsync(TimeSpan.FromSeconds(20), TestContext.Current.CancellationToken));
        Assert.Single(sink.Lines);
        // One line is logged in each case. For a folder it is not an error; for the other kinds it
        // is.
        Assert.Equal(kind != "a folder", sink.Errors.Any());
    }

    [Fact]
    public void A_key_prints_masked()
    {
        var key = new ApiKey(Key);

        // 32 characters less the last four leave 28 stars.
        Assert.Equal(new string('*', 28) + "WXYZ", key.Masked);
        Assert.Equal(key.Masked, key.ToString());
        // Covers plain interpolation and an anonymous object, whose text is built from its
        // members' ToString.
        Assert.DoesNotContain(Key, $"{key} {new { key }}", StringComparison.Ordinal);
        // Showing the last four of a four-character key would reveal it whole, so it becomes stars
        // only.
        Assert.Equal("****", new ApiKey("ABCD").Masked);
    }

    /// <summary>
    /// Registers the service and the key together before the scene loads. Handing in the same store
    /// twice imitates a restart of the game.
    /// </summary>
    private static ServiceHarness WithAttribution(InMemorySettingsStore? store = null) =>
        new(store, register: rt =>
        {
            rt.Services.Set<IAttributionService>(new LocalAttribution(rt.Settings, rt.Log));
            rt.Services.Set(new ApiKey(Key));
        });

    [Fact]
    public void Start_connects_one_client_for_the_store_coming_back_reconnects_it_and_pausing_does_not()
    {
        var store = new InMemorySettingsStore();
        // The block ends the first run before the second starts on the same store. That store
        // carries the record of the install, so the second run reports an open where the first
        // reported an install.
        using (var h = WithAttribution(store))
        {
            Assert.Equal(
                ["attribution: client ****************************WXYZ reports to the GooglePlay store",
                 "attribution: client ****************************WXYZ connected, install reported"],
                h.Log.Plain);

            // Clearing the start lines leaves only what pausing and resuming write: nothing for
            // the pause, one reconnect for the resume.
            h.Log.Clear();
            h.Runtime.SetPaused(true);
            Assert.Empty(h.Log.Lines);
            h.Runtime.SetPaused(false);
            Assert.Equal(["attribution: client ****************************WXYZ connected, open reported"], h.Log.Plain);
            Assert.All(h.Log.Lines, l => Assert.DoesNotContain(Key, l.Message, StringComparison.Ordinal));
        }

        using var restart = WithAttribution(store);
        Assert.Contains("attribution: client ****************************WXYZ connected, open reported", restart.Log.Plain);
    }

    [Fact]
    public void The_service_keeps_one_client_per_key()
    {
        var service = new LocalAttribution(new InMemorySettingsStore(), new Log());

        // The two ApiKey objects are separate but hold equal text, so sharing a client shows that
        // clients are looked up by value.
        var first = service.GetClient(new ApiKey(Key));

        Assert.Same(first, service.GetClient(new ApiKey(Key)));
        Assert.NotSame(first, service.GetClient(new ApiKey(Key[..31] + "Q")));
    }

    [Fact]
    public void Without_a_key_the_wrapper_connects_nothing()
    {
        // The service is present but no ApiKey is registered. Neither start nor resume logs
        // anything, and the installed mark is not written to the store.
        using var h = new ServiceHarness(register: rt => rt.Services.Set<IAttributionService>(new LocalAttribution(rt.Settings, rt.Log)));

        h.Runtime.SetPaused(true);
        h.Runtime.SetPaused(false);

        Assert.Empty(h.Log.Lines);
        Assert.False(h.Store.HasKey(LocalAttribution.InstalledKey));
    }
}
