/*
 * Runs the promotion loader against a local server whose answer for one remote file or icon is
 * replaced by a misbehaving one. Each test turns its case name into that answer and the status the
 * loader must then show, routes the answer, starts the game and steps it until the fetch ends.
 * Routes, web timeout and icon hosts are set before Start, which begins the load. The size and
 * timeout texts are built from the limits in force, so they follow a change of those limits.
 */
using System.Text;
using Ringway.Engine;
using Ringway.Engine.Tests;
using Ringway.Game.Promo;
using Responder = Ringway.Engine.Tests.LoopbackHttpServer.Responder;

namespace Ringway.Reliability.Tests;

/// <summary>
/// The promotion loader against a real loopback host that misbehaves on one file or on an icon: every wait is
/// bounded by the web timeout, every body by the size cap, each failure ends in the loader's status text, and the
/// frames go on stepping meanwhile.
/// </summary>
public class HostileDownloadTests
{
    /// <summary>
    /// Also serves as a marker: a case whose expected status ends with this text gets the short web
    /// timeout and must show frames passing during the wait. The format drops a zero fraction, so 2
    /// seconds reads 2 and 1.5 reads 1.5.
    /// </summary>
    static readonly string Timeout = $"no complete answer within {PromoGame.ShortWebTimeout.TotalSeconds:0.#} s";
    static readonly string TooLarge = $"body is larger than the {new WebClient().MaxTextBytes} allowed";
    const string Web = "<html><body>Please sign in to use this network</body></html>";

    public static TheoryData<string, string> FileCases()
    {
        var data = new TheoryData<string, string>();
        // Twelve faults on three files make 36 rows. Each name needs an arm in Misbehave, which
        // throws on one it does not know.
        foreach (var how in new[]
                 {
                     "never answers", "dribbles", "cuts the body off", "closes mid-body", "cuts a chunk off", "never ends",
                     "declares ten gigabytes", "unpacks to 50 MB", "sends a web page", "calls JSON a picture",
                     "redirects in a loop", "redirects to a local file",
                 })
            foreach (var file in new[] { PromoGame.SettingsPath, PromoGame.GroupPath, PromoGame.AppsPath })
                data.Add(how, file);
        return data;
    }

    /// <summary>The answer, and what the loader's status must then be: a whole text, or the start of one when the client library words it.</summary>
    static (Responder Answer, string Status, bool Exact) Misbehave(string how, string file, string url, byte[] good, string tag, Misbehaviour.Endless endless)
    {
        // failed opens the status of a download that broke, unparsed that of a text that arrived
        // but could not be read as its file, so the prefix tells where the fault was noticed.
        var failed = $"Could not download file: {tag} from {url}: ";
        var unparsed = $"{KOV_Settings.ParseFailedText} {tag} from {url}: ";
        // Whether a short body counts as a broken download depends on its framing. With a declared
        // length, or a chunk cut off, the client can tell that bytes are missing; with neither,
        // half the file passes as the whole answer and only parsing refuses it. The ten-gigabyte
        // case is refused by its declared size, 10L << 30 or 10,737,418,240 bytes, so its status
        // names that number.
        return how switch
        {
            "never answers" => (LoopbackHttpServer.Never(), failed + Timeout, true),
            "dribbles" => (Misbehaviour.Dribble(good, TimeSpan.FromMilliseconds(50)), failed + Timeout, true),
            "cuts the body off" => (Misbehaviour.CutOff(good, good.Length / 2, declareLength: true), failed, false),
            "closes mid-body" => (Misbehaviour.CutOff(good, good.Length / 2, declareLength: false), unparsed, false),
            "cuts a chunk off" => (Misbehaviour.CutOffChunked(good), failed, false),
            "never ends" => (endless.Responder("text/plain"), failed + TooLarge, true),
            "declares ten gigabytes" => (Misbehaviour.DeclaresHuge(), failed + $"body of {10L << 30} bytes is larger than the {new WebClient().MaxTextBytes} allowed", true),
            "unpacks to 50 MB" => (Misbehaviour.GzipBomb(50), failed + TooLarge, true),
            "sends a web page" => (LoopbackHttpServer.Text(Web, "text/html"), unparsed, false),
            // What a body claims to be does not matter: the text is read as the file it was asked for.
            "calls JSON a picture" => (LoopbackHttpServer.Bytes(good, "image/png"), "AppsList", true),
            "redirects in a loop" => (Redirect(file), failed + "HTTP 302 Found", true),
            "redirects to a local file" => (Redirect("file:///etc/passwd"), failed, false),
            _ => throw new ArgumentException(how),
        };
    }

