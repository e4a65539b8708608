namespace Ringway.Engine.Rendering;

/// <summary>
/// The engine's view of what is drawn: the enabled renderers, cameras and lights of the running scenes, and the
/// host's graphics device. Hosts read it each frame; game code reaches the main camera and the device here.
/// </summary>
public sealed class Graphics
{
    readonly GameEngine _engine;
    readonly List<MeshRenderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<DirectionalLight> _lights = new();
    static readonly Atmosphere DefaultAtmosphere = new();

    internal Graphics(GameEngine engine) => _engine = engine;

    /// <summary>The host's device; a headless one until a window host sets its own.</summary>
    public IGraphicsDevice Device { get; set; } = new HeadlessGraphicsDevice();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled light; null for the host's default sun.</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The sky and fog of the active scene.</summary>
    public Atmosphere Atmosphere => _engine.ActiveScene?.Atmosphere ?? DefaultAtmosphere;

    /// <summary>The enabled camera tagged "MainCamera", else the first that draws to the screen.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? screen = null;
            foreach (var c in _cameras)
            {
                if (c.Owner.Tag == Camera.MainCameraTag) return c;
                if (screen == null && c.Target == null) screen = c;
            }
            return screen;
        }
    }

    /// <summary>The camera the screen shows: the enabled one without a target with the highest depth (the first of equals).</summary>
    public Camera? ScreenCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.Target == null && (best == null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>Reads a rendered target back as a picture, rows from the top.</summary>
    public Picture? ReadPixels(RenderTarget target)
    {
        if (target.IsDisposed) { _engine.Log.Error($"{target} was released and cannot be read"); return null; }
        return Device.ReadPixels(target);
    }

    // Enable and disable hooks come in pairs, so each component is registered at most once. Renderers are many
    // and come and go with whole scenes: they keep their slot so leaving is O(1) (drawing order does not matter).
    internal void Register(MeshRenderer r)
    {
        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        int i = r.RegistryIndex;
        if ((uint)i >= (uint)_renderers.Count || _renderers[i] != r) return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.RegistryIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RegistryIndex = -1;
    }

    internal void Register(Camera c) => _cameras.Add(c);
    internal void Unregister(Camera c) => _cameras.Remove(c);
    internal void Register(DirectionalLight l) => _lights.Add(l);
    internal void Unregister(DirectionalLight l) => _lights.Remove(l);
}
