/*
 * Points KeyValueStore at FIFOs, folders, devices and symbolic links, and checks what is on disk
 * afterwards as well as what the store returns. SpecialFiles makes the nodes and reports their
 * kind without following links. Paths that are not files go through OpenWithin and then the shared
 * assertion helper, while the link and temporary-file tests open the store directly. One test
 * changes the current directory, which belongs to the whole process; xUnit does not run tests of
 * the same collection in parallel with each other.
 */
using DojoDuel.Engine;

namespace DojoDuel.Tests.Store;

/// <summary>What the store does with a save path that is not a plain file: it reads, moves and replaces only regular files.</summary>
[Collection(WorkingFolder.Name)]
public sealed class SavePathTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("dojo-savepath-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Opens the store, with a bound: a store that opens a FIFO would wait for a writer for ever.</summary>
    static KeyValueStore OpenWithin(string pPath, DebugLog pLog) =>
        SpecialFiles.WithinBound(() => new KeyValueStore(pPath, pLog), $"opening the store on {pPath}", SpecialFiles.KindOf(pPath) == "fifo" ? pPath : null);

    /// <summary>
    /// A null path marks a store that lives in memory only: Save still returns true and values
    /// still read back, but nothing reaches the disk. The node has to be the sole entry in its
    /// folder beforehand, because the last check counts the entries there.
    /// </summary>
    static void AssertInMemoryAndUntouched(string pNode, string pKind, DebugLog log, KeyValueStore store)
    {
        Assert.Null(store.path);
        Assert.Single(log.Lines);
        Assert.Contains(pNode, log.Lines[0]);
        Assert.Contains("in memory", log.Lines[0]);
        store.SetInt("COINS_IN_HAND", 900);
        Assert.True(store.Save());
        Assert.Equal(900, store.GetInt("COINS_IN_HAND"));
        Assert.Equal(pKind, SpecialFiles.KindOf(pNode));
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(pNode)!)); // no *.corrupt, no JSON beside it
    }

    [Theory]
    [InlineData("fifo", "fifo")]
    [InlineData("directory", "dir")]
    public void ASavePathThatIsNotAFileLeavesTheStoreInMemoryAndTheNodeAlone(string make, string kind)
    {
        // The two names differ because Node takes "directory" while KindOf answers "dir".
        var node = SpecialFiles.Node(dir, make);
        var log = new DebugLog();
        AssertInMemoryAndUntouched(node, kind, log, OpenWithin(node, log));
    }

    /// <summary>
    /// Reading the null device ends at once, whereas the zero device supplies bytes without end, so
    /// a store that read its path before checking the kind would behave differently on the two.
    /// </summary>
    [RootOnlyTheory]
    [InlineData("null")]
    [InlineData("zero")]
    public void ASavePathThatIsADeviceIsNeitherReadMovedNorReplaced(string device)
    {
        var node = SpecialFiles.CharDevice(dir, device);
        var log = new DebugLog();
        AssertInMemoryAndUntouched(node, "char", log, OpenWithin(node, log));
    }

    [Fact]
    public void ALinkAtTheSavePathIsSavedThroughAndStaysALink()
    {
        var real = Directory.CreateDirectory(Path.Combine(dir, "real")).FullName;
        File.WriteAllText(Path.Combine(real, "prefs.json"), "{\"COINS_IN_HAND\": 700}");
        var link = Path.Combine(dir, "prefs.json");
        File.CreateSymbolicLink(link, Path.Combine("real", "prefs.json")); // relative, as a dotfile manager makes them
        var dangling = Path.Combine(dir, "dangling.json");
        File.CreateSymbolicLink(dangling, Path.Combine("real", "later.json"));
        var before = Directory.GetCurrentDirectory();
        try
        {
            // A bare file name, with the link's folder as the working folder: its relative target must still land beside it.
            Directory.SetCurrentDirectory(dir);
            // The first link leads to an existing file and goes from 700 to 705. The second leads
            // to a file that does not exist yet, so it reads 0 and the save has to create
            // later.json holding 5.
            foreach (var (path, start) in new[] { ("prefs.json", 700), ("dangling.json", 0) })
            {
                var s = new KeyValueStore(path, new DebugLog());
                Assert.Equal(start, s.GetInt("COINS_IN_HAND"));
                s.SetInt("COINS_IN_HAND", start + 5);
                Assert.True(s.Save());
            }
        }
        finally
        {
            Directory.SetCurrentDirectory(before);
        }
        // Renaming a finished file over the link's own path would turn the link into a regular
        // file; the replacement has to happen at the target.
        Assert.Equal("link", SpecialFiles.KindOf(link));
        Assert.Equal("link", SpecialFiles.KindOf(dangling));
        Assert.Equal(705, new KeyValueStore(Path.Combine(real, "prefs.json"), new DebugLog()).GetInt("COINS_IN_HAND"));
        Assert.Equal(5, new KeyValueStore(Path.Combine(real, "later.json"), new DebugLog()).GetInt("COINS_IN_HAND"));
        // The exact listing also shows that no temporary or aside file stays in the target's
        // folder.
        Assert.Equal(new[] { "later.json", "prefs.json" }, Directory.GetFileSystemEntries(real).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AnUnreadableTargetBehindALinkIsKeptAsideAtTheTarget()
    {
        var target = Path.Combine(dir, "target.json");
        File.WriteAllText(target, "not json");
        var link = Path.Combine(dir, "prefs.json");
        File.CreateSymbolicLink(link, target);
        var s = new KeyValueStore(link, new DebugLog());
        s.SetInt("COINS_IN_HAND", 1);
        Assert.True(s.Save());
        // The copy takes its name from the target, target.json.corrupt, and not from the link.
        Assert.Equal("not json", File.ReadAllText(target + ".corrupt"));
        Assert.Equal("link", SpecialFiles.KindOf(link));
        Assert.Equal(1, new KeyValueStore(link, new DebugLog()).GetInt("COINS_IN_HAND"));
    }

    [Fact]
    public void UnreadableFilesInQuickSuccessionEachKeepTheirOwnAsideCopy()
    {
        var prefs = Path.Combine(dir, "prefs.json");
        // Opening the store moves the broken file away, so each pass writes prefs.json anew. Four
        // passes without a pause would overwrite earlier copies if the aside names could repeat.
        for (int i = 0; i < 4; i++)
        {
            File.WriteAllText(prefs, $"broken {i}");
            var log = new DebugLog();
            _ = new KeyValueStore(prefs, log);
            Assert.Single(log.Lines);
        }
        // The contents are sorted because the order in which GetFiles returns names is not
        // guaranteed.
        var kept = Directory.GetFiles(dir, "*.corrupt").Select(File.ReadAllText).Order();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2", "broken 3" }, kept);
    }

    [Fact]
    public void ATemporaryNameThatIsNotOursIsLeftAloneAndTheSaveFails()
    {
        var prefs = Path.Combine(dir, "prefs.json");
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A store that simply opened its temporary path for writing would follow this link and
        // overwrite victim.txt.
        File.CreateSymbolicLink(prefs + ".tmp", victim);
        var log = new DebugLog();
        var s = new KeyValueStore(prefs, log);
        s.SetInt("COINS_IN_HAND", 3);
        Assert.False(s.Save());
        Assert.Equal(1, log.Count("could not be written"));
        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(prefs));

        File.Delete(prefs + ".tmp");
        File.WriteAllText(prefs + ".tmp", "{ half a file from a kill"); // a stale one of ours is replaced
        // There is no second SetInt: the 3 set before the failed save must still be waiting to be
        // written.
        Assert.True(s.Save());
        Assert.Equal(3, new KeyValueStore(prefs, new DebugLog()).GetInt("COINS_IN_HAND"));
        Assert.False(File.Exists(prefs + ".tmp"));
    }
}
