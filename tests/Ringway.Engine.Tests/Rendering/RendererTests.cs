/*
 * Covers drawing without a window: which renderers are in the draw list, how a camera maps points
 * to the screen and back, when fog lets an object be skipped, and how a rendered target becomes a
 * PNG. The scenes are registered as the host is built and come to life in LoadScene, so the draw
 * list and main camera are read only after that call. The fog and the plain PNG checks need no
 * host.
 */
using System.Numerics;
using Ringway.Engine.Rendering;
using StbImageSharp;

namespace Ringway.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Changing_one_rings_colour_leaves_the_template_and_the_other_copies_as_they_were()
    {
        // Built outside any scene, so the template's own renderer is not drawn: the list below
        // holds 3, not 4.
        var ring = new SceneObject("Ring");
        var trigger = new SceneObject("Trigger");
        // The renderer sits on a child, so instantiating the ring has to copy what hangs below it
        // too.
        trigger.Transform.SetParent(ring.Transform);
        var templateRenderer = trigger.Add<MeshRenderer>(r => { r.Mesh = Meshes.Torus(); r.Color = Color.White; });

        using var host = new HeadlessHost(e => e.Scenes.Register(0, "course", scene =>
        {
            for (int i = 0; i < 3; i++) scene.Engine.Instantiate(ring);
        }));
        host.LoadScene(0);
        var renderers = host.Engine.Graphics.Renderers;
        Assert.Equal(3, renderers.Count);

        var current = Color.FromBytes(123, 255, 132);
        renderers[1].Color = current;
        Assert.Equal([Color.White, current, Color.White], renderers.Select(r => r.Color));
        Assert.Equal(Color.White, templateRenderer.Color);
        // The copies share the template's mesh by reference, while the colour belongs to each
        // renderer.
        Assert.All(renderers, r => Assert.Same(templateRenderer.Mesh, r.Mesh));
    }

    [Fact]
    public void Renderers_leave_the_draw_list_when_hidden_or_destroyed()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
        {
            for (int i = 0; i < 4; i++) scene.Create("Box" + i).Add<MeshRenderer>().Mesh = Meshes.Box();
        }));
        host.LoadScene(0);
        var graphics = host.Engine.Graphics;
        host.Get("Box1").SetActive(false);
        SceneObject.Destroy(host.Get("Box2"));
        host.Step();
        // Sorted by name, so the test does not depend on the order of the draw list.
        Assert.Equal(["Box0", "Box3"], graphics.Renderers.Select(r => r.Owner.Name).Order());
        // Loading again must drop the two boxes still drawn before building four new ones;
        // otherwise the list would hold 6.
        host.LoadScene(0);
        Assert.Equal(4, graphics.Renderers.Count);
    }

    [Fact]
    public void A_camera_projects_points_onto_the_screen_and_back()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
        {
            var cam = scene.Create("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Add<Camera>().FieldOfView = 90;
            cam.Transform.Position = new Vector3(0, 2, -10);
        }));
        host.LoadScene(0);
        var camera = host.Engine.Graphics.MainCamera!;
        var screen = new Vector2(1280, 720);

        var ahead = camera.WorldToScreenPoint(new Vector3(0, 2, 0), screen);
        // X and Y are pixels counted from the top left, and Z is the distance ahead in metres,
        // here from z = -10 to 0.
        Assert.Equal(new Vector3(640, 360, 10), ahead);
        var rightUp = camera.WorldToScreenPoint(new Vector3(5, 7, 0), screen);
        Assert.True(rightUp.X > 640 && rightUp.Y < 360);
        Assert.Equal(180, rightUp.Y, 2); // tan 45° = 1: 5 m up at 10 m is half way to the top edge

        var (origin, dir) = camera.ScreenPointToRay(new Vector2(rightUp.X, rightUp.Y), screen);
        // Stretches the ray until it has gone 10 m along z, back to the plane z = 0 where the
        // point lay, whatever the length of dir.
        var hit = origin + dir * (10 / dir.Z);
        Assert.Equal(5, hit.X, 3);
        Assert.Equal(7, hit.Y, 3);

        // A sphere 60 m ahead is seen and one 10 m behind is not. The last is 20 m ahead, where
        // the view reaches 20 * 16 / 9, about 35.6 m, to the side, so x = 60 is out by far more
        // than its radius.
        Assert.True(camera.CanSee(new Vector3(0, 2, 50), 1, 16 / 9f));
        Assert.False(camera.CanSee(new Vector3(0, 2, -20), 1, 16 / 9f));
        Assert.False(camera.CanSee(new Vector3(60, 2, 10), 1, 16 / 9f));
    }

    // What the fog hides is left out of the drawing: a piece that reaches back into the fade must stay in.
    [Theory]
    [InlineData(60f, 400f, 409f, 10f, false)] // centre past the end, nearest point a metre inside it
    [InlineData(60f, 400f, 411f, 10f, true)]  // nearest point a metre past it
    [InlineData(60f, 400f, 300f, 0f, false)]
    [InlineData(200f, 150f, 202f, 0f, true)]  // an end before the start means a metre past the start
    [InlineData(200f, 150f, 200.5f, 0f, false)]
    public void The_fog_hides_a_sphere_only_when_all_of_it_lies_past_the_fogs_end(float start, float end, float distance, float radius, bool hidden)
    {
        var fog = new Atmosphere { FogStart = start, FogEnd = end };
        // An eye off the origin and a slanted direction make sure that the distance is measured
        // from the eye and along all three axes.
        var eye = new Vector3(3, 2, 1);
        Assert.Equal(hidden, fog.Hides(eye, eye + Vector3.Normalize(new Vector3(1, 0.2f, -2)) * distance, radius));
    }

    [Fact]
    public void A_fog_of_its_own_colour_leaves_far_things_as_silhouettes_and_hides_none()
    {
        // The sphere's nearest point, at 799, is far past the end at 400, so only the fog's own
        // colour can keep it drawn: it would still stand out against the sky.
        var fog = new Atmosphere { FogStart = 60, FogEnd = 400, FogColor = Color.FromBytes(90, 40, 60) };
        Assert.False(fog.Hides(Vector3.Zero, new Vector3(0, 0, 800), 1));
    }

    [Fact]
    public void A_camera_renders_into_a_target_that_reads_back_as_a_picture_and_encodes_as_png()
    {
        using var host = new HeadlessHost(e => e.Scenes.Register(0, "s", scene =>
        {
            scene.Atmosphere.SkyHorizon = Color.FromBytes(10, 20, 30);
            // Carries no main camera tag, yet MainCamera has to find it below.
            scene.Create("Camera").Add<Camera>();
        }));
        host.LoadScene(0);
        var camera = host.Engine.Graphics.MainCamera!;
        using var target = new RenderTarget(64, 48);
        camera.Target = target;
        camera.Render();
        var picture = host.Engine.Graphics.ReadPixels(target)!;
        camera.Target = null;
        Assert.Equal((64, 48), (picture.Width, picture.Height));

        var png = PngEncoder.Encode(picture);
        // Decoded by a separate library, so a mistake in the encoder cannot be cancelled out by a
        // matching one in a reader of our own.
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((64, 48), (decoded.Width, decoded.Height));
        Assert.Equal(picture.Rgba, decoded.Data);
        // The first pixel is the horizon colour set above, fully opaque.
        Assert.Equal([10, 20, 30, 255], decoded.Data[..4]);

        // Rendering without a target must log an error and return, not throw.
        camera.Render(); // no target now
        Assert.Contains(host.Log.Errors, e => e.Contains("no target"));
    }

    [Fact]
    public void Png_round_trips_every_byte_of_a_varied_picture()
    {
        // Odd sides give rows of 148 bytes, so a mix-up of width and height or of row length would
        // show. The fixed seed repeats the same bytes in each run, and the random alpha would
        // reveal colours being multiplied by it.
        var rgba = new byte[37 * 23 * 4];
        new Random(5).NextBytes(rgba);
        var picture = new Picture(37, 23, rgba);
        var decoded = ImageResult.FromMemory(PngEncoder.Encode(picture), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(rgba, decoded.Data);
    }
}
