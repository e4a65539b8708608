/*
 * Checks where PromoContent.Install points the settings asset's three download addresses, and that
 * a loader using the offline setting ends its load without a web request left open. The first test
 * reads the asset back from the engine's resources; the second runs a real loader in a scene.
 */
using Ringway.Engine;
using Ringway.Game.Promo;
using Ringway.Services;

namespace Ringway.Game.Tests.Promo;

public class PromoInstallTests
{
    /// <summary>
    /// The word "bundled" is a marker, since that host's address is known only once it runs. The
    /// second case also shows that a trailing slash is dropped before the paths are added.
    /// </summary>
    [Theory]
    [InlineData(null, false, "bundled")]
    [InlineData("https://promo.test/files/", false, "https://promo.test/files")]
    [InlineData(null, true, "")]
    public void The_program_points_the_settings_asset_at_the_bundled_host_another_host_or_none(string? url, bool offline, string expectedRoot)
    {
        using var host = new HeadlessHost();
        // Null unless the bundled host was started; a using declaration accepts null.
        using var served = PromoContent.Install(host.Engine, url, offline);

        Assert.Equal(expectedRoot == "bundled", served != null);
        var root = served?.BaseUrl ?? expectedRoot;
        var asset = host.Engine.Resources.Load<KOV_Settings_Data>(KOV_Settings.SettingsResource)!;
        Assert.Equal(PromoContent.GameName, asset.gameName);
        Assert.Equal(offline ? ["", "", ""] : [root + "/appsremotesettings/", root + "/creatives/", root + "/AppsList.txt"],
                     new[] { asset.urlRemoteSettings, asset.urlCreativesGroups, asset.urlllApps });
        Assert.NotNull(host.Engine.Services.Get<AttributionService>());
    }

    [Fact]
    public void Offline_every_download_fails_at_once_as_with_no_network()
    {
        KOV_Settings loader = null!;
        using var host = new HeadlessHost(engine =>
        {
            PromoContent.Install(engine, offline: true);
            engine.Scenes.Register(0, "Promotion Test", scene => loader = scene.Create("Cross Promotion").Add<KOV_Settings>());
        });
        host.LoadScene(0);
        // Five frames are the limit, so a load that waited on a network timeout would fail here.
        host.StepUntil(() => loader.isInitializing != "none", 5, "the load to end");

        Assert.Equal("false", loader.isInitializing);
        Assert.StartsWith("Could not download file: AppRemoteSettings", loader.error_);
        Assert.Equal(0, host.Engine.Web.InFlight);
        Assert.Empty(host.Log.Errors);
    }
}
