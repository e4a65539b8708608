using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Driving;

/// <summary>
/// Gives an on-screen control the keys and gamepad buttons the player bound to its action, and follows every
/// change of the bindings at once. Analog inputs bound to a proportional action (throttle, brake, steering) are
/// left to <see cref="PadDriving"/>, which reads how far they are pushed.
/// </summary>
public sealed class BoundKeys : Behaviour
{
    public DrivingAction action;

    ControlBindings? _bindings;
    Selectable? _control;

    public static bool IsProportional(DrivingAction action) =>
        action is DrivingAction.Throttle or DrivingAction.Brake or DrivingAction.SteerLeft or DrivingAction.SteerRight;

    protected override void OnCreate()
    {
        _control = SceneObject.Get<Selectable>();
        _bindings = BindingsFile.For(Engine);
        _bindings.Changed += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_bindings != null) _bindings.Changed -= Apply;
    }

    void Apply()
    {
        if (_control == null || _bindings == null) return;
        _control.Keys.Clear();
        foreach (var key in _bindings.KeysOf(action))
            if (!(IsProportional(action) && InputState.IsAnalog(key))) _control.Keys.Add(key);
    }
}
