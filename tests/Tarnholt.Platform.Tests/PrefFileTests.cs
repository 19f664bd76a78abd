// Tests of the preference file under damage, faults and kills.
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tarnholt.Platform;

namespace Tarnholt.Platform.Tests;

/// <summary>A file system that fails, or stops the world, at a chosen call, and records the calls it saw.</summary>
sealed class FaultyDisk : IPrefDisk
{
    /// <summary>
    /// Stands for the process dying. It derives directly from Exception, and the kill test relies
    /// on it passing out of Save uncaught.
    /// </summary>
    public sealed class Killed : Exception { }

    /// <summary>
    /// Does the actual work, so the tests can inspect real files in their temporary folder.
    /// </summary>
    readonly IPrefDisk _real = PrefDisk.Instance;
    /// <summary>
    /// Entries have the form "op filename", without the folder, so they can be compared across
    /// runs. For links and renames the name is that of the target.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>1-based index of the changing call to break; 0: none.</summary>
    public int failAt, killAt;
    /// <summary>Break every changing call on a path ending with this.</summary>
    public string failOn;
    /// <summary>
    /// A factory, so each failing call throws a new exception. With this default the tests expect
    /// the store to report "the disk is full".
    /// </summary>
    public Func<Exception> error = () => new IOException("No space left on device", 28);
    /// <summary>
    /// Affects Read alone; looking at the path's kind still works.
    /// </summary>
    public bool unreadable;
    /// <summary>A kill in the middle of writing leaves half the bytes.</summary>
    public bool tearWrites;
    /// <summary>
    /// Counts changing calls over the disk's whole life, those made while opening included, and is
    /// not reset between saves.
    /// </summary>
    int _n;

    void Step(string op, string path, Action action)
    {
        // Recorded before anything can break, so calls[k - 1] names the broken step itself.
        calls.Add($"{op} {Path.GetFileName(path)}");
        _n++;
        // The kill comes before the action, so the step it names has not happened. The exception
        // is a torn write, which runs its action to leave half the bytes and then dies.
        if (_n == killAt)
        {
            if (tearWrites && op == "write") action();
            throw new Killed();
        }
        // An injected error likewise stops the action from running, so a failed rename leaves both
        // names as they were.
        if (_n == failAt || (failOn != null && path.EndsWith(failOn, StringComparison.Ordinal))) throw error();
        action();
    }

    /// <summary>
    /// Queries and reads bypass Step, which keeps failAt and killAt indices to calls that change
    /// the disk.
    /// </summary>
    public PrefPathKind Kind(string path, out string detail) => _real.Kind(path, out detail);
    public string Resolve(string path) => _real.Resolve(path);
    public byte[] Read(string path, int limit)
    {
        if (unreadable) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return _real.Read(path, limit);
    }
    public void CreateDirectory(string dir) => Step("mkdir", dir, () => _real.CreateDirectory(dir));
    public void WriteDurably(string path, byte[] bytes) => Step("write", path, () =>
    {
        // Step has already raised _n when this runs, so the comparison is true just for the write
        // being killed. Ten bytes would leave five.
        if (tearWrites && _n == killAt) { File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); return; }
        _real.WriteDurably(path, bytes);
    });
    public void Delete(string path) => Step("delete", path, () => _real.Delete(path));
    public void HardLink(string existing, string link) => Step("link", link, () => _real.HardLink(existing, link));
    public void Rename(string from, string to) => Step("rename", to, () => _real.Rename(from, to));
    /// <summary>
    /// The result travels out through the captured local. If Step throws, no result is returned.
    /// </summary>
    public bool RenameNoReplace(string from, string to)
    {
        bool r = false;
        Step("move", to, () => r = _real.RenameNoReplace(from, to));
        return r;
    }
    public void FlushDirectory(string dir) => Step("flushdir", dir, () => _real.FlushDirectory(dir));
}

