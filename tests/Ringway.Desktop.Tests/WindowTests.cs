using System.Globalization;
using System.Text.Json;
using StbImageSharp;

namespace Ringway.Desktop.Tests;

/// <summary>
/// The real program in a real window (under Xvfb in CI), driven with xdotool as a person would. One class, so the
/// windows open one after another and xdotool always finds the right one.
/// </summary>
public partial class WindowTests
{
    [Fact]
    public void Without_a_display_it_says_so_and_exits_with_an_error()
    {
        using var game = new GameProcess("", withDisplay: false);
        Assert.Equal(3, game.WaitForExit());
        Assert.Contains(game.Output, l => l.Contains("no display found"));
    }

    [WindowFact]
    public void A_captured_frame_shows_the_showroom_with_its_sky_ground_and_button()
    {
        using var game = new GameProcess("--scene 100 --capture 20 {data}/shot.png");
        Assert.Equal(0, game.WaitForExit(60));
        var shot = Path.Combine(game.DataDir, "shot.png");
        Assert.True(File.Exists(shot), string.Join("\n", game.Output));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: a blank or flat frame");

        (int R, int G, int B) Pixel(int x, int y) { int o = (y * image.Width + x) * 4; return (image.Data[o], image.Data[o + 1], image.Data[o + 2]); }
        var sky = Pixel(640, 5);
        Assert.True(sky.B > 200 && sky.B > sky.R, $"sky at the top: {sky}");
        var grass = Pixel(60, 400);
        Assert.True(grass.G > grass.R + 40 && grass.G > grass.B + 40, $"grass on the left: {grass}");
        var button = Pixel(540, 624);
        Assert.True(button.R > 220 && button.G is > 100 and < 180 && button.B < 90, $"the orange button at the bottom: {button}");
        Assert.Contains(game.Output, l => l.StartsWith("Captured frame 20 (1280×720)"));
    }

    [WindowFact]
    public void A_first_start_prints_the_start_line_and_no_sound_library_or_log_lines_on_the_console()
    {
        using var game = new GameProcess("--frames 120", verbose: false);
        Assert.Equal(0, game.WaitForExit(60));
        Assert.StartsWith("Ringway ", game.StandardOutput[0]);
        // A machine without a sound card says so once, in plain words.
        Assert.Equal([], game.StandardOutput.Skip(1).Where(l => l != "No sound device found; the game runs silent"));
        Assert.Equal([], game.StandardError);
        Assert.Contains("Loaded scene 0 'Splash'", File.ReadAllText(Path.Combine(game.DataDir, "ringway.log")));
    }

