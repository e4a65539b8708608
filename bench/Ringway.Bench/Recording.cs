using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using EngineColor = Ringway.Engine.Color;

namespace Ringway.Bench;

/// <summary>
/// What the window shows in each frame of career level 1 with the autopilot driving, taken headless at 1/60 s
/// (the play the desktop program shows with --uncapped): the meshes, and per frame the camera, every renderer the
/// camera sees with its matrix and material, and the widgets. The bare raylib program reads it back and draws it
/// with nothing of our engine in between. Culling and sorting are done here, so the bare program pays for neither.
/// </summary>
static class Recording
{
    const int Magic = 0x52575243; // "RWRC"

    public sealed record Mesh(Vector3[] Vertices, Vector3[] Normals, int[] Indices);
    public sealed record Light(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 SunColor, Vector3 SkyTop, Vector3 SkyHorizon, Vector3 Ground, Vector3 Fog, Vector2 FogRange);
    public record struct Draw(int Mesh, Matrix4x4 World, Vector4 Color, float Emissive, int Pattern, Vector4 PatternColor, float PatternScale, Vector3 ObjectScale, bool Transparent);
    public record struct Widget(bool IsText, Rect Rect, Vector4 Color, float Radius, bool Shadow, string Text, float Size, bool Bold, TextAlignment Alignment);

    public sealed class Frame
    {
        public float FieldOfView, Near, Far;
        public Matrix4x4 View;
        public Vector3 Position, Forward, Right, Up;
        public readonly List<Draw> Draws = new();
        public readonly List<Widget> Widgets = new();
    }

