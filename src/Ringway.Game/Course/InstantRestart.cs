using Ringway.Engine;
using Ringway.Game.Driving;
using Ringway.Game.Ui;

namespace Ringway.Game.Course;

/// <summary>
/// The restart binding (Backspace or the gamepad's Back unless the player chose others) starts the level again at once: a direct reload of the scene, with no loading
/// screen, also from the pause panel. Between the last ring and the win panel it waits, so the win's coins, paid
/// when the panel opens, are never thrown away by an eager thumb.
/// </summary>
public sealed class InstantRestart : Behaviour
{
    LevelManager? _course;
    List<Key> _keys = [];

    protected override void OnStart()
    {
        _course = Engine.FindFirst<LevelManager>();
        _keys = BindingsFile.For(Engine).KeysOf(DrivingAction.Restart);
    }

    protected override void OnFrame()
    {
        foreach (var key in _keys)
            if (Input.WasPressed(key)) { Restart(); return; }
    }

    public void Restart()
    {
        if (_course is { Rewarded: false } course && course.collectedRings == course.ringPosition.Count) return;
        PanelExits.Restart(Engine);
    }
}
