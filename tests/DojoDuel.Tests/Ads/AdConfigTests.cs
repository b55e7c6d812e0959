/*
 * Feeds JSON text and file paths to AdConfig.Parse and AdConfig.Load and checks both results of
 * each call: the settings that come back and the lines left in the DebugLog. The line count
 * matters as much as the values, because some bad input falls back silently while other input must
 * cost exactly one line. Each test makes its own log, so a count covers that test alone. One test
 * goes past parsing and runs a rewarded ad on the simulated network with durations set in code.
 */
using DojoDuel.AdNetworks;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Ads;

public sealed class AdConfigTests
{
    /// <summary>
    /// The numbers within each group differ from one another, so two settings read into each
    /// other's place would fail the comparison. isDaySkipped is given as false because its default
    /// is true, which shows that the value came from the text.
    /// </summary>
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

    /// <summary>
    /// The second argument is the expected number of log lines. An object with missing or wrongly
    /// typed settings keeps the defaults silently, while text that is cut short or whose root is
    /// not an object costs one line. The negative loadLatency belongs to the silent group, unlike a
    /// fill rate out of range, which is logged.
    /// </summary>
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
        // Null is a third state meaning that no choice was given. The number 1 in the second case
        // must not be taken for true.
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
        // The invariant culture keeps the decimal point: under a culture with a decimal comma, 1.7
        // would be written as 1,7 and the text would no longer be valid JSON.
        var c = AdConfig.Parse($$"""{ "banner": { "fillRate": {{given.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""", log);
        Assert.Equal((float)used, c.banner.fillRate);
        Assert.Single(log.Lines);
        Assert.Contains("banner.fillRate", log.Lines[0]);
    }

    /// <summary>
    /// The cases run from just over the limit (600.5) to 1e300, which is too large for a float, so
    /// the limit has to hold for a number that would turn into infinity when narrowed.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "closeDelay", "1e6")]
    [InlineData("rewarded", "videoLength", "1e9")]
    [InlineData("fallbackVideo", "videoLength", "3e9")]
    [InlineData("appOpen", "loadLatency", "1e300")]
    [InlineData("primaryInit", "latency", "600.5")]
    public void ADurationBeyondTenMinutesIsHeldAtTenMinutesWithOneLine(string block, string field, string seconds)
    {
        var log = new DebugLog();
        var c = AdConfig.Parse($$"""{ "{{block}}": { "{{field}}": {{seconds}} } }""", log);
        // primaryInit is read apart because its latency is not one of the ad kind settings; passed
        // to Kind, it would fall through to fallbackVideo.
        float used = block == "primaryInit" ? c.primaryInit.latency : field switch
        {
            "closeDelay" => Kind(c, block).closeDelay,
            "videoLength" => Kind(c, block).videoLength,
            _ => Kind(c, block).loadLatency,
        };
        Assert.Equal(AdConfig.MaxSeconds, used);
        Assert.Single(log.Lines);
        Assert.Contains($"{block}.{field}", log.Lines[0]);
    }

    /// <summary>
    /// Any name without its own case yields fallbackVideo, so a new block in the duration cases
    /// needs a case here or the test would read the wrong settings.
    /// </summary>
    static AdKindSettings Kind(AdConfig c, string pBlock) => pBlock switch
    {
        "interstitial" => c.interstitial,
        "rewarded" => c.rewarded,
        "appOpen" => c.appOpen,
        _ => c.fallbackVideo,
    };

    [Fact]
    public void AVideoOfBillionsOfSecondsShowsACountdownWithoutASecondByEverySecondOfIt()
    {
        // Set in code, past the file's bound: the overlay holds the length itself and builds no label per second.
        var config = AdsFixture.Instant();
        config.rewarded.videoLength = 3e9f;
        config.rewarded.closeDelay = 1e9f;
        var rt = new Runtime(new RuntimeOptions { prefsPath = null, seed = 5 });
        rt.Scenes.Add(SceneDefinition.Simple("Empty", _ => { }));
        rt.Scenes.LoadSceneImmediate(0);
        var net = AdNetworkHost.Attach(rt, config);
        PrimaryAds.Initialize(_ => { });
        // Initialization and loading finish on a later step rather than inside the call, so a step
        // is run after each before the ad is shown.
        rt.Step(1 / 60f);
        var ad = new RewardedAd("r");
        ad.LoadAd(new AdRequest());
        rt.Step(1 / 60f);
        ad.Show();
        // 120 steps of 1/60 s make two seconds, which takes the countdown from 600 to 598.
        for (int i = 0; i < 120; i++) rt.Step(1 / 60f);
        Assert.Equal(AdKind.Rewarded, net.showing);
        // The whole array is compared, so a second countdown label would fail the test just as a
        // wrong number would.
        var labels = rt.UI.DrawOrder.OfType<Text>().Select(t => t.text).Where(t => t.StartsWith("Reward in", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Reward in 598 s" }, labels); // ten minutes at most, two seconds gone
        // With a close delay of a billion seconds, the skip button must still be absent after two
        // seconds.
        Assert.Null(rt.UI.FindButton("SkipAd", null));
    }

    /// <summary>
    /// A clash sends each kind that shares the name back to its default and leaves the others
    /// alone: with X, Y, X only Y survives. A name can also clash with the default of a kind left
    /// unset, as "video" does. In the fourth case the resets chain: rewarded clashes with the video
    /// default and returns to Android_Rewarded, which interstitial already holds, so interstitial
    /// goes back too. However many names are reset, one line is logged.
    /// </summary>
    [Theory]
    [InlineData("""{ "interstitial": "Same", "rewarded": "Same" }""", "Android_Interstitial", "Android_Rewarded", "video")]
    [InlineData("""{ "interstitial": "X", "rewarded": "Y", "video": "X" }""", "Android_Interstitial", "Y", "video")]
    [InlineData("""{ "rewarded": "video" }""", "Android_Interstitial", "Android_Rewarded", "video")]
    [InlineData("""{ "interstitial": "Android_Rewarded", "rewarded": "video" }""", "Android_Interstitial", "Android_Rewarded", "video")]
    [InlineData("""{ "interstitial": "A", "rewarded": "A", "video": "A" }""", "Android_Interstitial", "Android_Rewarded", "video")]
    public void APlacementNameGivenToTwoKindsGoesBackToItsDefaultWithOneLine(string places, string interstitial, string rewarded, string video)
    {
        var log = new DebugLog();
        var c = AdConfig.Parse($$"""{ "placements": {{places}} }""", log);
        Assert.Equal((interstitial, rewarded, video), (c.interstitialPlacement, c.rewardedPlacement, c.videoPlacement));
        Assert.Single(log.Lines);
        Assert.Contains("placement", log.Lines[0]);
    }

    /// <summary>
    /// Taking another kind's default name is allowed as long as the three final names differ; here
    /// the defaults are merely passed around.
    /// </summary>
    [Fact]
    public void ThreeDistinctPlacementNamesAreKeptWithoutAWord()
    {
        var log = new DebugLog();
        var c = AdConfig.Parse("""{ "placements": { "interstitial": "video", "rewarded": "Android_Interstitial", "video": "Android_Rewarded" } }""", log);
        Assert.Empty(log.Lines);
        Assert.Equal(("video", "Android_Interstitial", "Android_Rewarded"), (c.interstitialPlacement, c.rewardedPlacement, c.videoPlacement));
    }

    [Fact]
    public void AFileThatIsNotAPlainSmallFileIsNotReadAndGivesTheDefaults()
    {
        var dir = Directory.CreateTempSubdirectory("dojo-ads-").FullName;
        try
        {
            var big = Path.Combine(dir, "big.json");
            // One byte past the limit is the smallest size that has to be refused.
            using (var fs = File.Create(big)) fs.SetLength(AdConfig.MaxFileBytes + 1); // sparse: costs no disk
            var paths = new List<(string path, string reason)> { (SpecialFiles.Fifo(dir), "FIFO"), (dir, "directory"), (big, "larger than") };
            // Device nodes cannot be made in every environment, so this case joins the list only
            // where they can.
            if (SpecialFiles.CanMakeDevices) paths.Add((SpecialFiles.CharDevice(dir, "zero"), "character device"));
            foreach (var (path, reason) in paths)
            {
                var log = new DebugLog();
                // Opening a FIFO that has no writer blocks, and a device may never reach an end,
                // so a load that tried to read either might not return. The call therefore runs
                // through WithinBound.
                var c = SpecialFiles.WithinBound(() => AdConfig.Load(path, log), $"reading {path}", reason == "FIFO" ? path : null);
                // The fallback game id stands for the whole set of defaults here.
                Assert.Equal(AdConfig.Defaults().fallbackGameId, c.fallbackGameId);
                Assert.Single(log.Lines);
                Assert.Contains(path, log.Lines[0]);
                // The line has to name the cause as well as the path, so each refusal can be told
                // from the others.
                Assert.Contains(reason, log.Lines[0]);
            }
        }
        finally
        {
            // Runs even when an assertion fails, and removes the directory together with the FIFO,
            // device and large file inside it.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AnUnreadableFileGivesTheDefaultsAndOneLine()
    {
        var log = new DebugLog();
        // The fresh GUID makes sure that no file of this name exists.
        var missing = Path.Combine(Path.GetTempPath(), $"dojo-no-such-ads-{Guid.NewGuid():N}.json");
        var c = AdConfig.Load(missing, log);
        Assert.Single(log.Lines);
        Assert.Equal(AdConfig.Defaults().fallbackGameId, c.fallbackGameId);
        AdConfig.Load(null, log);
        Assert.Single(log.Lines); // no file named: defaults without a word
    }
}
