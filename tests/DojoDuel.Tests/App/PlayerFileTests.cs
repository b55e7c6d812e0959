/*
 * Puts hand-edited, protected or unreadable save and settings files in front of the real game and
 * checks its warnings, the files' contents and their permission bits. Each test writes its files
 * into a temporary folder, sets modes last, runs the game through GameProcess and then inspects
 * the same files. Where a save must be provoked, a short script buys a level or lowers the volume,
 * depending on which file is under test. The permission checks rely on Unix file modes, hence the
 * Linux restriction.
 */
using System.Runtime.Versioning;
using System.Text;

namespace DojoDuel.Tests.App;

/// <summary>
/// The player's own files as a player leaves them (edited by hand, made private or read-only, out of reach) met by
/// the real program: it starts, tells each in one line naming the file, and leaves the file the way the player meant.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class PlayerFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-files-").FullName;

    public void Dispose()
    {
        // A test that stops midway can leave a file with no permissions, so the owner's read and
        // write are restored before the folder is removed.
        foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    string Prefs => Path.Combine(dir, "prefs.json");
    /// <summary>
    /// No option names this file; the game looks for it beside the file given with --prefs.
    /// </summary>
    string Settings => Path.Combine(dir, "settings.json");

    string Script(string pText)
    {
        // The name is fixed, so a second call in the same test overwrites the first script.
        var path = Path.Combine(dir, "steps.txt");
        File.WriteAllText(path, pText);
        return path;
    }

    /// <summary>A step that saves each file: a bought level (the coins are saved), a lowered volume (the settings).</summary>
    string SavingScript(string pFile) => Script(pFile == "prefs.json"
        ? "0.5 click ShowPlayerModificationMenu\n2.0 click ModifyPlayerProfile(0)\n"
        : "0.5 click ShowSettingsMenu\n1.0 click LowerSetting(master)\n");

    /// <summary>
    /// The second value is the dotted path to the repeated name: a repeat inside Block inside
    /// controls is "controls.Block.key". A repeat counts even when the two values differ in type,
    /// as in the last row.
    /// </summary>
    public static TheoryData<string, string> RepeatedNames => new()
    {
        { "{\"sound\": {\"master\": 10}, \"sound\": {\"master\": 20}}", "sound" },
        { "{\"sound\": {\"master\": 10, \"master\": 20}}", "sound.master" },
        { "{\"controls\": {\"Block\": {\"key\": \"G\"}, \"Block\": {\"key\": \"H\"}}}", "controls.Block" },
        { "{\"controls\": {\"Block\": {\"key\": \"G\", \"key\": \"H\"}}}", "controls.Block.key" },
        { "{\"voice\": {\"chat\": 1}, \"voice\": 2}", "voice" },
    };

    [Theory]
    [MemberData(nameof(RepeatedNames))]
    public void ARepeatedNameInTheSettingsIsOneLineAndTheGameStarts(string json, string name)
    {
        // A valid save keeps the settings warning the only line on the console.
        File.WriteAllText(Prefs, "{\"COINS_IN_HAND\": 700}");
        File.WriteAllText(Settings, json);
        var r = GameProcess.Run(new[] { "--headless", "--frames", "30", "--prefs", Prefs }, dir);
        Assert.Equal(0, r.code);
        var line = Assert.Single(r.LogLines, l => l.Contains("appears more than once", StringComparison.Ordinal));
        Assert.StartsWith($"Setting \"{name}\" appears more than once in {Settings}", line);
        Assert.Equal($"dojo-duel: {line}", r.ErrLines.Single());
        Assert.Equal(json, File.ReadAllText(Settings)); // read as it is, not moved aside
        Assert.False(File.Exists(Settings + ".corrupt"));
    }

    /// <summary>
    /// The bit groups are owner, group and others, each read, write, execute. 0b100_100_100 is
    /// octal 444, read-only for everyone; 0b110_000_000 is 600 and 0b110_100_000 is 640.
    /// </summary>
    public static TheoryData<string, int> Modes => new()
    {
        { "prefs.json", 0b100_100_100 },
        { "prefs.json", 0b110_000_000 },
        { "settings.json", 0b100_100_100 },
        { "settings.json", 0b110_100_000 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ASaveKeepsTheModeOfTheFileItReplaces(string file, int mode)
    {
        File.WriteAllText(Prefs, "{\"COINS_IN_HAND\": 900}");
        File.WriteAllText(Settings, "{\"sound\": {\"master\": 80}}");
        var path = Path.Combine(dir, file);
        var before = File.ReadAllText(path);
        // Set after the contents are written, since a read-only mode would stop an ordinary user
        // from writing them. The game is still expected to save over a 444 file and leave it 444.
        File.SetUnixFileMode(path, (UnixFileMode)mode);
        var r = GameProcess.Run(new[] { "--headless", "--prefs", Prefs, "--script", SavingScript(file) }, dir);
        Assert.Equal(0, r.code);
        // Without this check a run that saved nothing would pass the mode comparison.
        Assert.NotEqual(before, File.ReadAllText(path)); // it was saved
        Assert.Equal((UnixFileMode)mode, File.GetUnixFileMode(path));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("settings.json")]
    public void AFileThePlayerMayNotReadIsLeftAloneAndNothingIsSavedOverIt(string file)
    {
        File.WriteAllText(Prefs, "{\"COINS_IN_HAND\": 900}");
        File.WriteAllText(Settings, "{\"sound\": {\"master\": 80}}");
        var path = Path.Combine(dir, file);
        var bytes = File.ReadAllBytes(path);
        File.SetUnixFileMode(path, UnixFileMode.None);
        // Root ignores permission bits, so under root the game starts through setpriv without the
        // capabilities that allow this. For an ordinary user AsAPlayer is null and dotnet is
        // started directly.
        var r = GameProcess.Run(new[] { "--headless", "--prefs", Prefs, "--script", SavingScript(file) }, dir, pLauncher: GameProcess.AsAPlayer);
        Assert.Equal(0, r.code);
        var line = Assert.Single(r.LogLines, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains("cannot be read", line);
        Assert.Contains(line, r.stderr);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(path));
        // The test itself needs read access to compare the bytes, so this must follow the mode
        // check above.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt"));
    }

    [Theory]
    [InlineData("-500")]
    [InlineData("-2147483648")]
    public void CoinsBelowZeroReadAsZeroWithOneLineNamingTheFile(string coins)
    {
        // Doubled braces print as single ones, giving {"COINS_IN_HAND": -500, "SPIN_IN_HAND": -4}.
        // Encoding.UTF8 also writes a byte order mark, which the game has to read past. The second
        // case, -2147483648, is the smallest int, and negating it does not fit in an int.
        File.WriteAllText(Prefs, $"{{\"COINS_IN_HAND\": {coins}, \"SPIN_IN_HAND\": -4}}", Encoding.UTF8);
        var r = GameProcess.Run(new[] { "--headless", "--frames", "30", "--prefs", Prefs }, dir);
        Assert.Equal(0, r.code);
        Assert.Contains($"Saved preference \"COINS_IN_HAND\" in {Prefs} is {coins}, below 0; reading 0", r.LogLines);
        Assert.Contains($"Saved preference \"SPIN_IN_HAND\" in {Prefs} is -4, below 0; reading 0", r.LogLines);
        // One line for each of the two keys and nothing more.
        Assert.Equal(2, r.ErrLines.Length);
    }
}
