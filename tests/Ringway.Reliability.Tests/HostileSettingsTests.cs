using Ringway.Engine;
using Ringway.Engine.Tests;
using Ringway.Game.Ads;
using Ringway.Game.Promo;
using Ringway.Game.Scenes;
using Ringway.Services;
using Ringway.Services.Analytics;

namespace Ringway.Reliability.Tests;

/// <summary>
/// A promotion host that sends remote texts far longer than any ad-unit id or store link, against a returning
/// player's progress, over the starts in which the texts are downloaded, cached, and copied from the cache.
/// </summary>
public class HostileSettingsTests
{
    // Each '<' is escaped as six bytes in JSON; a cache file still holds a text this long.
    static readonly string Huge = new('<', 64 * 1024 - 64);

    [Fact]
    public void Oversized_remote_texts_never_reach_the_preferences_and_the_progress_survives_three_starts()
    {
        using var files = new TempFolder();
        CopyBundled(PromoContent.Folder, files.Path);
        var settings = Path.Combine(files.Path, "appsremotesettings", "Ringway_Stunts.txt");
        var record = Json.Parse<RemoteSettings_KOV>(File.ReadAllText(settings));
        foreach (var field in typeof(RemoteSettings_KOV).GetFields().Where(f => f.Name != nameof(RemoteSettings_KOV.creativeGroup)))
            field.SetValue(record, Huge);
        File.WriteAllText(settings, Json.Write(record).Replace("\\u003C", "<")); // as a host would send them, one byte each
        var apps = Path.Combine(files.Path, "AppsList.txt");
        File.WriteAllText(apps, File.ReadAllText(apps).Replace("https://play.kovstore.example/store/apps/details?id=com.kovgames.ringwaystunts&hl=en", Huge));
        using var promo = PromoHost.Start(files.Path);

        using var data = new TempFolder();
        var first = new Preferences(data.Path, new Log());
        first.SetInt("ConsentPopUp", 2);
        first.SetInt("IsFirstRun", 1);
        first.SetInt("LevelComplete", 9);
        first.SetInt("Coins", 123_456);
        Assert.True(first.Flush());

        for (int start = 1; start <= 3; start++)
        {
            Cases.Run($"start {start}", () =>
            {
                using var host = new HeadlessHost(engine =>
                {
                    LocalAnalytics.Install(engine, new AnalyticsOptions());
                    AdServices.Install(engine);
                    PromoContent.Install(engine, promo.BaseUrl);
                    GameContent.Install(engine);
                }, dataFolder: data.Path, frameTime: 0.05f);
                host.LoadScene(SceneCatalog.StartScene);
                // The first start downloads and caches the texts and copies them once the load completes; the later
                // ones copy them from the cache file at once.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (!host.Log.Lines.Any(l => l.Text.StartsWith("Rate Link", StringComparison.Ordinal)))
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the remote texts were never copied: " + string.Join(" | ", host.Log.Lines.Select(l => l.Text)));
                    host.Step();
                    if (host.Engine.Web.InFlight > 0) Thread.Sleep(1);
                }
                host.StepSeconds(1);

                Assert.Equal(11, host.Log.Lines.Count(l => l.Text.StartsWith("Remote value for \"", StringComparison.Ordinal) && l.Text.Contains("refused: 65472 characters")));
                Assert.Equal(("", ""), (host.Prefs.GetString("AndriodBanner"), host.Prefs.GetString("RateURL")));
                // The log shows the link's start and its length, not the whole text.
                var rateLine = host.Log.Lines.First(l => l.Text.StartsWith("Rate Link ", StringComparison.Ordinal)).Text;
                Assert.Equal($"Rate Link {Huge[..KOV_Ads.LoggedLinkLength]}… ({Huge.Length} characters)", rateLine);
                host.Prefs.SetInt("Coins", host.Prefs.GetInt("Coins") + 1);
            });
            var log = new Log();
            var next = new Preferences(data.Path, log);
            Assert.Empty(log.Lines);
            Assert.Equal((9, 123_456 + start), (next.GetInt("LevelComplete"), next.GetInt("Coins")));
            Assert.True(new FileInfo(next.FilePath).Length < 4096, $"the preference file is {new FileInfo(next.FilePath).Length} bytes");
        }
    }

    static void CopyBundled(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
