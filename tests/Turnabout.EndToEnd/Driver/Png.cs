/*
 * Converts between PNG files on disk and Picture's packed 0xRRGGBB pixels. Read walks the file
 * chunk by chunk, inflates the gathered image data, undoes each row's filter with Paeth's help and
 * packs the bytes into integers. Write goes the other way with unfiltered RGB rows, and uses Chunk
 * to frame each part and Crc to seal it. No state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Turnabout.EndToEnd.Driver;

/// <summary>
/// Reads the 8-bit, non-interlaced PNG files the game saves (grey, RGB or RGBA; alpha is dropped),
/// and writes a capture as RGB, to look at after a failure.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static Picture Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0, channels = 0;
        // Image data may be spread over several IDAT chunks that form one zlib stream, so they are
        // joined here before inflating.
        using var idat = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colour = data[9];
                var interlace = data[12];
                // Bytes per pixel: grey 1, RGB 3, grey with alpha 2, RGBA 4. Zero marks a colour
                // type that is refused below, such as palette images.
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"{path}: depth {depth}, colour type {colour}, interlace {interlace} is not read here");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers the length, type and checksum, four bytes each. A 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no image header");

        var stride = width * channels;
        // Each row carries one filter byte ahead of its samples: ten RGB pixels take 31 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new int[width * height];
        // Starts as zeros because the format treats the row above the first as zero. Later it
        // holds the decoded row above, which the filters need.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(line);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left bytes, zero beyond the left edge. The left one is
                // already decoded, since the row is restored in place from left to right.
                int a = i >= channels ? line[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                // The sum wraps at 256, as the filters require: 250 plus 10 gives 4.
                line[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => (byte)Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                var p = x * channels;
                // Grey is repeated in all three colours, so 0x80 becomes 0x808080.
                pixels[y * width + x] = channels < 3
                    ? line[p] << 16 | line[p] << 8 | line[p]
                    : line[p] << 16 | line[p + 1] << 8 | line[p + 2];
            }
            (previous, line) = (line, previous);
        }
        return new Picture(width, height, pixels);
    }

    public static void Write(Picture picture, string path)
    {
        using var idat = new MemoryStream();
        // Disposing the compressor flushes its last bytes, so this block must end before idat is
        // read; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Byte 0 stays zero, meaning no filter; the loop overwrites the rest for each row.
            var row = new byte[1 + picture.Width * 3];
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    var rgb = picture[x, y];
                    row[1 + x * 3] = (byte)(rgb >> 16);
                    row[2 + x * 3] = (byte)(rgb >> 8);
                    row[3 + x * 3] = (byte)rgb;
                }
                z.Write(row);
            }
        }
        // Depth 8 and colour type 2 (RGB); the last three bytes stay zero for deflate, standard
        // filtering and no interlace.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8;
        header[9] = 2;
        using var file = File.Create(path);
        file.Write(Signature);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", idat.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
        file.Write(crc);
    }

    /// <summary>
    /// CRC-32 computed bit by bit, its state carried from the type into the data as if they were
    /// one run.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var span in new[] { type.ToArray(), data.ToArray() })
            foreach (var b in span)
            {
                c ^= b;
                for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        return ~c;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2, 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
