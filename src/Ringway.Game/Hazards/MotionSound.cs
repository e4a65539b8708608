using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;

namespace Ringway.Game.Hazards;

/// <summary>
/// A moving hazard's sound: a loop on its object's <see cref="AudioSource"/> (heard in 3D) whose volume and pitch
/// follow how fast the hazard moves, measured at <see cref="Radius"/> from its pivot. A hammer whooshes loudest
/// at the bottom of its swing, a fan hums as long as it turns, a gate's motor runs only while the bar swings;
/// a hazard standing still (or the game paused) is silent.
/// </summary>
public sealed class MotionSound : Behaviour
{
    /// <summary>Metres from the pivot where the speed is taken (the hammer's head, the tip of a blade or bar).</summary>
    public float Radius = 1f;
    /// <summary>Speed, m/s, at which the sound is at its full volume and top pitch.</summary>
    public float FullSpeed = 10f;
    /// <summary>How the volume grows with speed: 1 evenly, 2 like rushing air (quiet until it is fast).</summary>
    public float Curve = 1f;
    public float Volume = 1f;
    public float MinPitch = 0.8f;
    public float MaxPitch = 1.3f;

    AudioSource? _source;
    Vector3 _lastPosition;
    Quaternion _lastRotation;

    protected override void OnStart()
    {
        _source = SceneObject.Get<AudioSource>();
        _lastPosition = Transform.Position;
        _lastRotation = Transform.Rotation;
        if (_source != null) { _source.Volume = 0; _source.Play(); }
    }

    protected override void OnFrame()
    {
        if (_source == null) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        float share = 0;
        if (dt > 0)
        {
            // The angle turned since the last frame, from the rotation between the two orientations.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(rotation, _lastRotation)));
            float turned = 2f * MathF.Acos(dot);
            float speed = (Vector3.Distance(position, _lastPosition) + turned * Radius) / dt;
            share = Math.Clamp(speed / MathF.Max(0.01f, FullSpeed), 0f, 1f);
        }
        _lastPosition = position;
        _lastRotation = rotation;
        _source.Volume = Volume * MathF.Pow(share, Curve);
        _source.Pitch = MinPitch + (MaxPitch - MinPitch) * share;
    }
}
