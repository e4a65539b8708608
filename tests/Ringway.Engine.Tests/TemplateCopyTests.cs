/*
 * Checks what instantiating a template copies, what it redirects and what it leaves behind. Rig
 * builds a small template tree outside any scene, with a Holder whose fields point inside the
 * tree, outside it, or at plain values. Host supplies a loaded scene with one outside object, and
 * the tests instantiate the rig there and compare the copy with the template. Part counts its
 * create hooks, which shows when an object really came to life.
 */
using System.Numerics;

namespace Ringway.Engine.Tests;

public class TemplateCopyTests
{
    sealed class Part : Behaviour
    {
        public int Created;
        protected internal override void OnCreate() => Created++;
    }

    /// <summary>Editor-set references into and out of its tree, collections of them, and private state of both kinds.</summary>
    sealed class Holder : Behaviour
    {
        public Transform Arm = null!;
        public Part ArmPart = null!;
        public SceneObject Root = null!;
        public Holder Self = null!;
        public SceneObject Outside = null!;
        public List<Transform> Points = new();
        public Component[] Parts = [];
        public float Speed;
        /// <summary>
        /// Private, so it reaches the copy only because of the attribute. The unmarked field below
        /// starts again at 0.
        /// </summary>
        [Copied] int _secret;
        int _runTime;

        public int Secret { get => _secret; set => _secret = value; }
        public int RunTime => _runTime;
        public void Run() => _runTime = 99;
    }

    /// <summary>
    /// The tree is Root, then Arm, then Spare. It is not added to a scene, so its parts get no
    /// hooks.
    /// </summary>
    sealed class Rig
    {
        public readonly SceneObject Root = new("Rig") { Tag = "Car" };
        public readonly SceneObject Arm = new("Arm");
        public readonly SceneObject Spare = new("Spare");
        public readonly Holder Holder;

        public Rig(SceneObject outside)
        {
            Holder = Root.Add<Holder>();
            // Disabled on the template, so a test can see that the copy's part is disabled too.
            Root.Add<Part>(p => p.Enabled = false);
            Arm.Transform.SetParent(Root.Transform, keepWorld: false);
            Arm.Transform.LocalPosition = new Vector3(0, 1, 0);
            var armPart = Arm.Add<Part>();
            Spare.Transform.SetParent(Arm.Transform, keepWorld: false);
            Spare.Add<Part>();
            Spare.SetActive(false);

            Holder.Arm = Arm.Transform;
            Holder.ArmPart = armPart;
            Holder.Root = Root;
            Holder.Self = Holder;
            Holder.Outside = outside;
            // Both collections mix an inside and an outside reference, so a copy has to redirect
            // one entry and keep the other.
            Holder.Points = [Arm.Transform, outside.Transform];
            Holder.Parts = [armPart, outside.Get<Part>()!];
            Holder.Speed = 7.5f;
            Holder.Secret = 42;
            Holder.Run();
        }
    }

    static HeadlessHost Host(out SceneObject world)
    {
        // A lambda can't capture an out parameter, so the builder fills this local, which is
        // handed on after loading.
        SceneObject w = null!;
        var host = new HeadlessHost(e => e.Scenes.Register(0, "Scene", scene => (w = scene.Create("World")).Add<Part>()));
        host.LoadScene(0);
        world = w;
        return host;
    }

    [Fact]
    public void A_copy_points_inside_at_its_own_objects_and_outside_at_the_same_ones()
    {
        using var host = Host(out var world);
        var rig = new Rig(world);

        var copy = host.Engine.Instantiate(rig.Root, new Vector3(5, 0, 0), Quaternion.Identity);
        var arm = copy.Transform.Find("Arm")!.Owner;
        var holder = copy.Get<Holder>()!;

        Assert.NotSame(rig.Root, copy);
        Assert.NotSame(rig.Holder, holder);
        Assert.Equal(("Rig", "Car"), (copy.Name, copy.Tag));
        Assert.Same(arm.Transform, holder.Arm);
        Assert.Same(arm.Get<Part>(), holder.ArmPart);
        Assert.Same(copy, holder.Root);
        Assert.Same(holder, holder.Self);
        Assert.Same(world, holder.Outside);
        Assert.Equal([arm.Transform, world.Transform], holder.Points);
        Assert.Equal<Component>([arm.Get<Part>()!, world.Get<Part>()!], holder.Parts);
        // The collections must be new objects as well, or adding to the copy's list would change
        // the template's.
        Assert.NotSame(rig.Holder.Points, holder.Points);
        Assert.NotSame(rig.Holder.Parts, holder.Parts);

        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // The arm keeps its local (0, 1, 0) under a root placed at (5, 0, 0).
        Assert.Equal(new Vector3(5, 1, 0), arm.Transform.Position);

        // The template keeps its own references and collections.
        holder.Points.Add(copy.Transform);
        // Still two entries, although the copy's list has just grown to three.
        Assert.Equal([rig.Arm.Transform, world.Transform], rig.Holder.Points);
        Assert.Same(rig.Arm.Transform, rig.Holder.Arm);
        Assert.Null(rig.Root.Scene);
        // Both are named "Rig", but only the copy is in the scene.
        Assert.Same(copy, host.Find("Rig"));
    }

    [Fact]
    public void A_copy_carries_editor_values_starts_its_run_time_state_fresh_and_keeps_inactive_parts_inactive()
    {
        using var host = Host(out var world);
        var rig = new Rig(world);

        var copy = host.Engine.Instantiate(rig.Root);
        var holder = copy.Get<Holder>()!;
        var spare = copy.Transform.Find("Arm")!.Find("Spare")!.Owner;

        // The template's run-time value is 99 by now, so the 0 shows that it was not carried over.
        Assert.Equal((7.5f, 42, 0), (holder.Speed, holder.Secret, holder.RunTime));
        Assert.False(copy.GetAll<Part>().Single().Enabled);
        Assert.False(spare.ActiveSelf);
        // An inactive object's create hook waits until it is first activated, which happens
        // further down and brings the count to 1.
        Assert.Equal(0, spare.Get<Part>()!.Created);
        Assert.Equal(1, copy.Transform.Find("Arm")!.Owner.Get<Part>()!.Created);
        Assert.All(new[] { rig.Root, rig.Arm, rig.Spare }, o => Assert.Equal(0, o.Get<Part>()!.Created)); // templates get no hooks

        spare.SetActive(true);
        Assert.Equal(1, spare.Get<Part>()!.Created);
        Assert.False(rig.Spare.ActiveSelf);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_template_local_pose()
    {
        using var host = Host(out var world);
        world.Transform.SetPositionAndRotation(new Vector3(0, 0, 10), Rotations.FromEuler(0, 90, 0));
        var template = new SceneObject("Marker");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        var copy = host.Engine.Instantiate(template, world.Transform);

        Assert.Same(world.Transform, copy.Transform.Parent);
        Assert.Same(host.Scene, copy.Scene);
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        // The parent's 90 degree yaw turns local +X into world -Z, so (1, 0, 0) under (0, 0, 10)
        // lands at (0, 0, 9).
        Assert.True(Vector3.Distance(new Vector3(0, 0, 9), copy.Transform.Position) < 1e-5f);
    }
}
