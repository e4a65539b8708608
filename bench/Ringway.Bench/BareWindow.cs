using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Desktop;
using Ringway.Desktop.Rendering;
using Ringway.Engine.Ui;
using static Ringway.Desktop.Rendering.RaylibMath;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Ringway.Bench;

/// <summary>
/// The reference for the window figures: a bare raylib program, run as a child process, that draws a recorded
/// level frame by frame as a careful raylib program would: it culls the renderers to the view itself, draws the
/// opaque ones near to far (by their farthest reach) with the same lit shader, the sky after them where they left pixels open, the
/// translucent ones far to near, then the same widgets: pictures as textures, speed lines as the same shaded quads, panels with their
/// shadows, texts in the same mipmapped fonts. No engine, game or layout runs while it draws. With no recording
/// it draws one frame of sky and quits, the floor of a window program's start-up.
/// </summary>
static unsafe class BareWindow
{
    public const string Option = "--bare-window";
    public const string FirstFrameLine = "First frame drawn";
    public const string RendererLine = "GL renderer: ";

    public static int Run(string[] args)
    {
        string? recording = args.Length > 0 ? args[0] : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampled exactly when the game's window is: the game runs on a fresh data folder, so with its default.
        if (!GraphicsQuality.OpenWindow(null, 0, 1280, 720, "Bare raylib", out var renderer, out _)) return 4;
        Raylib.SetTargetFPS(0);
        Console.WriteLine(RendererLine + renderer);
        var lit = new LitShading();
        var sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        var fonts = WidgetRenderer.PrepareFonts(Path.Combine(AppContext.BaseDirectory, "Assets")).GetAwaiter().GetResult();
        var rim = FontFace.LoadRimShader();
        var regular = new FontFace(fonts[0].Upload(), rim);
        var bold = new FontFace(fonts[1].Upload(), rim);
        var rounds = new RoundedShapes();
        int L(Shader s, string n) => Raylib.GetShaderLocation(s, n);

        if (recording == null)
        {
            Raylib.BeginDrawing();
            Raylib.SetShaderValue(sky, L(sky, "resolution"), new Vector2(1280, 720), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(sky);
            Raylib.DrawRectangle(0, 0, 1280, 720, RlColor.White);
            Raylib.EndShaderMode();
            Raylib.EndDrawing();
            Console.WriteLine(FirstFrameLine);
            Raylib.CloseWindow();
            return 0;
        }

        using var reader = new Recording.Reader(recording);
        var light = reader.ReadHeader(out var meshes, out var pictures, out var lines);
        var streaks = new StreakShading();
        var fog = new Ringway.Engine.Rendering.Atmosphere { FogStart = light.FogRange.X, FogEnd = light.FogRange.Y }; // what the game leaves out
        var gpu = meshes.Select(m => SceneRenderer.Upload(new Ringway.Engine.Rendering.Mesh(m.Vertices, m.Indices, "recorded", m.Normals, m.Colors, m.PatternPlaces))).ToArray();
        var textures = pictures.Select(Texture).ToArray();
        var parts = pictures.Select(WidgetRenderer.VisibleParts).ToArray();
        foreach (var (name, value) in new[] { ("skyTop", light.SkyTop), ("skyHorizon", light.SkyHorizon), ("ground", light.Ground), ("sunDir", -Vector3.Normalize(light.Direction)), ("sunColor", light.SunColor) })
            Raylib.SetShaderValue(sky, L(sky, name), value, ShaderUniformDataType.Vec3);
        int resolution = L(sky, "resolution"), camForward = L(sky, "camForward"), camRight = L(sky, "camRight"), camUp = L(sky, "camUp"), lens = L(sky, "lens");
        var horizon = ToColor(new Vector4(light.SkyHorizon, 1));

        var opaque = new List<(float Distance, Recording.Draw Draw)>();
        var seeThrough = new List<(float Distance, Recording.Draw Draw)>();
        // Uniforms change only when they differ, as any careful raylib program would do.
        void DrawMesh(in Recording.Draw d) =>
            lit.Draw(gpu[d.Mesh], Model(d.World), ToColor(d.Color), d.Emissive, d.Pattern, d.PatternColor, d.PatternScale, d.ObjectScale);

        var frame = new Recording.Frame();
        long frames = 0;
        var clock = Stopwatch.StartNew();
        var firstFrameDone = TimeSpan.Zero;
        while (reader.FramesLeft > 0 && !Raylib.WindowShouldClose())
        {
            reader.Next(frame);
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            float aspect = width / (float)height, tan = MathF.Tan(frame.FieldOfView * MathF.PI / 360f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(horizon);
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Perspective(frame.FieldOfView, aspect, frame.Near, frame.Far));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(View(frame.View));
            Rlgl.EnableDepthTest();
            lit.BeginView(Mirror(Vector3.Normalize(light.Direction)), light.Color, light.Ambient, light.Fog, light.FogRange, Mirror(frame.Position));

            // Culled to the view and the fog, opaque near to far, translucent far to near.
            var cone = new Ringway.Engine.Rendering.ViewCone(frame.View, frame.FieldOfView, frame.Near, frame.Far, aspect);
            opaque.Clear();
            seeThrough.Clear();
            foreach (var d in frame.Draws)
            {
                if (!cone.Sees(d.Centre, d.Radius) || fog.Hides(frame.Position, d.Centre, d.Radius)) continue;
                float distance = Vector3.DistanceSquared(d.Centre, frame.Position);
                if (d.Transparent) seeThrough.Add((-distance, d));
                else opaque.Add((MathF.Sqrt(distance) + d.Radius, d)); // by farthest reach, as the game
            }
            opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            seeThrough.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
            foreach (var (_, d) in opaque) DrawMesh(d);

            Raylib.SetShaderValue(sky, resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sky, camForward, frame.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sky, camRight, frame.Right, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sky, camUp, frame.Up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sky, lens, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginShaderMode(sky);
            Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();

            if (seeThrough.Count > 0)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                foreach (var (_, d) in seeThrough) DrawMesh(d);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            Raylib.EndMode3D();
            Raylib.EndBlendMode();

            foreach (var w in frame.Widgets)
            {
                if (w.IsText) DrawText(w.Bold ? bold : regular, w);
                else if (w.Lines >= 0) streaks.Draw(lines[w.Lines], w.Rect, w.Color);
                else WidgetRenderer.DrawShape(rounds, w.Shape, w.Picture >= 0 ? textures[w.Picture] : default, w.Picture >= 0 ? parts[w.Picture] : null, w.Shadow, w.Color, w.Scale);
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.EndDrawing();
            if (++frames == 1)
            {
                Console.WriteLine(FirstFrameLine);
                firstFrameDone = clock.Elapsed;
            }
        }
        Console.WriteLine(DesktopHost.FrameRateLine(frames, clock.Elapsed, firstFrameDone));
        foreach (var m in gpu) Raylib.UnloadMesh(m);
        rounds.Dispose();
        streaks.Dispose();
        regular.Dispose();
        bold.Dispose();
        Raylib.UnloadShader(rim);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A text on one line, aligned in its rectangle, with its shadow and outline as the game draws them.</summary>
    static void DrawText(FontFace font, Recording.Widget w)
    {
        var r = w.Rect;
        float width = font.Measure(w.Text, w.Size);
        int col = (int)w.Alignment % 3, row = (int)w.Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - width) / 2, _ => r.X + r.Width - width };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - w.Size) / 2, _ => r.Y + r.Height - w.Size };
        float a = w.Color.A;
        if (w.Shadow) font.Draw(w.Text, new Vector2(x, y + w.Size * 0.05f), w.Size, ToColor(new Vector4(0, 0, 0, 0.35f * a)));
        if (w.Outline)
            WidgetRenderer.DrawRim(font, w.Text, new Vector2(x, y), w.Size, ToColor(new Vector4(0.04f, 0.05f, 0.08f, 0.8f * a)), MathF.Max(1.5f, w.Size * 0.045f));
        font.Draw(w.Text, new Vector2(x, y), w.Size, ToColor(new Vector4(w.Color.R, w.Color.G, w.Color.B, a)));
    }

    static Texture2D Texture(Ringway.Engine.Picture picture)
    {
        fixed (byte* data = picture.Rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    static RlColor ToColor(Vector4 c) => new((int)(Math.Clamp(c.X, 0, 1) * 255 + 0.5f), (int)(Math.Clamp(c.Y, 0, 1) * 255 + 0.5f), (int)(Math.Clamp(c.Z, 0, 1) * 255 + 0.5f), (int)(Math.Clamp(c.W, 0, 1) * 255 + 0.5f));
}
