using System.Numerics;

namespace Ringway.Engine.Ui;

/// <summary>
/// One line of a <see cref="Streaks"/> widget, measured in the widget's own stretched square (its half width and
/// half height are both 1; angles turn from the right towards the bottom): brightest along its middle at
/// <paramref name="Angle"/>, clear at <paramref name="HalfWidth"/> radians either side, fading in from
/// <paramref name="Start"/> over <paramref name="Ramp"/> to <paramref name="Alpha"/>, and running out to the edge.
/// </summary>
public readonly record struct Streak(float Angle, float HalfWidth, float Start, float Ramp, float Alpha);

/// <summary>
/// A corner of the quad a streak is drawn in: where it is on screen, and its place in the stretched square
/// measured along the streak's middle line and across it. Both are linear over the screen, so a renderer
/// interpolates the place exactly and works the streak's fades out per pixel.
/// </summary>
public readonly record struct StreakCorner(Vector2 Position, Vector2 Place);

/// <summary>
/// Speed lines out from the widget's centre to its edges, in its colour. A renderer draws each in one thin quad,
/// so it fills only the lines' own pixels and not the clear screen between them.
/// </summary>
public sealed class Streaks : Graphic
{
    public Streaks() => RaycastTarget = false;

    [field: Copied] public Streak[] Lines { get; set; } = [];

    /// <summary>
    /// The quad that holds <paramref name="line"/> over <paramref name="rect"/>, cut at its edges: the near and the
    /// far corner of one side, then the far and the near corner of the other, in the order a screen rectangle
    /// turns, so culling keeps it. False when the line starts beyond the edges.
    /// </summary>
    public static bool Quad(in Streak line, Rect rect, Span<StreakCorner> corners)
    {
        if (EdgeDistance(line.Angle) <= line.Start) return false;
        var centre = rect.Center;
        var half = rect.Size / 2;
        var along = new Vector2(MathF.Cos(line.Angle), MathF.Sin(line.Angle));
        var across = new Vector2(-along.Y, along.X);
        for (int side = 0; side < 2; side++)
        {
            float angle = line.Angle + (side == 0 ? 1 : -1) * line.HalfWidth;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float edge = EdgeDistance(angle);
            // Corners 0 and 1 lie on one side, 2 and 3 on the other, far ones in the middle.
            for (int end = 0; end < 2; end++)
            {
                float r = end == 1 ? edge : MathF.Min(line.Start, edge);
                var place = direction * r;
                corners[side == 0 ? end : 3 - end] = new StreakCorner(centre + place * half, new Vector2(Vector2.Dot(place, along), Vector2.Dot(place, across)));
            }
        }
        return true;
    }

    /// <summary>How far from the centre a ray at <paramref name="angle"/> leaves the square.</summary>
    static float EdgeDistance(float angle) => 1 / MathF.Max(MathF.Abs(MathF.Cos(angle)), MathF.Abs(MathF.Sin(angle)));
}
