using DojoDuel.AdNetworks;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Ads;

public sealed class AdConfigTests
{
    [Fact]
    public void EverySettingIsReadFromTheFile()
    {
        var log = new DebugLog();
        var c = AdConfig.Parse("""
            {
              "isDaySkipped": false, "autoClose": true, "testMode": true, "fallbackGameId": "777",
              "adUnits": { "banner": "b", "interstitial": "i", "rewarded": "r", "appOpen": "a" },
              "placements": { "interstitial": "pi", "rewarded": "pr", "video": "pv" },
              "primaryInit": { "latency": 2, "failureRate": 0.25 },
              "fallbackInit": { "latency": 3, "failureRate": 0.5 },
              "fallbackVideo": { "fillRate": 0.5, "loadLatency": 4, "showFailureRate": 0.1, "closeDelay": 6, "videoLength": 20 }
            }
            """, log);
        Assert.Empty(log.Lines);
        Assert.False(c.isDaySkipped);
        Assert.True(c.autoClose);
        Assert.True(c.testMode);
        Assert.Equal("777", c.fallbackGameId);
        Assert.Equal(new[] { "b", "i", "r", "a" }, new[] { c.bannerAdUnitId, c.interstitialAdUnitId, c.rewardedAdUnitId, c.appOpenAdUnitId });
        Assert.Equal(new[] { "pi", "pr", "pv" }, new[] { c.interstitialPlacement, c.rewardedPlacement, c.videoPlacement });
        Assert.Equal((2f, 0.25f, 3f, 0.5f), (c.primaryInit.latency, c.primaryInit.failureRate, c.fallbackInit.latency, c.fallbackInit.failureRate));
        var v = c.fallbackVideo;
        Assert.Equal((0.5f, 4f, 0.1f, 6f, 20f), (v.fillRate, v.loadLatency, v.showFailureRate, v.closeDelay, v.videoLength));
    }

    [Theory]
    [InlineData("{}", 0)]
    [InlineData("""{ "isDaySkipped": "no", "autoClose": 1, "adUnits": [1], "placements": { "video": 5 }, "interstitial": { "fillRate": "high", "loadLatency": -2, "closeDelay": null } }""", 0)]
    [InlineData("{ \"interstitial\": ", 1)]
    [InlineData("[1, 2]", 1)]
    [InlineData("\"just text\"", 1)]
    public void MissingWrongAndMalformedValuesKeepTheDefaults(string json, int lines)
    {
        var log = new DebugLog();
        var c = AdConfig.Parse(json, log);
        var d = AdConfig.Defaults();
        Assert.Equal(lines, log.Lines.Count);
        Assert.True(c.isDaySkipped);
        Assert.Null(c.autoClose);
        Assert.Equal(d.bannerAdUnitId, c.bannerAdUnitId);
        Assert.Equal("Android_Interstitial", c.interstitialPlacement);
        Assert.Equal("Android_Rewarded", c.rewardedPlacement);
        Assert.Equal("video", c.videoPlacement);
        Assert.Equal(d.interstitial.fillRate, c.interstitial.fillRate);
        Assert.Equal(d.interstitial.loadLatency, c.interstitial.loadLatency);
        Assert.Equal(d.interstitial.closeDelay, c.interstitial.closeDelay);
    }

    [Theory]
    [InlineData(1.7, 1.0)]
    [InlineData(-0.5, 0.0)]
    public void AFillRateOutsideZeroToOneIsClampedWithALogLine(double given, double used)
    {
        var log = new DebugLog();
        var c = AdConfig.Parse($$"""{ "banner": { "fillRate": {{given.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""", log);
        Assert.Equal((float)used, c.banner.fillRate);
        Assert.Single(log.Lines);
        Assert.Contains("banner.fillRate", log.Lines[0]);
    }

    [Fact]
    public void AnUnreadableFileGivesTheDefaultsAndOneLine()
    {
        var log = new DebugLog();
        var missing = Path.Combine(Path.GetTempPath(), $"dojo-no-such-ads-{Guid.NewGuid():N}.json");
        var c = AdConfig.Load(missing, log);
        Assert.Single(log.Lines);
        Assert.Equal(AdConfig.Defaults().fallbackGameId, c.fallbackGameId);
        AdConfig.Load(null, log);
        Assert.Single(log.Lines); // no file named: defaults without a word
    }
}
