/*
 * Checks how StuntTracker turns a series of orientations into named stunts: Fly simulates one jump
 * through TakeOff, Track and Land, and the tests compare the text Describe gives for the result.
 */
using System.Numerics;

namespace Ringway.Vehicles.Tests;

public class StuntTrackerTests
{
    /// <summary>Turns a car heading somewhere off-axis about one of its own axes, in small steps, and describes the jump.</summary>
    static Stunt Fly(Vector3 localAxis, float degrees, float seconds)
    {
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        var tracker = new StuntTracker();
        tracker.TakeOff(heading);
        int steps = (int)(seconds / 0.01f);
        for (int i = 1; i <= steps; i++)
        {
            // The angle is computed afresh from i, so the last step lands on the full turn; 700°
            // over 90 steps is about 7.8° each. Multiplying on the right of heading turns the car
            // about its own axis, not the world's.
            var turn = Quaternion.CreateFromAxisAngle(localAxis, degrees * MathF.PI / 180f * i / steps);
            tracker.Track(heading * turn, 0.01f);
        }
        return tracker.Land();
    }

    /// <summary>
    /// Turns slightly short of whole still count: 330° is one flip and 700° two rolls, but 250°
    /// names nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 360f, "Front Flip")]
    [InlineData(1, 0, 0, -330f, "Back Flip")]
    [InlineData(0, 0, 1, 700f, "Barrel Roll x2")]
    [InlineData(0, 0, 1, -360f, "Barrel Roll")]
    [InlineData(0, 1, 0, 720f, "720 Spin")]
    [InlineData(1, 0, 0, 250f, "")]
    public void Whole_turns_about_the_cars_own_axes_are_named(float x, float y, float z, float degrees, string text)
    {
        // 0.9 s stays under the 1 s threshold, keeping air time out of the text.
        var stunt = Fly(new Vector3(x, y, z), degrees, 0.9f);
        Assert.Equal(text, StuntTracker.Describe(stunt, minAirTime: 1f));
    }

    [Fact]
    public void Air_time_is_named_from_the_threshold_on_and_joins_the_turns()
    {
        var stunt = Fly(Vector3.UnitX, 360f, 1.8f);
        Assert.Equal(1.8f, stunt.AirTime, 2);
        Assert.Equal("Front Flip + Air 1.8s", StuntTracker.Describe(stunt, minAirTime: 1f));
        Assert.Equal("Front Flip", StuntTracker.Describe(stunt, minAirTime: 2f));
    }
}
