using Raylib_cs;
using Ringway.Engine.Ui;
using static Ringway.Desktop.Rendering.RaylibMath;
using EngineColor = Ringway.Engine.Color;
using EngineRect = Ringway.Engine.Rect;

namespace Ringway.Desktop.Rendering;

/// <summary>
/// Speed lines, each one quad whose pixels work out their own fades: the software rasteriser fills only the
/// lines, not the clear screen between them as a full-screen picture would, and two triangles a line cost it
/// far less to set up than the many it would take to fade them by vertex colours.
/// </summary>
sealed class StreakShading : IDisposable
{
    // A pixel's place along the line's middle is its distance from the centre (a line is so thin that the two
    // differ by a ten-thousandth) and, across it in half widths over that distance, its angle off the middle in
    // half widths: the two fades. rlgl makes every normal a unit vector, so the normal carries where the line
    // starts and one over its ramp as ratios to its third part, 1.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        out vec4 finalColor;
        void main()
        {
            vec2 place = fragTexCoord;
            vec3 line = fragNormal;
            float across = max(1.0 - abs(place.y) / place.x, 0.0);
            float along = clamp((place.x - line.x / line.z) * line.y / line.z, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * across * along);
        }
        """;

    readonly Shader _shader = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Fragment);

    public void Draw(ReadOnlySpan<Streak> lines, EngineRect rect, EngineColor color)
    {
        var c = ToRaylib(color);
        Span<StreakCorner> quad = stackalloc StreakCorner[4];
        Raylib.BeginShaderMode(_shader);
        foreach (var line in lines)
        {
            if (!Streaks.Quad(line, rect, quad)) continue;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Normal3f(line.Start, 1 / line.Ramp, 1);
            Rlgl.Color4ub(c.R, c.G, c.B, (byte)(c.A * line.Alpha + 0.5f));
            foreach (int i in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
            {
                Rlgl.TexCoord2f(quad[i].Place.X, quad[i].Place.Y / line.HalfWidth);
                Rlgl.Vertex2f(quad[i].Position.X, quad[i].Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.Normal3f(0, 0, 1);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
