using System.Numerics;

namespace Ringway.Engine.Rendering;

public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.ClearColor"/>.</summary>
    Color,
}

/// <summary>
/// A view into the scene. The screen shows the enabled camera without a target that has the highest
/// <see cref="Depth"/>; a camera with a <see cref="Target"/> draws only when asked (<see cref="Render"/>).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    [field: Copied] public float FieldOfView { get; set; } = 60f;
    [field: Copied] public float Near { get; set; } = 0.1f;
    [field: Copied] public float Far { get; set; } = 1000f;
    [field: Copied] public CameraClear Clear { get; set; } = CameraClear.Sky;
    [field: Copied] public Color ClearColor { get; set; } = Color.FromBytes(135, 196, 250);
    [field: Copied] public int Depth { get; set; }

    /// <summary>An off-screen picture to draw into instead of the screen; null for the screen.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>World to view space: the camera at the origin looking along +Z, +Y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    /// <summary>
    /// A world point on a screen of <paramref name="screenSize"/> pixels: X and Y in pixels from the top left,
    /// Z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2);
        float aspect = screenSize.X / MathF.Max(1, screenSize.Y);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X * f / aspect / z, ndcY = v.Y * f / z;
        return new Vector3((ndcX + 1) / 2 * screenSize.X, (1 - ndcY) / 2 * screenSize.Y, v.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top left); a unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 point, Vector2 screenSize)
    {
        float t = MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2);
        float aspect = screenSize.X / MathF.Max(1, screenSize.Y);
        float x = (point.X / screenSize.X * 2 - 1) * t * aspect;
        float y = (1 - point.Y / screenSize.Y * 2) * t;
        var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1)));
        return (Transform.Position, dir);
    }

    /// <summary>False when a world sphere lies wholly outside the view.</summary>
    public bool CanSee(Vector3 center, float radius, float aspect) => Cone(aspect).Sees(center, radius);

    /// <summary>The view as it is now, for culling many spheres in one frame.</summary>
    public ViewCone Cone(float aspect) => new(ViewMatrix, FieldOfView, Near, Far, aspect);

    /// <summary>Draws this camera's view into its <see cref="Target"/> now; logs an error when it has none.</summary>
    public void Render()
    {
        if (Target == null) { Engine.Log.Error($"{this} has no target to render into"); return; }
        if (Target.IsDisposed) { Engine.Log.Error($"{this} cannot render into a released target"); return; }
        Engine.Graphics.Device.Render(this, Target);
    }

    protected internal override void OnEnabled() => Engine.Graphics.Register(this);
    protected internal override void OnDisabled() => EngineOrNull?.Graphics.Unregister(this);
}

/// <summary>A camera's view for one frame's culling, its trigonometry worked out once rather than per sphere.</summary>
public readonly struct ViewCone
{
    readonly Matrix4x4 _view;
    readonly float _near, _far, _cy, _sy, _cx, _sx;

    /// <param name="fieldOfView">The vertical field of view, degrees.</param>
    public ViewCone(Matrix4x4 view, float fieldOfView, float near, float far, float aspect)
    {
        float half = fieldOfView * Rotations.Deg2Rad / 2;
        float halfX = MathF.Atan(MathF.Tan(half) * aspect);
        (_view, _near, _far) = (view, near, far);
        (_cy, _sy, _cx, _sx) = (MathF.Cos(half), MathF.Sin(half), MathF.Cos(halfX), MathF.Sin(halfX));
    }

    /// <summary>False when a world sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center, _view);
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        return MathF.Abs(p.Y) * _cy - p.Z * _sy <= radius && MathF.Abs(p.X) * _cx - p.Z * _sx <= radius;
    }
}
