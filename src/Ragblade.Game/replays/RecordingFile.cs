/*
 * Packs a finished recording into one byte array and turns such bytes back into a Recording. On
 * the way out, Encode joins the JSON header, the frame count, the end state and the already
 * encoded frames, compresses them and seals the result with a hash. On the way in, Read loads a
 * path and Decode checks the envelope from the outside inwards, then hands the payload to Unzip
 * and Unpack. Unpack walks the body with one read position passed by reference through the small
 * Read helpers, so fields must be read in exactly the order they were written. Bad data found at
 * any of these stages is reported as a RecordingException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Input;
using Ragblade.Engine.Storage;
using Ragblade.Engine.Timing;

namespace Ragblade.Game.Replays;

/// <summary>A recording that cannot be played, with the reason in words for the player.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>
/// The file form of a recording: "RGRP", the format version, the compressed header and frames,
/// and a SHA-256 of all of it, so a cut or edited file is told apart from a good one.
/// </summary>
public static class RecordingFile
{
    /// <summary>
    /// Decode accepts this number and no other, so any change to the body layout, the frame
    /// encoding or the required header fields has to raise it.
    /// </summary>
    public const int FormatVersion = 2;
    /// <summary>
    /// ReplayFolder also builds its file names and its listing pattern from this.
    /// </summary>
    public const string Extension = ".rgr";

    private static readonly byte[] Magic = "RGRP"u8.ToArray();
    /// <summary>
    /// Magic, format version and payload length, 10 bytes in all. The payload starts right after
    /// them.
    /// </summary>
    private const int PrefixLength = 4 + 2 + 4;
    /// <summary>
    /// The size of a SHA-256 digest in bytes.
    /// </summary>
    private const int ChecksumLength = 32;

    /// <summary>The whole file for a header, its encoded frames and the end state.</summary>
    internal static byte[] Encode(RecordingHeader header, FrameEncoder frames, ulong finalHash, int lastKillFrame)
    {
        // The body is laid out as header length (4 bytes), header JSON, frame count (4), final
        // hash (8), last kill frame (4), then the frames up to the end. Unpack reads the same
        // order, so the two must change together.
        var headerBytes = HeaderJson(header);
        // The fixed fields take 20 bytes, so 32 spare bytes let the body be written without the
        // buffer growing.
        using var plain = new MemoryStream(headerBytes.Length + frames.Length + 32);
        // One scratch buffer serves every number: the 4-byte values write out its first half only,
        // the 8-byte hash all of it.
        Span<byte> number = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(number, headerBytes.Length);
        plain.Write(number[..4]);
        plain.Write(headerBytes);
        BinaryPrimitives.WriteInt32LittleEndian(number, frames.Frames);
        plain.Write(number[..4]);
        BinaryPrimitives.WriteUInt64LittleEndian(number, finalHash);
        plain.Write(number);
        BinaryPrimitives.WriteInt32LittleEndian(number, lastKillFrame);
        plain.Write(number[..4]);
        plain.Write(frames.Bytes);

        using var packed = new MemoryStream();
        // The compressor must be closed before the packed bytes are taken, because it writes its
        // last block on disposal. leaveOpen keeps the memory stream usable after that.
        using (var brotli = new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // GetBuffer avoids a copy but may return unused capacity at the end, hence the
            // explicit length.
            brotli.Write(plain.GetBuffer(), 0, (int)plain.Length);
        }

        var payload = packed.ToArray();
        var file = new byte[PrefixLength + payload.Length + ChecksumLength];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), payload.Length);
        payload.CopyTo(file, PrefixLength);
        // The hash covers the prefix as well as the payload, so an edited version or length is
        // noticed too. It is computed last, once everything before it is in place.
        SHA256.HashData(file.AsSpan(0, PrefixLength + payload.Length), file.AsSpan(PrefixLength + payload.Length));
        return file;
    }

    public static Recording Read(string path)
    {
        // Checked first so that a folder gets its own message instead of the system's read error.
        if (Directory.Exists(path))
        {
            throw new RecordingException($"{path} is a folder, not a recording");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A missing file ends up here too, since its exception is a kind of IOException.
            throw new RecordingException($"cannot read the recording {path}: {ex.Message}");
        }

        return Decode(bytes);
    }

    public static Recording Decode(ReadOnlySpan<byte> file)
    {
        // Six bytes are the magic plus the version, just enough to tell a foreign file from a
        // recording in another format.
        if (file.Length < 6 || !file[..4].SequenceEqual(Magic))
        {
            throw new RecordingException("this file is not a recording of the game");
        }

        var format = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        // Tested before the remaining length and the checksum, because another format may place
        // those differently. The player then hears about the version rather than about damage.
        if (format != FormatVersion)
        {
            throw new RecordingException($"the recording is in format {format}; this build plays format {FormatVersion}");
        }

        if (file.Length < PrefixLength)
        {
            throw new RecordingException("the recording is cut short");
        }

        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(file[6..]);
        // The sum is done in long: a stored length near 2147483647 would wrap to a negative int
        // and pass the test. Once this holds, the slices below stay inside the file.
        if (payloadLength < 0 || file.Length < PrefixLength + (long)payloadLength + ChecksumLength)
        {
            throw new RecordingException("the recording is cut short");
        }

        var signed = file[..(PrefixLength + payloadLength)];
        Span<byte> checksum = stackalloc byte[ChecksumLength];
        SHA256.HashData(signed, checksum);
        // Extra bytes after the checksum are refused as well, although the hash itself would still
        // match.
        if (!checksum.SequenceEqual(file.Slice(PrefixLength + payloadLength, ChecksumLength))
            || file.Length != PrefixLength + payloadLength + ChecksumLength)
        {
            throw new RecordingException("the recording has been changed since it was written (its checksum does not match)");
        }

        try
        {
            // A body with a matching checksum can still be malformed. Running off the array, a
            // missing JSON property or an unknown enum name surfaces as one of the exceptions
            // listed below and becomes a RecordingException, so the parsing code needs no bounds
            // checks of its own.
            return Unpack(Unzip(file.Slice(PrefixLength, payloadLength)));
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or ArgumentException or IndexOutOfRangeException or KeyNotFoundException or FormatException or InvalidOperationException)
        {
            throw new RecordingException($"the recording cannot be read: {ex.Message}");
        }
    }

    /// <summary>The most a recording's body may unpack to: hours of play are a few MB, so more is a packed bomb.</summary>
    public const int MaxBodyLength = 64 << 20;

    private static byte[] Unzip(ReadOnlySpan<byte> payload)
    {
        using var input = new MemoryStream(payload.ToArray());
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = brotli.Read(buffer)) > 0)
        {
            // Tested before the chunk is stored, so the output stays within the limit however far
            // the payload would expand.
            if (output.Length + read > MaxBodyLength)
            {
                throw new InvalidDataException($"the body unpacks to more than {MaxBodyLength >> 20} MB");
            }

            output.Write(buffer, 0, read);
        }

        return output.ToArray();
    }

    private static Recording Unpack(byte[] plain)
    {
        var at = 0;
        var headerLength = ReadInt(plain, ref at);
        var header = ReadHeader(plain.AsSpan(at, headerLength));
        at += headerLength;
        var frameCount = ReadInt(plain, ref at);
        var finalHash = BinaryPrimitives.ReadUInt64LittleEndian(plain.AsSpan(at));
        at += 8;
        // Read directly rather than through ReadInt, which would reject a negative value.
        var lastKill = BinaryPrimitives.ReadInt32LittleEndian(plain.AsSpan(at));
        at += 4;

        // Every frame takes at least its tag byte: a count past that is an edit, and must not size the list.
        if (frameCount > plain.Length - at)
        {
            throw new InvalidDataException($"the recording claims {frameCount} frames in {plain.Length - at} bytes");
        }

        var frames = new List<RecordedFrame>(frameCount);
        var events = new List<InputEvent>();
        var hashes = new Dictionary<int, ulong>();
        // The step, ticks and pointer carry over from frame to frame, since frames store changes
        // against them. This is why frames can only be decoded in order from the first.
        var step = float.NaN;
        var ticks = 0L;
        var pointer = Vector2.Zero;
        for (var f = 0; f < frameCount; f++)
        {
            var tag = plain[at++];
            // The low two bits of the tag choose how the time step is stored; other bits say
            // whether events and a hash follow.
            switch (tag & 3)
            {
                case FrameEncoder.StepSame:
                    break;
                case FrameEncoder.StepTicks:
                    // The stored number is a difference from the last tick-coded step. A raw step
                    // does not touch ticks: after 100 ticks and then a raw frame, a difference of
                    // 2 gives 102.
                    ticks += ReadSigned(plain, ref at);
                    step = FrameEncoder.FromTicks(ticks);
                    break;
                case FrameEncoder.StepRaw:
                    step = ReadFloat(plain, ref at);
                    break;
                default:
                    throw new InvalidDataException($"frame {f} has an unknown step form");
            }

            // Events of all frames share one list, and each frame keeps its start index and count.
            // ReplayPlayer.Step uses these to queue the right ones; a frame without events gets a
            // count of 0.
            var first = events.Count;
            if ((tag & FrameEncoder.HasEvents) != 0)
            {
                var count = (int)ReadUnsigned(plain, ref at);
                for (var i = 0; i < count; i++)
                {
                    events.Add(ReadEvent(plain, ref at, ref pointer));
                }
            }

            if ((tag & FrameEncoder.HasHash) != 0)
            {
                // Keyed by the zero-based frame index, which ReplayPlayer.CheckFrame looks up
                // while that frame is played. Frames without a hash have no entry.
                hashes[f] = BinaryPrimitives.ReadUInt64LittleEndian(plain.AsSpan(at));
                at += 8;
            }

            frames.Add(new RecordedFrame(step, first, events.Count - first));
        }

        // Leftover bytes mean the frame count and the frame data disagree.
        if (at != plain.Length)
        {
            throw new InvalidDataException("the frames do not fill the recording");
        }

        return new Recording { Header = header, Frames = frames, Events = events, Hashes = hashes, FinalHash = finalHash, LastKillFrame = lastKill };
    }

    private static InputEvent ReadEvent(byte[] data, ref int at, ref Vector2 pointer)
    {
        var kindByte = data[at++];
        // The low seven bits are the event kind; the top bit is masked off so that a flag there
        // does not change it.
        var kind = (InputEventKind)(kindByte & 0x7f);
        if (kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp)
        {
            Vector2 value;
            if ((kindByte & FrameEncoder.RawValue) != 0)
            {
                // Arguments are evaluated left to right, so X is read before Y.
                value = new Vector2(ReadFloat(data, ref at), ReadFloat(data, ref at));
            }
            else
            {
                // The old position is rounded to whole units first, because a raw value may lie
                // between them. A pointer at 41 units with a difference of 3 lands on 44, which is
                // then divided back into pixels.
                var x = MathF.Round(pointer.X * FrameEncoder.PixelUnits) + ReadSigned(data, ref at);
                var y = MathF.Round(pointer.Y * FrameEncoder.PixelUnits) + ReadSigned(data, ref at);
                value = new Vector2(x / FrameEncoder.PixelUnits, y / FrameEncoder.PixelUnits);
            }

            // Set after raw values too, since the next difference counts from here, even in a
            // later frame.
            pointer = value;
            return new InputEvent(kind, 0, value);
        }

        if (!Enum.IsDefined(kind))
        {
            throw new InvalidDataException($"unknown input event kind {(int)kind}");
        }

        // Keeps the low 32 bits, so a negative code stored as unsigned comes back intact:
        // 4294967295 becomes -1.
        var code = (int)(uint)ReadUnsigned(data, ref at);
        // Only axis moves carry a float. Reading one for another kind would shift everything after
        // it.
        var axis = kind == InputEventKind.PadAxisMove ? ReadFloat(data, ref at) : 0f;
        return new InputEvent(kind, code, new Vector2(axis, 0f));
    }

    /// <summary>
    /// Used for the header length and frame count, where a negative value can only be bad data.
    /// </summary>
    private static int ReadInt(byte[] data, ref int at)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
        at += 4;
        return value >= 0 ? value : throw new InvalidDataException("a length is negative");
    }

    private static float ReadFloat(byte[] data, ref int at)
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at));
        at += 4;
        return value;
    }

    /// <summary>
    /// Undoes zigzag coding, which keeps small negative numbers short: 0, 1, 2, 3 stand for 0, -1,
    /// 1, -2. For 3, the shift gives 1 and the low bit gives -1, and 1 ^ -1 is -2.
    /// </summary>
    private static long ReadSigned(byte[] data, ref int at)
    {
        var raw = ReadUnsigned(data, ref at);
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first, with the top bit set while more follow. Bytes
    /// 0xAC 0x02 give 44 + (2 &lt;&lt; 7) = 300. After ten bytes without an end the number is
    /// refused.
    /// </summary>
    private static ulong ReadUnsigned(byte[] data, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = data[at++];
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new InvalidDataException("a number runs on too long");
    }

    /// <summary>
    /// Property names and number types here must match ReadHeader. The clock, ad and
    /// slowMotionUntil are left out when null and read back as null; the other properties are
    /// required.
    /// </summary>
    private static byte[] HeaderJson(RecordingHeader header)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is disposed, so its scope must close before the
        // buffer is copied.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("version", header.BuildVersion);
            json.WriteString("start", header.Start.ToString());
            json.WriteString("scene", header.Scene);
            json.WriteNumber("level", header.Level);
            json.WriteBoolean("bonus", header.Bonus);
            json.WriteString("levelName", header.LevelName);
            json.WriteNumber("seed", header.Random.Seed);
            json.WriteNumber("draws", header.Random.Draws);
            if (header.Clock is { } c)
            {
                json.WriteStartObject("clock");
                json.WriteNumber("timeScale", c.TimeScale);
                json.WriteNumber("step", c.FixedDeltaTime);
                json.WriteNumber("accumulator", c.Accumulator);
                json.WriteNumber("time", c.Time);
                json.WriteNumber("fixedTime", c.FixedTime);
                json.WriteNumber("unscaledTime", c.UnscaledTime);
                json.WriteNumber("frames", c.FrameCount);
                json.WriteNumber("steps", c.FixedStepCount);
                json.WriteEndObject();
            }

            json.WriteString("ads", header.Ads);
            json.WriteBoolean("pointerHeld", header.PointerHeld);
            json.WriteNumber("pointerX", header.PointerAt.X);
            json.WriteNumber("pointerY", header.PointerAt.Y);
            json.WriteString("pressedControl", header.PressedControl);
            json.WriteStartArray("startedBefore");
            foreach (var path in header.StartedBefore)
            {
                json.WriteStringValue(path);
            }

            json.WriteEndArray();
            if (header.Ad is { } ad)
            {
                json.WriteStartObject("ad");
                json.WriteString("kind", ad.Kind);
                json.WriteNumber("duration", ad.Duration);
                json.WriteNumber("secondsLeft", ad.SecondsLeft);
                json.WriteBoolean("rewardEarned", ad.RewardEarned);
                json.WriteEndObject();
            }

            if (header.SlowMotionUntil is { } slow)
            {
                json.WriteNumber("slowMotionUntil", slow);
            }

            json.WriteString("wallClock", header.WallClock.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            // Stored as whole minutes, so an offset of 5:30 becomes 330 and any seconds are
            // dropped.
            json.WriteNumber("zoneMinutes", (int)header.ZoneOffset.TotalMinutes);
            json.WriteNumber("hashEvery", header.HashEvery);
            json.WriteStartObject("settings");
            foreach (var setting in header.Settings)
            {
                // The JSON type carries the setting's type: a number is read back as Number,
                // anything else as Text. A setting with neither comes back as empty text.
                if (setting.Number is { } i)
                {
                    json.WriteNumber(setting.Key, i);
                }
                else
                {
                    json.WriteString(setting.Key, setting.Text ?? "");
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static RecordingHeader ReadHeader(ReadOnlySpan<byte> bytes)
    {
        using var document = JsonDocument.Parse(bytes.ToArray());
        var root = document.RootElement;
        ClockState? clock = null;
        if (root.TryGetProperty("clock", out var c))
        {
            clock = new ClockState(
                c.GetProperty("timeScale").GetSingle(),
                c.GetProperty("step").GetSingle(),
                c.GetProperty("accumulator").GetSingle(),
                c.GetProperty("time").GetDouble(),
                c.GetProperty("fixedTime").GetDouble(),
                c.GetProperty("unscaledTime").GetDouble(),
                c.GetProperty("frames").GetInt64(),
                c.GetProperty("steps").GetInt64());
        }

        var settings = new List<StoredSetting>();
        foreach (var property in root.GetProperty("settings").EnumerateObject())
        {
            // Numbers must fit an int; a fraction or a larger value throws FormatException, which
            // Decode reports.
            settings.Add(property.Value.ValueKind == JsonValueKind.Number
                ? new StoredSetting(property.Name, property.Value.GetInt32(), null)
                : new StoredSetting(property.Name, null, property.Value.GetString() ?? ""));
        }

        // All values are copied out here while the document is still open, because its elements
        // cannot be read after it is disposed.
        return new RecordingHeader
        {
            BuildVersion = root.GetProperty("version").GetString() ?? "",
            Start = Enum.Parse<RecordingStart>(root.GetProperty("start").GetString() ?? ""),
            Scene = root.GetProperty("scene").GetString() ?? "",
            Level = root.GetProperty("level").GetInt32(),
            Bonus = root.GetProperty("bonus").GetBoolean(),
            LevelName = root.GetProperty("levelName").GetString() ?? "",
            Random = new RandomState(root.GetProperty("seed").GetInt32(), root.GetProperty("draws").GetInt64()),
            Clock = clock,
            Ads = root.GetProperty("ads").GetString() ?? "",
            PointerHeld = root.GetProperty("pointerHeld").GetBoolean(),
            PointerAt = new Vector2(root.GetProperty("pointerX").GetSingle(), root.GetProperty("pointerY").GetSingle()),
            PressedControl = root.GetProperty("pressedControl").GetString() ?? "",
            StartedBefore = [.. root.GetProperty("startedBefore").EnumerateArray().Select(p => p.GetString() ?? "")],
            Ad = root.TryGetProperty("ad", out var ad)
                ? new AdOnScreen(ad.GetProperty("kind").GetString() ?? "", ad.GetProperty("duration").GetSingle(), ad.GetProperty("secondsLeft").GetSingle(), ad.GetProperty("rewardEarned").GetBoolean())
                : null,
            SlowMotionUntil = root.TryGetProperty("slowMotionUntil", out var slow) ? slow.GetDouble() : null,
            WallClock = DateTimeOffset.Parse(root.GetProperty("wallClock").GetString() ?? "", System.Globalization.CultureInfo.InvariantCulture),
            ZoneOffset = TimeSpan.FromMinutes(root.GetProperty("zoneMinutes").GetInt32()),
            HashEvery = root.GetProperty("hashEvery").GetInt32(),
            Settings = settings,
        };
    }
}
