/*
 * Checks which settings AdSettings.Load ends up with: the shipped ones, those from a file in the
 * host's data folder, or the shipped ones again when that file is damaged. The file must be
 * written before Load is called, and the host's log shows what was complained about.
 */
using Ringway.Engine;
using Ringway.Game.Ads;

namespace Ringway.Game.Tests.Ads;

public class AdSettingsTests
{
    [Fact]
    public void The_shipped_settings_name_two_test_devices_and_read_without_complaint()
    {
        using var host = new HeadlessHost();
        var settings = AdSettings.Load(host.Engine);
        Assert.Equal(2, settings.TestDeviceIds.Length);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_settings_file_in_the_data_folder_replaces_the_shipped_one_and_bad_test_devices_are_left_out()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, AdSettings.FileName), """
            { "TestDeviceIds": ["0123456789ABCDEF0123456789ABCDEF", "0123456789abcdef0123456789abcdef"],
              "Service": { "Interstitial": { "FillRate": 0 }, "RewardedFailsToShow": true } }
            """);
        var settings = AdSettings.Load(host.Engine);
        Assert.Equal(["0123456789ABCDEF0123456789ABCDEF"], settings.TestDeviceIds);
        Assert.Equal(0, settings.Service.Interstitial.FillRate);
        // The file does not mention Rewarded, so its rate reads 1.0 and not 0.
        Assert.Equal(1.0, settings.Service.Rewarded.FillRate);
        Assert.True(settings.Service.RewardedFailsToShow);
        Assert.Single(host.Log.Errors, e => e.Contains("0123456789abcdef0123456789abcdef") && e.Contains("left out"));
    }

    /// <summary>
    /// The first text is not JSON at all. The other two parse, but leave a null where a section is
    /// needed, and count as damaged too.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "Service": null }""")]
    [InlineData("""{ "Service": { "Rewarded": null } }""")]
    public void A_damaged_settings_file_is_one_error_line_and_the_shipped_settings_apply(string text)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataFolder, AdSettings.FileName), text);
        var settings = AdSettings.Load(host.Engine);
        // None of the damaged texts names a device, so two ids can only come from the shipped
        // settings.
        Assert.Equal(2, settings.TestDeviceIds.Length);
        Assert.Single(host.Log.Errors);
    }
}