    [WindowFact(needsXdotool: true, needsXprop: true)]
    public void The_window_carries_the_games_icon_at_the_sizes_it_ships()
    {
        using var game = new GameProcess("--scene 100 --frames 3600");
        Assert.Equal("Window icon set: 7 sizes, 16 to 256 px", game.WaitForLine("Window icon set"));
        var icon = GameProcess.Run("xprop", $"-id {Window()} _NET_WM_ICON"); // xprop draws each size it finds, up to 128 px
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128 }) Assert.Contains($"Icon ({size} x {size})", icon);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [WindowFact(needsXdotool: true)]
    public void A_held_click_presses_the_button_a_key_takes_an_off_screen_shot_F11_toggles_fullscreen_and_the_program_quits_cleanly()
    {
        using var game = new GameProcess("--scene 100 --frames 3600");
        var at = game.WaitForLine("Showroom button at ")["Showroom button at ".Length..].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var window = GameProcess.Run("xdotool", $"search --sync --name ^{DesktopTitle}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        ClickUntil(game, window, (at[0], at[1]), "Showroom button pressed");

        // An off-screen shot far larger than the window, read back the right way up: sky above, ground below.
        GameProcess.Run("xdotool", $"key --window {window} p");
        game.WaitForLine("Showroom shot 3840×2160 saved to ");
        var shot = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(game.DataDir, "showroom-shot.png")), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3840, 2160), (shot.Width, shot.Height));
        int top = (10 * shot.Width + 1920) * 4, bottom = (2150 * shot.Width + 1920) * 4;
        Assert.True(shot.Data[top + 2] > 200 && shot.Data[top + 2] > shot.Data[top], "sky blue at the top of the shot");
        Assert.True(shot.Data[bottom + 2] < 150, "road or grass at the bottom of the shot");
        Assert.Equal(255, shot.Data[top + 3]);

        // Borderless fullscreen covers the screen, whatever its size (a 1280×720 screen the window covers already).
        var screen = GameProcess.Run("xdotool", "getdisplaygeometry").Trim().Replace(' ', '×');
        GameProcess.Run("xdotool", $"key --window {window} F11");
        game.WaitForLine("Borderless fullscreen on");
        // The next F11 must land two frames later at least, or the game sees one long press. The resize is
        // logged a frame after the toggle; a screen the window already covers has no resize, so wait instead.
        if (screen != "1280×720") game.WaitForLine($"Window is now {screen}");
        else Thread.Sleep(1000);
        WaitForSize(window, screen);
        GameProcess.Run("xdotool", $"key --window {window} F11");
        game.WaitForLine("Borderless fullscreen off");
        WaitForSize(window, "1280×720");

        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal("Ringway closed", game.Output[^1]);
        Assert.Contains("Ringway closed", File.ReadAllText(Path.Combine(game.DataDir, "ringway.log")));
    }

    [WindowFact(needsXdotool: true)]
    public void A_fresh_install_clicks_its_way_from_consent_through_the_menu_into_level_1()
    {
        using var game = new GameProcess("");
        game.WaitForLine("Loaded scene 0 ");
        var window = Window();

        // The first-run drive comes first; its welcome card lets a player skip straight to the menu.
        Click(window, 0, "Accept Button");
        game.WaitForLine("Loaded scene 1 ");
        Click(window, 1, "Skip Button");
        game.WaitForLine("Loaded scene 2 ");
        // The promotion files usually load during the splash; then the menu knows the rate link and asks for a rating first.
        if (game.Output.TakeWhile(l => !l.StartsWith("Loaded scene 2 ", StringComparison.Ordinal)).Any(l => l.StartsWith("Rate Link https://", StringComparison.Ordinal)))
            Click(window, 2, "Rate Later Button");
        Click(window, 2, "Play Button");
        Click(window, 2, "Career Button");
        game.WaitForLine("Loaded scene 3 ");
        Click(window, 3, "1");
        game.WaitForLine("Loaded scene 5 ");

        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [WindowFact(needsXdotool: true)]
    public void The_level_editor_takes_a_marker_placed_and_dragged_with_the_mouse_into_the_level_file_and_plays_it()
    {
        // A copy of the program outside the repository edits its own copy of the level file and leaves the sources alone.
        var copy = Directory.CreateTempSubdirectory("ringway-editor-").FullName;
        try
        {
            GameProcess.CopyProgram(copy);
            var level = Path.Combine(copy, "Content", "Levels", "level01.json");
            var before = File.ReadAllText(level);
            int ringCount = System.Text.Json.JsonDocument.Parse(before, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })
                .RootElement.GetProperty("rings").GetArrayLength();

            using var game = new GameProcess("--edit 1", programFolder: copy);
            game.WaitForLine($"Editing level 1; the course is saved to {level}");
            game.WaitForLine("First frame drawn");
            var window = Window();

            // The middle of the window looks at the road ahead: N puts a marker there, at the end of the course;
            // a press on it picks it, and moving the mouse to the right drags it across the road.
            GameProcess.Run("xdotool", $"mousemove --window {window} 640 400");
            Thread.Sleep(150);
            GameProcess.Run("xdotool", $"key --window {window} n");
            game.WaitForLine($"Editor: Marker {ringCount} added at ");
            GameProcess.Run("xdotool", "mousedown 1");
            // The drag starts only once the game has seen the press on the marker: on a busy machine a frame can
            // take longer than the steps of the drag.
            game.WaitForLine($"Editor: Marker {ringCount} picked");
            foreach (var x in new[] { 660, 700, 740, 780 })
            {
                Thread.Sleep(80);
                GameProcess.Run("xdotool", $"mousemove --window {window} {x} 400");
            }
            Thread.Sleep(150);
            GameProcess.Run("xdotool", "mouseup 1");
            game.WaitForLine($"Editor: Marker {ringCount} moved to ");
            GameProcess.Run("xdotool", $"key --window {window} p");
            game.WaitForLine($"Editor: SetCheckPoints: the course is now {ringCount + 1} rings");
            // Control held for a few frames, as a hand holds it: a chord inside one frame can lose the modifier.
            GameProcess.Run("xdotool", $"keydown --window {window} ctrl");
            Thread.Sleep(100);
            GameProcess.Run("xdotool", $"key --window {window} s");
            Thread.Sleep(100);
            GameProcess.Run("xdotool", $"keyup --window {window} ctrl");
            game.WaitForLine($"Saved the course of level 1 ({ringCount + 1} rings) to ");

            var after = File.ReadAllText(level);
            string Head(string t) => t[..t.IndexOf("\"rings\"", StringComparison.Ordinal)];
            string Tail(string t) => t[t.IndexOf("\"pieces\"", StringComparison.Ordinal)..];
            Assert.Equal(Head(before), Head(after));
            Assert.Equal(Tail(before), Tail(after));
            var rings = System.Text.Json.JsonDocument.Parse(after).RootElement.GetProperty("rings").EnumerateArray()
                .Select(r => r.EnumerateArray().Select(v => v.GetSingle()).ToArray()).ToArray();
            var oldRings = System.Text.Json.JsonDocument.Parse(before).RootElement.GetProperty("rings").GetArrayLength();
            Assert.Equal(oldRings + 1, rings.Length);
            Assert.True(rings[^1][0] > 2, $"the new marker was dragged to the right, to x = {rings[^1][0]}");

            GameProcess.Run("xdotool", $"key --window {window} F5");
            game.WaitForLine("Loaded scene 5 ");
            game.Terminate();
            Assert.Equal(0, game.WaitForExit());
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    [WindowFact(needsXdotool: true)]
    public void After_consent_a_fresh_install_promotes_a_game_from_the_bundled_host_loads_ads_with_its_ids_and_the_next_start_asks_for_a_rating()
    {
        var data = Path.Combine(Path.GetTempPath(), "ringway-window-promo-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            using (var game = new GameProcess("", dataDir: data))
            {
                game.WaitForLine("Promotion host: the bundled files at http://127.0.0.1:");
                game.WaitForLine("Loaded scene 0 ");
                Click(Window(), 0, "Accept Button");
                game.WaitForLine("Loaded scene 1 ");
                Click(Window(), 1, "Skip Button");
                game.WaitForLine("Loaded scene 2 ");
                // The menu's panel showed a promoted game from the bundled apps list, and the ad controller asked for the bundled ids.
                Assert.StartsWith("com.kovgames.", WaitForImpression(data, "MainMenu", 1));
                Assert.EndsWith("for 'ringway-interstitial-android'", game.WaitForLine("Insterstitial Loaded : "));
                game.Terminate();
                Assert.Equal(0, game.WaitForExit());
            }

            using (var game = new GameProcess("--capture 400 {data}/menu.png", dataDir: data))
            {
                Assert.Equal(0, game.WaitForExit(90));
                Assert.Contains("Rate Link https://play.kovstore.example/store/apps/details?id=com.kovgames.ringwaystunts&hl=en", game.Output);
                WaitForImpression(data, "MainMenu", 2);

                var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(data, "menu.png")), ColorComponents.RedGreenBlueAlpha);
                (int R, int G, int B) Pixel((int X, int Y) at, int dx = 0) { int o = (at.Y * image.Width + at.X + dx) * 4; return (image.Data[o], image.Data[o + 1], image.Data[o + 2]); }
                // The rate card's green button is up, and behind its dim the promotion card shows its green badge.
                var rate = Pixel(ScreenLayout.CentreOf(2, "Rate Yes Button"), -200);
                Assert.True(rate.G > rate.R + 80 && rate.G > rate.B + 60, $"the rate panel's green button: {rate}");
                var badge = Pixel(ScreenLayout.CentreOf(2, "Promo Badge"), -27);
                Assert.True(badge.G > badge.R + 25 && badge.G > badge.B + 10, $"the promotion card's badge under the dim: {badge}");
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Waits for the <paramref name="count"/>th promotion impression on a screen in the attribution file; returns its app id.</summary>
    static string WaitForImpression(string data, string screen, int count)
    {
        var path = Path.Combine(data, Ringway.Services.AttributionService.FileName);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            var shown = (File.Exists(path) ? File.ReadAllLines(path) : [])
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Where(l => l.GetProperty("event").GetString() == "impression" && l.GetProperty("parameters").GetProperty("af_sub1").GetString() == screen)
                .ToList();
            if (shown.Count >= count) return shown[count - 1].GetProperty("appId").GetString()!;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no {count} impressions on {screen} in {path} within 20 s");
    }

    [WindowFact]
    public void Multisampling_is_off_by_default_on_a_software_renderer_and_on_when_the_player_chose_it()
    {
        var data = Path.Combine(Path.GetTempPath(), "ringway-window-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            string first;
            using (var game = new GameProcess("--scene 100 --frames 2", dataDir: data))
            {
                first = game.WaitForLine("Graphics: ");
                Assert.Equal(0, game.WaitForExit(60));
            }
            bool software = first.Contains("llvmpipe", StringComparison.Ordinal) || first.Contains("softpipe", StringComparison.Ordinal);
            Assert.EndsWith(software ? "MSAA off (the renderer's default)" : "MSAA on (the renderer's default)", first);

            var log = new Ringway.Engine.Log();
            var prefs = new Ringway.Engine.Preferences(data, log);
            prefs.SetInt("GraphicsMsaa", 1);
            Assert.True(prefs.Flush());
            using (var game = new GameProcess("--scene 100 --capture 5 {data}/msaa.png", dataDir: data))
            {
                Assert.EndsWith("MSAA on", game.WaitForLine("Graphics: "));
                Assert.Equal(0, game.WaitForExit(60));
                Assert.True(File.Exists(Path.Combine(data, "msaa.png")), "the multisampled window drew its frame");
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>Waits until the window's size, as the X server has it, is <paramref name="size"/> (W×H).</summary>
    static void WaitForSize(string window, string size)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        string now;
        do
        {
            var shell = GameProcess.Run("xdotool", $"getwindowgeometry --shell {window}").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            now = $"{shell.First(l => l.StartsWith("WIDTH=", StringComparison.Ordinal))[6..]}×{shell.First(l => l.StartsWith("HEIGHT=", StringComparison.Ordinal))[7..]}";
            if (now == size) return;
            Thread.Sleep(100);
        } while (DateTime.UtcNow < until);
        Assert.Fail($"the window stayed {now}, not {size}, for 10 s");
    }

    static string Window() => GameProcess.Run("xdotool", $"search --sync --name ^{DesktopTitle}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    static void Click(string window, int scene, string widget)
    {
        Thread.Sleep(700); // the pop-up cards grow in over 0.3 s
        var (x, y) = ScreenLayout.CentreOf(scene, widget);
        GameProcess.Run("xdotool", $"mousemove --window {window} {x} {y} mousedown 1");
        Thread.Sleep(300); // a press and release inside one frame is lost, and a loaded machine draws few frames
        GameProcess.Run("xdotool", "mouseup 1");
    }

    /// <summary>
    /// Clicks at <paramref name="at"/> until the game answers with a new line starting <paramref name="answer"/>. A
    /// press and release between two of its frames is lost, and a busy machine can spend longer on a frame than the
    /// click is held, so a click that brought no answer is made again, held four times as long, up to three clicks.
    /// </summary>
    static string ClickUntil(GameProcess game, string window, (int X, int Y) at, string answer)
    {
        for (int click = 1, hold = 150; ; click++, hold *= 4)
        {
            int from = game.Output.Count;
            GameProcess.Run("xdotool", $"mousemove --window {window} {at.X} {at.Y} mousedown 1");
            Thread.Sleep(hold);
            GameProcess.Run("xdotool", "mouseup 1");
            try { return game.WaitForLine(answer, seconds: 10, from: from); }
            catch (TimeoutException) when (click < 3 && !game.HasExited) { }
        }
    }

    const string DesktopTitle = "Ringway";
}
