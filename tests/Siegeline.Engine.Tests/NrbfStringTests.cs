/*
 * Pins down the byte layout NrbfString writes and the input it refuses. A written stream is a
 * 22-byte header, the text's length in seven-bit groups, the text as UTF-8 and a closing 0B byte.
 * Some tests compare output with literal hex, some read written text back, and the rest cut or
 * alter a stream and expect NrbfStringException. Hex turns spaced hex into bytes, and Read gives
 * each call a stream of its own.
 */
using System.Text;
using CsCheck;
using Siegeline.Engine;

public class NrbfStringTests
{
    /// <summary>
    /// Twenty-two bytes, so the length prefix starts at index 22 of a written stream. Damaged
    /// slices this string by characters, so keep two digits and one space per byte.
    /// </summary>
    private const string Header = "00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00 06 01 00 00 00";

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    private static string Read(byte[] bytes) => NrbfString.Read(new MemoryStream(bytes));

    [Fact]
    public void The_save_file_of_a_holder_at_level_2_is_the_44_bytes_of_the_format()
    {
        var text = "{\"_ThisUnitLevel\":2}";
        var expected = Hex(Header + " 14").Concat(Encoding.UTF8.GetBytes(text)).Append((byte)0x0B).ToArray();

        var written = NrbfString.ToBytes(text);

        Assert.Equal(44, written.Length);
        Assert.Equal(expected, written);
        Assert.Equal(text, Read(written));
    }

    [Fact]
    public void A_level_of_10_makes_the_text_and_the_file_one_byte_longer()
    {
        var written = NrbfString.ToBytes("{\"_ThisUnitLevel\":10}");
        Assert.Equal(45, written.Length);
        Assert.Equal(0x15, written[22]);
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(16383, "FF 7F")]
    [InlineData(16384, "80 80 01")]
    public void The_text_length_takes_seven_bits_per_byte_lowest_group_first(int length, string prefix)
    {
        // For 300 the low seven bits are 44, stored as AC with the continue bit 80 set, and the
        // remaining 2 follows as 02. The other rows sit on either side of a change in prefix size.
        var text = new string('a', length);
        var written = NrbfString.ToBytes(text);
        var p = Hex(prefix);
        Assert.Equal(p, written.AsSpan(22, p.Length).ToArray());
        Assert.Equal(22 + p.Length + length + 1, written.Length);
        Assert.Equal(text, Read(written));
    }

    [Fact]
    public void The_length_counts_bytes_of_utf8_not_characters()
    {
        // Ten characters but 17 bytes, still below 128, so the whole length fits in the single
        // byte at index 22.
        var text = "Läser – 激光";
        var written = NrbfString.ToBytes(text);
        Assert.Equal(Encoding.UTF8.GetByteCount(text), written[22]);
        Assert.Equal(text, Read(written));
    }

    [Fact]
    public void Any_well_formed_text_reads_back_as_it_was_written()
    {
        // Surrogate code points are left out because char.ConvertFromUtf32 throws on them.
        var codePoint = Gen.Int[0, 0x10FFFF].Where(c => c < 0xD800 || c > 0xDFFF).Select(char.ConvertFromUtf32);
        codePoint.Array[0, 200].Select(parts => string.Concat(parts)).Sample(text =>
        {
            using var ms = new MemoryStream();
            NrbfString.Write(ms, text);
            ms.Position = 0;
            Assert.Equal(text, NrbfString.Read(ms));
        });
    }

    [Fact]
    public void A_stream_cut_short_anywhere_is_refused_with_the_one_exception_type()
    {
        var whole = NrbfString.ToBytes("{\"_ThisUnitLevel\":2}");
        // Runs from an empty stream to one lacking only the closing 0B.
        for (var n = 0; n < whole.Length; n++)
        {
            var cut = whole[..n];
            Assert.Throws<NrbfStringException>(() => Read(cut));
        }
    }

    /// <summary>
    /// Each row spoils one thing in a stream holding "A" (01 41 0B). Cutting 14 characters off
    /// Header drops its last five bytes, so a row can supply another record type with the same id.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "wrong first record", "05" + Header[2..] + " 01 41 0B" },
        { "wrong major version", "00 01 00 00 00 FF FF FF FF 02 00 00 00 00 00 00 00 06 01 00 00 00 01 41 0B" },
        { "root id of no record", "00 02 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00 06 01 00 00 00 01 41 0B" },
        { "length beyond the data", Header + " 7F 41 41 0B" },
        { "no message end", Header + " 01 41 41" },
        { "unknown record type", Header[..^14] + "42 01 00 00 00 01 41 0B" },
        { "invalid utf-8", Header + " 02 C3 28 0B" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stream_is_refused_with_the_one_exception_type(string what, string hex)
    {
        var e = Assert.Throws<NrbfStringException>(() => Read(Hex(hex)));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void A_stream_whose_root_is_not_a_string_is_refused()
    {
        // The root is an array of two 32-bit integers.
        var array = Hex("00 01 00 00 00 FF FF FF FF 01 00 00 00 00 00 00 00 0F 01 00 00 00 02 00 00 00 08 01 00 00 00 02 00 00 00 0B");
        var e = Assert.Throws<NrbfStringException>(() => Read(array));
        Assert.Contains("not a string", e.Message);
    }
}