    [Theory]
    [MemberData(nameof(FileCases))]
    public void A_host_misbehaving_on_a_remote_file_ends_the_load_with_its_status_while_the_frames_go_on(string how, string file)
    {
        Cases.Run($"{file} {how}", () =>
        {
            using var game = new PromoGame();
            var (good, tag) = file switch
            {
                PromoGame.SettingsPath => (game.SettingsSeed, KOV_Settings.RemoteSettingsTag),
                PromoGame.GroupPath => (game.GroupSeed, KOV_Settings.CreativeGroupTag),
                _ => (game.AppsSeed, KOV_Settings.AppsListTag),
            };
            var endless = new Misbehaviour.Endless();
            var (answer, status, exact) = Misbehave(how, file, game.Server.Url(file), good, tag, endless);
            game.Server.Route(file, answer);
            // Only the cases meant to time out get the short limit; the others keep the game's
            // own.
            if (status.EndsWith(Timeout, StringComparison.Ordinal)) game.WebTimeout = PromoGame.ShortWebTimeout;
            game.Start();

            int frames = game.StepUntilLoadEnds();

            game.AssertLoadEndedCleanly(how);
            var shown = game.Loader.error_!;
            // For an inexact case the status must go on past the expected start, so a message that
            // lost its reason fails too.
            Assert.True(exact ? shown == status : shown.StartsWith(status, StringComparison.Ordinal) && shown.Length > status.Length, $"status '{shown}', expected '{status}'");
            // A fetch that blocked the frame loop would let few frames run, so the count shows
            // that stepping continued through the wait.
            if (status.EndsWith(Timeout, StringComparison.Ordinal)) Assert.True(frames > 20, $"only {frames} frames ran while the host kept the game waiting");
            // The status alone does not show that the connection was dropped, so the test also
            // waits up to 30 seconds for HungUp.
            if (how == "never ends") Assert.True(endless.HungUp.Wait(TimeSpan.FromSeconds(30)), "the game kept reading a body that never ends");

            game.Host.StepSeconds(2);
            Assert.Empty(game.Host.Log.Errors);
        });
    }

    public static TheoryData<string> IconCases() =>
    [
        "is not a picture", "declares 4096×4096", "declares 100000×100000", "is a store-sized icon", "never answers", "never ends", "is not a web address",
        "calls a picture a web page", "redirects to another host", "redirects to a local file", "redirects in a loop", "redirects on its own host", "redirects to a listed host",
    ];

