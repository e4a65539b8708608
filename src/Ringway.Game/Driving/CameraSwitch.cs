using Ringway.Engine;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The driving camera's views: the camera binding (C, or the right stick pressed in) steps through chase, far chase,
/// bumper and hood; the choice is stored ("CameraView") and every driving scene starts in it.
/// </summary>
public sealed class CameraSwitch : Behaviour
{
    public const string ViewKey = "CameraView";
    static readonly CameraView[] Views = Enum.GetValues<CameraView>();

    FollowCamera? _camera;
    List<Key> _keys = [];

    public static CameraView Stored(Preferences prefs)
    {
        int v = prefs.GetInt(ViewKey, 0);
        return v >= 0 && v < Views.Length ? (CameraView)v : CameraView.Chase;
    }

    /// <summary>Stores the view after the stored one and returns it.</summary>
    public static CameraView StoreNext(Preferences prefs)
    {
        var next = Views[((int)Stored(prefs) + 1) % Views.Length];
        prefs.SetInt(ViewKey, (int)next);
        return next;
    }

    public static string NameOf(CameraView view) => view switch
    {
        CameraView.FarChase => "FAR CHASE",
        CameraView.Bumper => "BUMPER",
        CameraView.Hood => "HOOD",
        _ => "CHASE",
    };

    protected override void OnStart()
    {
        _camera = SceneObject.Get<FollowCamera>();
        if (_camera != null) _camera.View = Stored(Prefs);
        _keys = BindingsFile.For(Engine).KeysOf(DrivingAction.Camera);
    }

    protected override void OnFrame()
    {
        foreach (var key in _keys)
            if (Input.WasPressed(key)) { Next(); return; }
    }

    public void Next()
    {
        if (_camera == null) return;
        _camera.View = StoreNext(Prefs);
        Log.Info($"Camera: {NameOf(_camera.View)}");
    }
}
