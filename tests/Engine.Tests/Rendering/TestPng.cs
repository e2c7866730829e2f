/*
 * Builds a complete PNG in memory, so loader tests can state their pixels in code. Encode collects
 * the rows, compresses them and writes the signature and three chunks, while Chunk adds the length
 * and checksum using a table computed once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CrashCourse.Engine.Tests.Rendering;

/// <summary>Writes small RGBA PNGs for loader tests (rows given top first, as the file stores them).</summary>
internal static class TestPng
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixelTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter byte, so a row takes 1 + 4 × width bytes.
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixelTopDown(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var compressed = new MemoryStream();
        // Must be disposed before the result is read, because closing writes the last block and
        // the checksum.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            zlib.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        // The checksum covers type and data but not the length.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in typed)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc ^ 0xFFFFFFFF);
        png.Write(number);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
