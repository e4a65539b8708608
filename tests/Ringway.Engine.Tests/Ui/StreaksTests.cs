using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Ui;

public class StreaksTests
{
    static readonly Rect Screen = new(100, 50, 1920, 1080);

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>The place a rasteriser interpolates at <paramref name="p"/> over triangle a b c, or null outside it.</summary>
    static Vector2? Interpolated(StreakCorner a, StreakCorner b, StreakCorner c, Vector2 p)
    {
        float area = Cross(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-3f) return null; // a line covers no pixel
        float wa = Cross(p, b.Position, c.Position) / area, wb = Cross(a.Position, p, c.Position) / area, wc = 1 - wa - wb;
        if (wa < 0 || wb < 0 || wc < 0) return null;
        return wa * a.Place + wb * b.Place + wc * c.Place;
    }

    // Along the right edge's middle (its far corners on that edge), towards the bottom left corner (on the bottom
    // edge), and to the right edge from a start beyond it on one side, where that side's start is cut to the edge.
    [Theory]
    [InlineData(0.05f, 0.8f)]
    [InlineData(2.4f, 0.6f)]
    [InlineData(0.3f, 1.045f)]
    public void A_lines_quad_covers_its_wedge_to_the_widgets_edge_with_the_place_of_every_pixel(float angle, float start)
    {
        var line = new Streak(angle, 0.02f, start, 0.35f, 0.9f);
        var quad = new StreakCorner[4];
        Assert.True(Streaks.Quad(line, Screen, quad));

        foreach (var c in quad)
        {
            Assert.InRange(c.Position.X, Screen.X - 0.01f, Screen.Max.X + 0.01f);
            Assert.InRange(c.Position.Y, Screen.Y - 0.01f, Screen.Max.Y + 0.01f);
        }
        // Turned as the screen's rectangles are: culling drops a triangle turned the other way. A cut side makes
        // the second one a line.
        Assert.True(Cross(quad[0].Position, quad[1].Position, quad[2].Position) < 0);
        Assert.True(Cross(quad[0].Position, quad[2].Position, quad[3].Position) <= 0);

        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var across = new Vector2(-along.Y, along.X);
        var rng = new Random(5);
        int inside = 0;
        for (int n = 0; n < 20000; n++)
        {
            // Round the line and beyond its sides, from before its start out past the screen's corners.
            float turn = angle + ((float)rng.NextDouble() * 2 - 1) * 2 * line.HalfWidth, r = start - 0.1f + (float)rng.NextDouble() * 0.6f;
            var uv = new Vector2(MathF.Cos(turn), MathF.Sin(turn)) * r;
            if (MathF.Abs(uv.X) >= 1 || MathF.Abs(uv.Y) >= 1) continue;
            var p = Screen.Center + uv * Screen.Size / 2;
            float off = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(uv.Y, uv.X) - angle, 2 * MathF.PI));
            var place = Interpolated(quad[0], quad[1], quad[2], p) ?? Interpolated(quad[0], quad[2], quad[3], p);
            // Every pixel of the line (inside its sides, past its start) is in the quad, and nothing beside it.
            bool ofTheLine = off < line.HalfWidth * 0.98f && r > start + 0.001f;
            bool besideIt = off > line.HalfWidth * 1.02f;
            if (ofTheLine) Assert.True(place != null, $"{p} of the line is left out");
            if (besideIt) Assert.True(place == null, $"{p} beside the line is drawn");
            if (place is not { } drawn) continue;
            inside++;
            Assert.Equal(Vector2.Dot(uv, along), drawn.X, 1e-3f);
            Assert.Equal(Vector2.Dot(uv, across), drawn.Y, 1e-3f);
        }
        Assert.True(inside > 10, "the samples met the line");
    }

    [Fact]
    public void A_line_that_starts_beyond_the_edge_has_no_quad()
    {
        var quad = new StreakCorner[4];
        Assert.False(Streaks.Quad(new Streak(0, 0.02f, 1.2f, 0.35f, 1f), Screen, quad));
        Assert.False(Streaks.Quad(new Streak(MathF.PI / 4, 0.02f, 1.42f, 0.35f, 1f), Screen, quad));
        Assert.True(Streaks.Quad(new Streak(MathF.PI / 4, 0.02f, 1.4f, 0.35f, 1f), Screen, quad));
    }
}
