using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Driving;

/// <summary>
/// The gamepad's analog inputs at the wheel: whatever trigger or stick direction is bound to the throttle, the
/// brake or the steering drives it by how far it is pushed, past the dead zone. The stick steers in steering-button
/// mode; in tilt mode it tilts the phone instead. A key or an on-screen control held at the same time still
/// counts in full.
/// </summary>
public sealed class PadDriving : Behaviour
{
    public MobileInput? input;
    public Selectable? throttle, brake, left, right;

    ControlBindings? _bindings;
    float _accel, _brake, _steer;
    // The analog inputs bound to each proportional action, gathered once per change of the bindings rather than every frame.
    readonly Dictionary<DrivingAction, Key[]> _analog = new();

    protected override void OnCreate()
    {
        _bindings = BindingsFile.For(Engine);
        _bindings.Changed += Gather;
        Gather();
    }

    protected override void OnDestroyed()
    {
        if (_bindings != null) _bindings.Changed -= Gather;
    }

    void Gather()
    {
        foreach (var action in (DrivingAction[])[DrivingAction.Throttle, DrivingAction.Brake, DrivingAction.SteerLeft, DrivingAction.SteerRight])
            _analog[action] = _bindings!.KeysOf(action).Where(InputState.IsAnalog).ToArray();
    }

    protected override void OnFrame()
    {
        if (input == null || _bindings == null) return;
        float accel = Amount(DrivingAction.Throttle), brakeAmount = Amount(DrivingAction.Brake);
        if (accel != _accel)
        {
            _accel = accel;
            if (!input.boost) input.SetAccel(Math.Max(accel, Held(throttle)));
        }
        if (brakeAmount != _brake)
        {
            _brake = brakeAmount;
            input.SetBrake(Math.Max(brakeAmount, Held(brake)));
        }
        if (left == null || !left.Owner.ActiveSelf) return;
        float steer = Amount(DrivingAction.SteerRight) - Amount(DrivingAction.SteerLeft);
        if (steer == _steer) return;
        _steer = steer;
        input.LR_Control(steer != 0 ? steer : Held(right) - Held(left));
    }

    /// <summary>The most any analog input bound to the action is pushed, past the dead zone.</summary>
    float Amount(DrivingAction action)
    {
        float amount = 0;
        foreach (var key in _analog[action]) amount = Math.Max(amount, _bindings!.Shape(Input.Analog(key)));
        return amount;
    }

    static float Held(Selectable? control) => control is { IsPressed: true } ? 1 : 0;
}
