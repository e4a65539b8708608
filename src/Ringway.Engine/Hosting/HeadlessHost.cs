using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine;

/// <summary>
/// The real engine without a window, for tests and benchmarks: a fixed frame time, scripted input and a data
/// folder of its own. Every wait is bounded and fails with a clear message.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly bool _ownsFolder;
    readonly Dictionary<int, Pointer> _pointers = new();
    readonly Dictionary<string, int> _heldWidgets = new();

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

    /// <summary>The window size the engine sees from the next frame on, in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => Engine.RawInput.ScreenSize;
        set => Engine.RawInput.ScreenSize = value;
    }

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
        for (int i = 0; i < frames; i++)
        {
            var raw = Engine.RawInput.Pointers;
            raw.Clear();
            raw.AddRange(_pointers.Values);
            Engine.RunFrame(FrameTime, Draw);
            // A touch that began is held from the next frame on; one that ended is gone.
            foreach (var p in raw)
            {
                if (p.Phase == PointerPhase.Ended) _pointers.Remove(p.Id);
                else if (p.Phase == PointerPhase.Began) _pointers[p.Id] = p with { Phase = PointerPhase.Held };
            }
        }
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

    /// <summary>Puts a finger down at a screen point (pixels from the top left) on the next frame.</summary>
    public void PointerDown(Vector2 at, int id = 0) => _pointers[id] = new Pointer(id, at, PointerPhase.Began);

    /// <summary>Moves a finger that is down.</summary>
    public void PointerMove(Vector2 to, int id = 0)
    {
        if (!_pointers.TryGetValue(id, out var p)) throw new InvalidOperationException($"Pointer {id} is not down");
        _pointers[id] = p with { Position = to };
    }

    /// <summary>Lifts a finger on the next frame, where it is.</summary>
    public void PointerUp(int id = 0)
    {
        if (!_pointers.TryGetValue(id, out var p)) throw new InvalidOperationException($"Pointer {id} is not down");
        if (p.Phase == PointerPhase.Began) throw new InvalidOperationException($"Pointer {id} went down but no frame has seen it yet; step first");
        _pointers[id] = p with { Phase = PointerPhase.Ended };
    }

    /// <summary>Clicks the named widget as a finger would: down at its centre for a frame, then up.</summary>
    public void Press(string name)
    {
        int id = FreePointerId();
        PointerDown(CentreOf(name), id);
        Step();
        PointerUp(id);
        Step();
    }

    /// <summary>
    /// Puts a finger down at the centre of the named widget from the next frame on and keeps it there, for hold
    /// controls such as pedals; each held widget gets a finger of its own, as two thumbs would.
    /// </summary>
    public void Hold(string name)
    {
        if (_heldWidgets.ContainsKey(name)) throw new InvalidOperationException($"'{name}' is already held");
        int id = FreePointerId();
        PointerDown(CentreOf(name), id);
        _heldWidgets[name] = id;
    }

    /// <summary>Lifts the finger held on the named widget and steps the frame that sees it.</summary>
    public void Release(string name)
    {
        if (!_heldWidgets.Remove(name, out var id)) throw new InvalidOperationException($"No finger is held on '{name}'");
        PointerUp(id);
        Step();
    }

    int FreePointerId()
    {
        int id = 0;
        while (_pointers.ContainsKey(id)) id++;
        return id;
    }

    /// <summary>The centre of a widget's rectangle on the current screen size, in pixels.</summary>
    public Vector2 CentreOf(string name) => CentreOf(Get(name));

    /// <summary>The centre of a widget's rectangle on the current screen size, for tests that find widgets by walking the canvases.</summary>
    public Vector2 CentreOf(SceneObject widget)
    {
        if (UiLayout.RootCanvas(widget) == null) throw new InvalidOperationException($"'{widget.Name}' is not under a canvas");
        return UiLayout.ScreenRectOf(widget, ScreenSize).Center;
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
