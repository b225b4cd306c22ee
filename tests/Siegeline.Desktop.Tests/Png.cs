/*
 * Turns a PNG screenshot into an array of pixels that tests can query by position. Load reads the
 * file, keeps a copy if asked, and hands the bytes to Decode. Decode walks the chunks, joins and
 * inflates the image data, then undoes each row's filter with the help of the row above it. The
 * result is one RGBA array, set once by the private constructor, which the indexer, Alpha and
 * DistinctColours read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Four bytes a pixel, top row first, whatever the file held. Pixel (x, y) starts at (y * Width
    /// + x) * 4, so (3, 2) in a picture 10 wide starts at byte 92.
    /// </summary>
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var o = (y * Width + x) * 4;
            return (_rgba[o], _rgba[o + 1], _rgba[o + 2]);
        }
    }

    /// <summary>The opacity of one pixel (255 for pictures without an alpha channel).</summary>
    public byte Alpha(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>
    /// Reads a screenshot the program saved. With SIEGELINE_TEST_PICTURES set to a folder, a
    /// copy of every picture a window test reads is kept there (named by test run and file),
    /// so a developer can look at what the tests saw.
    /// </summary>
    public static Png Load(string path)
    {
        var keep = Environment.GetEnvironmentVariable("SIEGELINE_TEST_PICTURES");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            // The time and the parent folder's name keep pictures with the same file name apart.
            var name = $"{DateTime.Now:HHmmss.fff}-{Path.GetFileName(Path.GetDirectoryName(path))}-{Path.GetFileName(path)}";
            File.Copy(path, Path.Combine(keep, name), overwrite: true);
        }
        return Decode(File.ReadAllBytes(path));
    }

    public static Png Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be cut at any byte into several IDAT chunks, so they are
        // joined here before inflating.
        var idat = new MemoryStream();
        var pos = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which is
        // skipped. The 13-byte IHDR at 8 therefore puts the next chunk at 8 + 12 + 13 = 33.
        while (pos + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                var colourType = data[9];
                if (depth != 8 || data[12] != 0) throw new InvalidDataException($"unsupported PNG: depth {depth}, interlace {data[12]}");
                channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"unsupported PNG colour type {colourType}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one filter byte before its pixels: 2 RGB pixels give a stride of 6 and a
        // row of 7 bytes.
        var raw = new byte[(stride + 1) * height];
        var read = 0;
        // Read may return fewer bytes than asked for, so it is repeated until the buffer is full.
        while (read < raw.Length)
        {
            var n = z.Read(raw, read, raw.Length - read);
            if (n == 0) throw new InvalidDataException("PNG data ends early");
            read += n;
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which the filters expect as the row above the first.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours to the left, above, and above left, one whole pixel away and
                // already unfiltered because line is rewritten from left to right. Outside the
                // picture they count as 0.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The sum wraps at 256, as PNG filters require: 250 + 10 gives 4.
                line[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                rgba[o] = line[x * channels];
                rgba[o + 1] = line[x * channels + 1];
                rgba[o + 2] = line[x * channels + 2];
                rgba[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many different colours the picture holds (capped, to stop early).</summary>
    public int DistinctColours(int cap = 1000)
    {
        // Red, green and blue are packed into one int; alpha is left out, so pixels differing only
        // in opacity count as one colour.
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length && seen.Count < cap; i += 4) seen.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return seen.Count;
    }
}