public sealed class PrefFileTests : IDisposable
{
    /// <summary>
    /// A unique name keeps parallel tests apart, and LogSince also uses it to pick this test's
    /// lines out of the shared log.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-store-" + Guid.NewGuid().ToString("N"));
    string Store => Path.Combine(_dir, "prefs.json");
    string Bak => Store + ".bak";

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own empty folder, which
    /// Dispose deletes afterwards.
    /// </summary>
    public PrefFileTests() => Directory.CreateDirectory(_dir);
    /// <summary>
    /// Errors are swallowed, so a folder that cannot be deleted does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Parses the file directly instead of through PrefStore, so the assertions judge what is on
    /// disk and not what the store believes. A missing or damaged file throws.
    /// </summary>
    static int CoinIn(string file) => JsonDocument.Parse(File.ReadAllBytes(file)).RootElement.GetProperty("coin").GetInt32();
    string[] SetAside() => Directory.GetFiles(_dir, "prefs.json.corrupt-*");
    /// <summary>The log lines about this test's files since <paramref name="mark"/>.</summary>
    List<string> LogSince(int mark) { lock (Log.lines) return Log.lines.Skip(Math.Min(mark, Log.lines.Count)).Where(l => l.Contains(_dir)).ToList(); }
    /// <summary>
    /// Log.lines is shared between tests, hence the lock. Take the mark before opening the store,
    /// or the lines about loading are missed.
    /// </summary>
    static int LogMark() { lock (Log.lines) return Log.lines.Count; }

    // ------------------------------------------------------------ values

    [Theory]
    [InlineData("5000", 5000, false)]
    [InlineData("-12", -12, false)]
    [InlineData("5000.0", 5000, true)]
    [InlineData("5e3", 5000, true)]
    [InlineData("5.0E+3", 5000, true)]
    [InlineData("\"5000\"", 5000, true)]
    [InlineData("\"5e3\"", 5000, true)]
    [InlineData("-0.0", 0, true)]
    [InlineData("2147483647", int.MaxValue, false)]
    [InlineData("2147483648", int.MaxValue, true)]
    [InlineData("-2147483649", int.MinValue, true)]
    [InlineData("99999999999", int.MaxValue, true)]
    [InlineData("1e400", int.MaxValue, true)]
    [InlineData("-1e999999999999", int.MinValue, true)]
    [InlineData("2147483647.5", int.MaxValue, true)]
    [InlineData("-2147483648.5", int.MinValue, true)]
    [InlineData("\"99999999999\"", int.MaxValue, true)]
    public void ANumberWithAnIntegerMeaningIsReadAsThatInteger(string json, int expected, bool logged)
    {
        // The value under test sits between two good keys, so a parser that stops or skips too far
        // shows in its neighbours.
        File.WriteAllText(Store, $"{{\"TotalCash\": 7, \"coin\": {json}, \"magnet\": 2}}");
        int mark = LogMark();
        var s = PrefStore.Open(Store);
        Assert.Equal(expected, s.GetInt("coin", -1));
        Assert.Equal(7, s.GetInt("TotalCash"));
        Assert.Equal(2, s.GetInt("magnet"));
        Assert.Empty(SetAside());
        // A plain integer in range is silent. One that needed converting or clamping, such as 5e3
        // or 2147483648, must give exactly one line.
        Assert.Equal(logged ? 1 : 0, LogSince(mark).Count(l => l.Contains("\"coin\"")));
    }

    [Theory]
    [InlineData("2.5")]
    [InlineData("-2147483647.5")]
    [InlineData("1e-400")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("\"lots\"")]
    [InlineData("\"5000 \"")]
    [InlineData("\"+5\"")]
    [InlineData("[5000]")]
    [InlineData("{\"v\": 5000}")]
    public void AValueThatIsNoIntegerCostsThatKeyAlone(string json)
    {
        File.WriteAllText(Store, $"{{\"TotalCash\": 7, \"coin\": {json}, \"magnet\": 2}}");
        int mark = LogMark();
        var s = PrefStore.Open(Store);
        // The key is absent, not rounded or zero. -2147483647.5 lies within the int range and has
        // a fraction, so it is dropped, whereas -2147483648.5 in the test above lies outside and
        // is clamped.
        Assert.False(s.HasKey("coin"));
        Assert.Equal(7, s.GetInt("TotalCash"));
        Assert.Equal(2, s.GetInt("magnet"));
        Assert.Empty(SetAside());
        Assert.Single(LogSince(mark), l => l.Contains("\"coin\"") && l.Contains("dropped"));
        // the file was read whole: it becomes the backup of the next save, which drops the bad value
        s.SetInt("coin", 3);
        // A file with one bad value still counts as read whole, so its bytes may become the
        // backup; the assertion on Bak finds the bad text there unchanged.
        Assert.True(s.Save());
        Assert.Equal(7, PrefStore.Open(Store).GetInt("TotalCash"));
        Assert.Contains(json, File.ReadAllText(Bak));
    }

