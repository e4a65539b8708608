using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Hazards;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

/// <summary>Gates driven by real bodies drifting through their trigger volumes.</summary>
public class GateTriggerTests
{
    [Theory]
    // tags of the drifting body's hierarchy root (main+extra), tag of the object carrying its collider, whether the gate opens
    [InlineData("Player", "", true)]
    [InlineData("Car+Player", "", true)]
    [InlineData("Player", "Player", true)]
    [InlineData("Car", "", false)]
    [InlineData("", "", false)]
    [InlineData("", "Player", false)]
    public void A_gate_opens_and_closes_only_for_a_body_whose_hierarchy_root_is_tagged_Player(string rootTag, string ownTag, bool opens)
    {
        BarrierOpeningScript gate = null!;
        Transform pivot = null!;
        using var host = Start(scene =>
        {
            pivot = scene.Create("Hinge").Transform;
            var volume = scene.Box("Gate", Vector3.Zero, new Vector3(4, 4, 4));
            volume.Get<BoxCollider>()!.IsTrigger = true;
            gate = volume.Add<BarrierOpeningScript>(g =>
            {
                g.barrierPivot = pivot;
                g.zAxis = true;
                g.rotationSpeed = 90f;
            });
            var root = scene.Create("Visitor");
            var tags = rootTag.Split('+');
            root.Tag = tags[0];
            foreach (var extra in tags.Skip(1)) root.AddTag(extra);
            root.Transform.Position = new Vector3(0, 0, -4);
            var part = scene.Box("Body", new Vector3(0, 0, -4), Vector3.One, root.Transform);
            part.Tag = ownTag;
            // 4 m/s: in the volume from about 0.375 s to 1.625 s.
            part.Body(velocity: new Vector3(0, 0, 4), gravity: false);
        }, frameTime: 0.01f);

        host.StepSeconds(0.3f);
        Assert.Equal(0, gate.direction);
        host.StepSeconds(0.5f);
        Assert.Equal(opens ? 1 : 0, gate.direction);
        Assert.Equal(opens ? 40f : 0f, pivot.LocalEulerAngles.Z, 3f);
        host.StepSeconds(1.2f);
        Assert.Equal(opens ? -1 : 0, gate.direction);
        host.StepSeconds(2f);
        Assert.Equal(0f, pivot.LocalEulerAngles.Z, 0.01f);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_car_of_several_colliders_sets_the_gate_closing_when_one_leaves_and_opening_when_one_enters()
    {
        BarrierOpeningScript gate = null!;
        SceneObject car = null!;
        using var host = Start(scene =>
        {
            var volume = scene.Box("Gate", Vector3.Zero, new Vector3(4, 4, 4));
            volume.Get<BoxCollider>()!.IsTrigger = true;
            gate = volume.Add<BarrierOpeningScript>(g => g.barrierPivot = scene.Create("Hinge").Transform);
            car = scene.Box("Car", new Vector3(0, 0, -6), Vector3.One);
            car.Tag = BarrierOpeningScript.PlayerTag;
            // On the same body: a nose 3 m ahead (inside the 4 m volume together with the body) and a trailer
            // 6 m behind (inside it alone).
            scene.Box("Nose", new Vector3(0, 0, -3), Vector3.One, car.Transform);
            scene.Box("Trailer", new Vector3(0, 0, -12), Vector3.One, car.Transform);
            car.Body(velocity: new Vector3(0, 0, 4), gravity: false);
        }, frameTime: 0.01f);

        var seen = new List<(int Direction, float CarZ)>();
        for (int i = 0; i < 500; i++)
        {
            host.Step();
            if (seen.Count == 0 || seen[^1].Direction != gate.direction) seen.Add((gate.direction, car.Transform.Position.Z));
        }
        Assert.Equal([0, 1, -1, 1, -1], seen.Select(s => s.Direction));
        // The nose left while the body was still inside: the gate closes all the same.
        Assert.InRange(seen[2].CarZ, -2.5f, 2.5f);
        Assert.True(car.Transform.Position.Z > 14f);
    }
}
