using System.Diagnostics;
using Raylib_cs;
using Ringway.Desktop.Rendering;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Game.Platform;
using Key = Ringway.Engine.Key;

namespace Ringway.Desktop;

/// <summary>
/// The window and its main loop: input in, engine update, the scene and the widgets drawn, sound pumped, end of
/// frame. It quits cleanly when the window closes, on SIGTERM or Ctrl+C, after --frames, or after --capture.
/// </summary>
static class DesktopHost
{
    public const string Title = "Ringway";
    const float UncappedFrameTime = 1f / 60f;

    /// <param name="prepare">Installs the game and names the scene to start with (null: none such); it runs on another
    /// thread while the window opens, and nothing else touches the engine until it is done.</param>
    public static int Run(GameEngine engine, CommandLine options, Func<int?> prepare, QuitSignal quit)
    {
        // What the window needs from the preferences is read before the game installs beside it.
        var prefs = engine.Prefs;
        // --window sizes this run only; otherwise the size chosen in the settings, else the game's own.
        var (width, height) = options.WindowSize ?? DisplayPrefs.Size(prefs) ?? (DisplayPrefs.DefaultWidth, DisplayPrefs.DefaultHeight);
        bool vsync = !options.Uncapped && DisplayPrefs.VSync(prefs);
        bool? msaaChoice = DisplayPrefs.Msaa(prefs);
        int frameCap = DisplayPrefs.FrameCap(prefs);
        bool readout = DisplayPrefs.Readout(prefs);
        var preparing = Task.Run(prepare);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fonts = WidgetRenderer.PrepareFonts(Path.Combine(AppContext.BaseDirectory, "Assets"));
        bool opened = GraphicsQuality.OpenWindow(msaaChoice, engine.Log, ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0), width, height, Title, out bool msaa);
        if (opened)
        {
            WindowIcon.Set(engine.Log, Path.Combine(AppContext.BaseDirectory, "Assets", "Icons"));
            Raylib.SetWindowMinSize(640, 360);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back, pause)
            Raylib.SetTargetFPS(options.Uncapped ? 0 : frameCap);
        }
        int? startScene = preparing.GetAwaiter().GetResult();
        if (!opened)
        {
            engine.Log.Error("The window could not be opened");
            return 4;
        }
        if (startScene is not int start)
        {
            Raylib.CloseWindow();
            return 2;
        }

        int exitCode = 0;
        using (var scene = new SceneRenderer(engine))
        using (var widgets = new WidgetRenderer(fonts))
        using (var audio = new DesktopAudio(engine))
        {
            engine.Graphics.Device = scene;
            var window = new DesktopWindow(engine.Log, msaa) { ShowFrameRate = readout };
            engine.Services.Register<IDisplayWindow>(window);
            engine.Services.Register<IDisplayOptions>(window);
            var input = new DesktopInput();
            var focus = new WindowFocus(engine);
            engine.Scenes.Load(start);
            long frame = 0;
            var clock = Stopwatch.StartNew();
            var firstFrameDone = TimeSpan.Zero;
            while (!quit.Requested && !Raylib.WindowShouldClose() && !engine.QuitRequested)
            {
                frame++;
                float dt = options.Uncapped ? UncappedFrameTime : Raylib.GetFrameTime();
                input.Poll(engine.RawInput, dt);
                focus.Poll();
                engine.Update(dt);
                if (engine.Input.WasPressed(Key.F11)) window.SetFullscreen(!window.IsFullscreen);
                if (engine.Input.WasPressed(Key.F3)) DisplayPrefs.SetReadout(engine.Prefs, window, !window.ShowFrameRate);
                if (Raylib.IsWindowResized()) engine.Log.Info($"Window is now {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}");

                Raylib.BeginDrawing();
                scene.DrawScreen(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                widgets.Draw(engine.Ui);
                window.DrawReadout(widgets);
                bool capture = frame == options.CaptureFrame;
                if (capture) exitCode = Capture(engine, frame, options.CapturePath!);
                Raylib.EndDrawing();

                if (frame == 1)
                {
                    engine.Log.Info($"First frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start");
                    firstFrameDone = clock.Elapsed;
                }
                engine.EndFrame();
                scene.EndFrame();
                if (capture || frame == options.Frames) break;
            }
            engine.Log.Info(FrameRateLine(frame, clock.Elapsed, firstFrameDone));
            engine.Graphics.Device = new HeadlessGraphicsDevice();
        }
        Raylib.CloseWindow();
        engine.Log.Info("Ringway closed");
        return exitCode;
    }

    /// <summary>
    /// The run's frame rate, whole and without the first frame: that one builds the scene and uploads its meshes, so
    /// over a short run it would weigh on the rate as no frame of play does.
    /// </summary>
    internal static string FrameRateLine(long frames, TimeSpan elapsed, TimeSpan firstFrameDone)
    {
        double all = Math.Max(1e-3, elapsed.TotalSeconds), steady = Math.Max(1e-3, (elapsed - firstFrameDone).TotalSeconds);
        var line = $"{frames} frames in {all:0.0} s ({frames / all:0} fps)";
        return frames > 1 ? line + $", {frames - 1} after the first in {steady:0.0} s ({(frames - 1) / steady:0} fps)" : line;
    }

    /// <summary>Saves what the window shows now (before the buffers swap) as a PNG.</summary>
    static unsafe int Capture(GameEngine engine, long frame, string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen(); // rows from the top, alpha forced opaque
        try
        {
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            var picture = new Picture(image.Width, image.Height, rgba);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            using (var file = File.Create(path)) PngEncoder.Encode(picture, file);
            engine.Log.Info($"Captured frame {frame} ({image.Width}×{image.Height}) to {path}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The capture could not be written to {path}: {e.Message}");
            return 1;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
