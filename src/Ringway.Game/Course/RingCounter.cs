using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Course;

/// <summary>
/// "Ring 3 / 12" on the HUD: the rings driven through so far out of those there are to drive through (the start
/// ring the car is created in does not count). It swells for a moment at every pass, so the eye catches it.
/// </summary>
public sealed class RingCounter : Behaviour
{
    public const float PulseTime = 0.35f;
    public const float PulseScale = 1.3f;

    public LevelManager? course;
    public Text? text;

    int _shown = -1;
    float _pulse;

    // Keyed by passed × 1000 + total: a course has far fewer than a thousand rings.
    static readonly NumberLabels Labels = new(key => "Ring " + (key / 1000).ToString(CultureInfo.InvariantCulture) + " / " + (key % 1000).ToString(CultureInfo.InvariantCulture));

    /// <summary>The counter's text for a course of <paramref name="rings"/> positions with <paramref name="collected"/> passed.</summary>
    public static string Label(int collected, int rings)
    {
        int total = Math.Max(0, rings - 1);
        int passed = Math.Clamp(collected - 1, 0, total);
        return Labels.For(passed * 1000 + Math.Min(total, 999));
    }

    public static RingCounter Build(SceneObject hud, LevelManager course)
    {
        var plate = UiKit.Panel(hud, "Ring Counter", Anchors.TopRight, new Vector2(-24, 214), new Vector2(184, 48), new Color(0.05f, 0.07f, 0.1f, 0.55f), 24).Owner;
        var label = DrivingHud.Outlined(UiKit.Label(plate, "Ring Counter Text", "", 28, Anchors.Center, Vector2.Zero, new Vector2(184, 48)));
        return plate.Add<RingCounter>(c => { c.course = course; c.text = label; });
    }

    protected override void OnFrame()
    {
        if (course == null || text == null) return;
        int collected = course.collectedRings;
        if (collected != _shown)
        {
            if (_shown >= 1) _pulse = PulseTime;
            _shown = collected;
            text.Value = Label(collected, course.ringPosition.Count);
        }
        _pulse = MathF.Max(0, _pulse - Time.UnscaledDeltaTime);
        float k = 1 + (PulseScale - 1) * (_pulse / PulseTime);
        Transform.LocalScale = new Vector3(k, k, 1);
    }
}
