using StbImageSharp;

namespace Ringway.Desktop.Tests;

/// <summary>The screens a player reads, captured from the real window and checked pixel by pixel.</summary>
public partial class WindowTests
{
    sealed class Frame(ImageResult image)
    {
        public (int R, int G, int B) At(int x, int y) { int o = (y * image.Width + x) * 4; return (image.Data[o], image.Data[o + 1], image.Data[o + 2]); }

        /// <summary>How many pixels of the box of half-size (<paramref name="dx"/>, <paramref name="dy"/>) around (<paramref name="x"/>, <paramref name="y"/>) pass <paramref name="test"/>.</summary>
        public int Count(int x, int y, int dx, int dy, Func<(int R, int G, int B), bool> test)
        {
            int n = 0;
            for (int j = y - dy; j <= y + dy; j++)
                for (int i = x - dx; i <= x + dx; i++)
                    if (test(At(i, j))) n++;
            return n;
        }
    }

    /// <summary>Runs the program until it has captured frame <paramref name="frame"/>; <paramref name="meanwhile"/> runs while it plays.</summary>
    static Frame Capture(string args, int frame, int seconds = 90, Action<GameProcess>? meanwhile = null)
    {
        using var game = new GameProcess($"{args} --capture {frame} {{data}}/frame.png");
        meanwhile?.Invoke(game);
        Assert.Equal(0, game.WaitForExit(seconds));
        var shot = Path.Combine(game.DataDir, "frame.png");
        Assert.True(File.Exists(shot), string.Join("\n", game.Output));
        return new Frame(ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha));
    }

    static int Light((int R, int G, int B) p) => (p.R * 3 + p.G * 6 + p.B) / 10;
    static bool Yellow((int R, int G, int B) p) => p.R > 170 && p.G > 140 && p.B < 90;

    [WindowFact]
    public void The_speed_reads_over_the_snow_and_the_park_with_a_dark_rim_round_white_letters()
    {
        foreach (var scene in new[] { 17, 4 })
        {
            var frame = Capture($"--scene {scene}", 60);
            var (x, y) = ScreenLayout.CentreOf(scene, "Speed Text");
            int white = frame.Count(x, y, 90, 28, p => Light(p) > 235);
            int rim = frame.Count(x, y, 90, 28, p => Light(p) < 60);
            Assert.True(white > 300 && rim > 300, $"scene {scene}: {white} white and {rim} dark pixels on the speed text");
        }
    }

    [WindowFact]
    public void From_the_chase_camera_the_arrow_floats_between_the_car_and_the_next_ring_and_the_counter_is_up()
    {
        var frame = Capture("--scene 5", 60);
        // Level 1 starts on a straight: the car in the lower middle, the next ring far off on the horizon above it.
        int arrow = frame.Count(640, 295, 70, 40, Yellow);
        Assert.True(arrow > 1500, $"only {arrow} yellow pixels above the car: no arrow face turned to the camera");
        Assert.True(frame.Count(640, 225, 60, 12, Yellow) < 50, "the arrow reaches up over the horizon, where the next ring stands");
        var (x, y) = ScreenLayout.CentreOf(5, "Ring Counter");
        Assert.True(frame.Count(x, y, 70, 14, p => Light(p) > 230) > 100, "no white text on the ring counter");
    }

    [WindowFact(needsXdotool: true)]
    public void The_garage_says_how_many_coins_a_car_needs_and_the_main_menu_offers_a_way_out()
    {
        var frame = Capture("--scene 2", 420, meanwhile: game =>
        {
            game.WaitForLine("First frame drawn");
            var window = Window();
            Click(window, 2, "Right Arrow");
            // Pressed again and again, so the notice is up whenever the frame is taken.
            while (!game.HasExited)
            {
                // The window closes once the frame is taken: a click can land just after it has gone.
                try { Click(window, 2, "Buy Button"); }
                catch (InvalidOperationException) { break; }
                Thread.Sleep(1200);
            }
        });
        // The gold line on its dark plate at the top of the screen, the quit button beside the settings.
        Assert.True(frame.Count(640, 196, 280, 10, p => p.R > 200 && p.G > 150 && p.B < 110) > 400, "no notice line at the top of the screen");
        var (qx, qy) = ScreenLayout.CentreOf(2, "Quit Button");
        Assert.True(frame.Count(qx, qy, 40, 8, p => Light(p) > 230) > 60, "no QUIT label");
    }

    [WindowFact(needsXdotool: true)]
    public void Quit_on_the_main_menu_saves_and_closes_the_window()
    {
        using var game = new GameProcess("--scene 2");
        game.WaitForLine("First frame drawn");
        Click(Window(), 2, "Quit Button");
        Assert.Equal(0, game.WaitForExit(30));
        Assert.Equal("Ringway closed", game.Output[^1]);
        Assert.True(File.Exists(Path.Combine(game.DataDir, "preferences.json")));
    }
}
