using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Records;

/// <summary>
/// The ghost file format, little-endian: the magic "RWGH", the format version, the payload's length in bytes and
/// its CRC-32, then the payload: the car's index, the run's time, the sample interval, the sample count and the
/// samples (position x y z, rotation x y z w, steer), all 32-bit. A file that fails any check is ignored with one
/// log line; it is never half read.
/// </summary>
public static class GhostFile
{
    public const uint Magic = 0x48475752; // "RWGH"
    public const int Version = 1;
    const int HeaderBytes = 16;
    const int PayloadHead = 16;
    const int SampleBytes = 32;
    /// <summary>Ten minutes at the recorder's rate, with room: no run is longer, so a larger length is damage.</summary>
    public const int MaxSamples = 60_000;

    public static byte[] Encode(GhostRun run)
    {
        int payload = PayloadHead + run.Samples.Length * SampleBytes;
        var bytes = new byte[HeaderBytes + payload];
        var p = bytes.AsSpan(HeaderBytes);
        BinaryPrimitives.WriteInt32LittleEndian(p, run.CarIndex);
        BinaryPrimitives.WriteSingleLittleEndian(p[4..], run.Time);
        BinaryPrimitives.WriteSingleLittleEndian(p[8..], run.Interval);
        BinaryPrimitives.WriteInt32LittleEndian(p[12..], run.Samples.Length);
        var at = p[PayloadHead..];
        foreach (var s in run.Samples)
        {
            Span<float> v = [s.Position.X, s.Position.Y, s.Position.Z, s.Rotation.X, s.Rotation.Y, s.Rotation.Z, s.Rotation.W, s.Steer];
            for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(at[(i * 4)..], v[i]);
            at = at[SampleBytes..];
        }
        var h = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(h, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], Version);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], payload);
        BinaryPrimitives.WriteUInt32LittleEndian(h[12..], Crc32.HashToUInt32(p));
        return bytes;
    }

    /// <summary>The run in <paramref name="bytes"/>, or null with the reason it cannot be one.</summary>
    public static GhostRun? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length < HeaderBytes) return Fail(out problem, $"it is {bytes.Length} bytes, shorter than a ghost's header");
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return Fail(out problem, "it is not a ghost file");
        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (version != Version) return Fail(out problem, $"it is format {version}, not {Version}, the one this game reads");
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        if (length < PayloadHead || length > PayloadHead + MaxSamples * SampleBytes) return Fail(out problem, $"its length {length} is not one a ghost can have");
        if (bytes.Length != HeaderBytes + length) return Fail(out problem, $"it is {bytes.Length} bytes where its header says {HeaderBytes + length} (cut short or padded)");
        var p = bytes[HeaderBytes..];
        if (Crc32.HashToUInt32(p) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..])) return Fail(out problem, "its checksum does not match its contents");

        int car = BinaryPrimitives.ReadInt32LittleEndian(p);
        float time = BinaryPrimitives.ReadSingleLittleEndian(p[4..]);
        float interval = BinaryPrimitives.ReadSingleLittleEndian(p[8..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(p[12..]);
        if (count < 1 || length != PayloadHead + count * SampleBytes) return Fail(out problem, $"it holds {count} samples in {length} bytes");
        if (!(float.IsFinite(time) && time > 0 && float.IsFinite(interval) && interval > 0)) return Fail(out problem, "its time or sample interval is not a positive number");
        var samples = new GhostSample[count];
        Span<float> v = stackalloc float[8];
        var at = p[PayloadHead..];
        for (int n = 0; n < count; n++, at = at[SampleBytes..])
        {
            for (int i = 0; i < 8; i++)
            {
                v[i] = BinaryPrimitives.ReadSingleLittleEndian(at[(i * 4)..]);
                if (!float.IsFinite(v[i])) return Fail(out problem, $"sample {n} holds a number that is not finite");
            }
            var rotation = new Quaternion(v[3], v[4], v[5], v[6]);
            if (MathF.Abs(rotation.LengthSquared() - 1f) > 0.01f) return Fail(out problem, $"sample {n} holds a rotation that is not one");
            samples[n] = new GhostSample(new Vector3(v[0], v[1], v[2]), rotation, v[7]);
        }
        return new GhostRun(car, time, interval, samples);
    }

    static GhostRun? Fail(out string problem, string why)
    {
        problem = why;
        return null;
    }

    /// <summary>Reads a ghost file; a missing one is null quietly, a damaged one null with one log line.</summary>
    public static GhostRun? Read(string path, Log log)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > HeaderBytes + PayloadHead + (long)MaxSamples * SampleBytes)
            {
                log.Info($"Ghost file {path} ignored: it is {info.Length} bytes, larger than a ghost can be");
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"Ghost file {path} ignored: it cannot be read ({e.Message})");
            return null;
        }
        var run = Decode(bytes, out var problem);
        if (run == null) log.Info($"Ghost file {path} ignored: {problem}");
        return run;
    }

    /// <summary>Writes the file whole or not at all (a crash leaves the old ghost or the new one).</summary>
    public static bool Write(string path, GhostRun run, Log log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, Encode(run));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Ghost file {path} could not be written ({e.Message}); the best time is kept without its ghost");
            return false;
        }
    }
}
