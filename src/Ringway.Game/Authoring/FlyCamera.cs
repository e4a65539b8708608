using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Authoring;

/// <summary>
/// A camera that flies freely for building levels: hold the right mouse button and move the mouse to look, W A S D
/// to move, Q and E to sink and rise, Shift to go faster. It moves in real time, so it flies while the game is paused.
/// </summary>
public sealed class FlyCamera : Behaviour
{
    /// <summary>Metres per second, and how much faster with Shift held.</summary>
    public float Speed = 14f;
    public float FastMultiplier = 4f;

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float LookSensitivity = 0.2f;

    float _yaw, _pitch;

    protected override void OnFrame()
    {
        if (Input.WasPressed(Key.MouseRight))
        {
            // Read at each grab, so a look carries on from wherever the camera was put meanwhile.
            var e = Transform.EulerAngles;
            _pitch = e.X > 180 ? e.X - 360 : e.X;
            _yaw = e.Y;
        }
        if (Input.IsHeld(Key.MouseRight))
        {
            var d = Input.MouseDelta;
            _yaw = Rotations.Wrap(_yaw + d.X * LookSensitivity);
            _pitch = Math.Clamp(_pitch + d.Y * LookSensitivity, -89f, 89f);
            Transform.Rotation = Rotations.FromEuler(_pitch, _yaw, 0);
        }
        // Control belongs to the editor's shortcuts (Ctrl+S), so the camera holds still meanwhile.
        if (Input.IsHeld(Key.LeftControl) || Input.IsHeld(Key.RightControl)) return;
        var move = Vector3.Zero;
        if (Input.IsHeld(Key.W)) move += Transform.Forward;
        if (Input.IsHeld(Key.S)) move -= Transform.Forward;
        if (Input.IsHeld(Key.D)) move += Transform.Right;
        if (Input.IsHeld(Key.A)) move -= Transform.Right;
        if (Input.IsHeld(Key.E)) move += Vector3.UnitY;
        if (Input.IsHeld(Key.Q)) move -= Vector3.UnitY;
        if (move == Vector3.Zero) return;
        bool fast = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift);
        Transform.Position += Vector3.Normalize(move) * Speed * (fast ? FastMultiplier : 1f) * Time.UnscaledDeltaTime;
    }
}
