/*
 * Exercises CreateLevel_, which turns the ring positions of a LevelManager into child markers and
 * reads them back from its children. Start builds a headless scene holding both objects; the tests
 * then call CreateOldPoints, SetCheckPoints or RemoveRigidbody directly and look at the builder's
 * children, the manager's list and the physics scene. Capturing replaces the manager's list with
 * the markers' world positions in child order, so most checks compare that list with what went in.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Game.Authoring;
using Ringway.Game.Course;

namespace Ringway.Game.Tests.Authoring;

public class CourseBuilderTests
{
    /// <summary>
    /// World positions that vary on x, y and z, so a builder that mixed up local and world space
    /// under its moved and turned parent could not give them back.
    /// </summary>
    static readonly Vector3[] Course = [new(0, 0.8f, 6), new(0, 0.8f, 50), new(-6, 0.8f, 95), new(0, 2.6f, 146)];

    /// <summary>A scene with a builder over a level manager that holds <paramref name="course"/>; the manager's object is inactive, as in the editor.</summary>
    static (HeadlessHost Host, CreateLevel_ Builder, LevelManager Manager) Start(IEnumerable<Vector3> course, Action<Scene, SceneObject>? markers = null)
    {
        // The scene callback fills both locals while the scene is built, so they are read only
        // after LoadScene has returned.
        CreateLevel_? builder = null;
        LevelManager? manager = null;
        var host = new HeadlessHost(engine => engine.Scenes.Register(0, "Builder", scene =>
        {
            var managerObject = scene.Create("Level Manager");
            // Switched off before the component is added, so LevelManager is never on an active
            // object and lays out no rings of its own.
            managerObject.SetActive(false);
            manager = managerObject.Add<LevelManager>(m => m.ringPosition.AddRange(course));
            var builderObject = scene.Create("Course Builder");
            // Off the origin and turned, so world positions are not just local ones.
            builderObject.Transform.Position = new Vector3(3, 1, -2);
            builderObject.Transform.EulerAngles = new Vector3(0, 30, 0);
            builder = builderObject.Add<CreateLevel_>(b => b.levelmanager_ = manager);
            markers?.Invoke(scene, builderObject);
        }));
        host.LoadScene(0);
        return (host, builder!, manager!);
    }

    /// <summary>
    /// Counts are compared first, which keeps the index below in range for both lists. The
    /// tolerance of 1e-4 takes up the float rounding of going from world to local space and back
    /// through a parent turned by 30 degrees.
    /// </summary>
    static void AssertNear(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"position {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void Cubes_for_the_old_course_give_it_back_in_order_and_hide_and_a_second_capture_reads_the_hidden_ones()
    {
        var (host, builder, manager) = Start(Course);
        using var _ = host;

        builder.CreateOldPoints();
        // Copied into a list before the capture, so the later checks look at these same objects
        // after they have been hidden.
        var cubes = builder.Transform.Children.Select(c => c.Owner).ToList();
        Assert.Equal(Course.Length, cubes.Count);
        Assert.All(cubes, c =>
        {
            Assert.Equal(Primitives.CubeName, c.Name);
            Assert.NotNull(c.Get<MeshRenderer>());
            Assert.Equal(Vector3.One, c.Get<BoxCollider>()!.Size);
        });

        builder.SetCheckPoints();
        AssertNear(Course, manager.ringPosition);
        Assert.All(cubes, c => Assert.False(c.ActiveSelf));

        host.Step();
        var first = manager.ringPosition;
        // The cubes are inactive by now, so this capture passes only if the builder reads inactive
        // children too. It must assign a new list, not refill the one already handed out, and the
        // child count shows that capturing neither adds nor destroys markers.
        builder.SetCheckPoints();
        Assert.NotSame(first, manager.ringPosition);
        AssertNear(Course, manager.ringPosition);
        Assert.Equal(Course.Length, builder.Transform.ChildCount);
    }

    [Fact]
    public void Markers_already_there_come_first_and_no_markers_make_an_empty_course()
    {
        var placed = new[] { new Vector3(10, 0.5f, 10), new Vector3(-4, 3, 20) };
        var (host, builder, manager) = Start(Course, (scene, parent) =>
        {
            foreach (var p in placed)
            {
                var marker = scene.Create("Flag");
                // Set in world space before parenting. The capture is expected to return this very
                // position, so SetParent has to keep the world place under the turned builder.
                marker.Transform.Position = p;
                marker.Transform.SetParent(parent.Transform);
            }
        });
        using var _ = host;

        builder.CreateOldPoints();
        Assert.Equal(["Flag", "Flag", "Cube", "Cube", "Cube", "Cube"], builder.Transform.Children.Select(c => c.Owner.Name));
        builder.SetCheckPoints();
        // Child order decides course order: the two flags were there first, then come the four
        // cubes, which makes six positions.
        AssertNear([.. placed, .. Course], manager.ringPosition);

        var (emptyHost, empty, emptyManager) = Start(Course);
        using var __ = emptyHost;
        // CreateOldPoints is not called here, so the builder has no children, and the manager's
        // four positions give way to an empty list.
        empty.SetCheckPoints();
        Assert.Empty(emptyManager.ringPosition);
    }

    [Fact]
    public void Removing_bodies_takes_those_of_the_builder_and_its_active_markers_at_once_and_leaves_hidden_ones()
    {
        SceneObject? shown = null, hidden = null, under = null;
        var (host, builder, _) = Start(Course, (scene, parent) =>
        {
            // Without gravity the builder stays where it is during the steps below and does not
            // carry its markers down.
            parent.Add<Rigidbody>(b => b.UseGravity = false);
            shown = scene.Create("Shown", parent.Transform);
            shown.Add<BoxCollider>();
            shown.Add<Rigidbody>();
            under = scene.Create("Under Shown", shown.Transform);
            under.Add<Rigidbody>();
            hidden = scene.Create("Hidden", parent.Transform);
            hidden.Add<Rigidbody>();
            hidden.SetActive(false);
        });
        using var _h = host;
        host.Step(5);
        // Kept from before the removal, because afterwards Get returns null and the destroyed body
        // could not be examined. No step runs between RemoveRigidbody and the checks, so the
        // removal has to take effect within the call.
        var body = shown!.Get<Rigidbody>()!;

        builder.RemoveRigidbody();

        Assert.True(body.IsDestroyed);
        Assert.Null(builder.Owner.Get<Rigidbody>());
        Assert.Null(shown.Get<Rigidbody>());
        Assert.Null(under!.Get<Rigidbody>());
        Assert.DoesNotContain(body, shown.Components);
        Assert.NotNull(hidden!.Get<Rigidbody>());

        // Its collider stays behind as a static one: the marker no longer falls.
        var at = shown.Transform.Position;
        host.Step(30);
        Assert.Equal(at, shown.Transform.Position);
        // The ray starts 5 m above the marker and reaches 10 m down, so it must meet the collider;
        // a null Body on the hit shows that no body owns that collider any longer.
        Assert.True(host.Scene!.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Same(shown.Get<BoxCollider>(), hit.Collider);
        Assert.Null(hit.Body);
    }
}
