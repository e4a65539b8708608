using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Driving;

/// <summary>
/// The art of the driving screen, made once in code: the control icons, painted as white shapes with soft edges
/// (widgets tint them), and the lines of the two speed overlays.
/// </summary>
internal static class ControlArt
{
    const int IconSize = 96;

    static readonly Lazy<Picture> LeftArrow = new(() => Icon(Polygon([new(0.70f, 0.18f), new(0.70f, 0.82f), new(0.22f, 0.50f)])));
    static readonly Lazy<Picture> RightArrow = new(() => Icon(Polygon([new(0.30f, 0.18f), new(0.78f, 0.50f), new(0.30f, 0.82f)])));
    static readonly Lazy<Picture> Bolt = new(() => Icon(Polygon([
        new(0.58f, 0.08f), new(0.24f, 0.56f), new(0.47f, 0.56f), new(0.40f, 0.92f), new(0.78f, 0.40f), new(0.54f, 0.40f)])));
    static readonly Lazy<Picture> GasPedal = new(() => Icon(Pedal(0.23f, 0.29f, 0.12f, 0.58f, 4)));
    static readonly Lazy<Picture> BrakePedal = new(() => Icon(Pedal(0.34f, 0.40f, 0.16f, 0.40f, 2)));
    static readonly Lazy<Picture> Wrench = new(() => Icon(WrenchShape));
    static readonly Lazy<Picture>[] Every = [LeftArrow, RightArrow, Bolt, GasPedal, BrakePedal, Wrench];

    /// <summary>Paints every picture not painted yet; safe beside first uses on another thread.</summary>
    public static void MakeAll()
    {
        foreach (var picture in Every) _ = picture.Value;
    }

    public static Picture Left => LeftArrow.Value;
    public static Picture Right => RightArrow.Value;
    public static Picture Boost => Bolt.Value;
    public static Picture Throttle => GasPedal.Value;
    public static Picture Brake => BrakePedal.Value;
    public static Picture Repair => Wrench.Value;
    /// <summary>Speed lines at the screen's edges with a clear middle, for the speed overlay.</summary>
    public static readonly Streak[] SpeedLines = Overlay(0.62f, 0.42f, 11);
    /// <summary>Brighter lines with a wider clear middle: scaled up they sit off the screen, scaled down they close in.</summary>
    public static readonly Streak[] BoostLines = Overlay(0.55f, 0.75f, 29);

    /// <summary>A picture from a signed distance (in icon units, 0 … 1 across; negative inside), anti-aliased over a pixel.</summary>
    static Picture Icon(Func<Vector2, float> distance)
    {
        var rgba = new byte[IconSize * IconSize * 4];
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                var p = new Vector2((x + 0.5f) / IconSize, (y + 0.5f) / IconSize);
                float cover = Math.Clamp(0.5f - distance(p) * IconSize, 0f, 1f);
                int i = (y * IconSize + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(cover * 255);
            }
        return new Picture(IconSize, IconSize, rgba);
    }

    static Func<Vector2, float> Polygon(Vector2[] v) => p =>
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A rounded box at centre <paramref name="c"/> with half size <paramref name="h"/>.</summary>
    static float Box(Vector2 p, Vector2 c, Vector2 h, float round = 0.03f)
    {
        var q = Vector2.Abs(p - c) - h + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// A pedal seen from the seat: a plate (narrower at the top, half widths <paramref name="top"/> and
    /// <paramref name="bottom"/>, from <paramref name="y0"/> down over <paramref name="height"/>) with grooves
    /// across it, on an arm that runs down to the floor.
    /// </summary>
    static Func<Vector2, float> Pedal(float top, float bottom, float y0, float height, int grooves) => p =>
    {
        float y1 = y0 + height;
        Vector2[] outline = [new(0.5f - top, y0), new(0.5f + top, y0), new(0.5f + bottom, y1), new(0.5f - bottom, y1)];
        float plate = Polygon(outline)(p) - 0.02f;
        float gap = height / (grooves + 1);
        for (int g = 1; g <= grooves; g++)
        {
            float y = y0 + g * gap, half = top + (bottom - top) * (g * gap / height) - 0.08f;
            plate = MathF.Max(plate, -Box(p, new Vector2(0.5f, y), new Vector2(half, 0.016f), 0.012f));
        }
        float arm = Box(p, new Vector2(0.5f, (y1 + 0.94f) / 2), new Vector2(0.045f, (0.94f - y1) / 2 + 0.02f), 0.02f);
        return MathF.Min(plate, arm);
    };

    static float WrenchShape(Vector2 p)
    {
        // A handle from the bottom left up to an open ring at the top right, its jaw cut towards the corner.
        var a = new Vector2(0.26f, 0.76f);
        var b = new Vector2(0.60f, 0.42f);
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        float handle = Vector2.Distance(p, a + ab * t) - 0.075f;
        var head = new Vector2(0.66f, 0.34f);
        float ring = Vector2.Distance(p, head) - 0.2f;
        float hole = Vector2.Distance(p, head) - 0.085f;
        float jaw = Box(Rotate(p - head, MathF.PI / 4), new Vector2(0, -0.17f), new Vector2(0.075f, 0.17f), 0.01f);
        return MathF.Max(MathF.Min(handle, ring), -MathF.Min(hole, jaw));
    }

    static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>
    /// Radial speed lines: clear inside <paramref name="clear"/> (a share of the half size), growing towards the
    /// edges, with a different length and brightness per line, seeded so every run looks the same.
    /// </summary>
    static Streak[] Overlay(float clear, float strength, int seed)
    {
        const int lines = 90;
        // Each line lies in the middle of its own slot of the turn and fills just under half of it.
        const float slot = 2 * MathF.PI / lines;
        var rng = new Random(seed);
        var streaks = new Streak[lines];
        for (int i = 0; i < lines; i++)
        {
            float reach = clear + (float)rng.NextDouble() * (1.3f - clear) * 0.6f;
            float bright = 0.35f + 0.65f * (float)rng.NextDouble();
            streaks[i] = new Streak((i + 0.5f) * slot, 0.225f * slot, reach, 0.35f, bright * strength);
        }
        return streaks;
    }
}
