using System.Formats.Nrbf;
using System.Text;

namespace Siegeline.Engine;

/// <summary>
/// The MS-NRBF stream of a single string, as the save files hold it: a header record, one
/// object string record (id 1, 7-bit length prefix, UTF-8 text) and the message end. Written
/// byte for byte here; read through Microsoft's safe decoder, never a general deserializer.
/// </summary>
public static class NrbfString
{
    public static void Write(Stream stream, string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        Span<byte> header = stackalloc byte[] {
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00 };
        stream.Write(header);
        var len = (uint)utf8.Length;
        Span<byte> prefix = stackalloc byte[5];
        var n = 0;
        do
        {
            var b = (byte)(len & 0x7F);
            len >>= 7;
            if (len != 0) b |= 0x80;
            prefix[n++] = b;
        } while (len != 0);
        stream.Write(prefix[..n]);
        stream.Write(utf8);
        stream.WriteByte(0x0B);
    }

    public static byte[] ToBytes(string text)
    {
        using var ms = new MemoryStream();
        Write(ms, text);
        return ms.ToArray();
    }

    /// <summary>Reads the string, or throws <see cref="NrbfStringException"/>.</summary>
    public static string Read(Stream stream)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new NrbfStringException($"not a readable MS-NRBF stream: {ex.Message}", ex);
        }
        if (root is PrimitiveTypeRecord<string> s) return s.Value;
        throw new NrbfStringException($"the stream's root is a {root.RecordType} record, not a string");
    }
}
