/*
 * Tests the in-game screenshot component: how a picture is asked for, named, sized and written,
 * and what happens when it cannot be written. Level loads a career level and gives its
 * screenshots_ component a small size and a fixed clock; the tests then request shots by flag,
 * method or key and step the host. Results are read from the headless device's render count, the
 * log and the files in the host's data folder. Because the clock stands still, every shot of one
 * size in a test gets the same file name.
 */
using System.Buffers.Binary;
using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Game.Authoring;
using Ringway.Game.Tests.Track;

namespace Ringway.Game.Tests.Authoring;

public class ScreenshotTests
{
    static readonly DateTimeOffset At = new(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);

    /// <summary>Career level 1 on a 1280 × 720 window; its camera's shots are small (the headless device fills every pixel) and read a fixed clock.</summary>
    static (HeadlessHost Host, screenshots_ Shots, HeadlessGraphicsDevice Device, FakeTimeProvider Clock) Level(int width = 64, int height = 36)
    {
        var host = CourseRig.Host();
        host.ScreenSize = new Vector2(1280, 720);
        host.LoadScene(5);
        var shots = host.Engine.FindFirst<screenshots_>()!;
        var clock = new FakeTimeProvider(At);
        // File names carry local time, so the zone is fixed too; otherwise the expected 03-04-05
        // could depend on the machine.
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        shots.Clock = clock;
        shots.resWidth = width;
        shots.resHeight = height;
        return (host, shots, (HeadlessGraphicsDevice)host.Engine.Graphics.Device, clock);
    }

    /// <summary>
    /// The pattern also matches a leftover .part file, so a test that finds exactly one picture has
    /// also shown that no partial one remains.
    /// </summary>
    static string[] Pictures(HeadlessHost host) => Directory.GetFiles(host.DataFolder, "screen_*");

    [Fact]
    public void The_default_picture_is_six_times_the_window_and_named_by_its_size_and_the_local_time()
    {
        using var host = CourseRig.Host();
        host.ScreenSize = new Vector2(1280, 720);
        host.LoadScene(5);
        var shots = host.Engine.FindFirst<screenshots_>()!;
        // Six times 1280 × 720 is 7680 × 4320, and the size is already set once the scene has
        // loaded, before any step.
        Assert.Equal((7680, 4320), (shots.resWidth, shots.resHeight));
        Assert.Equal("/data/screen_7680x4320_2030-01-02_03-04-05.png", screenshots_.ScreenShotName("/data", 7680, 4320, new DateTime(2030, 1, 2, 3, 4, 5)));
        Assert.Equal("/data/screen_64x36_2030-11-22_23-09-08.png", screenshots_.ScreenShotName("/data", 64, 36, new DateTime(2030, 11, 22, 23, 9, 8)));
    }

    [Fact]
    public void Two_shots_in_one_second_replace_one_file_with_a_png_of_the_asked_size()
    {
        var (host, shots, device, _) = Level();
        using var _h = host;
        // One shot is asked for by the flag and one by the method, each in its own frame. Both are
        // drawn and logged, but they share a name, so the second replaces the first and one file
        // is left.
        shots.takescreenshot = true;
        host.Step();
        shots.TakeHiResShot();
        host.Step();

        var name = $"{host.DataFolder}/screen_64x36_2030-01-02_03-04-05.png";
        Assert.Equal([Path.GetFullPath(name)], Pictures(host).Select(Path.GetFullPath));
        Assert.Equal(2, host.Log.Count($"Took screenshot to: {name}"));
        Assert.Equal(2, device.RenderCount);
        var png = File.ReadAllBytes(name);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // In a PNG the width and height are big-endian 32-bit numbers at bytes 16 and 20, so the
        // real picture size is read without decoding the image.
        Assert.Equal((64, 36), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        // The camera draws to the screen again afterwards.
        Assert.Same(host.Engine.Graphics.MainCamera, host.Engine.Graphics.ScreenCamera);
    }

    [Fact]
    public void The_key_and_the_flag_in_one_frame_give_one_shot_and_clear_both()
    {
        var (host, shots, device, _) = Level();
        using var _h = host;
        // Key and flag are both set before the same step, so they have to merge into one request;
        // the ten steps after it would show a second shot if either were left standing.
        host.Hold(Key.K);
        shots.takescreenshot = true;
        host.Step();
        host.Release(Key.K);
        host.Step(10);

        Assert.Equal(1, device.RenderCount);
        Assert.Single(Pictures(host));
        Assert.False(shots.takescreenshot);
        Assert.False(shots.ShotOwed);
    }

    [Theory]
    [InlineData(".part", false)] // the picture cannot even be started: nothing is drawn
    [InlineData("", true)]       // the finished picture cannot take its name
    public void A_folder_that_cannot_be_written_logs_once_and_the_game_goes_on_with_the_key_shot_owed(string squatted, bool drawn)
    {
        var (host, shots, device, _) = Level();
        using var _h = host;
        var name = $"{host.DataFolder}/screen_64x36_2030-01-02_03-04-05.png";
        // A folder where the file has to go stands in for a read-only data folder (tests run as root, who may write anywhere).
        Directory.CreateDirectory(name + squatted);
        // Loading the level may already have logged errors, so only the increase is checked.
        var errorsBefore = host.Log.Errors.Count();

        host.Tap(Key.K);
        // Sixty frames with the shot still owed: the counts below show that it is not drawn or
        // reported again on every frame.
        host.Step(60);

        Assert.Equal(drawn ? 1 : 0, device.RenderCount);
        Assert.Equal(errorsBefore + 1, host.Log.Errors.Count());
        Assert.Contains(host.Log.Errors, e => e.StartsWith("Screenshot", StringComparison.Ordinal));
        Assert.False(host.Log.Contains($"Took screenshot to: {name}"));
        if (drawn) Assert.False(File.Exists(name + ".part")); // no half-written picture is left behind
        Assert.True(shots.ShotOwed);
        var timeBefore = host.Engine.Time.Now;
        host.Step(30);
        Assert.True(host.Engine.Time.Now > timeBefore);

        // Once the way is clear, the owed shot is taken on a later try, without another request.
        Directory.Delete(name + squatted);
        // Waits just past the retry interval with no new key press. The fake clock has not moved,
        // so the late picture still takes the name checked here.
        host.StepSeconds(screenshots_.RetryInterval + 0.5f);
        Assert.True(File.Exists(name));
        Assert.False(shots.ShotOwed);
        Assert.Equal(errorsBefore + 1, host.Log.Errors.Count());
    }

    /// <summary>
    /// The first size fits and is kept. In the second the width is the limit: 16384 / 23040 scales
    /// 12960 to 9216. In the third it is the height: 16384 / 20000 scales 4000 to 3276.8, which is
    /// cut down to 3276.
    /// </summary>
    [Theory]
    [InlineData(7680, 4320, 16384, 7680, 4320)]
    [InlineData(23040, 12960, 16384, 16384, 9216)]
    [InlineData(4000, 20000, 16384, 3276, 16384)]
    public void A_picture_larger_than_the_device_draws_keeps_its_shape(int width, int height, int max, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), screenshots_.FitToDevice(width, height, max));
}
