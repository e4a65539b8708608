using System.Collections;
using System.Numerics;

namespace Ringway.Engine;

/// <summary>
/// Base of the game's behaviours: the timed hooks of <see cref="Component"/> plus waiting routines,
/// scheduled calls and short paths to the engine's services.
/// </summary>
public abstract class Behaviour : Component
{
    protected GameTime Time => Engine.Time;
    protected Preferences Prefs => Engine.Prefs;
    protected Log Log => Engine.Log;
    protected SceneManager Scenes => Engine.Scenes;
    protected InputState Input => Engine.Input;
    public SceneObject SceneObject => Owner;

    /// <summary>Starts a waiting routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => EngineOrNull?.Routines.Stop(routine);
    public void StopAllRoutines() => EngineOrNull?.Routines.StopAllOf(this);

    /// <summary>Calls the operation named <paramref name="operation"/> after <paramref name="delay"/> game seconds.</summary>
    public void Schedule(string operation, float delay) => Engine.Scheduler.Schedule(this, operation, delay, 0f);

    /// <summary>Calls the operation after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string operation, float delay, float interval) =>
        Engine.Scheduler.Schedule(this, operation, delay, interval > 0 ? interval : Engine.Time.FixedStep);

    public void CancelScheduled(string operation) => EngineOrNull?.Scheduler.Cancel(this, operation);
    public void CancelAllScheduled() => EngineOrNull?.Scheduler.Cancel(this, null);
    public bool IsScheduled(string operation) => EngineOrNull?.Scheduler.IsScheduled(this, operation) ?? false;

    /// <summary>Copies a template into the running scene.</summary>
    public SceneObject Instantiate(SceneObject template) => Engine.Instantiate(template);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) => Engine.Instantiate(template, position, rotation);
    public SceneObject Instantiate(SceneObject template, Transform parent) => Engine.Instantiate(template, parent);

    public static void Destroy(SceneObject? obj) => SceneObject.Destroy(obj);
}
