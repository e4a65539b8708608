using Ringway.Engine;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Track;

namespace Ringway.Game.Tests.Driving;

/// <summary>The first-run warm-up is a walled oval: whatever a new player does with the keys, the car stays on it.</summary>
public class FirstRunOvalTests
{
    // The oval: straights at x = ±70 and bends round (0, 101.5) and (0, -149.5), fenced at 85.5 m.
    const float Fence = 86.5f, TopBend = 101.5f, BottomBend = -149.5f;

    static bool OnTheOval(System.Numerics.Vector3 p)
    {
        float z = Math.Clamp(p.Z, BottomBend, TopBend);
        float fromCentreLine = MathF.Sqrt(p.X * p.X + (p.Z - z) * (p.Z - z));
        return fromCentreLine <= Fence && p.Y > -1f;
    }

    [Theory]
    // keys held, and a key flicked on and off every two seconds on top of them
    [InlineData(new[] { Key.W }, null)]
    [InlineData(new[] { Key.W, Key.LeftShift }, null)]
    [InlineData(new[] { Key.W, Key.LeftShift }, Key.D)]
    [InlineData(new[] { Key.W }, Key.A)]
    [InlineData(new[] { Key.W, Key.D }, null)]
    public void Full_throttle_into_the_walls_and_over_the_kickers_never_takes_the_car_off_the_oval(Key[] held, Key? flicked)
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(SceneCatalog.FirstRun);
        host.Press("Start Button");
        foreach (var key in held) host.Hold(key);
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            if (flicked is Key k && frame % 120 == 0)
            {
                if (frame % 240 == 0) host.Hold(k); else host.Release(k);
            }
            host.Step();
            var at = car.Transform.Position;
            Assert.True(OnTheOval(at), $"the car left the oval at {at} after {frame / 60f:0.0} s");
        }
    }
}
