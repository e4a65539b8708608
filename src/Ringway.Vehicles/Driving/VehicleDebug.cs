using System.Numerics;
using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// Gets a stuck car going again: <see cref="Repair"/> stands it on its wheels where it is, facing the way it was
/// heading, at rest; <see cref="PlaceOnGround"/> does the same at a place of the caller's choosing;
/// <see cref="ResetToStart"/> puts it back where it was created. While enabled, keys do the same
/// (a development aid; the game's repair button calls <see cref="Repair"/> whatever the enabled state).
/// </summary>
public sealed class VehicleDebug : Behaviour
{
    public Key RepairKey = Key.R;
    public Key ResetKey = Key.T;
    /// <summary>How far above the car the search for the ground under it starts, metres.</summary>
    public float GroundSearchHeight = 3f;
    /// <summary>Drop onto the wheels from this high above their reach, metres.</summary>
    public float DropHeight = 0.1f;

    protected override void OnFrame()
    {
        if (Input.WasPressed(RepairKey)) Repair();
        else if (Input.WasPressed(ResetKey)) ResetToStart();
    }

    public void Repair()
    {
        var t = Transform;
        var up = VehicleWorld.Up;
        var heading = Flatten(t.Forward, up);
        // Nose straight up or down: the roof then points the way the car was going (or came from).
        if (heading.LengthSquared() < 0.01f) heading = Flatten(t.Up, up) * (Vector3.Dot(t.Forward, up) > 0 ? -1f : 1f);
        PlaceOnGround(t.Position, heading);
    }

    /// <summary>
    /// Stands the car on its wheels on the ground under <paramref name="point"/> (or a metre above the point when
    /// there is none within reach), facing <paramref name="heading"/> flattened, at rest.
    /// </summary>
    public void PlaceOnGround(Vector3 point, Vector3 heading)
    {
        var car = Owner.Get<VehicleController>();
        if (car == null) return;
        var up = VehicleWorld.Up;
        heading = Flatten(heading, up);
        if (heading.LengthSquared() < 0.01f) heading = Vector3.UnitZ;
        float reach = 0f;
        var wheels = car.Wheels;
        for (int i = 0; i < wheels.Count; i++) // by index: a foreach over the list's interface allocates, and the autopilot puts cars back mid-drive
            reach = Math.Max(reach, wheels[i].RayLength - wheels[i].Transform.LocalPosition.Y);
        var from = point + up * GroundSearchHeight;
        var position = car.Owner.Scene!.Physics.Raycast(from, -up, GroundSearchHeight + 20f, out var hit, car.OwnBodyFilter)
            ? hit.Point + up * (reach + DropHeight)
            : point + up;
        Place(car, position, VehicleWorld.Facing(heading));
    }

    public void ResetToStart()
    {
        var car = Owner.Get<VehicleController>();
        if (car != null) Place(car, car.StartPosition, car.StartRotation);
    }

    void Place(VehicleController car, Vector3 position, Quaternion rotation)
    {
        car.PlaceAt(position, rotation);
        Owner.Get<StuntDetector>()?.Cancel();
    }

    static Vector3 Flatten(Vector3 v, Vector3 up)
    {
        var flat = v - up * Vector3.Dot(v, up);
        return flat.LengthSquared() < 0.01f ? Vector3.Zero : Vector3.Normalize(flat);
    }
}
