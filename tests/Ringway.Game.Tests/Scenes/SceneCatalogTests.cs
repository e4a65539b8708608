using Ringway.Engine;
using Ringway.Game.Scenes;

namespace Ringway.Game.Tests.Scenes;

public class SceneCatalogTests
{
    // The program turns down an unknown --scene before the game has registered anything, from this list.
    [Fact]
    public void The_catalogue_knows_every_scene_the_game_registers()
    {
        using var host = new HeadlessHost(GameContent.Install);
        Assert.Equal(SceneCatalog.BuildIndices, host.Engine.Scenes.BuildIndices);
    }
}
