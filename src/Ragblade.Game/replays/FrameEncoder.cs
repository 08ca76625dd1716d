using System.Numerics;
using Ragblade.Engine.Input;

namespace Ragblade.Game.Replays;

/// <summary>
/// Packs frames as they are played into a growing byte buffer, a few bytes each: the time step
/// (repeated steps cost nothing, window steps in whole microseconds a byte or two), the frame's
/// input events (pointer positions as deltas in sixteenths of a pixel) and the periodic hashes.
/// Adds nothing to the heap per frame once the buffer has grown to the level's size.
/// </summary>
internal sealed class FrameEncoder
{
    internal const byte StepSame = 0;
    internal const byte StepTicks = 1;
    internal const byte StepRaw = 2;
    internal const byte HasEvents = 4;
    internal const byte HasHash = 8;
    internal const byte RawValue = 0x80;
    internal const float PixelUnits = 16f;

    private byte[] _buffer = new byte[8 * 1024];
    private float _lastStep = float.NaN;
    private long _lastTicks;
    private Vector2 _lastPointer;

    public int Length { get; private set; }

    public int Frames { get; private set; }

    public ReadOnlySpan<byte> Bytes => _buffer.AsSpan(0, Length);

    public void Frame(float step, IReadOnlyList<InputEvent> events, ulong? hash)
    {
        EnsureRoom(24 + (events.Count * 24));
        var tagAt = Length++;
        byte tag;
        if (BitConverter.SingleToInt32Bits(step) == BitConverter.SingleToInt32Bits(_lastStep))
        {
            tag = StepSame;
        }
        else if (Ticks(step) is { } ticks)
        {
            tag = StepTicks;
            WriteSigned(ticks - _lastTicks);
            _lastTicks = ticks;
        }
        else
        {
            tag = StepRaw;
            WriteFloat(step);
        }

        _lastStep = step;
        if (events.Count > 0)
        {
            tag |= HasEvents;
            WriteUnsigned((ulong)events.Count);
            for (var i = 0; i < events.Count; i++)
            {
                WriteEvent(events[i]);
            }
        }

        if (hash is { } h)
        {
            tag |= HasHash;
            BitConverter.TryWriteBytes(_buffer.AsSpan(Length, 8), h);
            Length += 8;
        }

        _buffer[tagAt] = tag;
        Frames++;
    }

    /// <summary>A step that is a whole number of microseconds, as the window gives them, or null.</summary>
    internal static long? Ticks(float step)
    {
        var ticks = (long)Math.Round(step * 1e6);
        return FromTicks(ticks) == step ? ticks : null;
    }

    internal static float FromTicks(long ticks) => (float)(ticks / 1e6);

    /// <summary>A pointer coordinate that is a whole number of sixteenths of a pixel, or null.</summary>
    internal static long? Units(float coordinate)
    {
        var units = MathF.Round(coordinate * PixelUnits);
        return units / PixelUnits == coordinate && MathF.Abs(units) < 1e9f ? (long)units : null;
    }

    private void WriteEvent(InputEvent e)
    {
        var kind = (byte)e.Kind;
        if (e.IsPointer)
        {
            if (Units(e.Value.X) is { } x && Units(e.Value.Y) is { } y
                && Units(_lastPointer.X) is { } lastX && Units(_lastPointer.Y) is { } lastY)
            {
                _buffer[Length++] = kind;
                WriteSigned(x - lastX);
                WriteSigned(y - lastY);
            }
            else
            {
                _buffer[Length++] = (byte)(kind | RawValue);
                WriteFloat(e.Value.X);
                WriteFloat(e.Value.Y);
            }

            _lastPointer = e.Value;
            return;
        }

        _buffer[Length++] = kind;
        WriteUnsigned((ulong)(uint)e.Code);
        if (e.Kind == InputEventKind.PadAxisMove)
        {
            WriteFloat(e.Value.X);
        }
    }

    private void WriteFloat(float value)
    {
        BitConverter.TryWriteBytes(_buffer.AsSpan(Length, 4), value);
        Length += 4;
    }

    private void WriteSigned(long value) => WriteUnsigned((ulong)((value << 1) ^ (value >> 63)));

    private void WriteUnsigned(ulong value)
    {
        while (value >= 0x80)
        {
            _buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }

        _buffer[Length++] = (byte)value;
    }

    private void EnsureRoom(int bytes)
    {
        if (Length + bytes > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + bytes));
        }
    }
}
