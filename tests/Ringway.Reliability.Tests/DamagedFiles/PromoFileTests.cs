/*
 * Feeds damaged bytes to the promotion loader by its two ways in: the remote files served over
 * HTTP, and the cache file placed in the data folder at the start. Each mutant gets a game of its
 * own, stepped until the load ends and then judged by its state and log. A mutant may still be
 * readable, so both tests accept either outcome but count the refusals, which must pass a floor.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Ringway.Engine;
using Ringway.Engine.Tests;
using Ringway.Game.Promo;
using CacheFile = Ringway.Game.Promo.Cache.KOV_Ads;

namespace Ringway.Reliability.Tests.DamagedFiles;

public class PromoFileTests
{
    /// <summary>
    /// Passed to Mutations.Of as the cap for the cache file, 16,777,216 bytes, where the remote
    /// test passes the web client's text limit.
    /// </summary>
    const long MaxCacheBytes = 16 * 1024 * 1024;

    [Theory]
    [InlineData(PromoGame.SettingsPath, 1503)]
    [InlineData(PromoGame.GroupPath, 1504)]
    [InlineData(PromoGame.AppsPath, 1505)]
    public void Every_damaged_remote_file_ends_the_load_cleanly_and_the_game_plays_on(string file, int randomSeed)
    {
        byte[] seed;
        // The probe game is not started: it only lends its seed and is disposed before the first
        // mutant's game exists.
        using (var probe = new PromoGame()) seed = file switch
        {
            PromoGame.SettingsPath => probe.SettingsSeed,
            PromoGame.GroupPath => probe.GroupSeed,
            _ => probe.AppsSeed,
        };
        var cap = new WebClient().MaxTextBytes;
        int stopped = 0;

        Cases.RunAll(Mutations.Of(file, seed, randomSeed, cap, json: true), m => m.Name, mutant =>
        {
            using var game = new PromoGame();
            game.Serve(file, mutant.Bytes);
            game.Start();
            game.StepUntilLoadEnds();
            game.AssertLoadEndedCleanly(mutant.Name);
            // Damage that still parses may initialize the loader, so this counts instead of
            // asserting; at least 16 mutants must stop the load.
            if (!game.Loader.isInitialized) stopped++;

            // The icon timer and the rest of the frame go on over whatever was read.
            game.Host.StepSeconds(4);
            Assert.Empty(game.Host.Log.Errors);
        });
        Assert.True(stopped > 15, $"only {stopped} cases stopped the load");
    }

    /// <summary>A whole cache file of every record kind, as a completed load writes it.</summary>
    static byte[] CacheSeed()
    {
        using var folder = new TempFolder();
        var tree = new KOV_Data
        {
            remoteSettings_KOV = { admobGPBanner = "banner-gp", admobIOSRewarded = "rewarded-ios", creativeGroup = "Gröup ✓" },
            appsList = { gameList = [new AppData_Struct { name = "Sky", playStoreLink = "https://play.test/sky", appStoreLink = "https://apps.test/sky", imageUrls = ["https://i.test/1.png", ""] }] },
            creativeGroup = { appNames_GP = ["Me", "Sky"], appNames_IOS = ["Sky"] },
        };
        Assert.True(CacheFile.SaveKOV_DataFile(tree, folder.Path, new Log()));
        return File.ReadAllBytes(CacheFile.PathIn(folder.Path));
    }

    /// <summary>Bit flips with the checksum made to match again, so the reader's own checks of counts, lengths and texts are what must hold.</summary>
    static IEnumerable<Mutant> Resealed(byte[] seed, int randomSeed)
    {
        var random = new Random(randomSeed);
        for (int i = 0; i < 24; i++)
        {
            var bytes = (byte[])seed.Clone();
            // One to three flips, as the upper bound of Next is exclusive. With 200 bytes the
            // offsets run from 10 to 195, leaving the first ten bytes and the four checksum bytes
            // alone. Two flips may hit the same bit and cancel out, so a case can equal the seed.
            for (int flips = random.Next(1, 4); flips > 0; flips--) bytes[random.Next(10, bytes.Length - 4)] ^= (byte)(1 << random.Next(8));
            // Has to follow the flips: it hashes all but the last four bytes, which then receive
            // the result in little-endian order.
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
            yield return new Mutant($"cache file, bit flips behind a matching checksum (seed {randomSeed}, case {i})", bytes);
        }
    }

    [Fact]
    public void Every_damaged_cache_file_is_ignored_with_one_line_and_left_for_the_next_load_to_replace()
    {
        var seed = CacheSeed();
        var mutants = Mutations.Of("cache file", seed, randomSeed: 1506, MaxCacheBytes, json: false)
            .Concat(Resealed(seed, 1507))
            .Append(new Mutant("cache file, a JSON tree instead", Encoding.UTF8.GetBytes(Json.Write(new KOV_Data()))));

        int ignored = 0;

        Cases.RunAll(mutants, m => m.Name, mutant =>
        {
            using var game = new PromoGame();
            // With the settings refused, the load cannot complete and write a new cache over the
            // mutant, which is compared byte for byte below.
            game.Server.Route(PromoGame.SettingsPath, LoopbackHttpServer.Status(503, "Service Unavailable"));
            game.Start(before: host => File.WriteAllBytes(CacheFile.PathIn(host.DataFolder), mutant.Bytes));
            game.StepUntilLoadEnds();
            // Taken after the load, so that said holds just the lines GetRemoteSettings adds.
            var before = game.Host.Log.Lines.Count;

            var settings = game.Loader.GetRemoteSettings();
            var said = game.Host.Log.Lines.Skip(before).Select(l => l.Text).ToList();
            if (settings != null)
            {
                // Damage the checks cannot see leaves a readable tree: it must still be whole.
                Wholeness.Check(game.Loader.file_Data_Loaded!, mutant.Name);
                Assert.Empty(said);
            }
            else
            {
                ignored++;
                Assert.Equal(2, said.Count);
                Assert.StartsWith($"Ignoring the promotion cache file {game.CachePath}: ", said[0]);
                Assert.Equal("KOV SDK not initialize", said[1]);
            }
            Assert.Empty(game.Host.Log.Errors);
            Assert.Equal(mutant.Bytes, File.ReadAllBytes(game.CachePath));
            Assert.Equal(4321, game.Host.Prefs.GetInt("Coins"));
            game.Host.Step(10);
            Assert.Empty(game.Host.Log.Errors);
        });
        Assert.True(ignored > 15, $"only {ignored} damaged cache files were ignored");
    }
}
