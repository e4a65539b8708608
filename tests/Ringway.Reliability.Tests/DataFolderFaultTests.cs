using Ringway.Engine;
using Ringway.Game.Promo;
using Kind = Ringway.Reliability.Tests.WriteFault.Kind;

namespace Ringway.Reliability.Tests;

/// <summary>
/// A data folder that turns read-only or fills up while the game runs: each file's writes fail with one log line,
/// the game keeps stepping, what it holds in memory stays, and the last good file stays on disk.
/// </summary>
public class DataFolderFaultTests
{
    [Theory]
    [InlineData(Kind.ReadOnly)]
    [InlineData(Kind.Full)]
    public void Preference_writes_fail_with_one_line_and_the_progress_stays_in_memory_and_on_disk(Kind kind)
    {
        Cases.Run($"{kind} preferences", () =>
        {
            using var host = new HeadlessHost();
            var prefs = host.Prefs;
            prefs.SetInt("Coins", 5);
            host.Step();
            var good = File.ReadAllBytes(prefs.FilePath);

            using (var fault = new WriteFault(prefs.FilePath, kind))
            {
                var frame = host.Engine.Time.FrameCount;
                prefs.SetInt("Coins", 2005);
                host.Step();
                fault.Renew();
                prefs.SetString("GameMode", "Tilt");
                host.Step(30);
                fault.Renew();

                var error = Assert.Single(host.Log.Errors);
                Assert.StartsWith($"Preferences could not be saved to {prefs.FilePath}: ", error);
                Assert.Equal((2005, "Tilt"), (prefs.GetInt("Coins"), prefs.GetString("GameMode")));
                Assert.Equal(frame + 31, host.Engine.Time.FrameCount);
                Assert.Equal(good, File.ReadAllBytes(prefs.FilePath));
                Assert.False(prefs.Flush()); // quitting now writes nothing either, and says nothing more
                Assert.Single(host.Log.Errors);
            }

            // Room again: the next change saves everything the player did meanwhile.
            prefs.SetInt("LevelComplete", 3);
            host.Step();
            Assert.Equal($"Preferences saved to {prefs.FilePath} again", host.Log.Lines[^1].Text);
            var reread = new Preferences(host.DataFolder, new Log());
            Assert.Equal((2005, "Tilt", 3), (reread.GetInt("Coins"), reread.GetString("GameMode"), reread.GetInt("LevelComplete")));
        });
    }

    [Theory]
    [InlineData(Kind.ReadOnly)]
    [InlineData(Kind.Full)]
    public void A_cache_write_that_fails_is_one_line_and_the_last_good_cache_file_stays(Kind kind)
    {
        Cases.Run($"{kind} cache", () =>
        {
            using var game = new PromoGame();
            WriteFault? fault = null;
            game.Start(before: host => fault = new WriteFault(Game.Promo.Cache.KOV_Ads.PathIn(host.DataFolder), kind));

            game.StepUntilLoadEnds();

            var failed = game.Host.Log.Lines.Where(l => l.Text.StartsWith("Could not write the promotion cache file", StringComparison.Ordinal)).ToList();
            Assert.True(failed.Count == 1, string.Join(" | ", game.Host.Log.Lines.Select(l => l.Text)));
            Assert.Equal(failed[0].Text, game.Loader.error_); // said as what it is, not as a file that did not parse
            game.AssertLoadEndedCleanly(kind.ToString()); // the earlier run's file and the status, once
            Assert.Equal("banner-gp", game.Loader.kOV_Data_.remoteSettings_KOV.admobGPBanner); // what was downloaded is still held
            var frame = game.Host.Engine.Time.FrameCount;
            game.Host.StepSeconds(2);
            Assert.Equal(frame + 40, game.Host.Engine.Time.FrameCount);
            Assert.Empty(game.Host.Log.Errors);

            // Room again: enabling the loader again loads and caches the new set.
            fault!.Dispose();
            game.Loader.Owner.SetActive(false);
            game.Loader.Owner.SetActive(true);
            game.StepUntil(() => game.Loader.isInitialized, "the load after the fault");
            Assert.Equal("banner-gp", Game.Promo.Cache.KOV_Ads.GetData(game.Host.DataFolder, game.Host.Log)!.remoteSettings_KOV.admobGPBanner);
        });
    }
}
