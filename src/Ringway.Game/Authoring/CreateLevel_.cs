using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Course;

namespace Ringway.Game.Authoring;

/// <summary>
/// A level author's course builder. The markers are this object's direct children, in child order: their world
/// positions become the ring positions of <see cref="levelmanager_"/>, and an existing course can be turned back
/// into cube markers to edit it. It plays no part in a game; the level editor runs its operations.
/// </summary>
public sealed class CreateLevel_ : Behaviour
{
    public LevelManager? levelmanager_;

    /// <summary>Takes every marker's world position into the course, in order, and hides the markers.</summary>
    public void SetCheckPoints()
    {
        if (!HasCourse()) return;
        var markers = Transform;
        // Hidden markers stay children, so the count holds through the loop and a second run reads them again.
        var positions = new List<Vector3>(markers.ChildCount);
        for (int i = 0; i < markers.ChildCount; i++)
        {
            var marker = markers.GetChild(i);
            positions.Add(marker.Position);
            marker.Owner.SetActive(false);
        }
        levelmanager_!.ringPosition = positions;
    }

    /// <summary>A cube marker for each position of the course, after any markers already here.</summary>
    public void CreateOldPoints()
    {
        if (!HasCourse()) return;
        var scene = Owner.Scene ?? throw new InvalidOperationException($"{this} is not in a scene");
        foreach (var position in levelmanager_!.ringPosition)
        {
            var cube = Primitives.CreateCube(scene);
            cube.Transform.Position = position;
            cube.Transform.SetParent(Transform, keepWorld: true);
        }
    }

    /// <summary>Destroys at once the rigid bodies on this object and its active descendants; hidden markers keep theirs.</summary>
    public void RemoveRigidbody()
    {
        foreach (var body in Owner.GetAllInChildren<Rigidbody>()) SceneObject.DestroyImmediate(body);
    }

    bool HasCourse()
    {
        if (levelmanager_ != null) return true;
        Log.Error($"{this} has no level manager to take the course from or give it to");
        return false;
    }
}
