/*
 * Builds a PNG file in memory from raw pixels. Encode writes the signature and then the header,
 * pixel and end chunks in the order the format requires, with Chunk framing each one and Crc32
 * supplying its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ringway.Engine.Tests;

/// <summary>Encodes small RGBA pictures as PNG files, so tests know every pixel a download should decode to.</summary>
public static class Png
{
    /// <summary>
    /// Expects rows from the top down with four bytes a pixel, so a 2 by 2 picture needs 16 bytes.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            // The compressed data is complete only once this stream is disposed, so its block must
            // end before the pixels are read out.
            using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(file, "IDAT", pixels.ToArray());
        }
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        file.Write(four);
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typeAndData);
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeAndData));
        file.Write(four);
    }

    static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
