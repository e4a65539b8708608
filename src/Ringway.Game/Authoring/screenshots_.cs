using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Authoring;

/// <summary>
/// Saves a high-resolution picture of what this object's camera sees. Press "k", call <see cref="TakeHiResShot"/>
/// or set <see cref="takescreenshot"/>, and late in that frame the camera draws off screen at
/// <see cref="resWidth"/> × <see cref="resHeight"/> (six times the window by default) into a PNG in the data folder.
/// </summary>
public sealed class screenshots_ : Behaviour
{
    public const int ScreenMultiple = 6;

    /// <summary>How long a shot still owed after a failed write waits before it is tried again, in real seconds.</summary>
    public const float RetryInterval = 5f;

    /// <summary>Picture size in pixels; 0 takes six times the window's size when the component starts.</summary>
    public int resWidth;
    public int resHeight;

    /// <summary>A request for one shot; cleared when the shot is attempted.</summary>
    public bool takescreenshot;

    /// <summary>A request from the key or <see cref="TakeHiResShot"/>; it stays until a shot is written.</summary>
    bool takeHiResShot;

    /// <summary>A request arrived since the last attempt, so the next attempt is the player's, not a retry.</summary>
    bool _requested;
    double _retryAt = double.NegativeInfinity;

    /// <summary>The clock the file names are read from.</summary>
    internal TimeProvider Clock = TimeProvider.System;

    internal bool ShotOwed => takeHiResShot;

    /// <summary>"{data folder}/screen_{width}x{height}_{yyyy-MM-dd_HH-mm-ss}.png" at that local time.</summary>
    public static string ScreenShotName(string dataFolder, int width, int height, DateTime localTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/screen_{1}x{2}_{3}.png", dataFolder, width, height,
            localTime.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));

    /// <summary>The name of a picture of that size taken now, in this game's data folder.</summary>
    public string ScreenShotName(int width, int height) => ScreenShotName(Engine.DataFolder, width, height, Clock.GetLocalNow().DateTime);

    public void TakeHiResShot()
    {
        takeHiResShot = true;
        _requested = true;
    }

    protected override void OnCreate()
    {
        // The window size the host reports for this frame; the input snapshot would still hold the last frame's.
        var screen = Engine.RawInput.ScreenSize;
        if (resWidth <= 0) resWidth = (int)screen.X * ScreenMultiple;
        if (resHeight <= 0) resHeight = (int)screen.Y * ScreenMultiple;
    }

    protected override void OnLateFrame()
    {
        if (Input.WasPressed(Key.K)) TakeHiResShot();
        if (!takeHiResShot && !takescreenshot) return;
        bool asked = _requested || takescreenshot;
        // A shot still owed after a failed write is tried again now and then, quietly, rather than every frame.
        if (!asked && Time.RealNow < _retryAt) return;
        takescreenshot = false;
        _requested = false;
        if (TryShoot(out var problem))
        {
            takeHiResShot = false;
            _retryAt = double.NegativeInfinity;
            return;
        }
        _retryAt = Time.RealNow + RetryInterval;
        if (asked) Log.Error(problem);
    }

    bool TryShoot(out string problem)
    {
        var camera = Owner.Get<Camera>();
        if (camera == null) { problem = $"Screenshot not taken: '{Name}' has no camera"; return false; }
        if (resWidth <= 0 || resHeight <= 0) { problem = $"Screenshot not taken: {resWidth}x{resHeight} is not a picture size"; return false; }
        var (width, height) = FitToDevice(resWidth, resHeight, Engine.Graphics.Device.MaxTargetSize);
        if (width != resWidth || height != resHeight)
            Log.Info($"Screenshot of {resWidth}x{resHeight} is larger than the graphics card draws; taking {width}x{height}");

        var name = ScreenShotName(width, height);
        // Written beside its final name and moved over it once complete, so a failed write leaves no broken picture
        // behind. The file is opened before drawing: a folder that cannot be written costs no render.
        var partial = name + ".part";
        FileStream file;
        try { file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"Screenshot not taken: {Engine.DataFolder} cannot be written ({e.Message})";
            return false;
        }
        bool written = false;
        try
        {
            var picture = Render(camera, width, height);
            if (picture == null) { problem = "Screenshot not taken: the camera's picture could not be read back"; return false; }
            PngEncoder.Encode(picture, file);
            file.Flush(flushToDisk: true);
            file.Dispose();
            File.Move(partial, name, overwrite: true);
            written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Screenshot could not be written to {name}: {e.Message}";
            return false;
        }
        finally
        {
            file.Dispose();
            if (!written) TryDelete(partial);
        }
        Log.Info($"Took screenshot to: {name}");
        problem = "";
        return true;
    }

    /// <summary>Draws the camera once into a target of its own and reads it back; the camera then draws to the screen again.</summary>
    static Picture? Render(Camera camera, int width, int height)
    {
        var previous = camera.Target;
        var target = new RenderTarget(width, height, depthBits: 24);
        camera.Target = target;
        try
        {
            camera.Render();
            return camera.Engine.Graphics.ReadPixels(target);
        }
        finally
        {
            camera.Target = previous;
            target.Dispose();
        }
    }

    /// <summary>The size itself when the device can draw it, else the largest that fits with the same shape.</summary>
    internal static (int Width, int Height) FitToDevice(int width, int height, int max)
    {
        if (width <= max && height <= max) return (width, height);
        double k = (double)max / Math.Max(width, height);
        return (Math.Max(1, (int)(width * k)), Math.Max(1, (int)(height * k)));
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
