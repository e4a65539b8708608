using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using static Ringway.Desktop.Rendering.RaylibMath;
using EngineMesh = Ringway.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// Draws the scene's renderers with the lit shader over the sky, for the screen camera or into an off-screen
/// target, and is the engine's graphics device. Meshes go to the GPU when a renderer first has them and leave
/// once no renderer has had them for a while; targets leave once released.
/// </summary>
sealed unsafe class SceneRenderer : IGraphicsDevice, IDisposable
{
    const int EvictAfterFrames = 600;
    static readonly DirectionalLight DefaultSun = new();
    static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));

    readonly GameEngine _engine;
    readonly LitShading _lit = new();
    readonly Shader _sky, _blur;
    readonly int _blurCenter, _blurIntensity, _blurSamples;
    RenderTexture2D _blurTarget;
    readonly Dictionary<EngineMesh, (RlMesh Mesh, long LastUsed)> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new();
    // The renderers seen this frame with their squared distance from the eye, sorted in place without allocating.
    MeshRenderer[] _seen = new MeshRenderer[256];
    float[] _seenDistance = new float[256];
    MeshRenderer[] _seeThrough = new MeshRenderer[64];
    float[] _seeThroughDistance = new float[64];
    readonly SkyLocations _at;
    long _frame;

    readonly record struct SkyLocations(int Resolution, int CamForward, int CamRight, int CamUp, int Lens,
        int SkyTop, int SkyHorizon, int Ground, int SunDir, int SunColor);

    public SceneRenderer(GameEngine engine)
    {
        _engine = engine;
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _blur = Raylib.LoadShaderFromMemory(null, Shaders.RadialBlurFragment);
        _blurCenter = Raylib.GetShaderLocation(_blur, "center");
        _blurIntensity = Raylib.GetShaderLocation(_blur, "intensity");
        _blurSamples = Raylib.GetShaderLocation(_blur, "samples");
        int S(string n) => Raylib.GetShaderLocation(_sky, n);
        _at = new SkyLocations(S("resolution"), S("camForward"), S("camRight"), S("camUp"), S("lens"),
            S("skyTop"), S("skyHorizon"), S("ground"), S("sunDir"), S("sunColor"));
        MaxTargetSize = QueryMaxTextureSize();
    }

    public int MaxTargetSize { get; }

    /// <summary>
    /// Draws the screen camera's view into the current framebuffer, through its radial blur while that is on; just
    /// the sky when no camera is on.
    /// </summary>
    public void DrawScreen(int width, int height)
    {
        var camera = _engine.Graphics.ScreenCamera;
        if (camera == null) { Raylib.ClearBackground(ToRaylib(_engine.Graphics.Atmosphere.SkyHorizon)); return; }
        var blur = camera.Owner.Get<Ringway.Vehicles.RadialBlur>();
        if (blur is not { IsVisible: true } || !BlurTarget(width, height)) { DrawView(camera, width, height); return; }

        Raylib.BeginTextureMode(_blurTarget);
        DrawView(camera, width, height);
        Raylib.EndTextureMode();
        // The blur's centre is in screen fractions from the top; the target's rows run from the bottom.
        Raylib.SetShaderValue(_blur, _blurCenter, new Vector2(blur.Center.X, 1 - blur.Center.Y), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_blur, _blurIntensity, Math.Clamp(blur.Intensity, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_blur, _blurSamples, Math.Clamp(blur.Samples, 2, 32), ShaderUniformDataType.Int);
        Raylib.BeginShaderMode(_blur);
        var texture = _blurTarget.Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>The screen-sized target the blurred view is drawn into, remade when the window's size changes.</summary>
    bool BlurTarget(int width, int height)
    {
        if (_blurTarget.Id != 0 && _blurTarget.Texture.Width == width && _blurTarget.Texture.Height == height) return true;
        if (_blurTarget.Id != 0) Raylib.UnloadRenderTexture(_blurTarget);
        _blurTarget = Raylib.LoadRenderTexture(width, height);
        if (Raylib.IsRenderTextureValid(_blurTarget)) return true;
        _blurTarget = default;
        return false;
    }

    public void Render(Camera camera, RenderTarget target)
    {
        if (target.Width > MaxTargetSize || target.Height > MaxTargetSize)
        {
            _engine.Log.Error($"{target} is larger than the graphics card allows ({MaxTargetSize}×{MaxTargetSize}); nothing was drawn");
            return;
        }
        if (!_targets.TryGetValue(target, out var texture))
        {
            texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            if (!Raylib.IsRenderTextureValid(texture)) { _engine.Log.Error($"{target} could not be made on the graphics card"); return; }
            _targets[target] = texture;
        }
        Raylib.BeginTextureMode(texture);
        DrawView(camera, target.Width, target.Height);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Reads the target's framebuffer straight into the picture's own array and turns it upright in place: a
    /// high-resolution shot is 130 MB, so it is not read into a native image and copied over as well.
    /// </summary>
    public Picture? ReadPixels(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out var texture)) { _engine.Log.Error($"{target} has not been rendered into"); return null; }
        int stride = target.Width * 4;
        var rgba = GC.AllocateUninitializedArray<byte>(stride * target.Height); // every byte is read into
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < 16 && glGetError() != 0; i++) { } // earlier calls' errors are not this read's
        Rlgl.EnableFramebuffer(texture.Id);
        // RGBA rows are whole words, so the default row alignment packs them as the picture does.
        fixed (byte* p = rgba) glReadPixels(0, 0, target.Width, target.Height, 0x1908, 0x1401, p); // GL_RGBA, GL_UNSIGNED_BYTE
        Rlgl.DisableFramebuffer();
        if (glGetError() is var error and not 0) { _engine.Log.Error($"{target} could not be read back (GL error 0x{error:X})"); return null; }
        // GPU rows run from the bottom; pictures run from the top.
        var row = new byte[stride];
        for (int top = 0, bottom = target.Height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            a.CopyTo(row);
            b.CopyTo(a);
            row.CopyTo(b);
        }
        return new Picture(target.Width, target.Height, rgba);
    }

    /// <summary>Once a frame: lets go of released targets and of meshes no renderer has had for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        // A dictionary's entries may be removed while it is enumerated (since .NET Core 3.0): nothing is copied.
        foreach (var (target, texture) in _targets)
            if (target.IsDisposed)
            {
                Raylib.UnloadRenderTexture(texture);
                _targets.Remove(target);
            }
        if (_frame % 120 != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadMesh(gpu.Mesh);
                _meshes.Remove(mesh);
            }
    }

    void DrawView(Camera camera, int width, int height)
    {
        var graphics = _engine.Graphics;
        var atmosphere = graphics.Atmosphere;
        var sun = graphics.Sun;
        var light = sun ?? DefaultSun;
        var sunDirection = sun != null ? sun.Transform.Forward : DefaultSunDirection;
        float aspect = width / (float)Math.Max(1, height);

        Raylib.ClearBackground(ToRaylib(camera.Clear == CameraClear.Sky ? atmosphere.SkyHorizon : camera.ClearColor));
        // Translucent drawing must leave the picture opaque: colour blends by alpha, alpha accumulates to 1.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Perspective(camera.FieldOfView, aspect, camera.Near, camera.Far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(View(camera.ViewMatrix));
        Rlgl.EnableDepthTest();

        var lightRgb = Rgb(light.Color) * light.Intensity;
        _lit.BeginView(Mirror(Vector3.Normalize(sunDirection)), lightRgb, Rgb(light.Ambient), Rgb(atmosphere.EffectiveFogColor),
            new Vector2(atmosphere.FogStart, atmosphere.HiddenBeyond), Mirror(camera.Transform.Position));

        var eye = camera.Transform.Position;
        var cone = camera.Cone(aspect);
        int opaque = 0, seeThrough = 0;
        var renderers = graphics.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null) continue;
            // Out of view too: a mesh goes to the card with the scene's first frame, not with a hitch when it comes
            // into view, and stays while a renderer has it instead of leaving and being uploaded again.
            GpuMesh(r.Mesh);
            var (centre, radius) = r.WorldBounds;
            if (!cone.Sees(centre, radius)) continue;
            // Wholly in the fog, it would be drawn in the fog colour over the horizon it stands against: all
            // its vertices worked through for nothing. Far scenery is the most of what a level has in view.
            if (atmosphere.Hides(eye, centre, radius)) continue;
            float distance = Vector3.DistanceSquared(centre, eye);
            // Opaque ones by their farthest reach: the ground and the long pieces it carries come after what stands on them.
            if (r.Color.A < 0.999f) Keep(ref _seeThrough, ref _seeThroughDistance, ref seeThrough, r, -distance);
            else Keep(ref _seen, ref _seenDistance, ref opaque, r, MathF.Sqrt(distance) + radius);
        }
        // Near to far: the software rasteriser then skips shading whatever a nearer surface already hides.
        Array.Sort(_seenDistance, _seen, 0, opaque);
        for (int i = 0; i < opaque; i++) Draw(_seen[i]);
        Array.Clear(_seen, 0, opaque);
        // The sky after the opaque surfaces, at the far plane: only the pixels they left open are shaded.
        if (camera.Clear == CameraClear.Sky) DrawSky(camera, atmosphere, light, sunDirection, width, height, aspect);
        if (seeThrough > 0)
        {
            // Far to near, blended over what is behind.
            Array.Sort(_seeThroughDistance, _seeThrough, 0, seeThrough);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < seeThrough; i++) Draw(_seeThrough[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Array.Clear(_seeThrough, 0, seeThrough);
        }
        Raylib.EndMode3D();
        Raylib.EndBlendMode();
    }

    static void Keep(ref MeshRenderer[] items, ref float[] keys, ref int count, MeshRenderer r, float key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = r;
        keys[count++] = key;
    }

    void Draw(MeshRenderer r)
    {
        var pc = r.PatternColor;
        // The object's scale is read only for a pattern: it is the one uniform a plain draw does without.
        var scale = r.Pattern != 0 ? r.Transform.LossyScale : Vector3.One;
        _lit.Draw(GpuMesh(r.Mesh!), Model(r.WorldMatrix), ToRaylib(r.Color), r.Emissive, (int)r.Pattern, new Vector4(pc.R, pc.G, pc.B, pc.A), r.PatternScale, scale);
    }

    void DrawSky(Camera camera, Ringway.Engine.Rendering.Atmosphere a, DirectionalLight light, Vector3 sunDirection, int width, int height, float aspect)
    {
        var t = camera.Transform;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        Raylib.SetShaderValue(_sky, _at.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        SetVec3(_sky, _at.CamForward, t.Forward);
        SetVec3(_sky, _at.CamRight, t.Right);
        SetVec3(_sky, _at.CamUp, t.Up);
        Raylib.SetShaderValue(_sky, _at.Lens, new Vector2(tan * aspect, tan), ShaderUniformDataType.Vec2);
        SetVec3(_sky, _at.SkyTop, Rgb(a.SkyTop));
        SetVec3(_sky, _at.SkyHorizon, Rgb(a.SkyHorizon));
        SetVec3(_sky, _at.Ground, Rgb(a.Ground));
        SetVec3(_sky, _at.SunDir, -Vector3.Normalize(sunDirection));
        SetVec3(_sky, _at.SunColor, Rgb(light.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    static void SetVec3(Shader shader, int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    RlMesh GpuMesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry))
        {
            _meshes[mesh] = entry with { LastUsed = _frame };
            return entry.Mesh;
        }
        var gpu = Upload(mesh);
        _meshes[mesh] = (gpu, _frame);
        return gpu;
    }

    /// <summary>
    /// Copies a mesh into raylib's buffers. Mirroring both the world and the camera leaves the picture as the
    /// engine means it, so fronts still wind clockwise on screen, which OpenGL culls as backs: each triangle's
    /// winding is reversed here. Meshes past raylib's 16-bit indices are unrolled into plain triangles.
    /// </summary>
    internal static RlMesh Upload(EngineMesh mesh)
    {
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int count = indexed ? mesh.Vertices.Length : mesh.Indices.Length;
        var m = new RlMesh { VertexCount = count, TriangleCount = mesh.TriangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        var colors = mesh.Colors;
        if (colors != null) m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        // A pattern's places ride in the tangents, which the lit shader reads with w = 1 as "this vertex has one".
        var places = mesh.PatternPlaces;
        if (places != null) m.Tangents = (float*)Raylib.MemAlloc((uint)(count * 4 * sizeof(float)));
        var idx = mesh.Indices;
        if (indexed)
        {
            MemoryMarshal.Cast<Vector3, float>(mesh.Vertices).CopyTo(new Span<float>(m.Vertices, count * 3));
            MemoryMarshal.Cast<Vector3, float>(mesh.Normals).CopyTo(new Span<float>(m.Normals, count * 3));
            if (colors != null)
                for (int v = 0; v < count; v++) SetColor(m.Colors, v, colors[v]);
            if (places != null)
                for (int v = 0; v < count; v++) SetPlace(m.Tangents, v, places[v]);
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int t = 0; t < idx.Length; t += 3)
            {
                m.Indices[t] = (ushort)idx[t];
                m.Indices[t + 1] = (ushort)idx[t + 2];
                m.Indices[t + 2] = (ushort)idx[t + 1];
            }
        }
        else
        {
            var verts = new Span<Vector3>(m.Vertices, count);
            var norms = new Span<Vector3>(m.Normals, count);
            for (int t = 0; t < idx.Length; t += 3)
                for (int k = 0; k < 3; k++)
                {
                    int src = idx[t + (k == 0 ? 0 : 3 - k)];
                    verts[t + k] = mesh.Vertices[src];
                    norms[t + k] = mesh.Normals[src];
                    if (colors != null) SetColor(m.Colors, t + k, colors[src]);
                    if (places != null) SetPlace(m.Tangents, t + k, places[src]);
                }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static void SetPlace(float* tangents, int vertex, Vector3 place)
    {
        tangents[vertex * 4] = place.X;
        tangents[vertex * 4 + 1] = place.Y;
        tangents[vertex * 4 + 2] = place.Z;
        tangents[vertex * 4 + 3] = 1;
    }

    static void SetColor(byte* colors, int vertex, Ringway.Engine.Color color)
    {
        var c = ToRaylib(color);
        colors[vertex * 4] = c.R;
        colors[vertex * 4 + 1] = c.G;
        colors[vertex * 4 + 2] = c.B;
        colors[vertex * 4 + 3] = c.A;
    }

    [DllImport("libGL.so.1")]
    static extern void glGetIntegerv(uint name, int* value);

    [DllImport("libGL.so.1")]
    static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, byte* pixels);

    [DllImport("libGL.so.1")]
    static extern uint glGetError();

    static int QueryMaxTextureSize()
    {
        try
        {
            int size = 0;
            glGetIntegerv(0x0D33, &size); // GL_MAX_TEXTURE_SIZE
            return size > 0 ? size : 16384;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 16384; }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in _meshes) Raylib.UnloadMesh(gpu.Mesh);
        foreach (var (_, t) in _targets) Raylib.UnloadRenderTexture(t);
        _meshes.Clear();
        _targets.Clear();
        _lit.Dispose();
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_blur);
        if (_blurTarget.Id != 0) Raylib.UnloadRenderTexture(_blurTarget);
    }
}
