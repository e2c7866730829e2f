/*
 * Turns raw RGBA pixels into PNG bytes and back. Encoding filters each row, compresses all rows as
 * one zlib stream and wraps the result in checksummed chunks; decoding walks the chunks, joins the
 * image data, inflates it and undoes the filters row by row. Both directions share one predictor,
 * so a change to it alters what is written and what can be read back together. The only shared
 * state is a checksum table built when the class initialises.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CrashCourse.Tools.Art;

/// <summary>
/// Writes and reads 8-bit RGBA PNG files (no interlace). Each row takes the filter with the smallest sum of
/// absolute differences, so the same pixels always give the same file.
/// </summary>
public static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A PNG image of <paramref name="rgba"/> (straight RGBA, rows top first).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        int stride = width * 4;
        if (rgba.Length != stride * height)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}×{height} RGBA pixels.", nameof(rgba));
        // Each row is stored with one leading byte for its filter type, so a 4-pixel row takes 17
        // bytes instead of 16.
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = rgba.Slice(y * stride, stride);
            // The first row has nothing above it; the empty span makes Filter use zeros there.
            ReadOnlySpan<byte> above = y > 0 ? rgba.Slice((y - 1) * stride, stride) : default;
            long best = long.MaxValue;
            for (byte type = 0; type <= 4; type++)
            {
                Filter(type, row, above, candidate);
                // Filtered bytes count as signed differences, so 250 costs 6, the same as 6. Small
                // values on either side of zero tend to compress well.
                long cost = 0;
                foreach (byte b in candidate)
                    cost += b < 128 ? b : 256 - b;
                // The strict comparison keeps the lowest filter type on a tie, which makes the
                // choice repeatable. Type 0 always beats the starting value, so each row gets a
                // filter.
                if (cost < best)
                {
                    best = cost;
                    filtered[y * (stride + 1)] = type;
                    // The candidate buffer is overwritten by the next type, so a new best row has
                    // to be copied out now.
                    candidate.CopyTo(filtered.AsSpan(y * (stride + 1) + 1));
                }
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        // The last three header bytes stay zero: compression method, filter method and no
        // interlace. Decode rejects a file whose interlace byte differs.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type RGBA
        WriteChunk(file, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // The zlib stream must be disposed before the bytes are taken, because closing it
            // writes the final block and checksum.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
                zlib.Write(filtered);
            WriteChunk(file, "IDAT", compressed.ToArray());
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>Width, height and straight RGBA pixels (rows top first) of a file <see cref="Encode"/> wrote.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png, string name)
    {
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw new InvalidDataException($"{name}: not a PNG file (bad signature).");
        int width = 0, height = 0;
        using var data = new MemoryStream();
        int at = Signature.Length;
        // A chunk has 12 bytes besides its body: 4 for the length, 4 for the type and 4 for the
        // CRC. With fewer left, no further chunk can start.
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            if (length < 0 || at + 12 + length > png.Length)
                throw new InvalidDataException($"{name}: chunk {type} runs past the end of the file.");
            ReadOnlySpan<byte> body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[9] != 6 || body[12] != 0)
                    throw new InvalidDataException($"{name}: only 8-bit RGBA without interlace is read (depth {body[8]}, colour type {body[9]}, interlace {body[12]}).");
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks at any byte, so the pieces are
                // joined here and inflated as one stream after the loop.
                data.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        // Both sizes are still zero when no header chunk was met, and a header with a size of zero
        // or less ends here too.
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"{name}: no IHDR chunk.");

        int stride = width * 4;
        // The header fixes the exact inflated size, and ReadExactly throws if the stream ends
        // before filling it.
        var raw = new byte[(stride + 1) * height];
        data.Position = 0;
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
            zlib.ReadExactly(raw);
        var rgba = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte type = raw[y * (stride + 1)];
            if (type > 4)
                throw new InvalidDataException($"{name}: row {y} has filter type {type}.");
            Span<byte> row = rgba.AsSpan(y * stride, stride);
            ReadOnlySpan<byte> src = raw.AsSpan(y * (stride + 1) + 1, stride);
            ReadOnlySpan<byte> above = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : default;
            for (int i = 0; i < stride; i++)
            {
                // The neighbours come from pixels already restored, which is why rows go top down
                // and bytes left to right. a is the same channel one pixel to the left, b the one
                // above, c the one above left; outside the image they are 0.
                int a = i >= 4 ? row[i - 4] : 0, b = y > 0 ? above[i] : 0, c = i >= 4 && y > 0 ? above[i - 4] : 0;
                row[i] = (byte)(src[i] + Predict(type, a, b, c));
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Writes the difference between each byte and its prediction. It reads the unfiltered row, the
    /// same values Decode will have restored by then. The cast wraps modulo 256: 3 minus a
    /// prediction of 250 is stored as 9, and 9 plus 250 wraps back to 3.
    /// </summary>
    private static void Filter(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        bool hasAbove = !above.IsEmpty;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0, b = hasAbove ? above[i] : 0, c = i >= 4 && hasAbove ? above[i - 4] : 0;
            into[i] = (byte)(row[i] - Predict(type, a, b, c));
        }
    }

    private static int Predict(byte type, int a, int b, int c) => type switch
    {
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        4 => Paeth(a, b, c),
        _ => 0,
    };

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With a = 100, b = 110 and c = 100 the estimate is
    /// 110, so b wins. Ties go to a, then b, then c; the PNG format fixes that order, so the
    /// comparisons can't be rearranged.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Writes length, type, body and CRC. The length counts the body only, while the CRC covers
    /// type and body.
    /// </summary>
    private static void WriteChunk(Stream into, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        into.Write(word);
        byte[] name = Encoding.ASCII.GetBytes(type);
        into.Write(name);
        into.Write(body);
        uint crc = Crc(0xFFFFFFFFu, name);
        crc = Crc(crc, body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        into.Write(word);
    }

    /// <summary>
    /// Continues a running CRC, so WriteChunk can feed the type and then the body without joining
    /// them. The caller supplies the all-ones start value and the final inversion.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the CRC step for a single byte, found by shifting out its 8 bits with the
    /// reflected CRC-32 polynomial; Crc then handles a byte per lookup.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
