/*
 * Checks the recording format and the folder that keeps recordings. Header and Sample build one
 * small valid recording, which the tests decode and compare, damage, or write to disk. Decode
 * refuses bytes it cannot read; the ReplayPlayer refuses header values out of range when it is
 * made, and a missing level at its first step. Unpacked and Resigned work as a pair: they open the
 * packed body for editing and then give it a matching hash, so that the edit gets past the hash
 * check. The last tests cover which files ReplayFolder keeps and what it logs when writing fails.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Game.Replays;

namespace Ragblade.Game.Tests.replays;

public sealed class RecordingFileTests : IDisposable
{
    /// <summary>
    /// The path is only made up here; the directory comes into being when a test writes to it.
    /// xunit builds a new instance for each test, so no two share a folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-replays-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static RecordingHeader Header(string version = "") => new()
    {
        BuildVersion = version.Length > 0 ? version : BuildVersion.Current,
        Scene = "Main",
        Level = 3,
        LevelName = "Level_3",
        Random = new RandomState(7, 42),
        WallClock = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero),
        Settings = [new StoredSetting("coins", 120, null), new StoredSetting("skins", null, "[0:1]")],
        StartedBefore = ["UI/LevelComplete", "UI/LevelComplete/card/carousel/track/arrow"],
    };

    /// <summary>
    /// Four frames with 0, 2, 2 and 2 events; only the third, index 2, carries a hash. The tests
    /// below count on these numbers, so a change here must be made there too.
    /// </summary>
    private static byte[] Sample(string version = "", int lastKill = 2)
    {
        var frames = new FrameEncoder();
        frames.Frame(1f / 60f, [], null);
        frames.Frame(1f / 60f, [InputEvent.PointerDown(new Vector2(640f, 360f)), InputEvent.PointerUp(new Vector2(640.5f, 361f))], null);
        frames.Frame(RecordedTime.Whole(0.0171234f), [InputEvent.PointerMove(new Vector2(1f / 3f, -2f)), InputEvent.KeyDown(KeyCode.Space)], 0xfeedUL);
        frames.Frame(RecordedTime.Whole(0.0158f), [InputEvent.PadAxisMove(PadAxis.LeftY, 0.25f), InputEvent.PadButtonUp(PadButton.South)], null);
        return RecordingFile.Encode(Header(version), frames, 0xabcdefUL, lastKill);
    }

    [Fact]
    public void Every_frame_step_and_event_comes_back_exactly_as_it_was_written()
    {
        var recording = RecordingFile.Decode(Sample());
        Assert.Equal([1f / 60f, 1f / 60f, RecordedTime.Whole(0.0171234f), RecordedTime.Whole(0.0158f)], recording.Frames.Select(f => f.DeltaTime));
        Assert.Equal(
            [
                InputEvent.PointerDown(new Vector2(640f, 360f)), InputEvent.PointerUp(new Vector2(640.5f, 361f)),
                InputEvent.PointerMove(new Vector2(1f / 3f, -2f)), InputEvent.KeyDown(KeyCode.Space),
                InputEvent.PadAxisMove(PadAxis.LeftY, 0.25f), InputEvent.PadButtonUp(PadButton.South),
            ],
            recording.Events);
        // Events are one flat list over the whole recording, and each frame's count says how many
        // of them are its own: frame 1 takes the first two, frame 2 the next two.
        Assert.Equal([0, 2, 2, 2], recording.Frames.Select(f => f.EventCount));
        Assert.Equal(new Dictionary<int, ulong> { [2] = 0xfeedUL }, recording.Hashes);
        Assert.Equal(0xabcdefUL, recording.FinalHash);
        Assert.Equal(2, recording.LastKillFrame);
        var expected = Header();
        // A record compares its collections by reference, so decoded lists would not equal the
        // expected ones. The expected lists are put in for this comparison, and the decoded ones
        // are compared item by item below.
        Assert.Equal(expected, recording.Header with { Settings = expected.Settings, StartedBefore = expected.StartedBefore });
        Assert.Equal(expected.Settings, recording.Header.Settings);
        Assert.Equal(expected.StartedBefore, recording.Header.StartedBefore);
    }

    [Fact]
    public void A_level_without_a_kill_reads_back_without_one() =>
        Assert.Equal(-1, RecordingFile.Decode(Sample(lastKill: -1)).LastKillFrame);

    public static TheoryData<string, string> Broken => new()
    {
        { "other version", "was made with version 0.0.1" },
        { "other format", "in format 9" },
        { "truncated", "cut short" },
        { "tampered", "has been changed" },
        { "not a recording", "not a recording" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_recording_this_build_cannot_play_is_refused_with_the_reason(string fault, string message)
    {
        var file = Sample(fault == "other version" ? "0.0.1+abc" : "");
        // A file is a 4-byte mark, a 2-byte version, a 4-byte body length, the packed body from
        // byte 10 and a 32-byte hash. Bytes 4 and 5 become 9 and 0, which is 9 in little-endian
        // order. Byte 20 lies inside the body, where one flipped bit no longer fits the hash.
        var bytes = fault switch
        {
            "other format" => [.. file[..4], 9, 0, .. file[6..]],
            "truncated" => file[..(file.Length / 2)],
            "tampered" => [.. file[..20], (byte)(file[20] ^ 1), .. file[21..]],
            "not a recording" => "hello"u8.ToArray(),
            _ => file,
        };

        // Both steps stand inside the check, since a recording may be refused on decoding or only
        // when the player is made for it.
        var error = Assert.Throws<RecordingException>(() =>
        {
            var recording = RecordingFile.Decode(bytes);
            using var player = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        });
        Assert.Contains(message, error.Message);
    }

    public static TheoryData<string, string> HeaderEdges => new()
    {
        { "level -1", "level" },
        { "level past the last", "level" },
        { "random draws -1", "count of random draws" },
        { "step 0", "clock" },
        { "time scale -1", "clock" },
        { "game time -1", "clock" },
        { "ad seconds -1", "ad" },
        { "wall clock in year 1", "wall clock" },
        { "wall clock in year 9999", "wall clock" },
        { "zone 15 hours east", "time zone" },
        { "hash every 0 frames", "hash interval" },
    };

    [Theory]
    [MemberData(nameof(HeaderEdges))]
    public void A_header_field_no_recording_holds_is_refused_with_its_name_before_anything_plays(string edge, string field)
    {
        var clock = new Engine.Timing.ClockState(1f, 0.02f, 0f, 10, 10, 10, 600, 500);
        // Each row spoils one field of the usual header. Fifteen hours fits a TimeSpan but lies
        // past the 14 hours a DateTimeOffset accepts as its offset. An unknown row throws, so a
        // misspelt name cannot pass unnoticed.
        var header = edge switch
        {
            "level -1" => Header() with { Level = -1 },
            "level past the last" => Header() with { Level = LevelLoader.MaxLevel + 1 },
            "random draws -1" => Header() with { Random = new RandomState(7, -1) },
            "step 0" => Header() with { Clock = clock with { FixedDeltaTime = 0f } },
            "time scale -1" => Header() with { Clock = clock with { TimeScale = -1f } },
            "game time -1" => Header() with { Clock = clock with { Time = -1 } },
            "ad seconds -1" => Header() with { Ad = new AdOnScreen("rewarded", 5f, -1f, false) },
            "wall clock in year 1" => Header() with { WallClock = DateTimeOffset.MinValue },
            "wall clock in year 9999" => Header() with { WallClock = new DateTimeOffset(9999, 12, 31, 23, 0, 0, TimeSpan.Zero) },
            "zone 15 hours east" => Header() with { ZoneOffset = TimeSpan.FromHours(15) },
            "hash every 0 frames" => Header() with { HashEvery = 0 },
            _ => throw new ArgumentOutOfRangeException(nameof(edge), edge, null),
        };
        var frames = new FrameEncoder();
        frames.Frame(1f / 60f, [], null);

        // Decoding stands outside the check and must succeed: the field is refused by the player's
        // constructor, before any step.
        var recording = RecordingFile.Decode(RecordingFile.Encode(header, frames, 0, -1));
        var error = Assert.Throws<RecordingException>(() =>
        {
            using var player = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        });
        Assert.Equal($"the recording's {field} is out of range", error.Message);
    }

    /// <summary><see cref="Sample"/>'s packed body, and where its frame count sits (after the header's length and the header).</summary>
    private static (byte[] Plain, int FrameCount) Unpacked()
    {
        var file = Sample();
        var payload = file.AsSpan(10, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(6))).ToArray();
        using var input = new MemoryStream(payload);
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        brotli.CopyTo(output);
        var plain = output.ToArray();
        // The body opens with the header's length as 4 bytes, then the header, so a header of 200
        // bytes would put the frame count at 204.
        var frameCount = 4 + BinaryPrimitives.ReadInt32LittleEndian(plain);
        return (plain, frameCount);
    }

    /// <summary>A body edited by hand and packed and signed again, as anyone holding the file could.</summary>
    private static byte[] Resigned(byte[] plain)
    {
        using var packed = new MemoryStream();
        // The Brotli stream has to be closed before the bytes are taken below, since it writes its
        // last data on closing.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(plain);
        }

        var payload = packed.ToArray();
        var file = new byte[10 + payload.Length + 32];
        "RGRP"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), RecordingFile.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), payload.Length);
        payload.CopyTo(file, 10);
        // The hash covers everything before it, so it must be written last: with a body of 100
        // bytes it covers bytes 0 to 109 and fills 110 to 141.
        SHA256.HashData(file.AsSpan(0, 10 + payload.Length), file.AsSpan(10 + payload.Length));
        return file;
    }

    [Theory]
    [InlineData("header length", int.MaxValue, "cannot be read")]
    [InlineData("header length", -1, "a length is negative")]
    [InlineData("header length", 0, "cannot be read")]
    [InlineData("frame count", int.MaxValue, "claims 2147483647 frames")]
    [InlineData("frame count", 1 << 26, "claims 67108864 frames")]
    [InlineData("frame count", -1, "a length is negative")]
    [InlineData("frame count", 3, "do not fill")]
    [InlineData("frame count", 5, "cannot be read")]
    [InlineData("cut after the counts", 0, "cannot be read")]
    [InlineData("unpacking past the largest body", RecordingFile.MaxBodyLength + 1, "more than 64 MB")]
    public void A_resigned_recording_edited_at_a_fields_edge_is_refused_with_a_reason(string field, int value, string reason)
    {
        var (plain, frameCount) = Unpacked();
        // The sample has four frames: a count of 3 leaves bytes of the fourth unread, and a count
        // of 5 runs past the end.
        switch (field)
        {
            case "header length":
                BinaryPrimitives.WriteInt32LittleEndian(plain, value);
                break;
            case "frame count":
                BinaryPrimitives.WriteInt32LittleEndian(plain.AsSpan(frameCount), value);
                break;
            case "cut after the counts":
                plain = plain[..(frameCount + 16)];
                break;
            default:
                // Pads with zeros up to the given length, one byte over the limit once unpacked.
                // Zeros pack so tightly that the file itself stays small, so the limit has to be
                // applied to the unpacked size.
                plain = [.. plain, .. new byte[value - plain.Length]];
                break;
        }

        var error = Assert.Throws<RecordingException>(() => RecordingFile.Decode(Resigned(plain)));
        Assert.Contains("cannot be read", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_recording_whose_level_is_gone_is_refused_before_it_plays_on()
    {
        // "is var r" matches whatever comes back and names it, so the null branch is never taken.
        var recording = RecordingFile.Decode(Sample()) is var r ? new Recording
        {
            Header = r.Header with { LevelName = "Level_that_was_removed", Settings = [] },
            Frames = r.Frames,
            Events = r.Events,
            Hashes = r.Hashes,
            FinalHash = r.FinalHash,
        } : null!;
        // The player can still be made: a missing level is noticed only at the first step.
        using var player = new ReplayPlayer(recording, new Log(), ReplayServices.Register);
        var error = Assert.Throws<RecordingException>(() => player.Step());
        Assert.Contains("'Level_that_was_removed' no longer exists", error.Message);
    }

    [Fact]
    public void The_folder_keeps_the_newest_twenty_and_saved_copies_apart()
    {
        var folder = new ReplayFolder(_folder, new Log());
        var start = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
        var written = Enumerable.Range(0, 25).Select(i => folder.Add(Sample(), Header(), start.AddSeconds(i))!).ToList();
        var saved = folder.Save(Sample(), Header(), start);

        // Of 25 files a second apart, seconds 0 to 4 are gone and 5 to 24 remain, listed oldest
        // first. The saved copy is not in the list and does not count towards the twenty.
        Assert.Equal(written.Skip(5), folder.List());
        Assert.All(folder.List(), f => RecordingFile.Read(f));
        Assert.True(File.Exists(saved), saved);
        Assert.Contains("level-003", Path.GetFileName(saved));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.part"));
    }

    [Fact]
    public void A_clock_set_back_does_not_remove_the_recordings_just_written()
    {
        var folder = new ReplayFolder(_folder, new Log());
        var start = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);
        var older = Enumerable.Range(0, ReplayFolder.Kept).Select(i => folder.Add(Sample(), Header(), start.AddSeconds(i))!).ToList();

        // A day back: the new names sort before every older one.
        var written = Enumerable.Range(0, 3).Select(i => folder.Add(Sample(), Header(), start.AddDays(-1).AddSeconds(i))!).ToList();

        Assert.All(written, f => Assert.True(File.Exists(f), f));
        Assert.Equal(ReplayFolder.Kept, folder.List().Count);
        // The three new files cost the three oldest ones, even though the new names sort first.
        // Removing by name order alone would have deleted each new file as it was written.
        Assert.Equal(older.Skip(3), folder.List().Except(written));
    }

    [Fact]
    public void A_folder_that_stops_taking_recordings_is_told_once_and_again_when_it_takes_them()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var folder = new ReplayFolder(_folder, log);
        var start = new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

        // A file where the folder belongs fails every write, as a full disk does.
        Directory.CreateDirectory(_folder);
        File.WriteAllText(folder.Path, "");
        Assert.All(Enumerable.Range(0, 5), i => Assert.Null(folder.Add(Sample(), Header(), start.AddSeconds(i))));
        // Five failures in a row give a single error line, while each of the calls still returns
        // null to its caller.
        Assert.Contains("recordings are not kept", Assert.Single(lines.Errors));

        // A recording the player asks for is told each time: the screen sends them to the log.
        Assert.Null(folder.Save(Sample(), Header(), start));
        Assert.Equal(2, lines.Errors.Count());

        File.Delete(folder.Path);
        // With the file gone the folder can be made, and the first success is logged as a plain
        // line, so the error count stays at two.
        var written = folder.Add(Sample(), Header(), start.AddSeconds(10));
        Assert.NotNull(written);
        Assert.Contains(lines.Plain, l => l.Contains("recordings are written again", StringComparison.Ordinal));
        Assert.Equal(2, lines.Errors.Count());
    }
}
