/*
 * Casts rays at boxes and at a one-sided mesh by two routes that have to agree: the world's own
 * cast, and a cast over colliders gathered beforehand. Each theory runs once per route; its flag
 * goes to Caster, which hides the choice, so one set of expected numbers binds both. The casts
 * come straight after the scene has loaded, with no step asked for in between.
 */
using System.Numerics;
using Ringway.Engine.Physics;

namespace Ringway.Engine.Tests.Physics;

public class RaycastTests
{
    static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>A cast on the world, or on the colliders gathered about the ray alone (as a car's wheels cast).</summary>
    sealed class Caster(PhysicsWorld world, bool gathered)
    {
        /// <summary>
        /// Reused by each cast of this Caster, so a Gather has to replace what the one before it
        /// collected: the car found by an unfiltered cast must be gone for the next, filtered one.
        /// </summary>
        readonly RayNeighbourhood _near = new();

        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RaycastFilter? filter = null)
        {
            if (!gathered) return world.Raycast(origin, direction, maxDistance, out hit, filter);
            // Normalised because maxDistance is in metres, not in lengths of direction: from y =
            // 10, Down * 5 with 20 must end at y = -10, not -90.
            var end = origin + Vector3.Normalize(direction) * maxDistance;
            // A downward ray ends below its origin, so the corners of the box are sorted per axis.
            // The filter acts here, as the cast below takes none.
            world.Gather(_near, Vector3.Min(origin, end), Vector3.Max(origin, end), filter);
            return _near.Raycast(origin, direction, maxDistance, out hit);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_finds_the_nearest_collider_its_filter_lets_through(bool gathered)
    {
        using var run = new PhysicsScene(scene =>
        {
            // On the line x = z = 0 the tops lie at 0 (Ground), 1.25 (Zone) and 3.5 (Car), so rays
            // from y = 10 meet them after 10, 8.75 and 6.5.
            scene.Box("Ground", new(0, -0.5f, 0), new(10, 1, 10));
            scene.Box("Zone", new(0, 1, 0), new(4, 0.5f, 4), b => b.IsTrigger = true);
            scene.Box("Car", new(0, 3, 0), Vector3.One).Body(configure: b => b.UseGravity = false);
        });
        var world = new Caster(run.World, gathered);
        var car = run.Get<Rigidbody>("Car");
        var wheels = new RaycastFilter { IgnoredBodies = { car } };
        var sensors = new RaycastFilter { HitTriggers = true, IgnoredBodies = { car } };

        Assert.True(world.Raycast(new Vector3(0, 10, 0), Down, 20, out var hit));
        Assert.Equal(("Car", 6.5f, new Vector3(0, 3.5f, 0), Vector3.UnitY), (hit.Collider.Name, hit.Distance, hit.Point, hit.Normal));
        Assert.Same(car, hit.Body);

        // The zone is nearer than the ground, but this filter does not ask for triggers.
        Assert.True(world.Raycast(new Vector3(0, 10, 0), Down, 20, out hit, wheels));
        Assert.Equal(("Ground", 10f), (hit.Collider.Name, hit.Distance));
        Assert.Null(hit.Body);

        Assert.True(world.Raycast(new Vector3(0, 10, 0), Down * 5, 20, out hit, sensors)); // any length of direction
        Assert.Equal(("Zone", 8.75f), (hit.Collider.Name, hit.Distance));

        // A wheel ray starting inside the chassis.
        Assert.True(world.Raycast(new Vector3(0, 3, 0), Down, 5, out hit, wheels));
        Assert.Equal(("Ground", 3f), (hit.Collider.Name, hit.Distance));

        // Six metres end at y = 4, half a metre above the car.
        Assert.False(world.Raycast(new Vector3(0, 10, 0), Down, 6, out _));
        Assert.False(world.Raycast(new Vector3(0, 10, 0), Vector3.UnitY, 100, out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ray_hits_a_mesh_from_the_side_its_triangles_face(bool gathered)
    {
        using var run = new PhysicsScene(scene => scene.Create("Ramp").Add<MeshCollider>(m => m.Mesh = Build.Floor(5)));
        var world = new Caster(run.World, gathered);

        Assert.True(world.Raycast(new Vector3(1, 2, -2), Down, 10, out var hit));
        Assert.Equal((2f, Vector3.UnitY), (hit.Distance, hit.Normal));
        // From below, the floor is within reach at 2 m, but its triangles face up.
        Assert.False(world.Raycast(new Vector3(1, -2, -2), Vector3.UnitY, 10, out _));
    }
}
