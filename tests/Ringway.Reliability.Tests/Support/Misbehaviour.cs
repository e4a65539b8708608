using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Ringway.Engine.Tests;
using Responder = Ringway.Engine.Tests.LoopbackHttpServer.Responder;

namespace Ringway.Reliability.Tests;

/// <summary>Answers of a host that misbehaves, for the loopback server: slow, cut off, endless, lying about what it sends.</summary>
static class Misbehaviour
{
    static byte[] Head(string contentType, long? length, params string[] more)
    {
        var head = new StringBuilder($"HTTP/1.1 200 OK\r\nContent-Type: {contentType}\r\nConnection: close\r\n");
        if (length is long n) head.Append($"Content-Length: {n}\r\n");
        foreach (var line in more) head.Append(line).Append("\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }

    /// <summary>The whole body, one byte every <paramref name="gap"/>.</summary>
    public static Responder Dribble(byte[] body, TimeSpan gap) => async (stream, stop) =>
    {
        await stream.WriteAsync(Head("text/plain", body.Length), stop);
        foreach (var b in body)
        {
            await stream.WriteAsync(new[] { b }, stop);
            await stream.FlushAsync(stop);
            await Task.Delay(gap, stop);
        }
    };

    /// <summary>The first <paramref name="sent"/> bytes of the body, then the connection closes.</summary>
    public static Responder CutOff(byte[] body, int sent, bool declareLength) => async (stream, stop) =>
    {
        await stream.WriteAsync(Head("text/plain", declareLength ? body.Length : null), stop);
        await stream.WriteAsync(body.AsMemory(0, sent), stop);
    };

    /// <summary>A chunked body whose last chunk never comes: the connection closes mid-chunk.</summary>
    public static Responder CutOffChunked(byte[] body) => async (stream, stop) =>
    {
        await stream.WriteAsync(Head("text/plain", null, "Transfer-Encoding: chunked"), stop);
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{body.Length * 2:x}\r\n"), stop);
        await stream.WriteAsync(body, stop);
    };

    /// <summary>A body that never ends. <see cref="Endless.HungUp"/> completes when the client stops reading and closes.</summary>
    public sealed class Endless
    {
        readonly TaskCompletionSource _hungUp = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task HungUp => _hungUp.Task;

        public Responder Responder(string contentType) => async (stream, stop) =>
        {
            var chunk = new byte[64 * 1024];
            chunk.AsSpan().Fill((byte)'[');
            try
            {
                await stream.WriteAsync(Head(contentType, null), stop);
                while (!stop.IsCancellationRequested) await stream.WriteAsync(chunk, stop);
            }
            catch (IOException) { _hungUp.TrySetResult(); }
        };
    }

    /// <summary>Declares a body of ten gigabytes and sends a few bytes of it.</summary>
    public static Responder DeclaresHuge() => async (stream, stop) =>
    {
        await stream.WriteAsync(Head("text/plain", 10L << 30), stop);
        await stream.WriteAsync("{\"gameList\":"u8.ToArray(), stop);
        await Task.Delay(Timeout.Infinite, stop);
    };

    /// <summary>A small gzip body that unpacks to <paramref name="megabytes"/> MB of spaces.</summary>
    public static Responder GzipBomb(int megabytes)
    {
        // Packed before any request comes: packing 50 MB takes long enough on a busy machine to run into the
        // client's time limit, and the client's unpacking is what is tried here.
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var spaces = new byte[1024 * 1024];
            spaces.AsSpan().Fill((byte)' ');
            for (int i = 0; i < megabytes; i++) gzip.Write(spaces);
        }
        var body = packed.ToArray();
        return async (stream, stop) =>
        {
            await stream.WriteAsync(Head("text/plain", body.Length, "Content-Encoding: gzip"), stop);
            await stream.WriteAsync(body, stop);
        };
    }

    /// <summary>A PNG whose header declares <paramref name="width"/>×<paramref name="height"/>, with almost no pixels behind it.</summary>
    public static byte[] PngDeclaring(int width, int height)
    {
        var png = Png.Encode(1, 1, new byte[4]);
        // IHDR's width and height follow the 8-byte signature, the chunk length and the type; its CRC follows its data.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(12, 17)));
        return png;
    }
}