    [Theory]
    [MemberData(nameof(IconCases))]
    public void A_host_misbehaving_on_an_icon_leaves_a_status_and_one_line_and_the_icon_timer_goes_on(string how)
    {
        Cases.Run($"icon {how}", () =>
        {
            using var game = new PromoGame();
            var endless = new Misbehaviour.Endless();
            var icon = game.Server.Url(PromoGame.IconPath);
            var png = LoopbackHttpServer.Bytes(Png.Encode(8, 8, new byte[8 * 8 * 4]), "image/png");
            const string failed = "Could not download creative ", none = "Texture is null";
            // The answer, the status, and the reason the icon's one log line gives (none when the icon is cached).
            var (answer, status, reason) = how switch
            {
                "is not a picture" => (LoopbackHttpServer.Text(Web, "image/png"), none, none + " (not a picture)"),
                "declares 4096×4096" => (LoopbackHttpServer.Bytes(Misbehaviour.PngDeclaring(4096, 4096), "image/png"), none, none + " (picture of 4096×4096 is larger than 2048×2048)"),
                // The decoder's own guard refuses a header this large before ours sees it.
                "declares 100000×100000" => (LoopbackHttpServer.Bytes(Misbehaviour.PngDeclaring(100_000, 100_000), "image/png"), none, none + " (not a picture)"),
                "is a store-sized icon" => (LoopbackHttpServer.Bytes(Png.Encode(1024, 1024, new byte[1024 * 1024 * 4]), "image/png"), "AppsList", null),
                "never answers" => (LoopbackHttpServer.Never(), failed + Timeout, Timeout),
                "never ends" => (endless.Responder("image/png"), failed + $"body is larger than the {new WebClient().MaxImageBytes} allowed", $"body is larger than the {new WebClient().MaxImageBytes} allowed"),
                "is not a web address" => (LoopbackHttpServer.Never(), failed + "not an http or https address: file:///etc/passwd", "not an http or https address: file:///etc/passwd"),
                "calls a picture a web page" => (png, "AppsList", null),
                "redirects to another host" => (Redirect(icon.Replace("127.0.0.1", "localhost") + "?again"), failed + "redirected to localhost, another host than 127.0.0.1", "redirected to localhost, another host than 127.0.0.1"),
                "redirects to a local file" => (Redirect("file:///etc/passwd"), failed + "redirected to file:///etc/passwd, which is not an http or https address", "redirected to file:///etc/passwd, which is not an http or https address"),
                "redirects in a loop" => (Redirect(PromoGame.IconPath), failed + "more than 5 redirects", "more than 5 redirects"),
                "redirects on its own host" => (Redirect("/icons/moved.png"), "AppsList", null),
                "redirects to a listed host" => (Redirect(game.Server.Url("/icons/moved.png").Replace("127.0.0.1", "localhost")), "AppsList", null),
                _ => throw new ArgumentException(how),
            };
            game.Server.Route(PromoGame.IconPath, answer);
            game.Server.Route("/icons/moved.png", png);
            if (how == "redirects to a listed host") game.IconHosts.Add("localhost");
            if (status.EndsWith(Timeout, StringComparison.Ordinal)) game.WebTimeout = PromoGame.ShortWebTimeout;
            if (how == "is not a web address")
            {
                // The address is swapped inside the apps list, where the loader takes it from;
                // icon is reassigned too because the expected log line names it.
                icon = "file:///etc/passwd";
                game.Serve(PromoGame.AppsPath, Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(game.AppsSeed).Replace(game.Server.Url(PromoGame.IconPath), icon)));
            }
            game.Start();
            game.StepUntilLoadEnds();
            Assert.True(game.Loader.isInitialized, game.Loader.error_);
            var lines = game.Host.Log.Lines.Count;

            // Either half alone would miss an outcome: a failed icon changes the status, while a
            // good one leaves AppsList in place and shows only in the cache count.
            int frames = game.StepUntil(() => game.Loader.error_ != "AppsList" || game.Loader.iconCached_Ads.Count > 0, "the first icon fetch to end");

            Assert.Equal(status, game.Loader.error_);
            Assert.Equal(reason == null ? 1 : 0, game.Loader.iconCached_Ads.Count);
            // Covers the 1024×1024 icon as well as the 8×8 ones: an accepted picture still has to
            // be held within MaxIconSide.
            if (reason == null) Assert.True(game.Loader.iconCached_Ads[0].texture!.Width <= KOV_Settings.MaxIconSide);
            Assert.Equal(reason == null ? [] : [$"Could not load the icon {icon} of Sky: {reason}"], game.Host.Log.Lines.Skip(lines).Select(l => l.Text));
            // The fetch must stay scheduled after a failure as after a success, or the rotation
            // would end with the first bad icon.
            Assert.True(game.Loader.IsScheduled("CacheAllAds"));
            if (status.EndsWith(Timeout, StringComparison.Ordinal)) Assert.True(frames > 20, $"only {frames} frames ran while the host kept the game waiting");
            if (how == "never ends") Assert.True(endless.HungUp.Wait(TimeSpan.FromSeconds(30)), "the game kept reading a picture that never ends");
            // The rotation comes back to the same icon every 3 s: its line is not said again.
            game.Host.StepSeconds(4);
            Assert.Empty(game.Host.Log.Errors);
            if (reason != null) Assert.Equal(1, game.Host.Log.Lines.Count(l => l.Text.StartsWith("Could not load the icon", StringComparison.Ordinal)));
        });
    }

    /// <summary>
    /// An absolute target names its own host, while a path such as /icons/moved.png is resolved by
    /// the client against the address it asked.
    /// </summary>
    static Responder Redirect(string to) => LoopbackHttpServer.Bytes([], status: 302, reason: "Found", headers: ("Location", to));
}
