namespace Ringway.Engine;

/// <summary>Frame time, time scale and the game clock. Frame time is real time × time scale.</summary>
public sealed class GameTime
{
    float _timeScale = 1f;

    /// <summary>The fixed physics step, seconds.</summary>
    public float FixedStep { get; } = 0.01f;

    /// <summary>Longest real frame the engine accepts; a longer stall is counted as this much.</summary>
    public float MaxFrame { get; } = 0.25f;

    /// <summary>
    /// Scaled seconds since the last frame; inside a physics step, the fixed step itself (the time scale already
    /// decides how many steps run, so a step is never shortened as well).
    /// </summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDelta;

    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The game clock: the sum of scaled frame time.</summary>
    public double Now { get; private set; }

    /// <summary>
    /// The game clock since the active scene was loaded. What moves on a clock takes this one, so a level plays
    /// the same way however long the game ran before it, and a restart meets its hazards where the first run did.
    /// </summary>
    public double SceneNow { get; private set; }
    public double RealNow { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = Math.Min(realDelta, MaxFrame);
        FrameDelta = UnscaledDeltaTime * _timeScale;
        Now += FrameDelta;
        SceneNow += FrameDelta;
        RealNow += UnscaledDeltaTime;
        FrameCount++;
    }

    internal void StartScene() => SceneNow = 0;
}
