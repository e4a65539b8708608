using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;

namespace Ringway.Vehicles;

/// <summary>
/// Turns a car's settings into a car template: body and colliders, four ray-cast wheels, engine and
/// transmission, the driving helpers and the look. Copy the template into a scene to get a car.
/// </summary>
public static class CarBuilder
{
    /// <summary>The tag of the player's car; the camera and the game find it by this.</summary>
    public const string PlayerTag = "Car";
    public const string ChaserTag = "Chaser";

    const float Gravity = 9.81f;
    const float SuspensionDampingRatio = 0.4f;
    const float FirstGearRatio = 3.4f;

    /// <summary>The player's car: every part, with keyboard driving on and the assist on.</summary>
    public static SceneObject Build(VehicleSettings settings, CarLayout? layout = null)
    {
        var car = Assemble(settings, layout ?? CarLayout.Standard);
        car.Tag = PlayerTag;
        car.Add<KeyboardDriver>();
        car.Add<VehicleDebug>();
        return car;
    }

    /// <summary>A car that chases a target by itself (give its <see cref="FollowDriver"/> the target).</summary>
    public static SceneObject BuildChaser(VehicleSettings settings, CarLayout? layout = null)
    {
        var car = Assemble(settings, layout ?? CarLayout.Standard);
        car.Tag = ChaserTag;
        car.Add<FollowDriver>();
        return car;
    }

    static SceneObject Assemble(VehicleSettings s, CarLayout l)
    {
        var car = new SceneObject(s.Name);
        car.Add<Rigidbody>(b =>
        {
            b.Mass = s.Mass;
            b.CenterOfMass = l.CenterOfMass;
            b.KeepAwake = true;
        });
        car.Add<BoxCollider>(c =>
        {
            c.Center = new Vector3(0f, (l.BodyBottom + l.BodyTop) * 0.5f, 0f);
            c.Size = new Vector3(l.Width, l.BodyTop - l.BodyBottom, l.Length);
            c.Friction = 0.4f;
        });
        car.Add<BoxCollider>(c =>
        {
            float front = l.Length * 0.21f, rear = -l.Length * 0.38f;
            c.Center = new Vector3(0f, (l.BodyTop + l.CabinTop) * 0.5f, (front + rear) * 0.5f);
            c.Size = new Vector3(l.Width * 0.85f, l.CabinTop - l.BodyTop, front - rear);
            c.Friction = 0.4f;
        });

        var motor = car.Add<Motor>(m =>
        {
            m.MaxPower = s.PowerKw * 1000f;
            m.BoostAcceleration = s.BoostAcceleration;
            m.BoostDrainRate = m.MaxBoost / Math.Max(0.1f, s.BoostDuration);
            m.BoostRefillRate = m.MaxBoost / Math.Max(0.1f, s.BoostRefillTime);
        });
        // Top gear is geared so the engine makes its peak power at the top speed.
        float finalDrive = motor.PeakPowerRpm * (MathF.PI / 30f) * l.WheelRadius / s.TopSpeed;

        car.Add<VehicleController>(v =>
        {
            v.MaxSteerAngle = s.MaxSteerAngle;
            v.BrakeForce = s.Mass * s.BrakeDeceleration;
            v.HandBrakeForce = s.Mass * Gravity * 0.3f;
            v.DownforceCoefficient = 1.6f * s.Mass / 1250f;
            // Drag that soaks up the power left over at the top speed, so the car tops out there.
            float v2 = s.TopSpeed * s.TopSpeed;
            float rolling = v.RollingResistance * (s.Mass * Gravity + v.DownforceCoefficient * v2);
            v.DragCoefficient = Math.Max(0.05f, (motor.MaxPower * v.DrivelineEfficiency / s.TopSpeed - rolling) / v2);
            // Room above the top speed for boosting and running downhill, no more.
            v.TopSpeed = s.TopSpeed;
            v.MaxSpeed = s.TopSpeed * 1.35f;
        });

        if (s.Transmission == TransmissionKind.Gearbox)
        {
            var ratios = new float[Math.Max(1, s.Gears)];
            for (int i = 0; i < ratios.Length; i++)
                ratios[i] = ratios.Length == 1 ? 1f : MathF.Pow(FirstGearRatio, (ratios.Length - 1 - i) / (float)(ratios.Length - 1));
            car.Add<Gearbox>(g =>
            {
                g.Ratios = ratios;
                g.ReverseRatio = FirstGearRatio;
                g.FinalDrive = finalDrive;
                g.ShiftUpRpm = motor.MaxRpm * 0.93f;
                g.ShiftDownRpm = motor.MaxRpm * 0.43f;
            });
        }
        else
        {
            car.Add<ContinuousTransmission>(t =>
            {
                t.MinRatio = 1f;
                t.MaxRatio = FirstGearRatio;
                t.ReverseRatio = FirstGearRatio;
                t.FinalDrive = finalDrive;
            });
        }
        car.Add<DrivingAssist>();
        car.Add<FlipControl>();
        car.Add<StuntDetector>();
        car.Add<SteeringPresets>();

        var model = CarModel.For(s, l);
        foreach (var part in model.BodyLook) Show(part, car.Transform);

        float cornerMass = s.Mass / 4f;
        float omega = 2f * MathF.PI * s.SuspensionFrequency;
        float stiffness = cornerMass * omega * omega;
        float damping = 2f * SuspensionDampingRatio * MathF.Sqrt(stiffness * cornerMass);
        for (int i = 0; i < 4; i++)
        {
            var wheelObject = new SceneObject(CarLayout.WheelName(i));
            wheelObject.Transform.SetParent(car.Transform, keepWorld: false);
            wheelObject.Transform.LocalPosition = l.Mount(i);
            var visual = new SceneObject("Wheel Visual");
            visual.Transform.SetParent(wheelObject.Transform, keepWorld: false);
            visual.Transform.LocalPosition = new Vector3(0f, -l.SuspensionLength, 0f);
            var outboard = new Vector3(CarLayout.IsLeft(i) ? -l.WheelOutset : l.WheelOutset, 0f, 0f);
            Show(model.WheelLook, visual.Transform, outboard);
            bool front = CarLayout.IsFront(i);
            wheelObject.Add<Wheel>(w =>
            {
                w.Radius = l.WheelRadius;
                w.SuspensionLength = l.SuspensionLength;
                w.Stiffness = stiffness;
                w.Damping = damping;
                w.Grip = s.Grip;
                w.IsFront = front;
                w.Driven = s.Drive == DriveLayout.AllWheels || (s.Drive == DriveLayout.FrontWheels) == front;
                w.HandBraked = !front;
                // Rear tyres that bite at a smaller slip angle keep the tail behind the nose when cornering hard.
                w.PeakSlip = front ? 0.18f : 0.12f;
                w.Visual = visual.Transform;
            });
        }
        return car;
    }

    /// <summary>A child object that draws one part of the look; it has no collider, so it never collides.</summary>
    static void Show(CarPart part, Transform parent, Vector3 at = default)
    {
        var obj = new SceneObject(part.Name);
        obj.Transform.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = at;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = part.Mesh;
            r.Color = part.Colour;
            r.Emissive = part.Emissive;
        });
    }
}
