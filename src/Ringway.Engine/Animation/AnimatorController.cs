using System.Numerics;

namespace Ringway.Engine.Animation;

/// <summary>What a track moves.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalScale,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalRotation,
    /// <summary>The alpha of the target's <see cref="Ui.CanvasGroup"/>, in the keyframes' X.</summary>
    GroupAlpha,
}

public enum Easing
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>Overshoots a little and settles: pop-ups.</summary>
    BackOut,
}

public readonly record struct Keyframe(float Time, Vector3 Value)
{
    public Keyframe(float time, float value) : this(time, new Vector3(value, value, value)) { }
}

/// <summary>
/// One property of one object over time. <see cref="Path"/> names the object below the animator's object by
/// child names separated by '/' ("" for the animator's own object).
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; init; } = "";
    public AnimatedProperty Property { get; init; }
    public Easing Easing { get; init; } = Easing.EaseInOut;
    public List<Keyframe> Keys { get; init; } = new();

    public Vector3 Sample(float time)
    {
        if (Keys.Count == 0) return Vector3.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            float t = span > 0 ? (time - a.Time) / span : 1;
            return Vector3.Lerp(a.Value, b.Value, Ease(Easing, t));
        }
        return Keys[^1].Value;
    }

    public static float Ease(Easing easing, float t) => easing switch
    {
        Easing.EaseIn => t * t,
        Easing.EaseOut => 1 - (1 - t) * (1 - t),
        Easing.EaseInOut => t * t * (3 - 2 * t),
        Easing.BackOut => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        _ => t,
    };
}

/// <summary>A call made by name on the animator's object when playback passes <see cref="Time"/>.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);

/// <summary>A named state: tracks played over <see cref="Duration"/> seconds, once or looping.</summary>
public sealed class AnimationState
{
    public required string Name { get; init; }
    public float Duration { get; init; }
    public bool Loop { get; init; }
    public List<AnimationTrack> Tracks { get; init; } = new();
    public List<AnimationEvent> Events { get; init; } = new();
}

/// <summary>When integer parameter <see cref="Parameter"/> equals <see cref="Value"/>, go to <see cref="To"/>; only from <see cref="From"/> unless it is null (from any state).</summary>
public readonly record struct AnimatorTransition(string? From, string Parameter, int Value, string To);

/// <summary>
/// An animator's data, shared by every animator that uses it: states, transitions and the integer parameters
/// with their starting values. Build it once (a scene builder or content) and do not change it afterwards.
/// </summary>
public sealed class AnimatorController
{
    public List<AnimationState> States { get; init; } = new();
    public List<AnimatorTransition> Transitions { get; init; } = new();
    public Dictionary<string, int> Parameters { get; init; } = new();

    /// <summary>The state entered at start; the first state when null.</summary>
    public string? DefaultState { get; init; }

    public AnimationState? Find(string name)
    {
        foreach (var s in States) if (s.Name == name) return s;
        return null;
    }
}
