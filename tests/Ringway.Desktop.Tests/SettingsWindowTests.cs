using Ringway.Engine;
using StbImageSharp;

namespace Ringway.Desktop.Tests;

/// <summary>The settings screen, the cameras, the window's size and its focus, in the real window.</summary>
public partial class WindowTests
{
    [WindowFact(needsXdotool: true)]
    public void Leaving_the_window_pauses_the_drive_once_and_coming_back_resumes_the_application_once()
    {
        using var game = new GameProcess("--scene 5 --frames 3600");
        game.WaitForLine("First frame drawn");
        var window = Window();
        var root = GameProcess.Run("xdotool", "search --maxdepth 0 --name \"\"").Trim();

        GameProcess.Run("xdotool", $"windowfocus {root}");
        game.WaitForLine("The game lost focus; paused");
        GameProcess.Run("xdotool", $"windowfocus {window}");
        game.WaitForLine("Window has focus again");
        Thread.Sleep(300);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.Output, l => l.EndsWith("Window lost focus", StringComparison.Ordinal));
        Assert.Single(game.Output, l => l.EndsWith("Window has focus again", StringComparison.Ordinal));
    }

    static ImageResult Shot(GameProcess game, string name)
    {
        Assert.True(game.WaitForExit(90) == 0, string.Join("\n", game.Output));
        return ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(game.DataDir, name)), ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>
    /// The window's picture at frame <paramref name="frame"/> of a run in a fresh data folder (<paramref name="prepare"/>
    /// fills it first), once <paramref name="play"/> has brought the game to a line starting <paramref name="shown"/>.
    /// The capture frame is fixed when the program starts while the clicks take real time, so where a busy machine
    /// let the frame come first the run is made again with three times the frames, up to three runs.
    /// </summary>
    static ImageResult ShotAfter(string args, int frame, string? shown = null, Action<GameProcess>? play = null, Action<string>? prepare = null)
    {
        for (int run = 1; ; run++, frame *= 3)
        {
            var folder = Path.Combine(Path.GetTempPath(), "ringway-window-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(folder);
            try
            {
                prepare?.Invoke(folder);
                using var game = new GameProcess($"{args} --capture {frame} {{data}}/shot.png", dataDir: folder);
                try { play?.Invoke(game); }
                catch (Exception) when (game.HasExited && run < 3) { continue; } // the frame was taken while the test still played
                var image = Shot(game, "shot.png");
                if (shown == null) return image;
                var lines = game.Output.ToList();
                int a = lines.FindIndex(l => l.StartsWith(shown, StringComparison.Ordinal)), b = lines.FindIndex(l => l.StartsWith("Captured frame", StringComparison.Ordinal));
                if (a >= 0 && a < b) return image;
                Assert.True(run < 3, $"'{shown}' came after the frame was captured, at frame {frame} too:\n{string.Join("\n", lines)}");
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
    }

    static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        int o = (y * image.Width + x) * 4;
        return (image.Data[o], image.Data[o + 1], image.Data[o + 2]);
    }

    static bool Orange((int R, int G, int B) c) => c.R > 200 && c.G is > 100 and < 190 && c.B < 90;

    /// <summary>How many pixels of the box are the orange of the starter car (and of a lit tab).</summary>
    static int OrangeIn(ImageResult image, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (Orange(Pixel(image, x, y))) n++;
        return n;
    }

    [WindowFact(needsXdotool: true)]
    public void Each_settings_tab_opens_by_mouse_in_the_window_and_shows_its_page()
    {
        string[] tabs = ["General", "Audio", "Controls", "Display"];
        // Something only that page shows, as the window draws it: a control of a colour of its own, sampled left of
        // its label and below the shine on its upper half.
        (string Widget, int Left, Func<(int R, int G, int B), bool> Looks)[] marks =
        [
            ("Camera Button", 210, c => c.B > 180 && c.R < 90),           // the blue camera button
            ("Master Volume Slider", 60, Orange),                          // the orange fill of a full slider
            ("Reset Controls Button", 135, c => c.R > 200 && c.G < 110),  // the red reset
            ("Window Size Button", 175, c => c.B > 180 && c.R < 90),      // the blue size button
        ];
        var settings = ScreenLayout.CentreOf(2, "Settings Button");
        var tabAt = tabs.Select(t => ScreenLayout.CentreOf(2, t + " Tab")).ToArray();
        for (int i = 0; i < tabs.Length; i++)
        {
            var image = ShotAfter("--scene 2", 200, $"Settings: {tabs[i]} Page", game =>
            {
                game.WaitForLine("First frame drawn");
                var window = Window();
                ClickUntil(game, window, settings, "Settings: General Page");
                Thread.Sleep(350); // the card grows in over 0.3 s
                ClickUntil(game, window, tabAt[i], $"Settings: {tabs[i]} Page");
            });

            var (tx, ty) = tabAt[i];
            Assert.True(Orange(Pixel(image, tx + 90, ty)), $"{tabs[i]}: its tab is lit, {Pixel(image, tx + 90, ty)}");
            foreach (var other in tabs.Where(t => t != tabs[i]))
            {
                var (ox, oy) = ScreenLayout.CentreOf(2, other + " Tab");
                Assert.False(Orange(Pixel(image, ox + 90, oy)), $"{tabs[i]}: the {other} tab is not lit");
            }
            var (mx, my) = ScreenLayout.CentreOf(2, marks[i].Widget);
            var mark = Pixel(image, mx - marks[i].Left, my + 10);
            Assert.True(marks[i].Looks(mark), $"{tabs[i]}: {marks[i].Widget} shows, {mark}");
        }
    }

    [WindowFact(needsXdotool: true)]
    public void Each_camera_view_shows_the_car_as_it_should_and_C_steps_to_the_next()
    {
        var counts = new Dictionary<string, (int Middle, int Bottom)>();
        // (the view stored before the start, its name): the last one starts on the bumper and C steps it to the hood.
        foreach (var (stored, name) in new[] { (0, "chase"), (1, "far chase"), (2, "bumper"), (2, "hood") })
        {
            var image = ShotAfter("--scene 5", 120, name == "hood" ? "Camera: HOOD" : null,
                play: name != "hood" ? null : game =>
                {
                    game.WaitForLine("First frame drawn");
                    GameProcess.Run("xdotool", $"key --window {Window()} c");
                },
                prepare: folder =>
                {
                    var prefs = new Preferences(folder, new Log());
                    prefs.SetInt("CameraView", stored);
                    prefs.SetInt("GraphicsMsaa", 1); // the counts below were set on smoothed edges
                    prefs.SetInt("Ghosts", 0); // an orange demo ghost ahead would count as the car
                    prefs.Flush();
                });
            counts[name] = (OrangeIn(image, 480, 300, 800, 480), OrangeIn(image, 380, 640, 900, 720));
        }
        var report = string.Join(", ", counts.Select(c => $"{c.Key} {c.Value}"));
        // Behind the car it fills the middle, further back less of it; on the bumper none of it shows; on the hood the bonnet fills the bottom.
        Assert.True(counts["chase"].Middle > 1500, report);
        Assert.True(counts["far chase"].Middle is > 150 && counts["far chase"].Middle < counts["chase"].Middle / 2, report);
        Assert.True(counts["bumper"].Middle < 50 && counts["bumper"].Bottom < 50, report);
        Assert.True(counts["hood"].Bottom > 2000, report);
    }

    [WindowFact]
    public void The_window_opens_at_the_size_asked_for_on_the_command_line()
    {
        using var game = new GameProcess("--scene 2 --window 1024x576 --capture 30 {data}/small.png");
        var image = Shot(game, "small.png");
        Assert.Equal((1024, 576), (image.Width, image.Height));
    }

    [Fact]
    public void A_window_size_that_no_window_can_have_is_refused()
    {
        foreach (var size in new[] { "100x100", "1280", "wide", "1280x-720" })
        {
            using var game = new GameProcess($"--window {size}", withDisplay: false);
            Assert.Equal(2, game.WaitForExit());
            Assert.Contains(game.Output, l => l.Contains("--window needs a size"));
        }
    }
}
