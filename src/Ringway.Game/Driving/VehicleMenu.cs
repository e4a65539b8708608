using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The car spawner and driving display of a driving scene: creates the chosen car on the scene's first frame
/// at the spawn point the course set, and keeps speed, gear, meters, stunt text and steering preset up to date.
/// </summary>
public sealed class VehicleMenu : Behaviour
{
    public const string CarResourcePrefix = "PlayerCars/";
    public const float MphPerMetrePerSecond = 2.23694f;
    public const float StuntTextHold = 2f;

    public Vector3 spawnPoint;
    public Vector3 spawnRot = Vector3.UnitZ;
    public List<string> vehicles = new();
    public SceneObject? chaseVehicle, chaseVehicleDamage;
    public float chaseCarSpawnTime;

    /// <summary>The car last created, shared by every scene (the template until the copy exists).</summary>
    public static SceneObject? newVehicle;

    public bool autoShift = true, assist = true, stuntMode = true;
    public Toggle? autoShiftToggle, assistToggle, stuntToggle;
    public Text? speedText, gearText, stuntText, scoreText, propertySetterText;
    public Slider? rpmMeter;
    public Image? boostMeter;

    VehicleController? vp;
    Motor? engine;
    Transmission? trans;
    Gearbox? gearbox;
    ContinuousTransmission? varTrans;
    StuntDetector? stunter;
    SteeringPresets? propertySetter;
    float stuntEndTime = -1;
    bool activateCar;

    // The display changes every frame while driving; its texts are made once per shown number, for every scene.
    static readonly NumberLabels speedLabels = new(mph => mph.ToString(CultureInfo.InvariantCulture) + " MPH");
    static readonly NumberLabels gearLabels = new(gear => "Gear: " + gear switch
    {
        Gearbox.Reverse => "R",
        Gearbox.Neutral => "N",
        var g => (g - 1).ToString(CultureInfo.InvariantCulture),
    });
    static readonly NumberLabels ratioLabels = new(hundredths => "Ratio: " + (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture));
    static readonly NumberLabels scoreLabels = new(score => "Score: " + score.ToString("n0", CultureInfo.InvariantCulture));

    public float carSpeed;

    /// <summary>The created car's vehicle root, for the scene's other parts.</summary>
    public VehicleController? Vehicle => vp.IsAlive() ? vp : null;

    protected override void OnStart()
    {
        stuntMode = true;
        activateCar = true;
    }

    protected override void OnFrame()
    {
        if (autoShiftToggle != null) autoShift = autoShiftToggle.IsOn;
        if (assistToggle != null) assist = assistToggle.IsOn;
        if (stuntToggle != null) stuntMode = stuntToggle.IsOn;
        chaseCarSpawnTime = Math.Max(0f, chaseCarSpawnTime - Time.DeltaTime);
        if (vp.IsAlive()) UpdateDisplay();
        if (activateCar)
        {
            SpawnVehicle(Engine.Services.Get<CarChoice>()?.Index ?? Prefs.GetInt("CarSelected", 0));
            activateCar = false;
        }
    }

    void UpdateDisplay()
    {
        carSpeed = vp!.Speed * MphPerMetrePerSecond;
        if (speedText != null) speedText.Value = speedLabels.For((int)MathF.Round(carSpeed, MidpointRounding.AwayFromZero));
        if (trans != null && gearText != null)
        {
            if (gearbox != null) gearText.Value = gearLabels.For(gearbox.CurrentGear);
            else if (varTrans != null) gearText.Value = ratioLabels.For((int)MathF.Round(varTrans.CurrentRatio * 100f, MidpointRounding.AwayFromZero));
        }
        if (engine != null)
        {
            if (rpmMeter != null) rpmMeter.Value = engine.TargetPitch;
            if (engine.MaxBoost > 0 && boostMeter != null) boostMeter.FillAmount = engine.Boost / engine.MaxBoost;
        }
        if (stuntMode && stunter != null)
        {
            if (stunter.StuntText.Length == 0)
            {
                stuntEndTime = Math.Max(0f, stuntEndTime - Time.DeltaTime);
                if (stuntEndTime == 0 && stuntText != null) stuntText.Value = "";
            }
            else
            {
                stuntEndTime = StuntTextHold;
                if (stuntText != null) stuntText.Value = stunter.StuntText;
            }
            if (scoreText != null) scoreText.Value = scoreLabels.For(stunter.Score);
        }
        if (propertySetter != null && propertySetterText != null)
            propertySetterText.Value = propertySetter.CurrentPreset switch
            {
                0 => "Normal Steering",
                1 => "Skid Steering",
                _ => "Crab Steering",
            };
    }

    public void SpawnVehicle(int vehicle)
    {
        var name = vehicle >= 0 && vehicle < vehicles.Count ? vehicles[vehicle] : vehicle.ToString(CultureInfo.InvariantCulture);
        var template = Engine.Resources.Load<SceneObject>(CarResourcePrefix + name);
        newVehicle = template;
        if (template == null)
        {
            Log.Error(name + " Named Player Car Does Not Exist At Resources/PlayerCars Path ");
            return;
        }
        var car = Engine.Instantiate(template, spawnPoint, VehicleWorld.Facing(spawnRot));
        newVehicle = car;
        vp = car.Get<VehicleController>();
        trans = car.GetInChildren<Transmission>();
        gearbox = null;
        varTrans = null;
        if (trans != null && vp != null)
        {
            trans.Automatic = autoShift;
            vp.BrakeIsReverse = autoShift;
            if (trans is Gearbox g) gearbox = g;
            else if (trans is ContinuousTransmission c)
            {
                varTrans = c;
                if (!autoShift) vp.BrakeIsReverse = true;
            }
        }
        if (car.Get<DrivingAssist>() is { } drivingAssist) drivingAssist.Enabled = assist;
        var flip = car.Get<FlipControl>();
        var stunts = car.Get<StuntDetector>();
        if (flip != null && stunts != null)
        {
            flip.FlipPower = stuntMode && assist ? new Vector3(10, 10, -10) : Vector3.Zero;
            flip.RotationCorrection = stuntMode ? Vector3.Zero : assist ? new Vector3(5, 1, 10) : Vector3.Zero;
            flip.StopFlip = assist;
            stunter = stunts;
        }
        engine = car.GetInChildren<Motor>();
        propertySetter = car.Get<SteeringPresets>();
        stuntText?.Owner.SetActive(stuntMode);
        scoreText?.Owner.SetActive(stuntMode);
    }

    public void SpawnChaseVehicle() => SpawnChaser(chaseVehicle);
    public void SpawnChaseVehicleDamage() => SpawnChaser(chaseVehicleDamage);

    /// <summary>Metres from the spawn point inside which the player's car would be struck by a chaser made there.</summary>
    public const float ChaserClearance = 8f;

    void SpawnChaser(SceneObject? template)
    {
        if (chaseCarSpawnTime != 0 || template == null) return;
        chaseCarSpawnTime = 1;
        // A chaser made inside the player's car would burst the two apart: while the car is still at the spawn
        // point, the chaser starts a few lengths behind it instead.
        var at = spawnPoint;
        var facing = spawnRot.LengthSquared() > 1e-6f ? Vector3.Normalize(spawnRot) : Vector3.UnitZ;
        if (newVehicle.IsAlive() && Vector3.Distance(newVehicle!.Transform.Position, at) < ChaserClearance) at -= facing * (ChaserClearance + 4f);
        var chaser = Engine.Instantiate(template, at, VehicleWorld.Facing(spawnRot));
        if (chaser.GetInChildren<FollowDriver>() is { } driver) driver.Target = newVehicle;
    }
}