    [Fact]
    public void ManyBadValuesGiveABoundedLog()
    {
        var sb = new StringBuilder("{\"coin\": 4");
        for (int i = 0; i < 500; i++) sb.Append($", \"k{i}\": null");
        File.WriteAllText(Store, sb.Append('}').ToString());
        int mark = LogMark();
        Assert.Equal(4, PrefStore.Open(Store).GetInt("coin"));
        // 500 bad keys must not give 500 lines, yet silence would be wrong too, hence a lower
        // bound as well.
        Assert.InRange(LogSince(mark).Count, 2, 12);
    }

    // ------------------------------------------------------------ damaged files

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not json", Encoding.UTF8.GetBytes("{ not json") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "a bare number", Encoding.UTF8.GetBytes("42") },
        { "empty", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"coin\": 12, \"TotalC") },
        { "zeros", new byte[4096] },
        { "lone surrogate key", Encoding.UTF8.GetBytes("{\"\\ud800\": 1, \"coin\": 3}") },
        { "lone low surrogate key", Encoding.UTF8.GetBytes("{\"a\\udc00b\": 1}") },
        { "invalid UTF-8", new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "nested too deep", Encoding.UTF8.GetBytes("{\"coin\": " + new string('[', 100) + new string(']', 100) + "}") },
        { "over 1 MB", Encoding.UTF8.GetBytes("{\"coin\": 1, \"pad\": \"" + new string('x', PrefFormat.MaxBytes) + "\"}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsSetAsideAndTheBackupTakesOver(string kind, byte[] content)
    {
        File.WriteAllBytes(Store, content);
        File.WriteAllText(Bak, "{\"coin\": 77, \"TotalCash\": 900}");
        int mark = LogMark();
        var s = PrefStore.Open(Store);
        Assert.True(s.setAsideAs != null, kind);
        // Byte for byte, so whatever can still be rescued by hand is kept.
        Assert.Equal(content, File.ReadAllBytes(s.setAsideAs));
        // The damaged file has left its name before any save, so no save can turn it into the
        // backup.
        Assert.False(File.Exists(Store));
        Assert.Equal(77, s.GetInt("coin"));
        Assert.Equal(900, s.GetInt("TotalCash"));
        Assert.Equal(Bak, s.loadedFrom);
        var log = LogSince(mark);
        Assert.Contains(log, l => l.Contains("damaged") && l.Contains(s.setAsideAs));
        Assert.Contains(log, l => l.Contains("recovered") && l.Contains(Bak));
        // two saves later the backup still holds the recovered progress, never the defaults
        s.SetInt("booster", 1); Assert.True(s.Save());
        // This save turns the store written by the previous one into the backup. Finding 77 there
        // shows that the recovered values were written out, not just held in memory.
        s.SetInt("booster", 2); Assert.True(s.Save());
        Assert.Equal(77, CoinIn(Bak));
        Assert.Equal(77, CoinIn(Store));
        Assert.Equal(content, File.ReadAllBytes(s.setAsideAs));
    }

    [Fact]
    public void AMissingStoreComesBackFromItsBackup()
    {
        File.WriteAllText(Bak, "{\"coin\": 31}");
        var s = PrefStore.Open(Store);
        Assert.Equal(31, s.GetInt("coin"));
        s.SetInt("magnet", 1); s.Save();
        s.SetInt("magnet", 2); s.Save();
        // The first save finds no store to keep, and the second keeps the first's. Both must leave
        // the recovered coins in the backup.
        Assert.Equal(31, CoinIn(Bak));
    }

    [Fact]
    public void WithBothCopiesDamagedTheGameStartsFromDefaultsAndSaysSo()
    {
        File.WriteAllText(Store, "{ torn");
        File.WriteAllText(Bak, "also torn");
        int mark = LogMark();
        var s = PrefStore.Open(Store);
        // Null tells a start from defaults apart from a load out of either file.
        Assert.Null(s.loadedFrom);
        Assert.Empty(s.All);
        Assert.Contains(LogSince(mark), l => l.Contains("backup") && l.Contains("defaults"));
        s.SetInt("coin", 1);
        // Having nothing to load does not switch saving off.
        Assert.True(s.Save());
    }

    [Fact]
    public void SetAsideNamesNeverClobberEachOther()
    {
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            File.WriteAllText(Store, $"broken {i}");
            // Opening moves the broken file away, so the next round writes a new one. Four rounds
            // in quick succession would collide if the names rested on a coarse clock alone.
            var s = PrefStore.Open(Store);
            Assert.NotNull(s.setAsideAs);
            seen.Add(s.setAsideAs);
        }
        Assert.Equal(4, seen.Distinct().Count());
        // Distinct names alone do not prove that nothing was lost, so each file must still hold
        // its own round's text.
        for (int i = 0; i < 4; i++) Assert.Equal($"broken {i}", File.ReadAllText(seen[i]));
    }

    [Fact]
    public void AFailedSetAsideIsReportedAndTheFileIsLeftAlone()
    {
        File.WriteAllText(Store, "{ torn");
        var disk = new FaultyDisk { failOn = "", error = () => new IOException("Permission denied", 13) };
        int mark = LogMark();
        var s = PrefStore.Open(Store, disk);
        Assert.Null(s.setAsideAs);
        var log = LogSince(mark);
        Assert.Contains(log, l => l.Contains("could not be moved aside"));
        // The log must not claim a move that did not happen.
        Assert.DoesNotContain(log, l => l.Contains("moved it to"));
        s.SetInt("coin", 5);
        // The damaged file is still under the store's name, and a save would replace the only copy
        // of it.
        Assert.False(s.Save());
        Assert.Equal("{ torn", File.ReadAllText(Store));
        Assert.NotNull(s.savingOff);
    }

    [Fact]
    public void ADamagedStoreThatCannotBeMovedStillReadsItsBackupAndSaysSo()
    {
        File.WriteAllText(Bak, "{\"coin\": 9, \"TotalCash\": 3100}");
        File.WriteAllText(Store, "{ torn");
        var disk = new FaultyDisk { failOn = "", error = () => new IOException("Permission denied", 13) };
        int mark = LogMark();
        var s = PrefStore.Open(Store, disk);
        // Failing to move the damaged file must not cost the player the backup's progress: loading
        // goes on, and only saving stops.
        Assert.Equal(3100, s.GetInt("TotalCash"));
        Assert.Equal(Bak, s.loadedFrom);
        Assert.Contains(LogSince(mark), l => l.Contains("could not be moved aside"));
        // savingOff holds the reason as text for the player; null means that saving is allowed.
        Assert.Contains("could not be moved aside", s.savingOff);
        // the damaged file and the backup stay as they are
        s.SetInt("coin", 1);
        // Refusing protects two files: a normal save would put the torn store in the backup's
        // place and then replace the store.
        Assert.False(s.Save());
        Assert.Equal("{ torn", File.ReadAllText(Store));
        Assert.Equal(9, CoinIn(Bak));
    }

    // ------------------------------------------------------------ unreadable

    [Fact]
    public void AFileTheGameMayNotReadIsLeftAloneAndSavingIsOff()
    {
        File.WriteAllText(Store, "{\"coin\": 40}");
        var disk = new FaultyDisk { unreadable = true };
        int mark = LogMark();
        var s = PrefStore.Open(Store, disk);
        // Unreadable is not the same as damaged: the content may be perfectly good, so the file is
        // not moved.
        Assert.Null(s.setAsideAs);
        Assert.Contains("can't be read", s.savingOff);
        Assert.Contains("permission denied", s.savingOff);
        Assert.Contains(LogSince(mark), l => l.Contains("without saving"));
        s.SetInt("coin", 1);
        Assert.False(s.Save());
        // Neither opening nor saving made a single changing call, not even for a folder or a
        // temporary file.
        Assert.Empty(disk.calls);
        Assert.Equal("{\"coin\": 40}", File.ReadAllText(Store));
        Assert.Empty(SetAside());
    }

    // ------------------------------------------------------------ the save order

    static string[] FullSave(string dir)
    {
        // a save over a store that was read whole, with a backup in place
        var path = Path.Combine(dir, "order.json");
        // Store and backup are both present, so the recorded calls include the steps that keep the
        // old store. The tests below use the length of this list as their number of steps to
        // break.
        File.WriteAllText(path, "{\"coin\": 1}");
        File.WriteAllText(path + ".bak", "{\"coin\": 0}");
        // With nothing set to break, the disk only records.
        var disk = new FaultyDisk();
        var s = PrefStore.Open(path, disk);
        s.SetInt("coin", 2);
        Assert.True(s.Save());
        // Cleans up, so the caller's folder holds no trace of this rehearsal.
        foreach (var f in Directory.GetFiles(dir, "order.json*")) File.Delete(f);
        return disk.calls.ToArray();
    }

    [Fact]
    public void TheSaveWritesFlushesKeepsTheBackupThenSwapsAndFlushesTheFolder()
    {
        var calls = FullSave(_dir);
        // Matches whole entries, so "rename order.json" is not mistaken for "rename
        // order.json.bak". A missing call gives -1; as the first index must be at least 0 and each
        // next one larger, the chain also proves that all five calls are there.
        int Index(string c) => Array.FindIndex(calls, x => x == c);
        Assert.True(Index("write order.json.tmp") >= 0, string.Join(", ", calls));
        Assert.True(Index("write order.json.tmp") < Index("link order.json.bak.tmp"));
        // The old store gets a temporary name first and is then renamed over the backup, so the
        // backup's name does not point to a half-made file.
        Assert.True(Index("link order.json.bak.tmp") < Index("rename order.json.bak"));
        // Reversed, the store's name would already hold the new content, and the backup would
        // become a second copy of it.
        Assert.True(Index("rename order.json.bak") < Index("rename order.json"));
        // A rename changes the folder, so it is sure to outlast a power cut only once the folder
        // itself is flushed.
        Assert.True(Index("rename order.json") < Index("flushdir " + Path.GetFileName(_dir)));
    }

    [Fact]
    public void AFailureAtAnyStepLeavesAValidStoreAndOnlyTheBackupStepsMayFailQuietly()
    {
        var full = FullSave(_dir);
        // IndexOf counts from 0 and k from 1, hence the + 1. If the backup's rename itself fails
        // (k equal to backupKept), the backup still holds 0; one step later, at k = backupKept +
        // 1, it already holds the old store's 1.
        int steps = full.Length, backupKept = Array.IndexOf(full, "rename order.json.bak") + 1;
        for (int k = 1; k <= steps; k++)
        {
            File.WriteAllText(Store, "{\"coin\": 1}");
            File.WriteAllText(Bak, "{\"coin\": 0}");
            var disk = new FaultyDisk { failAt = k };
            var s = PrefStore.Open(Store, disk);
            s.SetInt("coin", 2);
            bool ok = s.Save();
            string step = disk.calls[k - 1];
            int onDisk = CoinIn(Store);
            // Save's answer must agree with the disk in both directions: true without the new
            // value would hide a loss, and false with it would raise a needless alarm.
            Assert.True(ok == (onDisk == 2), $"step {k} ({step}): save said {ok}, file holds {onDisk}");
            // The backup and the folder flush are extras. Losing one must not stop the player's
            // progress from being written.
            if (step.Contains(".bak") || step.StartsWith("flushdir")) Assert.True(ok, $"a failure at {step} cancelled the save");
            if (!ok)
            {
                Assert.Equal(1, onDisk);
                Assert.Equal("the disk is full", s.lastFailure);
            }
            // the backup is the old store once its rename has run; a hard link that fails is replaced by a copy
            Assert.Equal(k > backupKept || step == "link prefs.json.bak.tmp" ? 1 : 0, CoinIn(Bak));
            // the next save point tries again and works
            disk.failAt = 0;
            // The same store object tries again, so a failure must not leave it switched off or
            // believing that its change was saved.
            Assert.True(s.Save());
            Assert.Equal(2, CoinIn(Store));
            Assert.Null(s.lastFailure);
            Assert.False(File.Exists(Store + ".tmp"), step);
            Assert.False(File.Exists(Bak + ".tmp"), step);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKillAtAnyStepLeavesTheOldOrTheNewStoreAndABackup(bool torn)
    {
        int steps = FullSave(_dir).Length;
        for (int k = 1; k <= steps; k++)
        {
            // Each round starts from an empty folder, since a killed save can leave temporary
            // files behind.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllText(Store, "{\"coin\": 1, \"TotalCash\": 50}");
            File.WriteAllText(Bak, "{\"coin\": 0, \"TotalCash\": 50}");
            var disk = new FaultyDisk { killAt = k, tearWrites = torn };
            var s = PrefStore.Open(Store, disk);
            s.SetInt("coin", 2);
            // Nothing may clean up after a kill, so the store object is abandoned here and a new
            // one plays the next launch.
            Assert.Throws<FaultyDisk.Killed>(() => s.Save());
            // the next launch
            var again = PrefStore.Open(Store);
            // Holds for torn writes too: the half-written bytes are under the temporary name, not
            // the store's.
            Assert.Null(again.setAsideAs);
            Assert.Equal(Store, again.loadedFrom);
            // the calls that ran before the kill decide which copy each file holds
            bool Ran(string call) => disk.calls.Take(k - 1).Contains(call);
            // The rename is the moment the new store takes over: killed at it or earlier the old 1
            // is there, killed later the new 2. Ran leaves out call k itself, because its action
            // did not complete.
            Assert.Equal(Ran("rename prefs.json") ? 2 : 1, again.GetInt("coin"));
            Assert.Equal(50, again.GetInt("TotalCash"));
            Assert.Equal(Ran("rename prefs.json.bak") ? 1 : 0, CoinIn(Bak));
            again.SetInt("coin", 3);
            // Temporary files left by the kill must not block the next save.
            Assert.True(again.Save());
            Assert.Equal(3, CoinIn(Store));
        }
    }

    [Fact]
    public void AStoreThatWasNeverReadWholeNeverBecomesTheBackup()
    {
        // a backup from a good run, and a store that cannot be moved aside: saving stays off, the backup stays
        File.WriteAllText(Bak, "{\"coin\": 9}");
        File.WriteAllText(Store, "{ torn");
        var s = PrefStore.Open(Store, new FaultyDisk { failOn = "" });
        s.SetInt("coin", 1);
        // The answer is not checked here; the point is what happens to the backup, which a normal
        // save would replace with the current store.
        s.Save();
        Assert.Equal(9, CoinIn(Bak));
    }

    // ------------------------------------------------------------ paths

    [Fact]
    public void ASymbolicLinkIsFollowedAndStaysALink()
    {
        var realDir = Path.Combine(_dir, "real");
        Directory.CreateDirectory(realDir);
        var target = Path.Combine(realDir, "store.json");
        File.WriteAllText(target, "{\"coin\": 5}");
        // A relative link target is resolved against the link's own folder, not the working
        // directory.
        File.CreateSymbolicLink(Store, "real/store.json");
        var s = PrefStore.Open(Store);
        Assert.Equal(5, s.GetInt("coin"));
        // The store works on the resolved file. Renaming a new file onto the link's name would
        // replace the link and leave the target stale.
        Assert.Equal(target, s.file);
        s.SetInt("coin", 6); Assert.True(s.Save());
        s.SetInt("coin", 7); Assert.True(s.Save());
        Assert.NotNull(new FileInfo(Store).LinkTarget);
        Assert.Equal(7, CoinIn(target));
        // The backup lies beside the target, not beside the link, and holds the value from one
        // save earlier.
        Assert.Equal(6, CoinIn(target + ".bak"));
        Assert.Equal(7, PrefStore.Open(Store).GetInt("coin"));
    }

    [Fact]
    public void ADanglingLinkIsRefusedAndItsMissingFolderIsNeverMade()
    {
        // a link is followed only to a file that is there; a link to nothing would make its target's folders
        var target = Path.Combine(_dir, "elsewhere", "store.json");
        File.CreateSymbolicLink(Store, target);
        // CheckPath returns the reason for a refusal, or null when the path is accepted.
        string why = PrefStore.CheckPath(Store);
        Assert.Contains("link to nothing", why);
        // Open makes the check itself, so a caller that skips CheckPath is refused as well.
        Assert.Throws<PrefPathException>(() => PrefStore.Open(Store));
        Assert.False(Directory.Exists(Path.Combine(_dir, "elsewhere")));
        Assert.NotNull(new FileInfo(Store).LinkTarget);
    }

    [Fact]
    public void AStoreIsHeldByOneLockAtATimeAndLetGoOnDispose()
    {
        var first = StoreLock.Take(Store, out var held, out _);
        Assert.Equal(StoreLockResult.Taken, first);
        // The second attempt comes from the same process, so the lock also keeps out another
        // holder within one program.
        Assert.Equal(StoreLockResult.Busy, StoreLock.Take(Store, out var second, out _));
        // Busy hands out no lock object, so there is nothing to dispose and no way to release the
        // first holder's lock by accident.
        Assert.Null(second);
        held.Dispose();
        Assert.Equal(StoreLockResult.Taken, StoreLock.Take(Store, out var again, out _));
        again.Dispose();
    }

    [Fact]
    public void ALinkPlantedAtTheLocksNameIsReplacedNeverWrittenThrough()
    {
        // the lock's link check is Linux's O_NOFOLLOW
        if (!OperatingSystem.IsLinux()) return;
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(StoreLock.PathOf(Store), victim);
        Assert.Equal(StoreLockResult.Taken, StoreLock.Take(Store, out var held, out _));
        using (held)
        {
            // A null LinkTarget means that an ordinary file now has the lock's name.
            Assert.Null(new FileInfo(StoreLock.PathOf(Store)).LinkTarget);
            Assert.Equal("keep me", File.ReadAllText(victim));
        }
    }

    static void Run(string exe, params string[] args)
    {
        // Runs a system tool and waits for it. A non-zero exit code fails the test during set-up,
        // before the store is involved.
        var p = Process.Start(new ProcessStartInfo(exe, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static TheoryData<string> OddPaths => new() { "dangling link", "folder", "fifo", "device", "link to /dev/zero", "link to /dev/null", "link loop", "file as folder", "root", "trailing slash" };

    [Theory]
    [MemberData(nameof(OddPaths))]
    public void AnOddPathIsRefusedBeforeAnythingIsWritten(string kind)
    {
        string path = Path.Combine(_dir, "odd");
        switch (kind)
        {
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "gone", "store.json")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "fifo": Run("mkfifo", path); break;
            // Creating a device node normally needs root rights, so this row depends on the
            // account that runs the tests.
            case "device": Run("mknod", path, "c", "1", "3"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            // The two links point at each other, so following them does not end at a file.
            case "link loop": File.CreateSymbolicLink(path, path + "2"); File.CreateSymbolicLink(path + "2", path); break;
            // The store's parent is a regular file, so the folder it needs cannot be created.
            case "file as folder": File.WriteAllText(path, "{}"); path = Path.Combine(path, "prefs.json"); break;
            case "root": path = "/"; break;
            case "trailing slash": path = Path.Combine(_dir, "newdir") + "/"; break;
        }
        // Taken after the set-up, so only what the check and Open add can differ. Sorted because
        // the listing's order is not guaranteed.
        var before = Directory.GetFileSystemEntries(_dir).OrderBy(x => x).ToArray();
        string why = PrefStore.CheckPath(path);
        Assert.False(string.IsNullOrEmpty(why), kind);
        // The reason must fit on one line of a log or message.
        Assert.DoesNotContain('\n', why);
        Assert.Throws<PrefPathException>(() => PrefStore.Open(path));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).OrderBy(x => x).ToArray());
        // For "/" a temporary name made by appending .tmp would fall outside the folder compared
        // above, so it is checked separately.
        Assert.False(File.Exists("/.tmp") && kind == "root");
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("file")]
    [InlineData("folder to create")]
    public void ARegularFileOrNothingIsAccepted(string kind)
    {
        // Missing parent folders are no reason to refuse: a and b do not exist yet and must be
        // there once the save succeeds.
        string path = kind switch { "folder to create" => Path.Combine(_dir, "a", "b", "prefs.json"), _ => Store };
        if (kind == "file") File.WriteAllText(path, "{}");
        Assert.Null(PrefStore.CheckPath(path));
        var s = PrefStore.Open(path);
        s.SetInt("coin", 1);
        Assert.True(s.Save());
        Assert.Equal(1, CoinIn(path));
    }

    // ------------------------------------------------------------ in the running game

    [Fact]
    public void AChangeIsOnDiskWithinASecondWithoutASceneLoad()
    {
        var e = new Engine(new EngineOptions { prefsPath = Store }, new HeadlessBackend());
        e.scenes.Register(0, "a", () => { });
        e.LoadSceneImmediate(0);
        e.Run(10);
        Prefs.SetInt("coin", 250);
        // 35 steps of 1/35 s make the one second that the test allows.
        e.Run(35);
        // The write may still be running when the step returns, so the file is read only after
        // waiting for it.
        e.prefs.WaitForWrites();
        Assert.Equal(250, CoinIn(Store));
        Assert.False(e.prefs.HasUnsavedChanges);
        // nothing changes, nothing is written
        var stamp = File.GetLastWriteTimeUtc(Store);
        // A store that wrote on a timer regardless of changes would move the file's time stamp
        // within these 100 steps.
        e.Run(100);
        e.prefs.WaitForWrites();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Store));
    }

    static int NoticeBoxes(Engine e) => e.gui.commands.Count(c => c.text != null && c.text.StartsWith(PrefStore.NoticePrefix));

    /// <summary>The game draws the store's notices; here a plain box stands for it, shown while the notice stands.</summary>
    static Engine WithNoticeBox(Engine e)
    {
        string shown = null;
        e.prefs.noticeRaised += (_, text) => shown = text;
        // The box stays while the store's notice is the text last raised. Once they differ, shown
        // is cleared, so only a newly raised event can bring a box back.
        e.overlay += gui => { if (shown != null && e.prefs.notice == shown) gui.Box(0, 0, 10, 10, Color32.White, Color32.White, shown, 10); else shown = null; };
        return e;
    }

    [Fact]
    public void AFailingSaveIsShownOnceAndTriedAgainAtTheNextSavePoint()
    {
        // Breaks the calls on temporary files, so the new store cannot be written and the old name
        // is not touched.
        var disk = new FaultyDisk { failOn = ".tmp" };
        var e = WithNoticeBox(new Engine(new EngineOptions { prefsPath = Store, prefsDisk = disk }, new HeadlessBackend()));
        e.scenes.Register(0, "a", () => { });
        e.scenes.Register(1, "b", () => { });
        e.LoadSceneImmediate(0);
        int mark = LogMark();
        Prefs.SetInt("coin", 3);
        e.Step();
        Assert.False(e.prefs.Save());
        e.Step();
        Assert.Equal("Progress can't be saved: the disk is full", e.prefs.notice);
        Assert.Equal(1, NoticeBoxes(e));
        // it stays a few seconds, then goes, and the same failure does not bring it back
        int shown = 0, perSecond = (int)Math.Round(1 / Time.fixedDeltaTime);
        // Runs 15 s and counts the steps that show the box. Waiting for writes in each step lets
        // any background retry fail within the loop, where a repeated notice would add to the
        // count.
        for (int i = 0; i < perSecond * 15; i++) { e.Step(); e.prefs.WaitForWrites(); if (NoticeBoxes(e) > 0) shown++; }
        Assert.InRange(shown, perSecond * 4, perSecond * 7);
        // A scene load is a save point: the save is tried and fails again, this time without a
        // notice.
        e.LoadScene(1); e.Step();
        Assert.Null(e.prefs.notice);
        // Several attempts have failed by now, yet the log holds a single line about it.
        Assert.Single(LogSince(mark), l => l.Contains("could not save"));
        Assert.False(File.Exists(Store));
        // the disk has room again: the next save point writes the store
        disk.failOn = null;
        e.LoadScene(0); e.Step();
        Assert.Equal(3, CoinIn(Store));
        Assert.Contains(LogSince(mark), l => l.Contains("saved") && l.Contains("again"));
        // a new failure is shown again
        disk.failOn = ".tmp";
        Prefs.SetInt("coin", 4);
        // The success in between ended the earlier failure, so the same cause now counts as news
        // and raises the notice once more.
        e.prefs.Save();
        e.Step();
        Assert.Equal(1, NoticeBoxes(e));
    }

    /// <summary>Buys something on the step it is told to, as a shop button's press does.</summary>
    sealed class Purchase : Component
    {
        /// <summary>
        /// seen starts at 0 and only grows, so -1 matches no update and the component stays idle
        /// until a test sets atStep.
        /// </summary>
        public int atStep = -1, seen;
        public override void OnUpdate() { if (seen++ == atStep) { Prefs.SetInt("coin", 25); Prefs.SetInt("magnet", 3); } }
    }

    [Fact]
    public void APurchaseIsOnDiskBeforeTheStepThatMadeItIsDrawn()
    {
        var settingsPath = Path.Combine(_dir, "settings.json");
        // The settings are a second store with its own file, so the two saving rhythms can be told
        // apart.
        var e = new Engine(new EngineOptions { prefsPath = Store, settings = PrefStore.Open(settingsPath) }, new HeadlessBackend());
        Purchase buy = null;
        e.scenes.Register(0, "shop", () => { buy = new GameObject("Shop").AddComponent<Purchase>(); });
        e.LoadSceneImmediate(0);
        e.Step();
        // seen is the number the next update will compare, so the purchase happens in the very
        // next step.
        buy.atStep = buy.seen;
        e.settings.SetInt("volume_music", 40);
        e.Step();
        // no wait, no other save point: the window would draw this step next, and a kill then loses nothing
        Assert.Equal(25, CoinIn(Store));
        // Both changes of the purchase must be in the file: coins without the item, or the
        // reverse, would be a half-finished sale.
        Assert.Equal(3, JsonDocument.Parse(File.ReadAllText(Store)).RootElement.GetProperty("magnet").GetInt32());
        // the settings (a slider changes them every frame) keep their short delay
        Assert.False(File.Exists(settingsPath));
    }

    [Fact]
    public void AnUnreadableStoreShowsItsNoticeAtTheFirstFrame()
    {
        File.WriteAllText(Store, "{\"coin\": 40}");
        var e = new Engine(new EngineOptions { prefsPath = Store, prefsDisk = new FaultyDisk { unreadable = true } }, new HeadlessBackend());
        e.scenes.Register(0, "a", () => { });
        e.LoadSceneImmediate(0);
        e.Step();
        // The failure happened on opening, before any scene existed, so the notice has to be kept
        // until there is a frame to show it in.
        Assert.Equal("Progress can't be saved: prefs.json can't be read (permission denied)", e.prefs.notice);
        Prefs.SetInt("coin", 1);
        // Shutting down with an unsaved change must not override the refusal to save.
        e.Shutdown();
        Assert.Equal("{\"coin\": 40}", File.ReadAllText(Store));
    }
}
