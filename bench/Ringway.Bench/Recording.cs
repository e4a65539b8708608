/*
 * Turns a headless run into one binary file and reads it back frame by frame. Write steps the game
 * and lets Take copy each frame, while shared dictionaries number the meshes, pictures and line
 * sets as they first appear. Only then does it write the light, those tables and the frames, so
 * the tables are complete before any frame refers to them. Reader goes through the same stream
 * forwards only: ReadHeader once, then Next for each frame. The format has no field names or
 * version, so each Write overload and its reading counterpart must keep the same fields in the
 * same order.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Desktop.Rendering;
using Ringway.Engine.Ui;
using EngineColor = Ringway.Engine.Color;

namespace Ringway.Bench;

/// <summary>
/// What the window shows in each frame of career level 1 with the autopilot driving, taken headless at 1/60 s
/// (the play the desktop program shows with --uncapped): the meshes and pictures, and per frame the camera, every
/// renderer with its matrix, bounds and material, and the widgets as the shapes and texts they draw. The bare raylib
/// program reads it back and culls, sorts and draws it itself, with nothing of our engine in between.
/// </summary>
static class Recording
{
    const int Magic = 0x52575243; // "RWRC"

    public sealed record Mesh(Vector3[] Vertices, Vector3[] Normals, int[] Indices, EngineColor[]? Colors, Vector3[]? PatternPlaces);
    /// <summary>
    /// Color is the sun's colour times its intensity and SunColor the plain one; FogRange holds the
    /// fog's start in X and the distance beyond which things are hidden in Y.
    /// </summary>
    public sealed record Light(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 SunColor, Vector3 SkyTop, Vector3 SkyHorizon, Vector3 Ground, Vector3 Fog, Vector2 FogRange);
    /// <summary>
    /// Mesh is an index into the list of meshes that ReadHeader returns, not an identifier of the
    /// engine's.
    /// </summary>
    public record struct Draw(int Mesh, Matrix4x4 World, Vector3 Centre, float Radius, Vector4 Color, float Emissive, int Pattern, Vector4 PatternColor, float PatternScale, Vector3 ObjectScale, bool Transparent);
    /// <summary>
    /// A text, an image's shape (<see cref="Picture"/> indexes the pictures, −1 for none) or speed lines
    /// (<see cref="Lines"/> indexes the sets of lines, −1 for none).
    /// </summary>
    public record struct Widget(bool IsText, ImageShape Shape, int Picture, int Lines, Rect Rect, EngineColor Color, float Scale, bool Shadow, bool Outline, string Text, float Size, bool Bold, TextAlignment Alignment);

    /// <summary>
    /// A mutable class rather than a record, so that Reader.Next can refill one instance and its
    /// lists for frame after frame.
    /// </summary>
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
        // Keys are compared by identity: an object used in many frames is stored once, while two
        // separate objects with equal contents get a number each.
        var meshes = new Dictionary<Ringway.Engine.Rendering.Mesh, int>(ReferenceEqualityComparer.Instance);
        var pictures = new Dictionary<Picture, int>(ReferenceEqualityComparer.Instance);
        var lines = new Dictionary<Streak[], int>(ReferenceEqualityComparer.Instance);
        var recorded = new List<Frame>();
        var items = new List<UiDrawItem>();
        for (int f = 0; f < frames; f++)
        {
            // The step comes before the copy, so the first recorded frame is the state after one
            // step, not the freshly loaded scene.
            host.Step();
            recorded.Add(Take(host.Engine, meshes, pictures, lines, items));
        }

        // The file is created only after all frames are taken, so a failure while playing leaves
        // an earlier recording untouched.
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        var engine = host.Engine;
        var a = engine.Graphics.Atmosphere;
        // Sun and atmosphere are read once, after the last step, and that one light serves the
        // whole recording.
        var sun = engine.Graphics.Sun ?? throw new InvalidOperationException("level 1 has no sun");
        // The order is that of Light's parameters, which ReadHeader fills from the stream one
        // after the other.
        foreach (var v in new[] { sun.Transform.Forward, Rgb(sun.Color) * sun.Intensity, Rgb(sun.Ambient), Rgb(sun.Color), Rgb(a.SkyTop), Rgb(a.SkyHorizon), Rgb(a.Ground), Rgb(a.EffectiveFogColor) }) Write(w, v);
        w.Write(a.FogStart);
        w.Write(a.HiddenBeyond);
        w.Write(meshes.Count);
        // Sorted by number because the file stores no index: a mesh's place in the table is its
        // index, and a dictionary promises no order of its own.
        foreach (var (mesh, _) in meshes.OrderBy(m => m.Value))
        {
            w.Write(mesh.Vertices.Length);
            // Only the vertices get a count. The reader sizes normals, colours and pattern places
            // by it too, so each array must have one entry per vertex or everything after it is
            // misread.
            foreach (var v in mesh.Vertices) Write(w, v);
            foreach (var n in mesh.Normals) Write(w, n);
            w.Write(mesh.Indices.Length);
            foreach (var i in mesh.Indices) w.Write(i);
            w.Write(mesh.Colors != null);
            foreach (var c in mesh.Colors ?? []) Write(w, c);
            w.Write(mesh.PatternPlaces != null);
            foreach (var p in mesh.PatternPlaces ?? []) Write(w, p);
        }
        w.Write(pictures.Count);
        foreach (var (picture, _) in pictures.OrderBy(p => p.Value))
        {
            w.Write(picture.Width);
            w.Write(picture.Height);
            // No length is written; the reader takes width × height × 4 bytes, so a 64 × 32
            // picture must hold exactly 8192.
            w.Write(picture.Rgba);
        }
        w.Write(lines.Count);
        foreach (var (set, _) in lines.OrderBy(l => l.Value))
        {
            w.Write(set.Length);
            foreach (var l in set) Write(w, l.Angle, l.HalfWidth, l.Start, l.Ramp, l.Alpha);
        }
        // The frame count ends the header, and the reader keeps it as the number of frames left.
        w.Write(recorded.Count);
        foreach (var frame in recorded) Write(w, frame);
    }

    /// <summary>
    /// Copies the engine's current state into a new frame and adds newly seen meshes, pictures and
    /// line sets to the caller's dictionaries, whose numbers therefore hold across frames.
    /// </summary>
    static Frame Take(GameEngine engine, Dictionary<Ringway.Engine.Rendering.Mesh, int> meshes, Dictionary<Picture, int> pictures, Dictionary<Streak[], int> lines, List<UiDrawItem> items)
    {
        var frame = new Frame();
        var camera = engine.Graphics.ScreenCamera ?? throw new InvalidOperationException("level 1 has no camera");
        var t = camera.Transform;
        (frame.FieldOfView, frame.Near, frame.Far, frame.View) = (camera.FieldOfView, camera.Near, camera.Far, camera.ViewMatrix);
        (frame.Position, frame.Forward, frame.Right, frame.Up) = (t.Position, t.Forward, t.Right, t.Up);
        // Nothing is culled or sorted here: a renderer with a mesh is recorded even when it is out
        // of view, since that work belongs to the program reading the file.
        foreach (var r in engine.Graphics.Renderers)
        {
            if (r.Mesh == null) continue;
            // Count is read before the entry is added, so the first mesh gets 0, the second 1, and
            // so on without gaps.
            if (!meshes.TryGetValue(r.Mesh, out var index)) meshes[r.Mesh] = index = meshes.Count;
            var (centre, radius) = r.WorldBounds;
            // The pattern scale is held at 0.01 or more, and an alpha below 0.999 marks the draw
            // as transparent: 0.99 does, 0.9995 does not.
            frame.Draws.Add(new Draw(index, r.WorldMatrix, centre, radius, Rgba(r.Color), r.Emissive, (int)r.Pattern, Rgba(r.PatternColor),
                MathF.Max(0.01f, r.PatternScale), r.Transform.LossyScale, r.Color.A < 0.999f));
        }

        engine.Ui.BuildDrawList(items);
        foreach (var item in items)
        {
            // Nearly invisible or empty items are dropped; the rest keep the order of the draw
            // list.
            if (item.Color.A <= 0.002f || item.Rect.Width <= 0 || item.Rect.Height <= 0) continue;
            // The size is stored already multiplied by the item's scale, so 20 at scale 1.5
            // becomes 30 and must not be scaled again. An empty text does not match and adds no
            // text widget.
            if (item.Graphic is Text { Value.Length: > 0 } text)
                frame.Widgets.Add(new Widget(true, default, -1, -1, item.Rect, item.Color, item.Scale, text.Shadow, text.Outline, text.Value, text.Size * item.Scale, text.Bold, text.Alignment));
            else if (item.Graphic is Image image)
            {
                int picture = -1;
                // Without a picture the −1 stays. With one, TryGetValue overwrites it, either with
                // the known number or with a 0 that the new number replaces at once.
                if (image.Picture is { } p && !pictures.TryGetValue(p, out picture)) pictures[p] = picture = pictures.Count;
                // The shape is worked out while recording, with a picture size of 0 × 0 when there
                // is none, so the reader gets finished source and destination rectangles.
                var shape = WidgetRenderer.ShapeOf(image, item, image.Picture?.Width ?? 0, image.Picture?.Height ?? 0);
                if (shape.Kind != ImageShapeKind.None) frame.Widgets.Add(new Widget(false, shape, picture, -1, item.Rect, item.Color, item.Scale, image.Shadow, false, "", 0, false, default));
            }
            else if (item.Graphic is Streaks streaks)
            {
                // Line sets are told apart by their array, so streaks sharing one array share one
                // stored set.
                if (!lines.TryGetValue(streaks.Lines, out int set)) lines[streaks.Lines] = set = lines.Count;
                frame.Widgets.Add(new Widget(false, default, -1, set, item.Rect, item.Color, item.Scale, false, false, "", 0, false, default));
            }
        }
        return frame;
    }

    static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    static void Write(BinaryWriter w, Vector2 v) { w.Write(v.X); w.Write(v.Y); }
    static void Write(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static void Write(BinaryWriter w, Vector4 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W); }

    static void Write(BinaryWriter w, Matrix4x4 m)
    {
        // Row by row, all 16 values; M reads them back in the same nesting, and swapping the loops
        // on one side would transpose every matrix.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) w.Write(m[r, c]);
    }

    static void Write(BinaryWriter w, Rect r) { w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height); }
    static void Write(BinaryWriter w, EngineColor c) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }

    /// <summary>
    /// Reader.Next is the counterpart. Each list is preceded by its count, which is how the reader
    /// knows where the draws end and the widgets begin.
    /// </summary>
    static void Write(BinaryWriter w, Frame f)
    {
        w.Write(f.FieldOfView); w.Write(f.Near); w.Write(f.Far);
        Write(w, f.View);
        Write(w, f.Position); Write(w, f.Forward); Write(w, f.Right); Write(w, f.Up);
        w.Write(f.Draws.Count);
        foreach (var d in f.Draws)
        {
            w.Write(d.Mesh); Write(w, d.World); Write(w, d.Centre); w.Write(d.Radius); Write(w, d.Color); w.Write(d.Emissive); w.Write(d.Pattern);
            Write(w, d.PatternColor); w.Write(d.PatternScale); Write(w, d.ObjectScale); w.Write(d.Transparent);
        }
        w.Write(f.Widgets.Count);
        foreach (var x in f.Widgets)
        {
            w.Write(x.IsText);
            // A text writes its default shape too, so every widget has the same fields and the
            // reader needs no branch on the kind.
            w.Write((int)x.Shape.Kind); Write(w, x.Shape.Src.X, x.Shape.Src.Y, x.Shape.Src.Width, x.Shape.Src.Height); Write(w, x.Shape.Dest); w.Write(x.Shape.Radius); w.Write(x.Shape.Fill);
            w.Write(x.Picture); w.Write(x.Lines); Write(w, x.Rect); Write(w, x.Color); w.Write(x.Scale); w.Write(x.Shadow); w.Write(x.Outline);
            w.Write(x.Text); w.Write(x.Size); w.Write(x.Bold); w.Write((int)x.Alignment);
        }
    }

    /// <summary>
    /// Writes the bare values without a count, so the reader must know how many to expect: five for
    /// a streak, four for a source rectangle.
    /// </summary>
    static void Write(BinaryWriter w, params ReadOnlySpan<float> values)
    {
        foreach (var v in values) w.Write(v);
    }

    // ---- Reading, in the bare program ------------------------------------------------------------------

    public sealed class Reader(string path) : IDisposable
    {
        /// <summary>
        /// The 64 KiB buffer matters because the data is read a few bytes at a time. The reader
        /// owns the stream and closes it when disposed.
        /// </summary>
        readonly BinaryReader _r = new(new BufferedStream(File.OpenRead(path), 1 << 16));
        int _framesLeft;

        /// <summary>
        /// Must be called first and once: it leaves the stream at the first frame and sets the
        /// count of frames left.
        /// </summary>
        public Light ReadHeader(out List<Mesh> meshes, out List<Picture> pictures, out List<Streak[]> lines)
        {
            if (_r.ReadInt32() != Magic) throw new InvalidDataException($"{path} is not a frame recording");
            // C# evaluates arguments from left to right, so the order of these calls is the order
            // in the file; the other constructor calls in this class rely on that too.
            var light = new Light(V3(), V3(), V3(), V3(), V3(), V3(), V3(), V3(), new Vector2(_r.ReadSingle(), _r.ReadSingle()));
            meshes = new List<Mesh>();
            // The count is read once, in the loop's initialiser, and then counted down; a count of
            // 0 leaves the list empty.
            for (int n = _r.ReadInt32(); n > 0; n--)
            {
                int count = _r.ReadInt32();
                var v = new Vector3[count];
                var normals = new Vector3[count];
                for (int i = 0; i < count; i++) v[i] = V3();
                for (int i = 0; i < count; i++) normals[i] = V3();
                var idx = new int[_r.ReadInt32()];
                for (int i = 0; i < idx.Length; i++) idx[i] = _r.ReadInt32();
                EngineColor[]? colors = null;
                if (_r.ReadBoolean())
                {
                    colors = new EngineColor[count];
                    for (int i = 0; i < count; i++) colors[i] = new EngineColor(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
                }
                Vector3[]? places = null;
                if (_r.ReadBoolean())
                {
                    places = new Vector3[count];
                    for (int i = 0; i < count; i++) places[i] = V3();
                }
                meshes.Add(new Mesh(v, normals, idx, colors, places));
            }
            pictures = new List<Picture>();
            for (int n = _r.ReadInt32(); n > 0; n--)
            {
                int width = _r.ReadInt32(), height = _r.ReadInt32();
                pictures.Add(new Picture(width, height, _r.ReadBytes(width * height * 4)));
            }
            lines = new List<Streak[]>();
            for (int n = _r.ReadInt32(); n > 0; n--)
            {
                var set = new Streak[_r.ReadInt32()];
                for (int i = 0; i < set.Length; i++) set[i] = new Streak(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
                lines.Add(set);
            }
            _framesLeft = _r.ReadInt32();
            return light;
        }

        /// <summary>
        /// Zero until ReadHeader has run, then one less with each call of Next; the caller stops at
        /// 0, as no frame follows.
        /// </summary>
        public int FramesLeft => _framesLeft;

        /// <summary>Reads the next frame into <paramref name="f"/>, reusing its lists.</summary>
        public void Next(Frame f)
        {
            _framesLeft--;
            (f.FieldOfView, f.Near, f.Far) = (_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
            f.View = M();
            (f.Position, f.Forward, f.Right, f.Up) = (V3(), V3(), V3(), V3());
            // Clearing keeps the list's capacity, so a reused frame soon stops growing. It also
            // means the previous frame's draws are gone after this call.
            f.Draws.Clear();
            for (int n = _r.ReadInt32(); n > 0; n--)
                f.Draws.Add(new Draw(_r.ReadInt32(), M(), V3(), _r.ReadSingle(), V4(), _r.ReadSingle(), _r.ReadInt32(), V4(), _r.ReadSingle(), V3(), _r.ReadBoolean()));
            f.Widgets.Clear();
            for (int n = _r.ReadInt32(); n > 0; n--)
            {
                bool isText = _r.ReadBoolean();
                // The shape is read into a local first because it comes before the picture and
                // line indices in the stream, just after the text flag.
                var shape = new ImageShape((ImageShapeKind)_r.ReadInt32(), new Raylib_cs.Rectangle(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle()), R(), _r.ReadSingle(), _r.ReadSingle());
                f.Widgets.Add(new Widget(isText, shape, _r.ReadInt32(), _r.ReadInt32(), R(), C(), _r.ReadSingle(), _r.ReadBoolean(), _r.ReadBoolean(),
                    _r.ReadString(), _r.ReadSingle(), _r.ReadBoolean(), (TextAlignment)_r.ReadInt32()));
            }
        }

        Vector3 V3() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
        Vector4 V4() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
        Rect R() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());
        EngineColor C() => new(_r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle(), _r.ReadSingle());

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
