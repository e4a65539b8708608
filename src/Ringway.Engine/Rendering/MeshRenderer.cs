using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>A procedural surface marking drawn by the lit shader, so roads and hazards need no textures.</summary>
public enum SurfacePattern
{
    None,
    /// <summary>Squares of <see cref="MeshRenderer.PatternScale"/> metres in the object's own space.</summary>
    Checker,
    /// <summary>Diagonal warning stripes <see cref="MeshRenderer.PatternScale"/> metres wide.</summary>
    Stripes,
}

/// <summary>
/// Draws its object's mesh, lit, in a colour of its own. The colour belongs to this renderer alone: changing
/// it never changes another object that shares the mesh or came from the same template.
/// </summary>
public sealed class MeshRenderer : Component
{
    int _cachedVersion = -1;
    Transform? _cachedTransform;
    Matrix4x4 _world;
    internal int RegistryIndex = -1;

    [field: Copied] public Mesh? Mesh { get; set; }
    [field: Copied] public Color Color { get; set; } = Color.White;

    /// <summary>How much of the colour shows regardless of light, 0 … 1: a current ring glows from afar.</summary>
    [field: Copied] public float Emissive { get; set; }

    [field: Copied] public SurfacePattern Pattern { get; set; }
    [field: Copied] public Color PatternColor { get; set; } = Color.Black;
    [field: Copied] public float PatternScale { get; set; } = 1f;

    /// <summary>Local to world, cached until the transform or one above it changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var t = Transform;
            if (!ReferenceEquals(t, _cachedTransform) || t.Version != _cachedVersion)
            {
                _world = t.LocalToWorld;
                _cachedTransform = t;
                _cachedVersion = t.Version;
            }
            return _world;
        }
    }

    /// <summary>The world-space sphere that holds the mesh, for culling.</summary>
    public (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            if (Mesh == null) return (Transform.Position, 0);
            var m = WorldMatrix;
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            return (Vector3.Transform(Mesh.BoundsCenter, m), Mesh.BoundingRadius * scale);
        }
    }

    protected internal override void OnEnabled() => Engine.Graphics.Register(this);
    protected internal override void OnDisabled() => EngineOrNull?.Graphics.Unregister(this);
}
