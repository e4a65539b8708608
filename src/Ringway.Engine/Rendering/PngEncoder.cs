using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Ringway.Engine.Rendering;

/// <summary>
/// Writes pictures as 8-bit RGBA PNG. Rows use the "Sub" filter, which suits rendered frames (long runs of
/// near-equal neighbours) and costs one pass; deflate runs at its fastest level, so a 7680×4320 shot takes a
/// fraction of a second.
/// </summary>
public static class PngEncoder
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Picture picture)
    {
        using var ms = new MemoryStream();
        Encode(picture, ms);
        return ms.ToArray();
    }

    public static void Encode(Picture picture, Stream output)
    {
        int w = picture.Width, h = picture.Height, stride = w * 4;
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        output.Write(Signature);
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            row[0] = 1; // Sub: each byte minus the same channel of the pixel to its left
            var rgba = picture.Rgba;
            for (int y = 0; y < h; y++)
            {
                var src = rgba.AsSpan(y * stride, stride);
                src[..4].CopyTo(row.AsSpan(1));
                for (int i = 4; i < stride; i++) row[i + 1] = (byte)(src[i] - src[i - 4]);
                z.Write(row);
            }
        }
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        output.Write(word);
    }
}
