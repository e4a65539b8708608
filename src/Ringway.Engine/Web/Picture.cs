namespace Ringway.Engine;

/// <summary>A decoded picture: 8-bit RGBA rows from the top.</summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"a {width}×{height} picture needs {width * height * 4} bytes, not {rgba.Length}");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Bumped when the pixels change, so the host re-uploads its texture.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;
}
