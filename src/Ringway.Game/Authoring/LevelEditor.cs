using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using Ringway.Game.Content;
using Ringway.Game.Course;
using Ringway.Game.Hazards;
using Ringway.Game.Track;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Authoring;

/// <summary>An editing session of one career level, and the folder whose level files it reads, saves and play-tests.</summary>
public sealed record EditSession(int Level, string Folder)
{
    public int PlayScene => Level + 4;
    public string File => LevelLibrary.FileFor(PlayScene, Folder);
}

/// <summary>
/// The level editor: career level N's world with its course as cube markers, a free-flying camera, and keys for
/// the course builder's operations, saving and play-testing. The whole session reads its level files from the
/// folder it saves to, so a play-test drives what was just saved.
/// </summary>
public static class LevelEditor
{
    public const int BuildIndex = 90;
    public const string SceneName = "Level Editor";

    public static void Install(GameEngine engine, EditSession session)
    {
        engine.Services.Register(session);
        engine.Services.Register(new LevelFolder(session.Folder));
        engine.Scenes.Register(BuildIndex, SceneName, scene => Build(scene, session));
    }

    /// <summary>
    /// The folder an editor saves into: the repository's own level files when the program runs from a checkout (the
    /// folder above that holds Ringway.slnx), so an edit lands where it is versioned; else the copy beside the program.
    /// </summary>
    public static string FolderFor(int level, string baseDirectory)
    {
        var source = SourceContent.Folder(baseDirectory, "Levels");
        return source != null && System.IO.File.Exists(LevelLibrary.FileFor(level + 4, source)) ? source : LevelLibrary.Folder;
    }

    static void Build(Scene scene, EditSession session)
    {
        var level = LevelFile.Load(session.File);
        var theme = Theme.Named(level.theme);
        TrackBuilder.Build(scene, level, theme);
        foreach (var hazard in level.hazards) HazardFactory.Create(scene, hazard);

        // The course as the level's manager holds it. Its object stays inactive, so nothing lays rings out here.
        var managerObject = scene.Create("Level Manager");
        managerObject.SetActive(false);
        var manager = managerObject.Add<LevelManager>(m => m.ringPosition.AddRange(level.rings));

        var builderObject = scene.Create("Course Builder");
        var builder = builderObject.Add<CreateLevel_>(b => b.levelmanager_ = manager);
        builder.CreateOldPoints();

        var camera = scene.Create("Editor Camera");
        camera.Tag = Camera.MainCameraTag;
        var eye = level.rings.Count >= 2 ? level.rings[0] : Vector3.Zero;
        var ahead = level.rings.Count >= 2 ? level.rings[1] - level.rings[0] : Vector3.UnitZ;
        ahead.Y = 0;
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        camera.Transform.Position = eye - ahead * 22 + Vector3.UnitY * 14;
        camera.Transform.LookAt(eye + ahead * 25);
        var view = camera.Add<Camera>(c => { c.FieldOfView = 60; c.Far = 900; });
        camera.Add<FlyCamera>();
        camera.Add<screenshots_>();

        var canvas = scene.Create("Editor Canvas");
        canvas.Add<Canvas>();
        var height = new Vector2(0, 21.5f * CourseEditor.Keys.Length + 4);
        var panel = UiKit.Panel(canvas, "Editor Keys", Anchors.TopLeft, new Vector2(16, 16), height + new Vector2(650, 24), new Color(0, 0, 0, 0.5f), 12);
        UiKit.Label(panel.Owner, "Keys Text", string.Join("\n", CourseEditor.Keys.Select(k => k.Keys)), 18, Anchors.TopLeft, new Vector2(14, 12),
                    height + new Vector2(140, 0), theme.Accent, alignment: TextAlignment.TopLeft);
        UiKit.Label(panel.Owner, "Actions Text", string.Join("\n", CourseEditor.Keys.Select(k => k.Action)), 18, Anchors.TopLeft, new Vector2(150, 12),
                    height + new Vector2(490, 0), bold: false, alignment: TextAlignment.TopLeft);
        var status = UiKit.Label(canvas, "Editor Status", "", 20, Anchors.BottomLeft, new Vector2(16, -16), new Vector2(1240, 90),
                                 bold: false, alignment: TextAlignment.BottomLeft);
        var labels = scene.Create("Marker Labels", canvas.Transform);
        labels.Add<RectTransform>().Stretch();

        scene.Create("Course Editor").Add<CourseEditor>(e =>
        {
            e.session = session;
            e.levelName = level.name;
            e.builder = builder;
            e.view = view;
            e.status = status;
            e.labels = labels.Transform;
            e.keysPanel = panel.Owner;
            e.lineColor = theme.Accent;
        });
    }
}

/// <summary>In a play-test started from the editor, F5 goes back to it, paused or not.</summary>
public sealed class BackToEditor : Behaviour
{
    protected override void OnFrame()
    {
        if (!Input.WasPressed(Key.F5)) return;
        Time.TimeScale = 1; // as the pause panel's ways out do: the editor's markers fall under gravity
        Scenes.Load(LevelEditor.BuildIndex);
    }
}
