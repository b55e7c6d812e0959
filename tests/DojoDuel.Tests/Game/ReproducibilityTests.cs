/*
 * Plays a scripted game several times from one seed and demands identical text each time. Play
 * runs the script in a new harness and returns an Outcome of log, saved file and poses;
 * Fingerprint and Walk turn the active scene into the pose text. Runs with other seeds and choices
 * come in between, so state leaking from one game into the next would show as a difference.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Game;

/// <summary>The same seed and the same input give the same run: log, saved file and every pose, whatever ran before.</summary>
public sealed class ReproducibilityTests
{
    /// <summary>
    /// Each line starts with its time in seconds. The clicks up to 4.6 fall due in Play's first
    /// stretch of 7.5 seconds, the Escape at 9.0 and the way home at 12.5 in its second.
    /// </summary>
    const string Script = """
        0.3 click RateUs
        0.6 click PlayGame
        1.0 click SelectTeam(1)
        2.6 click SelectFightingType(2)
        4.2 click SelectPlayer(0)
        4.4 click SelectPlayer(3)
        4.6 click SelectPlayer(4)
        9.0 key Escape
        12.5 click showHomeScreen
        """;

    /// <summary>
    /// Three separate strings, so a failed comparison tells which of them drifted.
    /// </summary>
    sealed record Outcome(string log, string saved, string poses);

    static Outcome Play(int pSeed, string pScript)
    {
        using var g = new GameHarness(pSeed: pSeed, pAds: GameHarness.NoAds());
        var poses = new StringBuilder();
        // One script object serves both Run calls, so the second carries on where the first
        // stopped.
        var script = InputScript.Parse(pScript);
        // Poses are taken in the match, where every fighter model is animated, and back in the menu.
        Assert.Equal(0, g.driver.Run(new RunLimits(seconds: 7.5), script));
        Assert.Equal("GamePlay", g.ActiveScene);
        Fingerprint(g.rt, poses);
        Assert.Equal(0, g.driver.Run(new RunLimits(), script));
        Assert.Equal("MainMenu", g.ActiveScene);
        Fingerprint(g.rt, poses);
        // A run that saved nothing gives an empty text, which still compares.
        var saved = File.Exists(g.PrefsPath) ? File.ReadAllText(g.PrefsPath) : "";
        return new Outcome(string.Join("\n", g.rt.Log.Lines), saved, poses.ToString());
    }

    static void Fingerprint(Runtime rt, StringBuilder into)
    {
        var scene = rt.Scenes.activeScene!;
        for (int i = 0; i < scene.RootCount; i++) Walk(scene.GetRoot(i).transform, into);
    }

    /// <summary>
    /// Writes one line per object, parent before children, so a changed child order also counts as
    /// a difference. Values are rounded to five decimals (1.234567 becomes 1.23457) and written in
    /// the invariant culture, so the machine's locale cannot alter them.
    /// </summary>
    static void Walk(Transform t, StringBuilder into)
    {
        // An inactive object drops out together with its children.
        if (!t.gameObject.activeSelf) return;
        var p = t.localPosition;
        var q = t.localRotation;
        into.Append(t.gameObject.name).Append(' ')
            .Append(string.Create(CultureInfo.InvariantCulture, $"{p.X:0.#####} {p.Y:0.#####} {p.Z:0.#####} {q.X:0.#####} {q.Y:0.#####} {q.Z:0.#####} {q.W:0.#####}"))
            .Append('\n');
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into);
    }

    [Fact]
    public void SameSeedAndScriptGiveTheSameRunFiveTimesWhateverRanBetween()
    {
        var first = Play(41, Script);
        // These two checks make sure the run reached the match and saved something; otherwise
        // equal but empty outcomes would pass.
        Assert.Contains("Scene loaded: 1 GamePlay", first.log);
        Assert.Contains("\"RateUs\"", first.saved);
        // Four repeats and the first run make five; the runs between them use seeds 7 to 10.
        for (int run = 0; run < 4; run++)
        {
            // Other runs in between: another seed, another team, another fight type.
            Play(run + 7, Script.Replace("SelectTeam(1)", "SelectTeam(0)").Replace("SelectFightingType(2)", "SelectFightingType(0)")
                .Replace("4.4 click SelectPlayer(3)", "").Replace("4.6 click SelectPlayer(4)", ""));
            var again = Play(41, Script);
            Assert.Equal(first.log, again.log);
            Assert.Equal(first.saved, again.saved);
            Assert.Equal(first.poses, again.poses);
        }
    }
}
