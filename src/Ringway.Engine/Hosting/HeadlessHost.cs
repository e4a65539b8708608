namespace Ringway.Engine;

/// <summary>
/// The real engine without a window, for tests and benchmarks: a fixed frame time, scripted input and a data
/// folder of its own. Every wait is bounded and fails with a clear message.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool _ownsFolder;

    /// <param name="install">Registers the game's scenes and resources on the new engine.</param>
    /// <param name="dataFolder">A folder to use; a new temp folder (removed on dispose) when null.</param>
    public HeadlessHost(Action<GameEngine>? install = null, string? dataFolder = null, RuntimePlatform platform = RuntimePlatform.Desktop, float frameTime = 1f / 60f)
    {
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "ringway-test-" + Guid.NewGuid().ToString("N")[..12]);
        Links = new RecordingLinkOpener();
        Engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, Platform = platform, LinkOpener = Links });
        FrameTime = frameTime;
        install?.Invoke(Engine);
    }

    public GameEngine Engine { get; }
    public string DataFolder { get; }
    public float FrameTime { get; set; }
    public RecordingLinkOpener Links { get; }
    public Preferences Prefs => Engine.Prefs;
    public Log Log => Engine.Log;
    public Scene? Scene => Engine.ActiveScene;

    /// <summary>Called between the engine's update and end of frame, where a window host would draw.</summary>
    public Action? Draw { get; set; }

    /// <summary>Loads a scene and steps the frame that activates it.</summary>
    public void LoadScene(int buildIndex)
    {
        Engine.Scenes.Load(buildIndex);
        Step();
    }

    public void LoadScene(string name)
    {
        Engine.Scenes.Load(name);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameTime, Draw);
    }

    /// <summary>Steps game seconds' worth of frames at the current frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Steps until <paramref name="condition"/> holds; fails clearly after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        var errors = string.Join("\n  ", Log.Errors.TakeLast(5));
        throw new TimeoutException($"Waited {maxFrames} frames ({maxFrames * FrameTime:0.##} s of frame time) for {what}; it never happened." +
                                   (errors.Length > 0 ? $"\nLast errors:\n  {errors}" : ""));
    }

    /// <summary>Holds a key from the next frame on, until released.</summary>
    public void Hold(Key key) => Engine.RawInput.Held.Add(key);
    public void Release(Key key) => Engine.RawInput.Held.Remove(key);

    /// <summary>Holds a key for a couple of frames, then lets go.</summary>
    public void Tap(Key key, int frames = 2)
    {
        Hold(key);
        Step(frames);
        Release(key);
        Step();
    }

    public SceneObject? Find(string name) => Engine.Find(name);

    public SceneObject Get(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in {Scene}");

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
