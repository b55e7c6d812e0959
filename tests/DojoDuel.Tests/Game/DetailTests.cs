using System.Numerics;
using DojoDuel.Engine;
using DojoDuel.Game;
using DojoDuel.Game.Content;
using DojoDuel.Game.Scenes;

namespace DojoDuel.Tests.Game;

/// <summary>The detail setting: who chooses it, what a change rebuilds, and that no level changes a fight.</summary>
public sealed class DetailTests
{
    /// <summary>The menu on a machine that draws in software or not, with a settings file written first when one is given.</summary>
    static GameHarness Menu(bool pSoftware, string? pSettingsJson = null)
    {
        var f = new GameHarness(pBoot: false, pAds: GameHarness.NoAds());
        // What a window's host reports about the machine before the game boots.
        f.rt.Display.hasWindow = true;
        f.rt.Display.softwareRenderer = pSoftware;
        f.rt.Display.renderer = pSoftware ? "llvmpipe" : "";
        if (pSettingsJson != null) File.WriteAllText(SettingsTests.SettingsPath(f), pSettingsJson);
        GameScenes.Boot(f.rt);
        f.Frames(2);
        return f;
    }

    /// <summary>The courtyard of the active scene as it stands now, and the level it was made at.</summary>
    static (GameObject dojo, DetailLevel level) Dojo(GameHarness f)
    {
        var scene = f.rt.Scenes.activeScene!;
        GameObject? found = null;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if (root.name != "Dojo") continue;
            Assert.Null(found); // the one built before a change is gone
            found = root;
        }
        Assert.NotNull(found);
        return (found, found.GetComponent<SceneryDetail>()!.builtAt);
    }

    public static TheoryData<bool, string?, DetailLevel, bool> Choices => new()
    {
        // software renderer, what the file says, the level drawn, one log line about the file
        { false, null, DetailLevel.High, false },
        { true, null, DetailLevel.Medium, false },
        { true, "\"high\"", DetailLevel.High, false },
        { false, "\"low\"", DetailLevel.Low, false },
        { true, "\"Low\"", DetailLevel.Low, false },
        { true, "\"ultra\"", DetailLevel.Medium, true },
        { false, "2", DetailLevel.High, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void ASavedChoiceAlwaysWinsAndWithoutOneASoftwareRendererStartsAtMedium(bool software, string? saved, DetailLevel expected, bool complaint)
    {
        string? file = saved == null ? null : $"{{ \"display\": {{ \"detail\": {saved} }} }}";
        using var f = Menu(software, file);
        Assert.Equal(expected, f.rt.Display.detail);
        Assert.Equal(DetailPreset.For(expected).farMeshReach, f.rt.Display.farMeshReach);
        Assert.Equal(expected, Dojo(f).level);
        Assert.Same(SkyGeometry.Dome(expected), f.rt.Render.skyDome);
        Assert.Equal(complaint ? 1 : 0, f.rt.Log.Lines.Count(l => l.StartsWith("Setting \"display.detail\"", StringComparison.Ordinal)));
        // Starting up chooses without writing: the machine keeps choosing until the player does.
        Assert.Equal(file, File.Exists(SettingsTests.SettingsPath(f)) ? File.ReadAllText(SettingsTests.SettingsPath(f)) : null);

        f.Click("ShowSettingsMenu");
        f.Click("LowerSetting", "master");
        var display = SettingsTests.SavedSettings(f)["display"]!;
        if (saved == null || complaint) Assert.Null(display["detail"]);
        else Assert.Equal(DetailPreset.Name(expected), (string?)display["detail"]);
    }

    [Fact]
    public void DetailIsChosenOnTheDisplayPageOrByNameFromAnyPageAndTakesEffectAtOnce()
    {
        using var f = Menu(true);
        var menu = f.Find<SettingsMenu>()!;
        var (before, _) = Dojo(f);
        Assert.False(f.rt.UI.Click("SetSetting", "detail:low")); // only while the overlay shows
        f.Click("ShowSettingsMenu");
        Assert.Equal(SettingsMenu.SoundPage, menu.currentPage);

        // By name from the sound page, as a script does; the other levels' steps too.
        f.Click("SetSetting", "detail:low");
        f.Click("SetSetting", "uiScale:80");
        Assert.Equal(DetailLevel.Low, f.rt.Display.detail);
        Assert.Equal(0.8f, f.rt.Display.uiScale, 4);
        var (after, level) = Dojo(f);
        Assert.Equal(DetailLevel.Low, level);
        Assert.True(before.isDestroyed);
        Assert.NotSame(before, after);
        Assert.Same(SkyGeometry.Hills(DetailLevel.Low), f.rt.Render.skyline);
        Assert.Null(f.rt.Render.skyDome); // the haze is the sky at the lowest level
        Assert.Equal("low", (string?)SettingsTests.SavedSettings(f)["display"]!["detail"]);
        foreach (var wrong in new[] { "detail:ultra", "detail:", "detail", "volume:40", "music:loud" })
            Assert.False(f.rt.UI.Click("SetSetting", wrong), wrong);

        // On the display page: the level drawn is lit, and the page says what plays smoother here.
        f.Click("ShowSettingsPage", SettingsMenu.DisplayPage.ToString());
        f.Click("SetSetting", "detail:high");
        Assert.Equal(DetailLevel.High, Dojo(f).level);
        Assert.Equal(new[] { SettingsMenu.SwitchOff, SettingsMenu.SwitchOff, SettingsMenu.SwitchOn }, menu.choiceFaces[Array.IndexOf(SettingsMenu.choices, "detail")].Select(i => i!.color));
        Assert.Contains("Medium or Low detail plays smoother", menu.displayNote!.text);

        f.Back();
        Assert.False(f.rt.UI.Click("SetSetting", "detail:medium"));
        Assert.Equal(DetailLevel.High, f.rt.Display.detail);
    }

    [Fact]
    public void AScriptChoosesTheDetailWhateverPageShowsAndAStepThatCannotBeDoneEndsTheRun()
    {
        using var f = Menu(false);
        var ok = InputScript.Parse("0.2 click ShowSettingsMenu\n0.4 click ShowSettingsPage(1)\n0.6 click SetSetting(detail:medium)\n0.8 click HideSettingsMenu");
        Assert.Equal(0, f.driver.Run(new RunLimits(seconds: 1.2), ok));
        Assert.Equal(DetailLevel.Medium, f.rt.Display.detail);
        // The overlay is closed by then: the step cannot be done.
        var closed = InputScript.Parse("1.5 click SetSetting(detail:low)");
        Assert.Equal(3, f.driver.Run(new RunLimits(seconds: 3), closed, static _ => { }));
        Assert.Equal(DetailLevel.Medium, f.rt.Display.detail);
    }

    const string Duel = """
        0.3 click PlayGame
        0.6 click SelectTeam(0)
        2.2 click SelectFightingType(0)
        3.8 click SelectPlayer(0)
        """;

    /// <summary>A whole seeded duel under autoplay at one detail: its log and where every fighter ended up.</summary>
    static (string log, string fighters) PlayDuel(string pDetail)
    {
        using var f = new GameHarness(pBoot: false, pSeed: 20, pAds: GameHarness.NoAds(), pAutoplay: true);
        File.WriteAllText(SettingsTests.SettingsPath(f), $"{{ \"display\": {{ \"detail\": \"{pDetail}\" }} }}");
        GameScenes.Boot(f.rt);
        Assert.Equal(DetailPreset.Parse(pDetail), f.rt.Display.detail);
        Assert.Equal(0, f.driver.Run(new RunLimits(seconds: 100), InputScript.Parse(Duel)));
        // Where every fighter's body stands at the end (the scenery differs by level; the fighters may not).
        var renderers = f.rt.Registry.renderers;
        var fighters = string.Join("\n", Enumerable.Range(0, renderers.Count).Select(i => renderers[i])
            .Where(r => r.staticRoot == null && r.gameObject.name == "Hips")
            .Select(r => r.transform.position.ToString()));
        return (string.Join("\n", f.rt.Log.Lines), fighters);
    }

    /// <summary>
    /// Low leaves out the ground under the yard's boards and the stone core under the mats, which only their gaps ever
    /// showed; the gaps then show what the camera clears to, so that is the haze they were about the colour of.
    /// </summary>
    [Theory]
    [InlineData("high", true)]
    [InlineData("medium", true)]
    [InlineData("low", false)]
    public void OnlyTheHigherDetailsLayGroundUnderTheBoardsAndMatsAndTheGapsShowTheHaze(string pLevel, bool pUnderlay)
    {
        using var f = Menu(false, $"{{\"display\":{{\"detail\":\"{pLevel}\"}}}}");
        var (dojo, _) = Dojo(f);
        var renderers = new List<MeshRenderer>();
        dojo.GetComponentsInChildren(renderers);
        // Points on the yard between the ring and the walls, and on the mats (each amid a row of boards or of mats).
        var points = new[] { new Vector2(8f, 8.25f), new Vector2(-9f, 1.75f), new Vector2(3f, -9.75f), new Vector2(0.3f, 0.52f), new Vector2(-3f, 2.6f) };
        foreach (var p in points)
        {
            bool under = false, floor = false;
            foreach (var r in renderers)
            {
                // The yard's baked pieces only (not what stands on it).
                if (r.mesh == null || r.transform.parent?.gameObject.isStatic != true) continue;
                var m = r.mesh;
                for (int t = 0; t + 2 < m.indices.Length; t += 3)
                {
                    Vector3 a = m.vertices[m.indices[t]], b = m.vertices[m.indices[t + 1]], c = m.vertices[m.indices[t + 2]];
                    if (!Covers(a, b, c, p)) continue;
                    float y = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                    bool onRing = MathF.Abs(p.X) < ArenaBuilder.RingHalfSize - 0.1f && MathF.Abs(p.Y) < ArenaBuilder.RingHalfSize - 0.1f;
                    // Below the boards, or below the mats on the ring.
                    if (y < ArenaBuilder.FloorLevel - 0.01f || (onRing && y < -0.01f)) under = true;
                    else if (y is >= ArenaBuilder.FloorLevel - 0.01f and <= 0.01f) floor = true;
                }
            }
            Assert.True(floor, $"{p}: nothing to stand on");
            Assert.Equal(pUnderlay, under);
        }
        Assert.Equal(DojoLook.Haze, f.rt.Render.fogColor);
        Assert.Equal(DojoLook.Haze, f.rt.Registry.cameras[0].clearColor);
    }

    /// <summary>Whether the triangle, seen from above, covers the point (x, z).</summary>
    static bool Covers(Vector3 a, Vector3 b, Vector3 c, Vector2 p)
    {
        static float Side(Vector3 u, Vector3 v, Vector2 q) => (v.X - u.X) * (q.Y - u.Z) - (v.Z - u.Z) * (q.X - u.X);
        float d1 = Side(a, b, p), d2 = Side(b, c, p), d3 = Side(c, a, p);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    [Fact]
    public void ASeededHeadlessDuelGivesTheSameLogAtEveryDetail()
    {
        var high = PlayDuel("high");
        Assert.Contains("Match over:", high.log);
        Assert.Contains("Fighter down:", high.log);
        Assert.NotEmpty(high.fighters);
        foreach (var level in new[] { "medium", "low" })
        {
            var other = PlayDuel(level);
            Assert.Equal(high.log, other.log);
            Assert.Equal(high.fighters, other.fighters);
        }
    }
}
