using Raylib_cs;
using static Ringway.Desktop.Rendering.RaylibMath;
using EngineColor = Ringway.Engine.Color;
using EngineRect = Ringway.Engine.Rect;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// Rounded panels and their shadows as up to nine textured quads cut from one anti-aliased disc: a corner is two
/// triangles instead of a fan of sixteen, which the software rasteriser sets up one by one, and its edge is smooth
/// without multisampling. The disc has mipmaps, so small corners stay smooth too.
/// </summary>
sealed unsafe class RoundedShapes : IDisposable
{
    /// <summary>Texels across the disc; its edge lies a texel inside, so clamped sampling past it stays clear.</summary>
    const int Size = 128;
    static readonly float[] Across = [0f, 0.5f, 0.5f, 1f];
    readonly Texture2D _disc;

    public RoundedShapes()
    {
        var image = Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(255, 255, 255, 0));
        var pixels = (Raylib_cs.Color*)image.Data;
        float centre = Size / 2f, radius = centre - 1;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                pixels[y * Size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(cover * 255));
            }
        Raylib.ImageMipmaps(&image);
        _disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_disc, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(_disc, TextureWrap.Clamp);
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> (at most half its shorter side), in one colour.</summary>
    public void Draw(EngineRect r, float radius, EngineColor color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        Span<float> xs = [r.X, r.X + radius, r.Max.X - radius, r.Max.X];
        Span<float> ys = [r.Y, r.Y + radius, r.Max.Y - radius, r.Max.Y];
        var c = ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The corners map the disc's quarters; the sides and middle stretch its centre line, which is solid.
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Rlgl.TexCoord2f(Across[i], Across[j]);
                Rlgl.Vertex2f(xs[i], ys[j]);
                Rlgl.TexCoord2f(Across[i], Across[j + 1]);
                Rlgl.Vertex2f(xs[i], ys[j + 1]);
                Rlgl.TexCoord2f(Across[i + 1], Across[j + 1]);
                Rlgl.Vertex2f(xs[i + 1], ys[j + 1]);
                Rlgl.TexCoord2f(Across[i + 1], Across[j]);
                Rlgl.Vertex2f(xs[i + 1], ys[j]);
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => Raylib.UnloadTexture(_disc);
}
