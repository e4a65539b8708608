using System.Collections;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The feel of speed: a speed overlay that shows more the faster the car goes, and while the player boosts a
/// radial blur on the camera and a boost overlay that closes in during the first second of the boost and opens
/// out again after it. It sits on a direct child of the canvas object that carries the car spawner and controls.
/// </summary>
public sealed class MotionBlur_Effect : Behaviour
{
    /// <summary>Miles per hour at which the speed overlay is fully opaque.</summary>
    public const float OpaqueSpeed = 200f;
    public const float BlurPerMph = 1f / 2000f;
    public const float MaxBlur = 0.12f;
    /// <summary>The boost overlay's scale with no boost; a full second of boost brings it down by one.</summary>
    public const float RestScale = 2.5f;

    /// <summary>Entry 0: the speed overlay; entry 1: the boost overlay.</summary>
    public List<Graphic> images_MBlur = new();
    public RadialBlur? blur_;

    VehicleMenu? vp;
    MobileInput? mobileInput_;
    Motor? motor_;
    float boostActiveTime;
    float blurIntensity;

    protected override void OnStart()
    {
        var parent = Transform.Parent?.Owner;
        vp = parent?.Get<VehicleMenu>();
        mobileInput_ = parent?.Get<MobileInput>();
        blur_ = Engine.FindFirst<RadialBlur>();
        StartRoutine(DelayFunction());
    }

    // The car is created during the first frame; its motor is there by the end of it.
    IEnumerator DelayFunction()
    {
        yield return Wait.EndOfFrame;
        motor_ = Engine.FindWithTag(CarBuilder.PlayerTag)?.GetInChildren<Motor>();
    }

    protected override void OnFrame()
    {
        if (images_MBlur.Count < 2 || vp == null) return;
        float speed = vp.carSpeed;
        images_MBlur[0].Color = new Color(1, 1, 1, speed / OpaqueSpeed);

        bool held = (mobileInput_ != null && mobileInput_.boost) || Input.IsHeld(Key.B);
        if (held && motor_.IsAlive() && motor_.IsBoosting)
        {
            if (boostActiveTime < 1) boostActiveTime += Time.DeltaTime;
            blurIntensity = speed * BlurPerMph;
            if (blur_ != null) blur_.Intensity = Math.Clamp(blurIntensity, 0f, MaxBlur);
        }
        else if (boostActiveTime >= 0)
        {
            boostActiveTime -= Time.DeltaTime;
            if (blur_ != null) blur_.Intensity = 0;
        }
        if (boostActiveTime > 0) images_MBlur[1].Transform.LocalScale = new Vector3(RestScale - boostActiveTime);
        // At rest the overlay's lines lie beyond the screen's edges, all but a corner's tips: it is not drawn then.
        images_MBlur[1].Enabled = boostActiveTime > 0;
    }
}
