/*
 * Drives the level editor through simulated mouse and keyboard input on a headless host, then
 * checks the markers, the status text and the level file. The constructor prepares the session's
 * file, loads the editor scene and aims its camera; Drag and Save play whole gestures, stepping
 * the host so the editor sees them. Edits reach the file in two stages: P takes the markers into
 * the course, and Ctrl+S writes that course to disk. View, Markers and Status look their objects
 * up on each use, so they stay valid when the play-test changes scenes.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using Ringway.Game.Authoring;
using Ringway.Game.Course;
using Ringway.Game.Tests.Track;
using Ringway.Game.Track;

namespace Ringway.Game.Tests.Authoring;

/// <summary>
/// The level editor on level 1, working on a copy of a fixed course (Fixtures/editor.json) in a folder of the
/// test's own, so the tests do not follow every change to the real level.
/// </summary>
public sealed class LevelEditorTests : IDisposable
{
    readonly string _levels = Directory.CreateTempSubdirectory("ringway-levels-").FullName;
    readonly EditSession _session;
    readonly HeadlessHost _host;
    readonly byte[] _original;

    /// <summary>
    /// The order matters: the session decides the file's path, the fixture has to lie there before
    /// the editor scene loads and builds its markers from it, and the original bytes are read
    /// before any test can save.
    /// </summary>
    public LevelEditorTests()
    {
        _session = new EditSession(1, _levels);
        File.Copy(CourseRig.Fixture("editor.json"), _session.File);
        _original = File.ReadAllBytes(_session.File);
        _host = CourseRig.Host(extra: engine => LevelEditor.Install(engine, _session));
        _host.ScreenSize = new Vector2(1280, 720);
        _host.LoadScene(LevelEditor.BuildIndex);
        // Looking down on the first rings from above, so every marker is in plain view.
        View.Transform.Position = new Vector3(0, 60, 60);
        View.Transform.LookAt(new Vector3(0, 0, 61));
        _host.Step();
    }

    /// <summary>
    /// The host goes first, so nothing is still running on the level folder when it is deleted.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_levels, recursive: true);
    }

    Camera View => _host.Get("Editor Camera").Get<Camera>()!;
    Transform Markers => _host.Get("Course Builder").Transform;
    List<Vector3> Course => _host.Get("Course Builder").Get<CreateLevel_>()!.levelmanager_!.ringPosition;
    string Status => _host.Get("Editor Status").Get<Text>()!.Value;

    /// <summary>
    /// Projects through the camera as it stands now and drops the depth, so call it after the
    /// camera has been placed.
    /// </summary>
    Vector2 ScreenOf(Vector3 world)
    {
        var p = View.WorldToScreenPoint(world, _host.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press, move and release each get a step of their own, so the editor meets them in separate
    /// frames. With from equal to to, the same gesture is a click, which picks a marker without
    /// moving it.
    /// </summary>
    void Drag(Vector3 from, Vector3 to)
    {
        _host.PointerDown(ScreenOf(from));
        _host.Step();
        _host.PointerMove(ScreenOf(to));
        _host.Step();
        _host.PointerUp();
        _host.Step();
    }

    /// <summary>
    /// Control stays down while S is tapped and is let go before the last step, so later key taps
    /// are not read as combinations with it.
    /// </summary>
    void Save()
    {
        _host.Hold(Key.LeftControl);
        _host.Tap(Key.S);
        _host.Release(Key.LeftControl);
        _host.Step();
    }

    [Fact]
    public void The_editor_shows_the_course_as_cubes_and_saving_it_unchanged_keeps_the_file_as_it_was()
    {
        var rings = LevelFile.Load(_session.File).rings;
        // Compared exactly and in order: marker i stands on ring i.
        Assert.Equal(rings, Markers.Children.Select(m => m.Position));
        Assert.All(Markers.Children, m => Assert.Equal(Primitives.CubeName, m.Owner.Name));
        Assert.Contains("7 markers (0 hidden), course of 7 rings", Status);
        Assert.Null(_host.Engine.FindFirst<LevelManager>()); // the manager's object stays inactive: no rings are laid out

        Save();
        Assert.Equal(_original, File.ReadAllBytes(_session.File));
        Assert.True(_host.Log.Contains($"Saved the course of level 1 (7 rings) to {_session.File}"));
    }

    [Fact]
    public void A_marker_dragged_and_taken_is_saved_alone_and_the_play_test_drives_it_and_comes_back()
    {
        var rings = LevelFile.Load(_session.File).rings;
        // Ring 1 stands 0.5 m above the road (its top at 0.3 m); dragged across it keeps that height, and the offset
        // from the road point under the mouse where it was caught (a few centimetres, seen from above).
        Drag(rings[1], new Vector3(7, 0.3f, 58));
        var moved = Markers.GetChild(1).Position;
        Assert.True(Vector3.Distance(new Vector3(7, 0.8f, 58), moved) < 0.15f, $"the marker went to {moved}");
        // Height is checked more tightly than the place: the road top at 0.3 plus the 0.5 the ring
        // stood above it gives 0.8, whatever the sideways offset of the grab.
        Assert.Equal(0.8f, moved.Y, 0.001f);
        Assert.Contains("the markers differ from the course", Status);

        _host.Tap(Key.F5); // not yet taken into the course: the play-test waits
        Assert.Equal(LevelEditor.BuildIndex, _host.Engine.Scenes.ActiveBuildIndex);
        // P captures the markers into the course, which also hides them; only after that does Save
        // have a changed course to write.
        _host.Tap(Key.P);
        Assert.All(Markers.Children, m => Assert.False(m.Owner.ActiveSelf));
        Save();

        var text = File.ReadAllText(_session.File);
        var old = System.Text.Encoding.UTF8.GetString(_original);
        // The expected file is the old text with just this ring's line swapped, so a change to any
        // other line, indent or comma fails the comparison.
        var line = old.Split('\n').First(l => l.Contains("[0, 0.8, 50]"));
        var ring = $"    [{Round(moved.X)}, {Round(moved.Y)}, {Round(moved.Z)}],";
        Assert.Equal(old.Replace(line, ring), text);

        _host.Tap(Key.F5);
        Assert.Equal(5, _host.Engine.Scenes.ActiveBuildIndex);
        var course = _host.Engine.FindFirst<LevelManager>()!;
        // Saving rounds each axis to three decimals, at most 0.0005 off. Over three axes that is
        // about 0.00087, which stays inside this tolerance.
        Assert.True(Vector3.Distance(moved, course.ringPosition[1]) < 1e-3f);
        Assert.NotNull(_host.Find("Back To Editor"));

        // The same key leads back out of the play-test, and the rebuilt editor shows the marker at
        // its saved place.
        _host.Tap(Key.F5);
        Assert.Equal(LevelEditor.BuildIndex, _host.Engine.Scenes.ActiveBuildIndex);
        Assert.True(Vector3.Distance(moved, _host.Get("Course Builder").Transform.GetChild(1).Position) < 1e-3f);
    }

    [Fact]
    public void The_camera_turns_with_the_right_mouse_and_flies_with_the_keys()
    {
        View.Transform.Position = new Vector3(0, 10, 0);
        View.Transform.Rotation = Quaternion.Identity;
        // The pointer is set and stepped before the button goes down, so the turn is measured from
        // x = 600 and not from wherever the mouse was before.
        _host.Engine.RawInput.MousePosition = new Vector2(600, 300);
        _host.Step();
        _host.Hold(Key.MouseRight);
        _host.Step();
        // 450 pixels for 90 degrees means the camera turns 0.2 degrees per pixel.
        _host.Engine.RawInput.MousePosition = new Vector2(600 + 450, 300); // 90 degrees to the right
        _host.Step();
        _host.Release(Key.MouseRight);
        _host.Engine.RawInput.MousePosition = new Vector2(0, 0); // moving the mouse without the button does not look
        _host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, View.Transform.Forward) < 1e-3f, $"forward is {View.Transform.Forward}");

        // The camera now faces +X, so a second of W has to show up in X while the height stays at
        // 10.
        _host.Hold(Key.W);
        _host.StepSeconds(1);
        _host.Release(Key.W);
        _host.Step();
        var flown = View.Transform.Position;
        Assert.InRange(flown.X, 13f, 15f);
        Assert.Equal(10f, flown.Y, 0.01f);
    }

    /// <summary>
    /// Mirrors the number form of a saved ring: three decimals, no trailing zeros and a point
    /// whatever the machine's culture, so 58.1234 becomes 58.123 and 0.8 stays 0.8.
    /// </summary>
    static string Round(float v) => Math.Round(v, 3).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_new_marker_goes_after_the_picked_one_and_removing_it_gives_the_course_back()
    {
        var rings = LevelFile.Load(_session.File).rings;
        Drag(rings[1], rings[1]); // a click picks
        // The pointer rests on the road top at 0.3, and the new marker is expected 0.5 above it,
        // at 0.8. Ring 1 is picked, so the marker becomes child 2 and the old child 2 moves on to
        // 3.
        _host.Engine.RawInput.MousePosition = ScreenOf(new Vector3(-5, 0.3f, 70));
        _host.Tap(Key.N);
        Assert.Equal(8, Markers.ChildCount);
        Assert.True(Vector3.Distance(new Vector3(-5, 0.8f, 70), Markers.GetChild(2).Position) < 0.05f);
        Assert.Equal(rings[2], Markers.GetChild(3).Position);
        Assert.Equal(rings[1], Markers.GetChild(1).Position); // a click picks without moving

        // No click comes in between, so this works only if the new marker became the picked one
        // when it was added.
        _host.Tap(Key.Backspace);
        Assert.Equal(rings, Markers.Children.Select(m => m.Position));
        Assert.DoesNotContain("differ", Status);
    }

    [Fact]
    public void Dropped_markers_land_on_the_track_and_lose_their_bodies_there()
    {
        var rings = LevelFile.Load(_session.File).rings;
        Drag(rings[0], rings[0]);
        _host.Hold(Key.Up);
        _host.StepSeconds(1);
        _host.Release(Key.Up);
        Assert.True(Markers.GetChild(0).Position.Y > 3);

        // G lets the markers fall and R takes their bodies off again, one for each of the seven. A
        // unit cube resting on the road top at 0.3 has its centre at 0.8, the middle of the range
        // checked below.
        _host.Tap(Key.G);
        _host.StepSeconds(3);
        _host.Tap(Key.R);
        Assert.Empty(_host.Get("Course Builder").GetAllInChildren<Rigidbody>());
        var landed = Markers.GetChild(0).Position;
        Assert.InRange(landed.Y, 0.75f, 0.85f);
        // With the bodies gone, further physics steps must not move the marker at all, hence the
        // exact comparison.
        _host.Step(30);
        Assert.Equal(landed, Markers.GetChild(0).Position);
        Assert.Contains("RemoveRigidbody: 7 bodies taken off", Status);
    }
}
