// The stores' "can't be saved" notices: raised by the stores, drawn by the game over the page.
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

/// <summary>
/// Makes both stores fail to save at once and checks the notices drawn over a running race. The
/// preferences and the settings share one disk whose writes throw, so each Save returns false, and
/// the next engine step puts one strip per store into the list of drawing commands. The order
/// counts: change a value, save, step, then read the commands. Each test object has its own
/// temporary directory, removed in Dispose.
/// </summary>
public sealed class SaveNoticeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnholt-notice-" + Guid.NewGuid().ToString("N"));
    public SaveNoticeTests() { Directory.CreateDirectory(_dir); Log.echo = false; }
    /// <summary>
    /// A directory that cannot be removed does not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>The real disk, full: every new file fails to be written.</summary>
    sealed class FullDisk : IPrefDisk
    {
        readonly IPrefDisk _real = PrefDisk.Instance;
        public PrefPathKind Kind(string path, out string detail) => _real.Kind(path, out detail);
        public string Resolve(string path) => _real.Resolve(path);
        public byte[] Read(string path, int limit) => _real.Read(path, limit);
        public void CreateDirectory(string dir) => _real.CreateDirectory(dir);
        /// <summary>
        /// Only writing fails; the other calls reach the real disk, so both stores open normally.
        /// The reason in the notice, "the disk is full", is derived from this exception.
        /// </summary>
        public void WriteDurably(string path, byte[] bytes) => throw new IOException("No space left on device", 28);
        public void Delete(string path) => _real.Delete(path);
        public void HardLink(string existing, string link) => _real.HardLink(existing, link);
        public void Rename(string from, string to) => _real.Rename(from, to);
        public bool RenameNoReplace(string from, string to) => _real.RenameNoReplace(from, to);
        public void FlushDirectory(string dir) => _real.FlushDirectory(dir);
    }

    /// <summary>
    /// Commands without text are passed over before the prefix is compared.
    /// </summary>
    static GuiCommand[] Strips(Engine e, string prefix) => e.gui.commands.Where(c => c.text != null && c.text.StartsWith(prefix)).ToArray();

    [Fact]
    public void BothStoresFailingShowTwoStripsAtTheTopOneUnderTheOtherOverTheRace()
    {
        var disk = new FullDisk();
        // The settings store is opened here with its own prefix, which tells its strip from that
        // of the preferences; the engine gets the preferences as a path and a disk.
        var settings = PrefStore.Open(Path.Combine(_dir, "settings.json"), disk, "settings", "Settings can't be saved: ");
        var e = new Engine(new EngineOptions { prefsPath = Path.Combine(_dir, "prefs.json"), prefsDisk = disk, settings = settings, fixedStep = GameSetup.FixedStep },
            new HeadlessBackend { Audio = new NullAudio() });
        GameContent.Register(e);
        e.LoadSceneImmediate(e.scenes.IndexOf(SceneIds.EndlessName));
        e.prefs.SetInt("coin", 5);
        e.settings.SetInt(DesktopSettings.MusicVolume, 40);
        Assert.False(e.prefs.Save());
        Assert.False(e.settings.Save());
        e.Step();
        var prefs = Assert.Single(Strips(e, PrefStore.NoticePrefix));
        var set = Assert.Single(Strips(e, "Settings can't be saved: "));
        Assert.Equal("Progress can't be saved: the disk is full", prefs.text);
        // in the top part of the screen, the settings' strip wholly under the preferences' one
        Assert.InRange(prefs.y, 0f, Screen.height * 0.25f);
        Assert.True(set.y >= prefs.y + prefs.h, $"{set.y} overlaps {prefs.y}+{prefs.h}");
        // drawn after the race's own interface: over it
        var all = e.gui.commands.ToList();
        // A later command is drawn over an earlier one, so the notice must come after the last
        // text that is not itself a notice. Both notices are left out of that search, or the
        // settings' strip could be taken for the race's interface.
        Assert.True(all.FindIndex(c => c.text == prefs.text) > all.FindLastIndex(c => c.text != null && !c.text.Contains("can't be saved")));
        // gone when the store lets the notice go
        for (int i = 0; i < (int)(PrefStore.NoticeSeconds * 40); i++) e.Step();
        // No further save was tried meanwhile, so the strips went by time alone.
        Assert.Empty(Strips(e, PrefStore.NoticePrefix));
        Assert.Empty(Strips(e, "Settings can't be saved: "));
    }
}
