using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Game.Content;
using Ringway.Vehicles;

namespace Ringway.Game.Records;

/// <summary>
/// The ghost raced on a career level: a see-through copy of the car a recorded run was driven with, placed each
/// frame where that run was at the same run time, between its two samples, with its front wheels steered and
/// every wheel rolling. It is only meshes (no body, no collider), so nothing can touch it. The "Ghosts" setting
/// hides it at once.
/// </summary>
public sealed class GhostCar : Behaviour
{
    public const float Opacity = 0.5f;

    RunClock? _clock;
    GhostRun? _run;
    SceneObject? _look;
    readonly Transform?[] _wheels = new Transform?[4];
    float _wheelRadius, _spin;
    float _posedAt = float.NaN;
    Vector3 _lastPosition;

    /// <summary>Where the ghost's run came from.</summary>
    public GhostSource Source { get; private set; }

    /// <summary>The ghost of <paramref name="level"/> in <paramref name="scene"/>, or null when the level has none yet.</summary>
    public static GhostCar? Build(Scene scene, int level)
    {
        var (run, source) = GhostStore.Of(scene.Engine).For(level);
        if (run == null) return null;
        var car = PlayerCars.All[Math.Clamp(run.CarIndex, 0, PlayerCars.All.Count - 1)];
        var root = scene.Create("Ghost");
        var ghost = root.Add<GhostCar>(g => { g._run = run; g.Source = source; g._lastPosition = run.Samples[0].Position; });
        ghost.BuildLook(scene, car);
        scene.Engine.Log.Info($"Racing the {(source == GhostSource.Player ? "ghost of your best" : "demo ghost")} on level {level}: {RunTime.Format(run.Time)} in the {car.Name}");
        ghost.Pose(0f);
        return ghost;
    }

    void BuildLook(Scene scene, VehicleSettings car)
    {
        var layout = CarLayout.Standard;
        var model = CarModel.For(car, layout);
        _look = scene.Create("Ghost Look", Transform);
        foreach (var part in model.BodyLook) Show(scene, part, _look.Transform, Vector3.Zero);
        // The springs at rest carry a quarter of the car each: the wheel sits that far up its travel.
        float omega = 2f * MathF.PI * car.SuspensionFrequency;
        float sag = 9.81f / (omega * omega);
        for (int i = 0; i < 4; i++)
        {
            var wheel = scene.Create(CarLayout.WheelName(i), _look.Transform);
            wheel.Transform.LocalPosition = layout.Mount(i) - new Vector3(0, layout.SuspensionLength - sag, 0);
            var outboard = new Vector3(CarLayout.IsLeft(i) ? -layout.WheelOutset : layout.WheelOutset, 0f, 0f);
            Show(scene, model.WheelLook, wheel.Transform, outboard);
            _wheels[i] = wheel.Transform;
        }
        _wheelRadius = layout.WheelRadius;
    }

    static void Show(Scene scene, CarPart part, Transform parent, Vector3 at)
    {
        var obj = scene.Create(part.Name, parent);
        obj.Transform.LocalPosition = at;
        obj.Add<MeshRenderer>(r =>
        {
            r.Mesh = part.Mesh;
            r.Color = part.Colour.WithAlpha(Opacity);
            r.Emissive = MathF.Max(part.Emissive, 0.25f);
        });
    }

    protected override void OnStart() => _clock = Engine.FindFirst<RunClock>();

    protected override void OnLateFrame()
    {
        if (_run == null || _look == null || _clock == null) return;
        bool shown = GhostStore.Enabled(Prefs);
        if (_look.ActiveSelf != shown) _look.SetActive(shown);
        if (shown) Pose(_clock.Elapsed);
    }

    void Pose(float t)
    {
        // Run time moves only with the physics steps; a frame without one, or the finish, needs no new pose.
        if (t == _posedAt) return;
        _posedAt = t;
        var pose = _run!.PoseAt(t);
        Transform.Position = pose.Position;
        Transform.Rotation = pose.Rotation;
        // The wheels roll by the ground the ghost covers, forwards or back.
        var moved = pose.Position - _lastPosition;
        _lastPosition = pose.Position;
        _spin = (_spin + Vector3.Dot(moved, Transform.Forward) / _wheelRadius) % (2f * MathF.PI);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spin);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Steer * Rotations.Deg2Rad) * roll;
        for (int i = 0; i < 4; i++) _wheels[i]!.LocalRotation = CarLayout.IsFront(i) ? steer : roll;
    }
}
