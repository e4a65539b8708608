/*
 * Checks that promotion data saved by SaveKOV_DataFile comes back equal through GetData, and that
 * a missing, damaged or unwritable file gives null or false instead of an exception. The damage
 * tests save a good tree, alter the bytes on disk and read again through Read. Log lines are
 * counted throughout: none for a successful round trip or a missing file, and one for each
 * failure.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using Ringway.Engine;
using Ringway.Game.Promo;
using KOV_Ads = Ringway.Game.Promo.Cache.KOV_Ads;

namespace Ringway.Game.Tests.Promo;

public class PromoCacheFileTests : IDisposable
{
    /// <summary>
    /// A new instance per test case gives each one an empty folder and log, which the exact file
    /// lists and line counts rely on.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ringway-kov-" + Guid.NewGuid().ToString("N")[..12]);
    readonly Log _log = new();

    /// <summary>
    /// Creating the folder first means the test without a file meets a missing file and not a
    /// missing folder.
    /// </summary>
    public PromoCacheFileTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Exceptions are not caught here, so on Windows a cache file left open would make the test
    /// fail.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The settings hold different texts, so two fields swapped in the format would show up. The
    /// tree also covers non-ASCII text, empty strings, an empty list and a repeated name.
    /// </summary>
    static KOV_Data FullTree() => new()
    {
        remoteSettings_KOV = new RemoteSettings_KOV
        {
            tovikAdsIOS = "1", tovikAdsGP = "2", admobIOSAppID = "3", admobIOSInterstitial = "4", admobIOSRewarded = "5",
            admobIOSBanner = "6", admobIOSNative = "7", admobGPAppID = "8", admobGPInterstitial = "9", admobGPRewarded = "10",
            admobGPBanner = "11", admobGPNative = "12", creativeGroup = "Gröup ✓",
        },
        appsList = new AppsList
        {
            gameList =
            [
                new AppData_Struct { name = "Sky Hopper", playStoreLink = "https://p/sky", appStoreLink = "https://a/sky", imageUrls = ["u1", "u2", ""] },
                new AppData_Struct { name = "", playStoreLink = "", appStoreLink = "", imageUrls = [] },
            ],
        },
        creativeGroup = new CreativeGroup { appNames_GP = ["Me", "Sky Hopper", "Me"], appNames_IOS = ["Sky Hopper"] },
    };

    KOV_Data? Read() => KOV_Ads.GetData(_folder, _log);

    [Fact]
    public void A_tree_read_back_is_equal_and_separate_and_changing_it_reaches_neither_the_file_nor_the_original()
    {
        // The empty tree is saved over the full one, so the second pass also checks that an
        // existing file is replaced completely.
        foreach (var tree in new[] { FullTree(), new KOV_Data() })
        {
            Assert.True(KOV_Ads.SaveKOV_DataFile(tree, _folder, _log));
            var copy = Read()!;
            // Comparing the JSON covers every serialized value of the tree at once, including list
            // order.
            Assert.Equal(Json.Write(tree), Json.Write(copy));
            Assert.NotSame(tree.remoteSettings_KOV, copy.remoteSettings_KOV);
            Assert.NotSame(tree.creativeGroup.appNames_GP, copy.creativeGroup.appNames_GP);

            var before = Json.Write(tree);
            copy.creativeGroup.appNames_GP.Remove("Me");
            copy.appsList.gameList.Clear();
            Assert.Equal(before, Json.Write(tree));
            // A fresh read still gives the saved content, so changes to an earlier copy do not
            // leak into later reads.
            Assert.Equal(before, Json.Write(Read()!));
        }
        Assert.Empty(_log.Lines);
        // The cache file is alone in the folder, so saving leaves no temporary file behind.
        Assert.Equal([KOV_Ads.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void No_file_gives_none_without_a_log_line()
    {
        Assert.Null(Read());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The first six cases damage the file without updating its checksum; the last three reseal it.
    /// In the UTF-8 case, 0xC3 opens a two-byte sequence that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "foreign", _ => "{\"remoteSettings_KOV\":{}}"u8.ToArray() },
        { "truncated", b => b[..^7] },
        { "cut after the header", b => b[..12] },
        { "one byte changed", b => { b[b.Length / 2] ^= 0x20; return b; } },
        { "bytes added", b => [.. b, 0, 0] },
        { "newer version", b => Resealed(b, f => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(4), 2)) },
        { "huge text length", b => Resealed(b, f => f[10] = 0xFF) },
        { "invalid UTF-8", b => Resealed(b, f => { f[11] = 0xC3; f[12] = 0x28; }) },
    };

    /// <summary>A change behind the checksum, so the reader's other checks are what must catch it.</summary>
    static byte[] Resealed(byte[] file, Action<byte[]> change)
    {
        // The change must come before the hash. The last four bytes hold the CRC-32 of everything
        // before them: in a 100-byte file, bytes 0 to 95 are hashed and the result goes into 96 to
        // 99.
        change(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(file.Length - 4), Crc32.HashToUInt32(file.AsSpan(0, file.Length - 4)));
        return file;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_gives_none_with_one_log_line(string what, Func<byte[], byte[]> damage)
    {
        Assert.True(KOV_Ads.SaveKOV_DataFile(FullTree(), _folder, _log));
        var path = KOV_Ads.PathIn(_folder);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        Assert.Null(Read());
        // A plain condition with a message is used so that a failure names the damage case and
        // prints the lines that were logged.
        Assert.True(_log.Lines.Count == 1, $"{what}: {string.Join(" | ", _log.Lines.Select(l => l.Text))}");
        Assert.StartsWith("Ignoring the promotion cache file", _log.Lines[0].Text);
    }

    [Fact]
    public void A_failed_write_is_one_log_line_and_keeps_the_old_file()
    {
        Assert.True(KOV_Ads.SaveKOV_DataFile(FullTree(), _folder, _log));
        var old = File.ReadAllBytes(KOV_Ads.PathIn(_folder));

        var tooLong = FullTree();
        // A single text of 70,000 characters is more than the format accepts, so the save must
        // fail on content alone, in a folder that is writable.
        tooLong.appsList.gameList[0].imageUrls.Add(new string('x', 70_000));
        Assert.False(KOV_Ads.SaveKOV_DataFile(tooLong, _folder, _log));
        Assert.Equal(old, File.ReadAllBytes(KOV_Ads.PathIn(_folder)));

        // An ordinary file takes the folder's place, so the second failure comes from the file
        // system.
        var notAFolder = Path.Combine(_folder, "plain-file");
        File.WriteAllText(notAFolder, "");
        Assert.False(KOV_Ads.SaveKOV_DataFile(FullTree(), notAFolder, _log));

        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Lines, l => Assert.StartsWith("Could not write the promotion cache file", l.Text));
        // Neither failure leaves a partly written file; plain-file is the test's own.
        Assert.Equal([KOV_Ads.FileName, "plain-file"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
    }
}
