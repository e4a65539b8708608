using System.Numerics;
using Ringway.Engine.Physics;

namespace Ringway.Engine.Tests.Physics;

public class PairTableTests
{
    // A track of overlapping static pieces, as a level lays them, with one car-sized body driving over it.
    [Fact]
    public void The_pair_table_starts_small_and_holds_no_pair_of_two_static_colliders()
    {
        using var run = new PhysicsScene(scene =>
        {
            for (int i = 0; i < 40; i++) scene.Box($"Piece {i}", new(0, -0.5f, i * 9f), new Vector3(10, 1, 10));
            scene.Box("Car", new(0, 0.6f, 0), new Vector3(2, 1, 4)).Body(mass: 1200f, rb => rb.Velocity = new Vector3(0, 0, 20));
        });

        // Forty pieces overlap their neighbours: 39 static pairs, which the library would only prune over many
        // steps. None is kept; the car's own pairs are all there may be.
        run.Steps(1);
        Assert.InRange(run.World.PairTableSize.Pairs, 0, 6);

        run.Seconds(2f);
        Assert.Equal(PairTable.Slots, run.World.PairTableSize.Slots);
        Assert.True(run.Get("Car").Transform.Position.Z > 20f, "the car drove on over the pieces");
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Text.Contains("pair table"));
    }
}
