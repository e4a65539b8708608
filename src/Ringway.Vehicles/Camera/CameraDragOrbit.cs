using System.Numerics;
using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// Lets the player swing the follow camera round the car by dragging inside a screen area. While a drag that
/// began in the area is held the handler is pressed and passes the movement on to the camera.
/// </summary>
public sealed class CameraDragOrbit : Behaviour
{
    /// <summary>The follow camera; found in the scene when not set.</summary>
    public FollowCamera? Camera;
    /// <summary>The area, in screen fractions from the top left; the lower band is left to the driving buttons.</summary>
    public Vector2 AreaMin = new(0f, 0f);
    public Vector2 AreaMax = new(1f, 0.6f);
    /// <summary>Degrees of swing for a drag across the whole width (or height) of the screen.</summary>
    public float DegreesPerScreen = 240f;

    int _pointer = -1;
    Vector2 _last;

    public bool IsPressed { get; private set; }

    protected override void OnStart() => Camera ??= Engine.FindFirst<FollowCamera>();

    protected override void OnFrame()
    {
        var pointers = Input.Pointers;
        if (!IsPressed)
        {
            for (int i = 0; i < pointers.Count; i++)
                if (pointers[i].Phase == PointerPhase.Began && Contains(pointers[i].Position))
                {
                    BeginDrag(pointers[i].Id, pointers[i].Position);
                    break;
                }
            return;
        }
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != _pointer) continue;
            Drag(pointers[i].Position - _last);
            _last = pointers[i].Position;
            if (pointers[i].Phase == PointerPhase.Ended) EndDrag();
            return;
        }
        EndDrag(); // the pointer went away without an end
    }

    public bool Contains(Vector2 pixels)
    {
        var size = Input.ScreenSize;
        var f = new Vector2(pixels.X / size.X, pixels.Y / size.Y);
        return f.X >= AreaMin.X && f.X <= AreaMax.X && f.Y >= AreaMin.Y && f.Y <= AreaMax.Y;
    }

    public void BeginDrag(int pointerId, Vector2 pixels)
    {
        IsPressed = true;
        _pointer = pointerId;
        _last = pixels;
    }

    /// <summary>Passes a drag movement in pixels to the camera: right swings it right, down raises it.</summary>
    public void Drag(Vector2 pixels)
    {
        if (!IsPressed) return;
        if (!Camera.IsAlive()) Camera = Engine.FindFirst<FollowCamera>();
        var size = Input.ScreenSize;
        Camera?.Orbit(new Vector2(pixels.X / size.X, pixels.Y / size.Y) * DegreesPerScreen);
    }

    public void EndDrag()
    {
        IsPressed = false;
        _pointer = -1;
    }

    protected override void OnDisabled() => EndDrag();
}
