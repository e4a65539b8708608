/*
 * Feeds the physics code values it can't simulate and checks two ways of answering. Property
 * setters, forces and raycasts throw at the call, so the caller's stack shows who passed the
 * value. Bad meshes and transforms are met later, while the world is set up or stepped; those give
 * a line in run.Errors and the rest of the scene goes on. The error lists are compared whole, so a
 * line logged again in a later step fails the test.
 */
using System.Numerics;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;

namespace Ringway.Engine.Tests.Physics;

public class BadInputTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_mass_that_is_not_above_zero_is_refused_at_the_call(float mass)
    {
        var rb = new SceneObject("Crate").Add<Rigidbody>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = mass);
        Assert.Contains("Rigidbody on 'Crate': mass must be above 0", e.Message);
        // The refused value must not stick: the mass is still the 1 a new body has.
        Assert.Equal(1f, rb.Mass);
    }

    [Fact]
    public void Values_that_are_not_finite_or_not_positive_are_refused_at_the_call()
    {
        var obj = new SceneObject("Crate");
        var rb = obj.Add<Rigidbody>();
        var nan = new Vector3(float.NaN, 0, 0);
        Assert.Throws<ArgumentException>(() => rb.AddForce(nan));
        Assert.Throws<ArgumentException>(() => rb.AddForceAtPosition(Vector3.UnitX, nan));
        Assert.Throws<ArgumentException>(() => rb.Velocity = nan);
        Assert.Throws<ArgumentException>(() => rb.CenterOfMass = nan);
        // One zero side is enough to refuse a size, even with the other two valid.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Add<BoxCollider>().Size = new Vector3(1, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Add<SphereCollider>().Radius = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Add<BoxCollider>().Bounciness = 2);
        Assert.Throws<ArgumentException>(() => obj.Add<BoxCollider>().Center = nan);

        using var run = new PhysicsScene(_ => { });
        Assert.Throws<ArgumentException>(() => run.World.Raycast(nan, Vector3.UnitY, 1, out _));
        // A zero vector is finite but gives the ray no direction, so it is refused as well.
        Assert.Throws<ArgumentException>(() => run.World.Raycast(Vector3.Zero, Vector3.Zero, 1, out _));
        Assert.Throws<ArgumentException>(() => run.World.Gravity = nan);
    }

    [Fact]
    public void Degenerate_triangles_are_left_out_with_one_log_line_and_the_rest_still_holds_a_body()
    {
        var floor = Build.Floor(5);
        // The added vertices get the numbers 4 to 6, which relies on Build.Floor giving four.
        // Triangle 4, 5, 6 lies on one line and triangle 0, 0, 1 uses a corner twice, so both have
        // no area: the two the log line counts.
        var vertices = floor.Vertices.Concat([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0)]).ToArray();
        var mesh = new Mesh(vertices, [.. floor.Indices, 4, 5, 6, 0, 0, 1], "track");
        using var run = new PhysicsScene(scene =>
        {
            scene.Create("Track").Add<MeshCollider>(m => m.Mesh = mesh);
            scene.Box("Crate", new(0, 2, 0), Vector3.One).Body();
        });
        var track = run.Get<MeshCollider>("Track");

        run.Seconds(2f);
        track.IsTrigger = true;
        track.IsTrigger = false; // switched back, not logged again

        Assert.Equal(0.5f, run.Get("Crate").Transform.Position.Y, 0.03f);
        Assert.Equal(["MeshCollider on 'Track': mesh 'track' has 2 degenerate triangles, left out"], run.Errors);
    }

    [Fact]
    public void A_mesh_with_a_vertex_that_is_not_a_number_collides_nowhere_and_says_so_once()
    {
        // One bad vertex rules out the whole mesh. With nothing to land on, the crate falls about
        // 4.9 m in the second, from 1 to well below -2.
        var mesh = new Mesh([new(-5, 0, -5), new(-5, 0, 5), new(float.NaN, 0, 5)], [0, 1, 2], "broken");
        using var run = new PhysicsScene(scene =>
        {
            scene.Create("Track").Add<MeshCollider>(m => m.Mesh = mesh);
            scene.Create("Nothing").Add<MeshCollider>();
            scene.Box("Crate", new(0, 1, 0), Vector3.One).Body();
        });

        run.Seconds(1f);

        Assert.True(run.Get("Crate").Transform.Position.Y < -2f);
        Assert.Equal([
            "MeshCollider on 'Track': mesh 'broken' has a vertex that is not a finite number",
            "MeshCollider on 'Nothing': it has no mesh",
        ], run.Errors);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_logged_once_and_the_body_stays_where_it_was()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(20, 1, 20));
            scene.Box("Crate", new(0, 0.5f, 0), Vector3.One).Body();
            scene.Box("Hammer", new(5, 3, 0), Vector3.One).Body(configure: b => b.IsKinematic = true);
            scene.Box("Post", new(-5, 3, 0), Vector3.One);
            scene.Box("Ball", new(3, 2, 0), new(0.5f, 0.5f, 0.5f)).Body();
        });
        run.Seconds(1f);
        var nan = new Vector3(float.NaN, 1, 0);

        // One object of each kind: a dynamic body, a kinematic one and a collider without a body.
        // The ball is left alone to show that the world still steps properly.
        run.Get("Crate").Transform.Position = nan;
        run.Get("Hammer").Transform.Position = nan;
        run.Get("Post").Transform.Position = nan;
        run.Seconds(0.5f);

        Assert.Equal(new Vector3(0, 0.5f, 0), run.Get("Crate").Transform.Position, new Near(0.02f));
        // A kinematic body's velocity comes from how far its transform moved, so a NaN position
        // must not end up in it.
        Assert.Equal(Vector3.Zero, run.Get<Rigidbody>("Hammer").Velocity);
        Assert.Equal(0.25f, run.Get("Ball").Transform.Position.Y, 0.03f);
        Assert.Equal([
            "BoxCollider on 'Post': its transform is not a finite position and rotation; it stays where it was",
            "Rigidbody on 'Crate': its transform is not a finite position and rotation; the body stays where it was",
            "Rigidbody on 'Hammer': its transform is not a finite position and rotation; the body holds still",
        ], run.Errors);
    }

    /// <summary>
    /// Compares positions by distance, which the default vector equality can't do. The hash is
    /// constant because two vectors within the tolerance count as equal and must then share a hash.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
