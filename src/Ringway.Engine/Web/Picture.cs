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

    /// <summary>
    /// This picture when it fits within <paramref name="maxSide"/> on both sides; else a new one scaled down to fit,
    /// keeping its proportions, each pixel the average of the pixels it covers.
    /// </summary>
    public Picture ScaledToFit(int maxSide)
    {
        if (Width <= maxSide && Height <= maxSide) return this;
        var scale = Math.Min((double)maxSide / Width, (double)maxSide / Height);
        int w = Math.Clamp((int)Math.Round(Width * scale), 1, maxSide), h = Math.Clamp((int)Math.Round(Height * scale), 1, maxSide);
        var rgba = new byte[w * h * 4];
        var sums = new long[4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * Height / h, y1 = Math.Max(y0 + 1, (y + 1) * Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * Width / w, x1 = Math.Max(x0 + 1, (x + 1) * Width / w);
                Array.Clear(sums);
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                        for (int c = 0; c < 4; c++) sums[c] += Rgba[(sy * Width + sx) * 4 + c];
                long count = (long)(y1 - y0) * (x1 - x0);
                for (int c = 0; c < 4; c++) rgba[(y * w + x) * 4 + c] = (byte)((sums[c] + count / 2) / count);
            }
        }
        return new Picture(w, h, rgba);
    }
}
