using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringway.Engine;
using Ringway.Engine.Ui;
using static Ringway.Desktop.Rendering.RaylibMath;
using EngineColor = Ringway.Engine.Color;
using Image = Ringway.Engine.Ui.Image;
using Rectangle = Raylib_cs.Rectangle;
using Text = Ringway.Engine.Ui.Text;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// Draws the engine's widget list over the scene: rounded panels and buttons with soft shadows, fills,
/// pictures, speed lines, and text in the bundled DejaVu Sans.
/// </summary>
sealed class WidgetRenderer : IDisposable
{
    const int FontSize = 96;
    readonly Shader _rim = FontFace.LoadRimShader();
    readonly FontFace _regular, _bold;
    readonly RoundedShapes _rounds = new();
    readonly StreakShading _streaks = new();

    readonly List<UiDrawItem> _items = new();
    readonly Dictionary<Picture, (Texture2D Texture, Rectangle[]? Parts, int Version, long LastUsed)> _pictures = new(ReferenceEqualityComparer.Instance);
    /// <summary>The lines of the text being drawn, as ranges of its characters: no line is copied out.</summary>
    readonly List<Range> _lines = new();
    long _frame;

    /// <param name="fonts">The fonts from <see cref="PrepareFonts"/>: regular, then bold.</param>
    public WidgetRenderer(Task<FontAtlas[]> fonts)
    {
        var atlases = fonts.GetAwaiter().GetResult();
        _regular = new FontFace(atlases[0].Upload(), _rim);
        _bold = new FontFace(atlases[1].Upload(), _rim);
    }

