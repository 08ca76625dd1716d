using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Install;

/// <summary>
/// The painted icon as a PNG file for the desktop menu, written here rather than by the drawing
/// library, so installing needs neither a display nor the GL driver.
/// </summary>
public static class IconFile
{
    /// <summary>Writes the icon, <paramref name="size"/> pixels square; false when the file could not be written.</summary>
    public static bool SavePng(string path, int size)
    {
        try
        {
            File.WriteAllBytes(path, Encode(IconPainter.Paint(size), size));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>RGBA rows from the top as an 8-bit RGBA PNG, each row unfiltered.</summary>
    public static byte[] Encode(byte[] rgba, int size)
    {
        var stride = size * 4;
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, stride * size);
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        Chunk(png, "IHDR", header);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < size; y++)
            {
                zlib.WriteByte(0); // filter: none
                zlib.Write(rgba, y * stride, stride);
            }
        }

        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ~Crc(Crc(uint.MaxValue, typeBytes), data));
        png.Write(number);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The chunk checksum PNG asks for (CRC-32, reflected, polynomial 0xEDB88320).</summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
