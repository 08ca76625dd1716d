/*
 * Checks the PNG writer by taking its bytes apart with a small chunk reader, inflating the image
 * data and comparing each row with the painter's pixels. A second test covers saving to a path
 * that can't be written.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ragblade.Desktop.Install;
using Ragblade.Desktop.Window;

namespace Ragblade.Desktop.Tests.Install;

public class IconFileTests
{
    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[], uint)>();
        // Reading starts after the 8-byte signature. A chunk is 4 bytes of length, 4 of type, the
        // data and 4 of checksum, so the step is 12 plus the length: a 13-byte header puts the
        // next chunk at 33. A length that runs past the end throws and fails the test.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            chunks.Add((type, data, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length))));
            at += 12 + length;
        }

        return chunks;
    }

    [Fact]
    public void The_png_holds_the_painted_pixels_row_by_row_in_well_formed_chunks()
    {
        const int size = 32;
        var painted = IconPainter.Paint(size);
        var png = IconFile.Encode(painted, size);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // Width and height take four big-endian bytes each, so this form needs a size below 256.
        // Then come 8 bits per channel, colour type 6 for RGBA, and zeros for compression, filter
        // method and no interlacing.
        Assert.Equal([0, 0, 0, size, 0, 0, 0, size, 8, 6, 0, 0, 0], chunks[0].Data);

        // The end chunk's checksum is the same in every PNG file.
        Assert.Equal(0xAE426082u, chunks[2].Crc);

        using var rows = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
        {
            zlib.CopyTo(rows);
        }

        var raw = rows.ToArray();
        // Each row is one filter byte and four bytes per pixel, here 32 * 129 = 4128 bytes in all.
        Assert.Equal(size * (1 + (size * 4)), raw.Length);
        for (var y = 0; y < size; y++)
        {
            var row = raw.AsSpan(y * (1 + (size * 4)), 1 + (size * 4));
            // Filter 0 stores the row unchanged, which is what lets it be compared directly with
            // the painted pixels.
            Assert.Equal(0, row[0]);
            Assert.True(row[1..].SequenceEqual(painted.AsSpan(y * size * 4, size * 4)), $"row {y} differs");
        }
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_not_thrown()
    {
        var folder = Directory.CreateTempSubdirectory("ragblade-icon-").FullName;
        try
        {
            // The parent folder does not exist and is not created. The second save, with the same
            // size in an existing folder, shows that the path alone made the first one fail.
            Assert.False(IconFile.SavePng(Path.Combine(folder, "missing", "icon.png"), 32));
            Assert.True(IconFile.SavePng(Path.Combine(folder, "icon.png"), 32));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
