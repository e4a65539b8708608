namespace Ringway.Engine.Rendering;

/// <summary>What the engine asks of the host's graphics: drawing a camera off screen and reading the picture back.</summary>
public interface IGraphicsDevice
{
    /// <summary>The largest width or height of a render target.</summary>
    int MaxTargetSize { get; }

    /// <summary>Draws <paramref name="camera"/>'s view of the scene into <paramref name="target"/> now.</summary>
    void Render(Camera camera, RenderTarget target);

    /// <summary>The target's pixels, rows from the top; null (with a log line) when they cannot be read.</summary>
    Picture? ReadPixels(RenderTarget target);
}

/// <summary>
/// The device of a host without a window: a rendered target holds the camera's clear colour (its sky horizon
/// when it clears to the sky), so code that takes pictures runs, and is tested, without a GPU.
/// </summary>
public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    readonly Dictionary<RenderTarget, Color> _drawn = new();

    public int MaxTargetSize => 16384;

    /// <summary>How many times a camera was rendered off screen.</summary>
    public int RenderCount { get; private set; }

    public void Render(Camera camera, RenderTarget target)
    {
        RenderCount++;
        _drawn[target] = camera.Clear == CameraClear.Sky
            ? camera.Engine.Graphics.Atmosphere.SkyHorizon
            : camera.ClearColor;
    }

    public Picture? ReadPixels(RenderTarget target)
    {
        var c = _drawn.TryGetValue(target, out var drawn) ? drawn : Color.Black;
        var rgba = new byte[target.Width * target.Height * 4];
        byte r = c.R8, g = c.G8, b = c.B8;
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        return new Picture(target.Width, target.Height, rgba);
    }
}