    public static void Write(string path, int frames, int width, int height)
    {
        using var host = new HeadlessHost(e => LevelBench.Install(e), frameTime: 1f / 60f) { ScreenSize = new Vector2(width, height) };
        host.LoadScene(LevelBench.Level);
        var meshes = new Dictionary<Ringway.Engine.Rendering.Mesh, int>(ReferenceEqualityComparer.Instance);
        var recorded = new List<Frame>();
        var items = new List<UiDrawItem>();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            recorded.Add(Take(host.Engine, meshes, items, width / (float)height));
        }

        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        var engine = host.Engine;
        var a = engine.Graphics.Atmosphere;
        var sun = engine.Graphics.Sun ?? throw new InvalidOperationException("level 1 has no sun");
        foreach (var v in new[] { sun.Transform.Forward, Rgb(sun.Color) * sun.Intensity, Rgb(sun.Ambient), Rgb(sun.Color), Rgb(a.SkyTop), Rgb(a.SkyHorizon), Rgb(a.Ground), Rgb(a.EffectiveFogColor) }) Write(w, v);
        w.Write(a.FogStart);
        w.Write(MathF.Max(a.FogStart + 1, a.FogEnd));
        w.Write(meshes.Count);
        foreach (var (mesh, _) in meshes.OrderBy(m => m.Value))
        {
            w.Write(mesh.Vertices.Length);
            foreach (var v in mesh.Vertices) Write(w, v);
            foreach (var n in mesh.Normals) Write(w, n);
            w.Write(mesh.Indices.Length);
            foreach (var i in mesh.Indices) w.Write(i);
        }
        w.Write(recorded.Count);
        foreach (var frame in recorded) Write(w, frame);
    }

    static Frame Take(GameEngine engine, Dictionary<Ringway.Engine.Rendering.Mesh, int> meshes, List<UiDrawItem> items, float aspect)
    {
        var frame = new Frame();
        var camera = engine.Graphics.ScreenCamera ?? throw new InvalidOperationException("level 1 has no camera");
        var t = camera.Transform;
        (frame.FieldOfView, frame.Near, frame.Far, frame.View) = (camera.FieldOfView, camera.Near, camera.Far, camera.ViewMatrix);
        (frame.Position, frame.Forward, frame.Right, frame.Up) = (t.Position, t.Forward, t.Right, t.Up);
        var transparent = new List<MeshRenderer>();
        foreach (var r in engine.Graphics.Renderers)
        {
            if (r.Mesh == null || !camera.CanSee(r.WorldBounds.Center, r.WorldBounds.Radius, aspect)) continue;
            if (r.Color.A < 0.999f) transparent.Add(r);
            else frame.Draws.Add(DrawOf(r, meshes, false));
        }
        foreach (var r in transparent.OrderByDescending(r => Vector3.DistanceSquared(r.WorldBounds.Center, t.Position))) frame.Draws.Add(DrawOf(r, meshes, true));

        engine.Ui.BuildDrawList(items);
        foreach (var item in items)
        {
            if (item.Color.A <= 0.002f || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            if (item.Graphic is Text { Value.Length: > 0 } text)
                frame.Widgets.Add(new Widget(true, item.Rect, Rgba(item.Color), 0, text.Shadow, text.Value, text.Size * item.Scale, text.Bold, text.Alignment));
            else if (item.Graphic is Image { FillAmount: > 0 } image)
            {
                // Horizontal fills (the meters) are drawn cut to their amount; other fills as the whole rectangle.
                var rect = image.Fill == FillDirection.LeftToRight ? item.Rect with { Width = item.Rect.Width * image.FillAmount } : item.Rect;
                frame.Widgets.Add(new Widget(false, rect, Rgba(item.Color), image.CornerRadius * item.Scale, image.Shadow, "", 0, false, default));
            }
        }
        return frame;
    }

    static Draw DrawOf(MeshRenderer r, Dictionary<Ringway.Engine.Rendering.Mesh, int> meshes, bool transparent)
    {
        if (!meshes.TryGetValue(r.Mesh!, out var index)) meshes[r.Mesh!] = index = meshes.Count;
        return new Draw(index, r.WorldMatrix, Rgba(r.Color), r.Emissive, (int)r.Pattern, Rgba(r.PatternColor), MathF.Max(0.01f, r.PatternScale), r.Transform.LossyScale, transparent);
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static void Write(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }

    static void Write(BinaryWriter w, Matrix4x4 m)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) w.Write(m[r, c]);
    }

    static void Write(BinaryWriter w, Frame f)
    {
        w.Write(f.FieldOfView); w.Write(f.Near); w.Write(f.Far);
        Write(w, f.View);
        Write(w, f.Position); Write(w, f.Forward); Write(w, f.Right); Write(w, f.Up);
        w.Write(f.Draws.Count);
        foreach (var d in f.Draws)
        {
            w.Write(d.Mesh); Write(w, d.World); Write(w, d.Color); w.Write(d.Emissive); w.Write(d.Pattern);
            Write(w, d.PatternColor); w.Write(d.PatternScale); Write(w, d.ObjectScale); w.Write(d.Transparent);
        }
        w.Write(f.Widgets.Count);
        foreach (var x in f.Widgets)
        {
            w.Write(x.IsText); w.Write(x.Rect.X); w.Write(x.Rect.Y); w.Write(x.Rect.Width); w.Write(x.Rect.Height); Write(w, x.Color);
            w.Write(x.Radius); w.Write(x.Shadow); w.Write(x.Text); w.Write(x.Size); w.Write(x.Bold); w.Write((int)x.Alignment);
        }
    }

    // ---- Reading, in the bare program ------------------------------------------------------------------

    public sealed class Reader(string path) : IDisposable
    {
        readonly BinaryReader _r = new(new BufferedStream(File.OpenRead(path), 1 << 16));
        int _framesLeft;

        public Light ReadHeader(out List<Mesh> meshes)
        {
            if (_r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a frame recording");
            var light = new Light(V3(), V3(), V3(), V3(), V3(), V3(), V3(), V3(), new Vector2(_r.ReadSingle(), _r.ReadSingle()));
            meshes = new List<Mesh>();
            for (int n = _r.ReadInt32(); n > 0; n--)
            {
                int count = _r.ReadInt32();
                var v = new Vector3[count];
                var normals = new Vector3[count];
                for (int i = 0; i < count; i++) v[i] = V3();
                for (int i = 0; i < count; i++) normals[i] = V3();
                var idx = new int[_r.ReadInt32()];
                for (int i = 0; i < idx.Length; i++) idx[i] = _r.ReadInt32();
                meshes.Add(new Mesh(v, normals, idx));
            }
            _framesLeft = _r.ReadInt32();
            return light;
        }

        public int FramesLeft => _framesLeft;

        /// <summary>Reads the next frame into <paramref name="f"/>, reusing its lists.</summary>
        public void Next(Frame f)
        {
            _framesLeft--;
            (f.FieldOfView, f.Near, f.Far) = (_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
            f.View = M();
            (f.Position, f.Forward, f.Right, f.Up) = (V3(), V3(), V3(), V3());
            f.Draws.Clear();
            for (int n = _r.ReadInt32(); n > 0; n--)
                f.Draws.Add(new Draw(_r.ReadInt32(), M(), V4(), _r.ReadSingle(), _r.ReadInt32(), V4(), _r.ReadSingle(), V3(), _r.ReadBoolean()));
            f.Widgets.Clear();
            for (int n = _r.ReadInt32(); n > 0; n--)
                f.Widgets.Add(new Widget(_r.ReadBoolean(), new Rect(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle()), V4(), _r.ReadSingle(),
                    _r.ReadBoolean(), _r.ReadString(), _r.ReadSingle(), _r.ReadBoolean(), (TextAlignment)_r.ReadInt32()));
        }

        Vector3 V3() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
        Vector4 V4() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());

        Matrix4x4 M()
        {
            var m = new Matrix4x4();
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) m[r, c] = _r.ReadSingle();
            return m;
        }

        public void Dispose() => _r.Dispose();
    }
}
