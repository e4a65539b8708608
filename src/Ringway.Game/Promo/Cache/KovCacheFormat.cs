/*
 * Turns a KOV_Data tree into one byte array and back for the cache helper, which does the file
 * access itself. Write builds the payload in memory and then frames it; Read checks the frame from
 * the outside in and parses the payload only once the checksum agrees. The payload carries no
 * field names, so the order of calls in Write and in Read is the format: a change to one needs the
 * same change in the other and a new Version. Refusals surface as InvalidDataException, which the
 * cache helper catches and turns into a message.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Ringway.Game.Promo.Cache;

/// <summary>
/// The cache file's bytes: a magic, a format version, the payload's length, the payload, and a CRC-32 of all
/// that comes before it. The payload is the tree in field order; texts are UTF-8 with a length before them and
/// lists have a count before them. Lengths and counts are capped on both sides, so a file we write is always
/// one we read back, and a damaged length can never make us allocate wildly.
/// </summary>
internal static class KovCacheFormat
{
    static readonly byte[] Magic = "KOVC"u8.ToArray();
    public const ushort Version = 1;
    public const int MaxTextBytes = 64 * 1024;
    public const int MaxListCount = 10_000;
    public const int MaxFileBytes = 16 * 1024 * 1024;
    /// <summary>
    /// Magic at 0, version at 4, payload length at 6, payload from 10. Write and Read use the
    /// offsets 4 and 6 as literals, so a new header field must be added there too.
    /// </summary>
    const int HeaderBytes = 4 + 2 + 4;
    const int CrcBytes = 4;

    /// <summary>
    /// Throws on a lone surrogate or a malformed byte sequence, where the default encoding would
    /// silently put in replacement characters.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes for <paramref name="data"/>; throws <see cref="InvalidDataException"/> when a text or list is over its cap.</summary>
    public static byte[] Write(KOV_Data data)
    {
        using var payload = new MemoryStream();
        // The stream stays open because its length is still read after the writer is disposed.
        using (var w = new BinaryWriter(payload, StrictUtf8, leaveOpen: true))
        {
            var r = data.remoteSettings_KOV;
            // Read assigns these in the same order. All are plain texts, so a swapped pair would
            // load without an error into the wrong fields.
            foreach (var text in new[]
                     {
                         r.tovikAdsIOS, r.tovikAdsGP, r.admobIOSAppID, r.admobIOSInterstitial, r.admobIOSRewarded, r.admobIOSBanner,
                         r.admobIOSNative, r.admobGPAppID, r.admobGPInterstitial, r.admobGPRewarded, r.admobGPBanner, r.admobGPNative,
                         r.creativeGroup,
                     })
                WriteText(w, text);

            WriteCount(w, data.appsList.gameList.Count);
            foreach (var app in data.appsList.gameList)
            {
                WriteText(w, app.name);
                WriteText(w, app.playStoreLink);
                WriteText(w, app.appStoreLink);
                WriteTexts(w, app.imageUrls);
            }

            WriteTexts(w, data.creativeGroup.appNames_GP);
            WriteTexts(w, data.creativeGroup.appNames_IOS);
        }

        // The caps on single items don't bound the total: 10,000 texts of 64 KiB would be about
        // 655 MB. This check does, and it makes the casts of the length to int lossless.
        if (payload.Length > MaxFileBytes - HeaderBytes - CrcBytes) throw new InvalidDataException($"the tree needs {payload.Length} bytes, more than a cache file may hold");
        var file = new byte[HeaderBytes + payload.Length + CrcBytes];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), (int)payload.Length);
        // GetBuffer hands out the whole backing array, which can be longer than what was written,
        // hence the slice.
        payload.GetBuffer().AsSpan(0, (int)payload.Length).CopyTo(file.AsSpan(HeaderBytes));
        // Comes last because it covers header and payload: with a 100-byte payload it hashes bytes
        // 0 to 109 and is stored at 110 to 113.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - CrcBytes), Crc32.HashToUInt32(file.AsSpan(0, file.Length - CrcBytes)));
        return file;
    }

    /// <summary>The tree in <paramref name="file"/>; throws <see cref="InvalidDataException"/> saying why when it is not a whole cache file of ours.</summary>
    public static KOV_Data Read(byte[] file)
    {
        // The length test runs first, so the reads at fixed offsets below stay inside the array;
        // the shortest file accepted here is 14 bytes.
        if (file.Length < HeaderBytes + CrcBytes || !file.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException("it is not a promotion cache file");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        // Tested before length and checksum, so a file of another version is reported as that and
        // not as damaged.
        if (version != Version) throw new InvalidDataException($"it has format version {version}, this game reads {Version}");
        var length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(6));
        // Summed as long, since a stored length near int.MaxValue would wrap around in int.
        if (length < 0 || (long)HeaderBytes + length + CrcBytes != file.Length) throw new InvalidDataException($"it is {file.Length} bytes long, its header says {(long)HeaderBytes + length + CrcBytes}");
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(file.Length - CrcBytes));
        if (crc != Crc32.HashToUInt32(file.AsSpan(0, file.Length - CrcBytes))) throw new InvalidDataException("its checksum does not match its content");

        try
        {
            // The stream spans the payload alone, so no read can run into the checksum, and its
            // Position counts from the payload's start.
            using var r = new BinaryReader(new MemoryStream(file, HeaderBytes, length, writable: false), StrictUtf8);
            var data = new KOV_Data();
            var s = data.remoteSettings_KOV;
            s.tovikAdsIOS = ReadText(r);
            s.tovikAdsGP = ReadText(r);
            s.admobIOSAppID = ReadText(r);
            s.admobIOSInterstitial = ReadText(r);
            s.admobIOSRewarded = ReadText(r);
            s.admobIOSBanner = ReadText(r);
            s.admobIOSNative = ReadText(r);
            s.admobGPAppID = ReadText(r);
            s.admobGPInterstitial = ReadText(r);
            s.admobGPRewarded = ReadText(r);
            s.admobGPBanner = ReadText(r);
            s.admobGPNative = ReadText(r);
            s.creativeGroup = ReadText(r);

            var apps = ReadCount(r);
            for (int i = 0; i < apps; i++)
            {
                // Initializers run in the order written, so reordering these lines would change
                // the format.
                data.appsList.gameList.Add(new AppData_Struct
                {
                    name = ReadText(r),
                    playStoreLink = ReadText(r),
                    appStoreLink = ReadText(r),
                    imageUrls = ReadTexts(r),
                });
            }

            data.creativeGroup.appNames_GP = ReadTexts(r);
            data.creativeGroup.appNames_IOS = ReadTexts(r);
            if (r.BaseStream.Position != length) throw new InvalidDataException($"it has {length - r.BaseStream.Position} bytes after the tree");
            return data;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or DecoderFallbackException)
        {
            // The cache helper doesn't catch format or decoder exceptions, so they are converted
            // here.
            throw new InvalidDataException($"its content is damaged ({e.Message})", e);
        }
    }

    static void WriteText(BinaryWriter w, string text)
    {
        byte[] bytes;
        try { bytes = StrictUtf8.GetBytes(text); }
        catch (EncoderFallbackException) { throw new InvalidDataException("a text is not valid Unicode"); }
        // The cap counts encoded bytes, not characters: 40,000 letters "é" make 80,000 bytes and
        // are refused.
        if (bytes.Length > MaxTextBytes) throw new InvalidDataException($"a text of {bytes.Length} bytes is longer than the {MaxTextBytes} a cache file holds");
        w.Write7BitEncodedInt(bytes.Length);
        w.Write(bytes);
    }

    static void WriteTexts(BinaryWriter w, List<string> texts)
    {
        WriteCount(w, texts.Count);
        foreach (var t in texts) WriteText(w, t);
    }

    static void WriteCount(BinaryWriter w, int count)
    {
        if (count > MaxListCount) throw new InvalidDataException($"a list of {count} entries is longer than the {MaxListCount} a cache file holds");
        w.Write7BitEncodedInt(count);
    }

    static string ReadText(BinaryReader r)
    {
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > MaxTextBytes) throw new InvalidDataException($"it has a text of {length} bytes");
        var bytes = r.ReadBytes(length);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing.
        if (bytes.Length != length) throw new EndOfStreamException("a text runs past the end");
        return StrictUtf8.GetString(bytes);
    }

    static List<string> ReadTexts(BinaryReader r)
    {
        var count = ReadCount(r);
        // The stored count reserves at most 64 places; beyond that the list grows only as entries
        // are really read.
        var list = new List<string>(Math.Min(count, 64));
        for (int i = 0; i < count; i++) list.Add(ReadText(r));
        return list;
    }

    static int ReadCount(BinaryReader r)
    {
        var count = r.Read7BitEncodedInt();
        // A damaged 7-bit integer can decode to a negative number, so both ends are checked.
        if (count < 0 || count > MaxListCount) throw new InvalidDataException($"it has a list of {count} entries");
        return count;
    }
}
