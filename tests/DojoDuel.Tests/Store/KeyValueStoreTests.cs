/*
 * Exercises KeyValueStore against real files: damaged JSON, wrong types, repeated keys,
 * out-of-range numbers, round trips and a path that cannot be written. A typical test writes
 * prefs.json by hand, opens a store on it with a fresh DebugLog, then checks both the values
 * returned and the number of lines logged. Where saving matters, a second store is opened on the
 * same path, so the value has to come from disk and not from the first store's memory.
 */
using System.Text;
using DojoDuel.Engine;

namespace DojoDuel.Tests.Store;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row gets its
    /// own empty folder and no prefs.json or .corrupt file carries over.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("dojo-store-").FullName;
    string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passed test into a failure, so an
        // IOException is dropped here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The array and the number are valid JSON but not objects. The huge case is a well-formed
    /// object with 2 &lt;&lt; 20 = 2,097,152 characters of padding, so it is refused although it
    /// would parse. The truncated and huge cases carry 9 and 900 for the coins, so a store that
    /// salvaged part of the file would not return the default of 500.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", Encoding.UTF8.GetBytes("\u0001\u0002 not json at all }}}") },
        { "truncated", Encoding.UTF8.GetBytes("{\"COINS_IN_HAND\": 9") },
        { "empty", Array.Empty<byte>() },
        { "array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "number", Encoding.UTF8.GetBytes("42") },
        { "invalid utf8", new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D } },
        { "huge", Encoding.UTF8.GetBytes("{\"COINS_IN_HAND\": 900, \"pad\": \"" + new string('x', 2 << 20) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsOnDefaults(string kind, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var log = new DebugLog();
        var store = new KeyValueStore(PrefsPath, log);
        Assert.Equal(500, store.GetInt("COINS_IN_HAND", 500));
        Assert.Equal(1, log.Count("could not be read"));
        // The aside copy must match byte for byte, so that nothing the user had is lost.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".corrupt"));
        Assert.False(File.Exists(PrefsPath), kind);
        // Setting the bad file aside must leave the path usable: a save writes a new file there,
        // and the reopened store returns 600 instead of its default of 0.
        store.SetInt("COINS_IN_HAND", 600);
        Assert.True(store.Save());
        Assert.Equal(600, new KeyValueStore(PrefsPath, new DebugLog()).GetInt("COINS_IN_HAND", 0));
    }

    [Fact]
    public void AWrongTypedValueReadsAsItsDefaultWithOneLine()
    {
        // Three of the keys read below hold the wrong type for their getter: a string, a boolean
        // and a fraction. RateUs is a proper whole number and reads normally.
        File.WriteAllText(PrefsPath, "{\"COINS_IN_HAND\": \"lots\", \"PLAYER_HEALTH0\": true, \"SPIN_IN_HAND\": 2.5, \"RateUs\": 1, \"x\": {\"y\": 1}}");
        var log = new DebugLog();
        var store = new KeyValueStore(PrefsPath, log);
        Assert.Equal(500, store.GetInt("COINS_IN_HAND", 500));
        // The same key is read again to show that a repeated read adds no second line.
        Assert.Equal(500, store.GetInt("COINS_IN_HAND", 500));
        Assert.Equal(0.5f, store.GetFloat("PLAYER_HEALTH0", 0.5f));
        // Cutting 2.5 down to a whole number would also give 2, so this line alone does not prove
        // that the default was used; the count of three log lines below does.
        Assert.Equal(2, store.GetInt("SPIN_IN_HAND", 2));
        Assert.Equal(1, store.GetInt("RateUs", 0));
        Assert.Equal(1, log.Count($"\"COINS_IN_HAND\" in {PrefsPath} is not")); // the line names the file
        Assert.Equal(3, log.Count("using its default"));
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Fact]
    public void ARepeatedKeyReadsItsLastValueWithOneLine()
    {
        // COINS_IN_HAND occurs three times and RateUs twice, yet two log lines are expected in
        // total: the report is per key, not per repeat.
        File.WriteAllText(PrefsPath, "{\"COINS_IN_HAND\": 5, \"SPIN_IN_HAND\": 1, \"COINS_IN_HAND\": 9, \"COINS_IN_HAND\": 11, \"RateUs\": 1, \"RateUs\": {\"x\": 1}}");
        var log = new DebugLog();
        var store = new KeyValueStore(PrefsPath, log);
        Assert.Equal(11, store.GetInt("COINS_IN_HAND", 500));
        Assert.Equal(1, store.GetInt("SPIN_IN_HAND", 2));
        Assert.False(store.HasKey("RateUs")); // the last one is not ours, so nothing is
        Assert.Equal(1, log.Count($"\"COINS_IN_HAND\" appears more than once in {PrefsPath}"));
        Assert.Equal(2, log.Lines.Count);
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
    }

    [Theory]
    [InlineData("-3", 0, 1)]
    [InlineData("-2147483648", 0, 1)]
    [InlineData("2147483647", 2147483647, 0)]
    [InlineData("4", 4, 0)]
    public void AWholeNumberOutsideItsRangeReadsAtTheNearestBoundWithOneLine(string saved, int read, int lines)
    {
        File.WriteAllText(PrefsPath, $"{{\"SPIN_IN_HAND\": {saved}}}");
        var log = new DebugLog();
        var store = new KeyValueStore(PrefsPath, log);
        // The default of 2 lies inside the range, so reading -3 as 0 shows that the value was
        // clamped and not replaced by the default. 2147483647 equals the upper bound and therefore
        // passes without a line.
        Assert.Equal(read, store.GetInt("SPIN_IN_HAND", 2, 0, int.MaxValue));
        Assert.Equal(read, store.GetInt("SPIN_IN_HAND", 2, 0, int.MaxValue));
        Assert.Equal(lines, log.Count($"\"SPIN_IN_HAND\" in {PrefsPath} is"));
    }

    [Theory]
    [InlineData("1.7", 1f, 1)]
    [InlineData("-0.25", 0f, 1)]
    [InlineData("1e30", 1f, 1)]
    [InlineData("0.45", 0.45f, 0)]
    [InlineData("1", 1f, 0)]
    public void ALevelOutsideZeroToOneReadsClampedWithOneLine(string saved, float read, int lines)
    {
        File.WriteAllText(PrefsPath, $"{{\"PLAYER_HEALTH0\": {saved}}}");
        var log = new DebugLog();
        var store = new KeyValueStore(PrefsPath, log);
        // The default of 0.5 differs from each expected result, so falling back to it would fail.
        // The row "1" shows that a whole number is accepted as a float. The last argument compares
        // to five decimal places.
        Assert.Equal(read, store.GetFloat("PLAYER_HEALTH0", 0.5f, 0f, 1f), 5);
        Assert.Equal(read, store.GetFloat("PLAYER_HEALTH0", 0.5f, 0f, 1f), 5);
        Assert.Equal(lines, log.Lines.Count);
        if (lines > 0) Assert.Contains($"\"PLAYER_HEALTH0\" in {PrefsPath}", log.Lines[0]);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        var s = new KeyValueStore(PrefsPath, new DebugLog());
        s.SetInt("COINS_IN_HAND", 1234);
        s.SetFloat("PLAYER_SKIL1", 0.45f);
        s.SetString("name", "Kage");
        Assert.True(s.Save());
        var t = new KeyValueStore(PrefsPath, new DebugLog());
        Assert.Equal(1234, t.GetInt("COINS_IN_HAND"));
        Assert.Equal(0.45f, t.GetFloat("PLAYER_SKIL1"), 5);
        // A value stored as an int can also be read as a float: 1234 / 1234 is exactly 1.
        Assert.Equal(1f, t.GetFloat("COINS_IN_HAND") / 1234f);
        Assert.Equal("Kage", t.GetString("name"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void AnUnwritableLocationLogsEachFailedFlushAndKeepsTheValues()
    {
        // With a regular file in the place of the parent folder, the save fails even for root,
        // which permission bits alone would not ensure.
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var log = new DebugLog();
        var s = new KeyValueStore(Path.Combine(blocker, "prefs.json"), log);
        s.SetInt("COINS_IN_HAND", 700);
        Assert.False(s.Save());
        // The second call must try again and log again; a store that forgot its unsaved change
        // after the first failure could not give two lines.
        Assert.False(s.Save());
        Assert.Equal(2, log.Count("could not be written"));
        Assert.Equal(700, s.GetInt("COINS_IN_HAND"));
    }
}
