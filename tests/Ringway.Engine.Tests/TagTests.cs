/*
 * Checks that an object answers to its main tag and its extra tags alike, both in scene searches
 * and in comparisons, and that a template's copy carries both kinds.
 */
namespace Ringway.Engine.Tests;

public class TagTests
{
    [Fact]
    public void An_object_with_an_extra_tag_is_found_and_compared_by_either_and_copies_keep_both()
    {
        var template = new SceneObject("Racer") { Tag = "Car" };
        template.AddTag("Player");
        template.AddTag("Player");
        // Neither a repeated extra tag nor the main tag is stored again, so one entry remains.
        template.AddTag("Car");
        Assert.Equal(["Player"], template.ExtraTags);

        using var host = new HeadlessHost();
        host.Engine.Scenes.Register(0, "Tags", scene => scene.Add(TemplateCopy.Copy(template)));
        host.LoadScene(0);

        var car = host.Engine.FindWithTag("Car");
        Assert.NotNull(car);
        Assert.NotSame(template, car);
        Assert.Same(car, host.Engine.FindWithTag("Player"));
        Assert.Equal([car], host.Engine.FindAllWithTag("Player"));
        Assert.True(car.CompareTag("Car") && car.CompareTag("Player") && !car.CompareTag("Chaser"));
        Assert.Null(host.Engine.FindWithTag("Chaser"));
    }
}
