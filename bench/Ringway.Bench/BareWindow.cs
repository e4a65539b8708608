using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Desktop.Rendering;
using Ringway.Engine.Ui;
using static Ringway.Desktop.Rendering.RaylibMath;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Ringway.Bench;

/// <summary>
/// The reference for the window figures: a bare raylib program, run as a child process, that draws a recorded
/// level frame by frame: the same meshes with the same lit shader over the same sky, and the same widgets as
/// rounded rectangles and text in the same font. No engine, game, culling or layout runs while it draws.
/// With no recording it draws one frame of sky and quits, the floor of a window program's start-up.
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
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var sky = Raylib.LoadShaderFromMemory(null, Shaders.SkyFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var regular = Raylib.LoadFontEx(Path.Combine(assets, "DejaVuSans.ttf"), 96, null, 0);
        var bold = Raylib.LoadFontEx(Path.Combine(assets, "DejaVuSans-Bold.ttf"), 96, null, 0);
        int L(Shader s, string n) => Raylib.GetShaderLocation(s, n);

        if (recording == null)
        {
            Raylib.BeginDrawing();
            Raylib.BeginShaderMode(sky);
            Raylib.DrawRectangle(0, 0, 1280, 720, RlColor.White);
            Raylib.EndShaderMode();
            Raylib.EndDrawing();
            Console.WriteLine(FirstFrameLine);
            Raylib.CloseWindow();
            return 0;
        }

        using var reader = new Recording.Reader(recording);
        var light = reader.ReadHeader(out var meshes);
        var gpu = meshes.Select(m => SceneRenderer.Upload(new Ringway.Engine.Rendering.Mesh(m.Vertices, m.Indices, "recorded", m.Normals))).ToArray();
        int emissive = L(lit, "emissive"), pattern = L(lit, "pattern"), patternColor = L(lit, "patternColor"), patternScale = L(lit, "patternScale"), objectScale = L(lit, "objectScale");
        Raylib.SetShaderValue(lit, L(lit, "lightDir"), Mirror(Vector3.Normalize(light.Direction)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, L(lit, "lightColor"), light.Color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, L(lit, "ambientColor"), light.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, L(lit, "fogColor"), light.Fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, L(lit, "fogRange"), light.FogRange, ShaderUniformDataType.Vec2);
        int viewPos = L(lit, "viewPos");
        foreach (var (name, value) in new[] { ("skyTop", light.SkyTop), ("skyHorizon", light.SkyHorizon), ("ground", light.Ground), ("sunDir", -Vector3.Normalize(light.Direction)), ("sunColor", light.SunColor) })
            Raylib.SetShaderValue(sky, L(sky, name), value, ShaderUniformDataType.Vec3);
        int resolution = L(sky, "resolution"), camForward = L(sky, "camForward"), camRight = L(sky, "camRight"), camUp = L(sky, "camUp"), lens = L(sky, "lens");
        var horizon = ToColor(new Vector4(light.SkyHorizon, 1));

        var frame = new Recording.Frame();
        long frames = 0;
        var clock = Stopwatch.StartNew();
        while (reader.FramesLeft > 0 && !Raylib.WindowShouldClose())
        {
            reader.Next(frame);
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            float aspect = width / (float)height, tan = MathF.Tan(frame.FieldOfView * MathF.PI / 360f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(horizon);
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.SetShaderValue(sky, resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sky, camForward, frame.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sky, camRight, frame.Right, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sky, camUp, frame.Up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sky, lens, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(sky);
            Raylib.DrawRectangle(0, 0, width, height, RlColor.White);
            Raylib.EndShaderMode();

            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Perspective(frame.FieldOfView, aspect, frame.Near, frame.Far));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(View(frame.View));
            Rlgl.EnableDepthTest();
            Raylib.SetShaderValue(lit, viewPos, Mirror(frame.Position), ShaderUniformDataType.Vec3);
            bool depthOff = false;
            float lastEmissive = -1;
            int lastPattern = -1;
            foreach (var d in frame.Draws)
            {
                if (d.Transparent && !depthOff) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); depthOff = true; }
                // Uniforms change only when they differ, as any careful raylib program would do.
                if (d.Emissive != lastEmissive) Raylib.SetShaderValue(lit, emissive, lastEmissive = d.Emissive, ShaderUniformDataType.Float);
                if (d.Pattern != lastPattern) Raylib.SetShaderValue(lit, pattern, lastPattern = d.Pattern, ShaderUniformDataType.Int);
                if (d.Pattern != 0)
                {
                    Raylib.SetShaderValue(lit, patternColor, d.PatternColor, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(lit, patternScale, d.PatternScale, ShaderUniformDataType.Float);
                    Raylib.SetShaderValue(lit, objectScale, d.ObjectScale, ShaderUniformDataType.Vec3);
                }
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(d.Color);
                Raylib.DrawMesh(gpu[d.Mesh], material, Model(d.World));
            }
            if (depthOff) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
            Raylib.EndMode3D();
            Raylib.EndBlendMode();

            foreach (var w in frame.Widgets)
            {
                var rect = new Rectangle(w.Rect.X, w.Rect.Y, w.Rect.Width, w.Rect.Height);
                if (w.IsText) DrawText(w.Bold ? bold : regular, w, rect);
                else
                {
                    if (w.Shadow)
                    {
                        // The game's two soft shadow layers under a panel.
                        Raylib.DrawRectangleRounded(new Rectangle(rect.X - 2, rect.Y + 4, rect.Width + 4, rect.Height + 4), Roundness(w.Radius + 2, rect), 8, new RlColor(0, 0, 0, 31));
                        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y + 3, rect.Width, rect.Height), Roundness(w.Radius, rect), 8, new RlColor(0, 0, 0, 56));
                    }
                    Raylib.DrawRectangleRounded(rect, Roundness(w.Radius, rect), Math.Clamp((int)(w.Radius / 3), 4, 16), ToColor(w.Color));
                }
            }
            Raylib.EndDrawing();
            if (++frames == 1) Console.WriteLine(FirstFrameLine);
        }
        var seconds = Math.Max(1e-3, clock.Elapsed.TotalSeconds);
        Console.WriteLine($"{frames} frames in {seconds:0.0} s ({frames / seconds:0} fps)");
        foreach (var m in gpu) Raylib.UnloadMesh(m);
        Raylib.CloseWindow();
        return 0;
    }

    static float Roundness(float radius, Rectangle r) => Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0f, 1f);

    static void DrawText(Font font, Recording.Widget w, Rectangle r)
    {
        float width = Raylib.MeasureTextEx(font, w.Text, w.Size, 0).X;
        int col = (int)w.Alignment % 3, row = (int)w.Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - width) / 2, _ => r.X + r.Width - width };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - w.Size) / 2, _ => r.Y + r.Height - w.Size };
        if (w.Shadow) Raylib.DrawTextEx(font, w.Text, new Vector2(x, y + w.Size * 0.05f), w.Size, 0, new RlColor(0, 0, 0, (int)(89 * w.Color.W)));
        Raylib.DrawTextEx(font, w.Text, new Vector2(x, y), w.Size, 0, ToColor(w.Color));
    }

    static RlColor ToColor(Vector4 c) => new((int)(Math.Clamp(c.X, 0, 1) * 255 + 0.5f), (int)(Math.Clamp(c.Y, 0, 1) * 255 + 0.5f), (int)(Math.Clamp(c.Z, 0, 1) * 255 + 0.5f), (int)(Math.Clamp(c.W, 0, 1) * 255 + 0.5f));
}