    /// <summary>
    /// Starts rasterising the bundled fonts into their atlases, with mipmaps, on worker threads: CPU work that
    /// needs no window, so it runs while the window opens instead of after it.
    /// </summary>
    public static Task<FontAtlas[]> PrepareFonts(string assets)
    {
        // Latin-1 and the symbols a game's labels use (arrows, stars, ticks, bullets, quotes, dashes).
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B6])
            .ToArray();
        return Task.WhenAll(
            Task.Run(() => FontAtlas.Rasterise(Path.Combine(assets, "DejaVuSans.ttf"), FontSize, codepoints)),
            Task.Run(() => FontAtlas.Rasterise(Path.Combine(assets, "DejaVuSans-Bold.ttf"), FontSize, codepoints)));
    }

    public void Draw(UiSystem ui)
    {
        _frame++;
        ui.BuildDrawList(_items);
        foreach (var item in _items)
        {
            if (item.Color.A <= 0.002f || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item); break;
                case Text text: DrawText(text, item); break;
                case Streaks streaks: _streaks.Draw(streaks.Lines, item.Rect, item.Color); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        EvictPictures();
    }

    void DrawImage(Image image, UiDrawItem item)
    {
        var (picture, parts) = image.Picture is { } p && image.FillAmount > 0 ? TextureOf(p) : default;
        DrawShape(_rounds, ShapeOf(image, item, picture.Width, picture.Height), picture, parts, image.Shadow, item.Color, item.Scale);
    }

    /// <summary>
    /// What an image widget draws: part of its picture, a pie for a radial fill, or a rounded panel cut to its
    /// fill; <paramref name="pictureWidth"/> and <paramref name="pictureHeight"/> are its picture's size.
    /// </summary>
    internal static ImageShape ShapeOf(Image image, UiDrawItem item, int pictureWidth, int pictureHeight)
    {
        var r = item.Rect;
        float fill = image.FillAmount;
        if (fill <= 0) return default;
        if (image.Picture != null)
        {
            var dest = image.PreserveAspect ? Fit(r, pictureWidth, pictureHeight) : r;
            var (src, cut) = CropToFill(new Rectangle(0, 0, pictureWidth, pictureHeight), dest, image.Fill, fill);
            return new ImageShape(ImageShapeKind.Picture, src, cut, 0, fill);
        }
        if (image.Fill == FillDirection.Radial && fill < 1) return new ImageShape(ImageShapeKind.Pie, default, r, MathF.Min(r.Width, r.Height) / 2, fill);
        var shape = fill < 1 ? CropToFill(new Rectangle(0, 0, 1, 1), r, image.Fill, fill).Dest : r;
        return new ImageShape(ImageShapeKind.Panel, default, shape, image.CornerRadius * item.Scale, fill);
    }

    /// <summary>
    /// Draws a shape of <see cref="ShapeOf"/>, with the soft shadow under it when asked, at the UI's scale; a whole
    /// picture with <paramref name="parts"/> (see <see cref="VisibleParts"/>) only where it holds anything.
    /// </summary>
    internal static void DrawShape(RoundedShapes rounds, in ImageShape shape, Texture2D picture, Rectangle[]? parts, bool shadow, EngineColor color, float scale)
    {
        switch (shape.Kind)
        {
            case ImageShapeKind.Picture:
                if (shadow) DrawShadowRect(rounds, shape.Dest, 0, scale, color.A);
                var src = shape.Src;
                var tint = ToRaylib(color);
                if (parts == null || src.X != 0 || src.Y != 0 || src.Width != picture.Width || src.Height != picture.Height)
                {
                    Raylib.DrawTexturePro(picture, src, ToRect(shape.Dest), Vector2.Zero, 0, tint);
                    break;
                }
                // The same texel lands on the same pixel as in one quad over the whole: only the empty parts are left out.
                float kx = shape.Dest.Width / src.Width, ky = shape.Dest.Height / src.Height;
                foreach (var part in parts)
                    Raylib.DrawTexturePro(picture, part, new Rectangle(shape.Dest.X + part.X * kx, shape.Dest.Y + part.Y * ky, part.Width * kx, part.Height * ky), Vector2.Zero, 0, tint);
                break;
            case ImageShapeKind.Pie:
                Raylib.DrawCircleSector(shape.Dest.Center, shape.Radius, -90, -90 + 360 * shape.Fill, Segments(shape.Radius), ToRaylib(color));
                break;
            case ImageShapeKind.Panel:
                if (shadow) DrawShadowRect(rounds, shape.Dest, shape.Radius, scale, color.A);
                DrawRounded(rounds, shape.Dest, shape.Radius, color);
                break;
        }
    }

    static void DrawShadowRect(RoundedShapes rounds, Ringway.Engine.Rect r, float radius, float k, float a)
    {
        DrawRounded(rounds, Offset(r, 0, 6 * k, 2 * k), radius + 2 * k, new EngineColor(0, 0, 0, 0.12f * a));
        DrawRounded(rounds, Offset(r, 0, 3 * k, 0), radius, new EngineColor(0, 0, 0, 0.22f * a));
    }

    static void DrawRounded(RoundedShapes rounds, Ringway.Engine.Rect r, float radius, EngineColor color)
    {
        if (radius <= 0.5f || r.Width <= 0 || r.Height <= 0) { Raylib.DrawRectangleRec(ToRect(r), ToRaylib(color)); return; }
        rounds.Draw(r, radius, color);
    }

    static int Segments(float radius) => Math.Clamp((int)(radius / 3), 4, 16);

    static Ringway.Engine.Rect Offset(Ringway.Engine.Rect r, float dx, float dy, float grow) =>
        new(r.X + dx - grow, r.Y + dy - grow, r.Width + 2 * grow, r.Height + 2 * grow);

    /// <summary>The part of the picture and of the widget a fill amount shows, from the fill's starting side.</summary>
    static (Rectangle Src, Ringway.Engine.Rect Dest) CropToFill(Rectangle src, Ringway.Engine.Rect dest, FillDirection dir, float fill)
    {
        if (fill >= 1 || dir == FillDirection.Radial) return (src, dest);
        return dir switch
        {
            FillDirection.LeftToRight => (src with { Width = src.Width * fill }, dest with { Width = dest.Width * fill }),
            FillDirection.RightToLeft => (new Rectangle(src.X + src.Width * (1 - fill), src.Y, src.Width * fill, src.Height),
                                          dest with { X = dest.X + dest.Width * (1 - fill), Width = dest.Width * fill }),
            FillDirection.TopToBottom => (src with { Height = src.Height * fill }, dest with { Height = dest.Height * fill }),
            _ => (new Rectangle(src.X, src.Y + src.Height * (1 - fill), src.Width, src.Height * fill),
                  dest with { Y = dest.Y + dest.Height * (1 - fill), Height = dest.Height * fill }),
        };
    }

    static Ringway.Engine.Rect Fit(Ringway.Engine.Rect r, int w, int h)
    {
        float k = MathF.Min(r.Width / w, r.Height / h);
        return new(r.Center.X - w * k / 2, r.Center.Y - h * k / 2, w * k, h * k);
    }

    void DrawText(Text text, UiDrawItem item)
    {
        var value = text.Chars;
        if (value.IsEmpty) return;
        var font = text.Bold ? _bold : _regular;
        float size = text.Size * item.Scale, lineHeight = size * 1.18f;
        var r = item.Rect;
        Lines(font, value, size, text.Wrap ? r.Width : float.MaxValue);
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float blockHeight = lineHeight * _lines.Count - (lineHeight - size);
        float y = row switch { 0 => r.Y, 1 => r.Center.Y - blockHeight / 2, _ => r.Max.Y - blockHeight };
        var color = ToRaylib(item.Color);
        var shadow = ToRaylib(new EngineColor(0, 0, 0, 0.35f * item.Color.A));
        var rim = ToRaylib(new EngineColor(0.04f, 0.05f, 0.08f, 0.8f * item.Color.A));
        float rimWidth = MathF.Max(1.5f, size * 0.045f);
        foreach (var range in _lines)
        {
            var line = value[range];
            float w = font.Measure(line, size);
            float x = col switch { 0 => r.X, 1 => r.Center.X - w / 2, _ => r.Max.X - w };
            if (text.Shadow) font.Draw(line, new Vector2(x, y + size * 0.05f), size, shadow);
            if (text.Outline) DrawRim(font, line, new Vector2(x, y), size, rim, rimWidth);
            font.Draw(line, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    static readonly (float X, float Y)[] RimOffsets =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (0.71f, 0.71f), (-0.71f, 0.71f), (0.71f, -0.71f), (-0.71f, -0.71f)];

    /// <summary>
    /// A text's rim: in one pass of the rim shader where the atlas has room for it, else as eight copies of the
    /// text pushed out round it (a tiny text with a wide rim).
    /// </summary>
    internal static void DrawRim(FontFace font, ReadOnlySpan<char> line, Vector2 at, float size, Raylib_cs.Color rim, float width)
    {
        if (font.RimFits(size, width))
        {
            Raylib.BeginShaderMode(font.RimShader);
            font.DrawRim(line, at, size, rim, width);
            Raylib.EndShaderMode();
            return;
        }
        foreach (var (dx, dy) in RimOffsets) font.Draw(line, new Vector2(at.X + dx * width, at.Y + dy * width), size, rim);
    }

    /// <summary>Splits the text into its lines, wrapped at word breaks to <paramref name="width"/>.</summary>
    void Lines(FontFace font, ReadOnlySpan<char> value, float size, float width)
    {
        _lines.Clear();
        float space = font.Measure(" ", size);
        for (int start = 0; start <= value.Length;)
        {
            int end = value[start..].IndexOf('\n');
            end = end < 0 ? value.Length : start + end;
            if (width == float.MaxValue) _lines.Add(start..end);
            else
            {
                // Widths add up glyph by glyph, so a line's width grows by a space and the next word's.
                int lineStart = start, lineEnd = start;
                float lineWidth = 0;
                for (int wordStart = start; wordStart <= end;)
                {
                    int wordEnd = value[wordStart..end].IndexOf(' ');
                    wordEnd = wordEnd < 0 ? end : wordStart + wordEnd;
                    float wordWidth = font.Measure(value[wordStart..wordEnd], size);
                    if (lineEnd > lineStart && lineWidth + space + wordWidth <= width) lineWidth += space + wordWidth;
                    else
                    {
                        if (lineEnd > lineStart) _lines.Add(lineStart..lineEnd);
                        lineStart = wordStart;
                        lineWidth = wordWidth;
                    }
                    lineEnd = wordEnd;
                    wordStart = wordEnd + 1;
                }
                _lines.Add(lineStart..lineEnd);
            }
            start = end + 1;
        }
    }

    unsafe (Texture2D Texture, Rectangle[]? Parts) TextureOf(Picture picture)
    {
        if (_pictures.TryGetValue(picture, out var entry) && entry.Version == picture.Version)
        {
            _pictures[picture] = entry with { LastUsed = _frame };
            return (entry.Texture, entry.Parts);
        }
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        Texture2D tex;
        fixed (byte* data = picture.Rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var parts = VisibleParts(picture);
        _pictures[picture] = (tex, parts, picture.Version, _frame);
        return (tex, parts);
    }

    /// <summary>
    /// The rectangles of a picture, in texels, outside which it is wholly transparent, or null when they would
    /// save little: a full-screen overlay with a clear middle then costs the software rasteriser only its edges.
    /// Squares of <see cref="PartSize"/> texels count when a texel within one of them is not clear, as bilinear
    /// filtering reaches one texel across.
    /// </summary>
    internal static Rectangle[]? VisibleParts(Picture picture)
    {
        int w = picture.Width, h = picture.Height, cols = (w + PartSize - 1) / PartSize, rows = (h + PartSize - 1) / PartSize;
        var used = new bool[cols * rows];
        var rgba = picture.Rgba;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (rgba[(y * w + x) * 4 + 3] != 0)
                    for (int cy = Math.Max(0, y - 1) / PartSize; cy <= Math.Min(h - 1, y + 1) / PartSize; cy++)
                        for (int cx = Math.Max(0, x - 1) / PartSize; cx <= Math.Min(w - 1, x + 1) / PartSize; cx++)
                            used[cy * cols + cx] = true;
        // Runs of used squares along each row, a run carried down while the next row has the same one.
        var parts = new List<Rectangle>();
        var open = new Dictionary<(int From, int To), int>();
        var next = new Dictionary<(int From, int To), int>();
        float area = 0;
        for (int cy = 0; cy < rows; cy++)
        {
            next.Clear();
            for (int cx = 0; cx < cols;)
            {
                if (!used[cy * cols + cx]) { cx++; continue; }
                int from = cx;
                while (cx < cols && used[cy * cols + cx]) cx++;
                float x0 = from * PartSize, y0 = cy * PartSize, x1 = Math.Min(w, cx * PartSize), y1 = Math.Min(h, (cy + 1) * PartSize);
                area += (x1 - x0) * (y1 - y0);
                if (open.TryGetValue((from, cx), out int index))
                {
                    var r = parts[index];
                    parts[index] = r with { Height = y1 - r.Y };
                }
                else
                {
                    index = parts.Count;
                    parts.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
                }
                next[(from, cx)] = index;
            }
            (open, next) = (next, open);
        }
        return area <= 0.8f * w * h ? [.. parts] : null;
    }

    const int PartSize = 16;

    void EvictPictures()
    {
        if (_frame % 120 != 0) return;
        foreach (var (picture, entry) in _pictures) // removing while enumerating is allowed for a dictionary
            if (_frame - entry.LastUsed > 600)
            {
                Raylib.UnloadTexture(entry.Texture);
                _pictures.Remove(picture);
            }
    }

    static Rectangle ToRect(Ringway.Engine.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A line of text on a dark plate in screen pixels, over everything: the frame-rate readout.</summary>
    public void DrawReadout(string text, Vector2 at, float size)
    {
        float width = _bold.Measure(text, size);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 6, at.Y - 3, width + 12, size + 6), 0.4f, 6, new Raylib_cs.Color(10, 15, 24, 190));
        _bold.Draw(text, at, size, new Raylib_cs.Color(255, 228, 92, 255));
    }

    public void Dispose()
    {
        foreach (var (_, e) in _pictures) Raylib.UnloadTexture(e.Texture);
        _pictures.Clear();
        _regular.Dispose();
        _bold.Dispose();
        Raylib.UnloadShader(_rim);
        _rounds.Dispose();
        _streaks.Dispose();
    }
}

/// <summary>
/// A font on the graphics card with its glyphs found by a table, measured and drawn straight from the text's
/// characters: raylib's own text calls copy every string into UTF-8 and search the glyphs one by one, for every
/// pass of an outlined text, every frame. Glyphs are placed exactly as raylib places them.
/// </summary>
sealed unsafe class FontFace : IDisposable
{
    public readonly Font Font;
    readonly Dictionary<int, int> _index = new();
    readonly int _fallback;

    /// <summary>The rim shader (<see cref="Shaders.RimFragment"/>), one for every face: its owner unloads it.</summary>
    public readonly Shader RimShader;

    public static Shader LoadRimShader() => Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.RimFragment);

    public FontFace(Font font, Shader rimShader)
    {
        Font = font;
        RimShader = rimShader;
        for (int i = font.GlyphCount - 1; i >= 0; i--) _index[font.Glyphs[i].Value] = i; // the first of equals wins, as in raylib
        _fallback = _index.GetValueOrDefault('?');
    }

    int Glyph(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

    /// <summary>The width of one line at <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> line, float size)
    {
        float width = 0;
        for (int i = 0; i < line.Length;)
        {
            Rune.DecodeFromUtf16(line[i..], out var rune, out int used);
            i += used;
            int g = Glyph(rune.Value);
            var glyph = Font.Glyphs[g];
            width += glyph.AdvanceX > 0 ? glyph.AdvanceX : Font.Recs[g].Width + glyph.OffsetX;
        }
        return width * size / Font.BaseSize;
    }

    public void Dispose() => Raylib.UnloadFont(Font);

    /// <summary>Texels round each glyph that its quad takes in: enough for filtering; the atlas keeps more, for rims.</summary>
    const float DrawPadding = 4;

    /// <summary>Draws one line with its top left at <paramref name="at"/>.</summary>
    public void Draw(ReadOnlySpan<char> line, Vector2 at, float size, Raylib_cs.Color tint) =>
        Quads(line, at, size / Font.BaseSize, tint, DrawPadding, new Vector3(0, 0, 1));

    /// <summary>
    /// Whether a rim <paramref name="width"/> pixels wide fits in the atlas's spare texels round each glyph at
    /// <paramref name="size"/>: its reach, and the quad that holds it, must stop short of the next glyph.
    /// </summary>
    public bool RimFits(float size, float width) => width * Font.BaseSize / size + 1 < Font.GlyphPadding - 0.5f;

    /// <summary>
    /// Draws the dark rim round one line in one pass, with <see cref="RimShader"/> on:
    /// each glyph's quad takes in the rim's reach, and says in its normal how far the rim reaches in texture units.
    /// </summary>
    public void DrawRim(ReadOnlySpan<char> line, Vector2 at, float size, Raylib_cs.Color tint, float width)
    {
        float scale = size / Font.BaseSize, reach = width / scale;
        // Raylib scales a normal to unit length: the reach is in x and y over −z, which survives that.
        Quads(line, at, scale, tint, MathF.Ceiling(reach) + 1, new Vector3(reach / Font.Texture.Width, reach / Font.Texture.Height, -1));
    }

    /// <summary>A quad a glyph, taking in <paramref name="pad"/> texels round it, placed as raylib places glyphs.</summary>
    void Quads(ReadOnlySpan<char> line, Vector2 at, float scale, Raylib_cs.Color tint, float pad, Vector3 normal)
    {
        float texW = Font.Texture.Width, texH = Font.Texture.Height, x = 0;
        Rlgl.SetTexture(Font.Texture.Id);
        for (int i = 0; i < line.Length;)
        {
            Rune.DecodeFromUtf16(line[i..], out var rune, out int used);
            i += used;
            int g = Glyph(rune.Value);
            var glyph = Font.Glyphs[g];
            var rec = Font.Recs[g];
            if (rune.Value is not (' ' or '\t'))
            {
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH, u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                float x0 = at.X + x + (glyph.OffsetX - pad) * scale, y0 = at.Y + (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2 * pad) * scale, y1 = y0 + (rec.Height + 2 * pad) * scale;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
                // Raylib's own shapes do not all set a normal: what follows must not read as a rim.
                Rlgl.Normal3f(0, 0, 1);
                Rlgl.End();
            }
            x += glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale;
        }
        Rlgl.SetTexture(0);
    }
}

enum ImageShapeKind { None, Picture, Pie, Panel }

/// <summary>An image widget's shape: the picture's part <see cref="Src"/> drawn over <see cref="Dest"/>, a pie, or a panel.</summary>
readonly record struct ImageShape(ImageShapeKind Kind, Rectangle Src, Ringway.Engine.Rect Dest, float Radius, float Fill);

/// <summary>
/// A font's glyphs and atlas image with its mipmaps, made on the CPU as raylib's own font loading makes them;
/// <see cref="Upload"/> turns it into a font on the graphics card (on the window's thread).
/// </summary>
sealed unsafe class FontAtlas
{
    // Texels of room round each glyph in the atlas: a rim reaches this far into them without touching the next glyph.
    const int Padding = 12;
    readonly GlyphInfo* _glyphs;
    readonly Rectangle* _recs;
    readonly int _count, _size;
    Raylib_cs.Image _atlas;

    FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, int size, Raylib_cs.Image atlas)
    {
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _size = size;
        _atlas = atlas;
    }

    public static FontAtlas Rasterise(string path, int size, int[] codepoints)
    {
        var bytes = File.Exists(path) ? File.ReadAllBytes(path) : throw new FileNotFoundException($"the font {path} could not be loaded", path);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new FileNotFoundException($"the font {path} could not be loaded", path);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // Mipmaps keep small labels smooth; made here, the window's thread only uploads them.
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(glyphs, recs, codepoints.Length, size, atlas);
    }

    public Font Upload()
    {
        var texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        if (texture.Id == 0) throw new InvalidOperationException("a font atlas could not be put on the graphics card");
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font { BaseSize = _size, GlyphCount = _count, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
    }
}
