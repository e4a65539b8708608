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
    public const float OptionHintHold = 3.5f;

    /// <summary>Where the three option toggles are remembered from level to level (1 on, 0 off; on when absent).</summary>
    public const string AutoShiftKey = "OptionAutoShift", AssistKey = "OptionAssist", StuntsKey = "OptionStunts";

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
    /// <summary>One line saying what the option just switched does; hidden a few seconds later.</summary>
    public Text? optionHint;
    /// <summary>The gear buttons, shown only while the gears are manual.</summary>
    public SceneObject? manualGears;
    public Slider? rpmMeter;
    public Image? boostMeter;

    VehicleController? vp;
    Motor? engine;
    Transmission? trans;
    Gearbox? gearbox;
    ContinuousTransmission? varTrans;
    StuntDetector? stunter;
    FlipControl? flipControl;
    DrivingAssist? drivingAssist;
    SteeringPresets? propertySetter;
    float stuntEndTime = -1;
    float _hintTime;
    bool activateCar;

    // The display changes every frame while driving; its texts are made once per shown number, for every scene.
    // Speeds and ratios are made ahead over all a car can show (the fastest tops 159 mph, a knock is capped at
    // 1.35 times that), so a new top speed does not make one mid-drive.
    static readonly NumberLabels speedLabels = new(mph => mph.ToString(CultureInfo.InvariantCulture) + " MPH", madeAhead: 400);
    static readonly NumberLabels gearLabels = new(gear => "Gear: " + gear switch
    {
        Gearbox.Reverse => "R",
        Gearbox.Neutral => "N",
        var g => (g - 1).ToString(CultureInfo.InvariantCulture),
    });
    static readonly NumberLabels ratioLabels = new(hundredths => "Ratio: " + (hundredths / 100.0).ToString("0.00", CultureInfo.InvariantCulture), madeAhead: 400);

    // A score only grows, so each total is shown once: it is written into the text's own room instead of a string.
    static void ShowScore(Text text, int score)
    {
        Span<char> chars = stackalloc char[ScoreTextLength];
        ScorePrefix.CopyTo(chars);
        score.TryFormat(chars[ScorePrefix.Length..], out int digits, "n0", CultureInfo.InvariantCulture);
        text.SetValue(chars[..(ScorePrefix.Length + digits)]);
    }

    const string ScorePrefix = "Score: ";
    /// <summary>Room for "Score: " and any total with its separators.</summary>
    public const int ScoreTextLength = 32;

    public float carSpeed;

    /// <summary>The created car's vehicle root, for the scene's other parts.</summary>
    public VehicleController? Vehicle => vp.IsAlive() ? vp : null;

    protected override void OnStart()
    {
        stuntMode = true;
        activateCar = true;
        Restore(autoShiftToggle, AutoShiftKey);
        Restore(assistToggle, AssistKey);
        Restore(stuntToggle, StuntsKey);
        if (optionHint != null) optionHint.Value = "";
    }

    void Restore(Toggle? toggle, string key)
    {
        if (toggle != null) toggle.IsOn = Prefs.GetInt(key, 1) != 0;
    }

    protected override void OnFrame()
    {
        // All three are read every frame (no short cut): an option left for a later frame would count as news there.
        string? shift = Follow(autoShiftToggle, ref autoShift, AutoShiftKey, AutoShiftHint);
        string? help = Follow(assistToggle, ref assist, AssistKey, AssistHint);
        string? stunts = Follow(stuntToggle, ref stuntMode, StuntsKey, _stuntsHint ??= StuntsHint); // kept: a new delegate every frame otherwise
        string? hint = stunts ?? help ?? shift;
        // A switch during play changes the car at once, and says what it did.
        if (hint != null && vp.IsAlive())
        {
            ApplyOptions();
            ShowHint(hint);
        }
        if (_hintTime > 0 && (_hintTime -= Time.UnscaledDeltaTime) <= 0 && optionHint != null) optionHint.Value = "";
        chaseCarSpawnTime = Math.Max(0f, chaseCarSpawnTime - Time.DeltaTime);
        if (vp.IsAlive()) UpdateDisplay();
        if (activateCar)
        {
            SpawnVehicle(Engine.Services.Get<CarChoice>()?.Index ?? Prefs.GetInt("CarSelected", 0));
            activateCar = false;
        }
    }

    Func<bool, string>? _stuntsHint;

    /// <summary>Copies a toggle into its option and remembers a change; returns the change's hint, or null when nothing changed.</summary>
    string? Follow(Toggle? toggle, ref bool option, string key, Func<bool, string> hint)
    {
        if (toggle == null || toggle.IsOn == option) return null;
        option = toggle.IsOn;
        Prefs.SetInt(key, option ? 1 : 0);
        return hint(option);
    }

    static string AutoShiftHint(bool on) => on
        ? "AUTO on: the gears change by themselves; hold brake to reverse"
        : "AUTO off: change gear yourself with the gear buttons (X up, Z down)";

    static string AssistHint(bool on) => on
        ? "ASSIST on: the car steadies itself and lands on its wheels"
        : "ASSIST off: no help keeping the car steady";

    string StuntsHint(bool on) => on
        ? "STUNTS on: flips and jumps score points"
        : assist ? "STUNTS off: no stunt score; the car levels itself in the air" : "STUNTS off: no stunt score";

    void ShowHint(string hint)
    {
        if (optionHint == null) return;
        optionHint.Value = hint;
        _hintTime = OptionHintHold;
    }

    public void ShiftUp() { if (trans != null && !trans.Automatic) trans.ShiftUp(); }
    public void ShiftDown() { if (trans != null && !trans.Automatic) trans.ShiftDown(); }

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
            if (stunter.StuntChars.IsEmpty)
            {
                stuntEndTime = Math.Max(0f, stuntEndTime - Time.DeltaTime);
                if (stuntEndTime == 0 && stuntText != null) stuntText.Value = "";
            }
            else
            {
                stuntEndTime = StuntTextHold;
                stuntText?.SetValue(stunter.StuntChars);
            }
            if (scoreText != null) ShowScore(scoreText, stunter.Score);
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
        gearbox = trans as Gearbox;
        varTrans = trans as ContinuousTransmission;
        drivingAssist = car.Get<DrivingAssist>();
        var flip = car.Get<FlipControl>();
        var stunts = car.Get<StuntDetector>();
        flipControl = flip != null && stunts != null ? flip : null;
        if (flipControl != null) stunter = stunts;
        engine = car.GetInChildren<Motor>();
        propertySetter = car.Get<SteeringPresets>();
        ApplyOptions();
    }

    /// <summary>Sets the car's gears, assist and flip values and the stunt texts from the three options.</summary>
    void ApplyOptions()
    {
        if (trans != null && vp != null)
        {
            trans.Automatic = autoShift;
            vp.BrakeIsReverse = autoShift;
            if (varTrans != null && !autoShift) vp.BrakeIsReverse = true;
        }
        if (drivingAssist != null) drivingAssist.Enabled = assist;
        if (flipControl != null)
        {
            flipControl.FlipPower = stuntMode && assist ? new Vector3(10, 10, -10) : Vector3.Zero;
            flipControl.RotationCorrection = stuntMode ? Vector3.Zero : assist ? new Vector3(5, 1, 10) : Vector3.Zero;
            flipControl.StopFlip = assist;
        }
        stuntText?.Owner.SetActive(stuntMode);
        scoreText?.Owner.SetActive(stuntMode);
        manualGears?.SetActive(trans != null && !autoShift);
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
