namespace Ringway.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera can draw into, of any size up to the graphics device's limit.
/// The host makes the GPU side when first drawn into; <see cref="Dispose"/> lets it go.
/// </summary>
public sealed class RenderTarget : IDisposable
{
    public RenderTarget(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render target needs a positive size, not {width}×{height}");
        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public bool IsDisposed { get; private set; }

    public void Dispose() => IsDisposed = true;

    public override string ToString() => $"RenderTarget {Width}×{Height}";
}
