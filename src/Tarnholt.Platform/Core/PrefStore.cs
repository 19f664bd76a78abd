// The preference store: integer values kept in one file with a backup, and its facade.
using System.Diagnostics;

namespace Tarnholt.Platform;

/// <summary>The preference path names something the game must neither read nor replace.</summary>
public sealed class PrefPathException : Exception
{
    public PrefPathException(string message) : base(message) { }
}

/// <summary>The persistent store of integer preferences: a JSON object of key → int in one file.
///
/// Opening: the file (a symbolic link is followed to its target) must be a regular file or absent. A damaged file
/// is moved aside under a unique "*.corrupt-TIME" name and the store comes from "*.bak", or else from defaults.
/// A file the game may not read is left alone and the game plays without saving.
///
/// Saving writes "*.tmp", flushes it, makes the current file (when it was read whole or written by us) the new
/// "*.bak" through a hard link, renames the temporary file into place and flushes the folder. Keeping the backup
/// may fail without failing the save. Changes are written on their own within a second (off the frame), at every
/// scene load and at exit; a failed save is shown once on screen and tried again at the next save point.</summary>
public sealed class PrefStore
{
    /// <summary>Seconds between a change and its automatic write.</summary>
    public const float AutosaveDelay = 0.5f;
    /// <summary>Seconds before an automatic write is tried again after a failure.</summary>
    public const float RetryDelay = 5f;
    /// <summary>How long the "can't be saved" notice stays on screen.</summary>
    public const float NoticeSeconds = 6f;
    public const string NoticePrefix = "Progress can't be saved: ";

    readonly object _gate = new(); // the values and the save bookkeeping
    readonly object _io = new();   // one write at a time
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly IPrefDisk _disk;
    long _version, _savedVersion;
    bool _fileIsWhole;
    bool _backupWarned, _flushWarned;
    string _failure, _noticeWanted;
    float _sinceChange;
    long _dirtySince;
    Task _writing;
    float _noticeLeft;

    /// <summary>The path as given (null for a store in memory).</summary>
    public string path { get; }
    /// <summary>Where the bytes live: the path with its symbolic links followed.</summary>
    public string file { get; private set; }
    /// <summary>Where a damaged file was moved to, if one was.</summary>
    public string setAsideAs { get; private set; }
    /// <summary>The file the values were read from: the store, its backup, or null (defaults).</summary>
    public string loadedFrom { get; private set; }
    /// <summary>Keys of the file read that were coerced or dropped (not a plain 32-bit integer): the values held
    /// differ from the file's bytes, and <see cref="RewriteMended"/> can put them back whole.</summary>
    public int mendedOnRead { get; private set; }
    /// <summary>Why saving is switched off for this run (the file could not be read), or null.</summary>
    public string savingOff { get; private set; }
    /// <summary>Why the last save failed, or null when it worked.</summary>
    public string lastFailure { get { lock (_gate) return _failure; } }
    /// <summary>Write a change at the end of the step that made it, before that step is drawn, rather than within
    /// <see cref="AutosaveDelay"/> off the frame: a purchase, a prize or a record is on disk before the player sees
    /// its effect, whatever ends the process next. The engine's preference store writes so; the settings store,
    /// whose sliders change every frame while dragged, keeps the short delay.</summary>
    public bool writeAtOnce;
    /// <summary>The notice standing right now (for <see cref="NoticeSeconds"/> after it was raised), or null.</summary>
    public string notice { get; private set; }
    /// <summary>Raised on the main loop when a "can't be saved" notice begins (once per new failure), with its
    /// text; the game shows it for as long as <see cref="notice"/> holds it.</summary>
    public event Action<PrefStore, string> noticeRaised;

    /// <summary>The word that opens this store's log lines ("preferences", "settings").</summary>
    readonly string _label;
    readonly string _noticePrefix;

    PrefStore(string path, IPrefDisk disk, string label = "preferences", string noticePrefix = NoticePrefix)
    {
        this.path = path;
        _disk = disk ?? PrefDisk.Instance;
        _label = label;
        _noticePrefix = noticePrefix;
    }

    /// <summary>The per-user store: $XDG_DATA_HOME/APP (~/.local/share/APP) on Linux, %APPDATA%\App (the roaming
    /// profile, first letter upper case) on Windows, ~/Library/Application Support/APP on macOS. Never beside the
    /// executable, which an installed game may not write.</summary>
    public static string DefaultPath(string appFolder)
    {
        string baseDir;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else if (OperatingSystem.IsWindows())
        {
            baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            appFolder = char.ToUpperInvariant(appFolder[0]) + appFolder[1..];
        }
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, appFolder, "prefs.json");
    }

    /// <summary>Where earlier builds kept the per-user store, or null: on Windows %LOCALAPPDATA%\app. The game
    /// reads it when the current place holds no store yet (<see cref="EarlierStore"/>).</summary>
    public static string EarlierDefaultPath(string appFolder) => OperatingSystem.IsWindows()
        ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolder, "prefs.json")
        : null;

    /// <summary>An in-memory store that never touches the disk (path null).</summary>
    public static PrefStore InMemory() => new(null, null);

    /// <summary>The file beside a store's file: "settings.json" next to "prefs.json".</summary>
    public static string Beside(string storePath, string fileName) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? "", fileName);

    /// <summary>Null when the path can hold the store (a regular file, or nothing yet), else one line saying why not.
    /// Nothing is read or written.</summary>
    public static string CheckPath(string path, IPrefDisk disk = null) => Check(path, disk ?? PrefDisk.Instance, out _, out _);

    static string Check(string path, IPrefDisk disk, out string file, out PrefPathKind kind)
    {
        kind = PrefPathKind.Invalid;
        file = null;
        if (string.IsNullOrEmpty(path)) return "no preference file given";
        try { file = disk.Resolve(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"{path} cannot be a preference file: {Reason(e)}";
        }
        if (string.IsNullOrEmpty(Path.GetFileName(file))) return $"{path} names a folder, not a preference file";
        kind = disk.Kind(file, out string detail);
        // a link is followed only to a file that is there: a link to nothing would have its target (and the
        // folders on the way) made wherever it points
        if (kind == PrefPathKind.Absent && !SamePath(file, Path.GetFullPath(path)))
            return $"{path} is a symbolic link to nothing ({file}), not a preference file";
        return kind switch
        {
            PrefPathKind.Absent or PrefPathKind.File or PrefPathKind.Unreadable => null,
            PrefPathKind.Directory => $"{path} is a folder, not a preference file",
            PrefPathKind.Special => $"{path} is {detail}, not a preference file",
            _ => $"{path} cannot be a preference file: {detail}",
        };
    }

    static bool SamePath(string a, string b) => string.Equals(a, b, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Where the store at <paramref name="path"/> keeps its bytes: the path with its symbolic links followed.</summary>
    public static string FileOf(string path, IPrefDisk disk = null)
    {
        try { return (disk ?? PrefDisk.Instance).Resolve(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return Path.GetFullPath(path); }
    }

    /// <summary>Open the store at <paramref name="path"/> (null: in memory). Throws <see cref="PrefPathException"/>
    /// when the path names anything but a regular file or nothing.</summary>
    public static PrefStore Open(string path, IPrefDisk disk = null) => Open(path, disk, "preferences", NoticePrefix);

    /// <summary>A second store of its own (the desktop settings): the same file handling, its own log word and notice.</summary>
    public static PrefStore Open(string path, IPrefDisk disk, string label, string noticePrefix)
    {
        var s = new PrefStore(path, disk, label, noticePrefix);
        if (path == null) return s;
        string why = Check(path, s._disk, out string file, out var kind);
        if (why != null) throw new PrefPathException(why);
        s.file = file;
        s.Load(kind);
        return s;
    }

    // ---------------------------------------------------------------- reading

    enum ReadResult { Whole, Damaged, Unreadable }

    void Load(PrefPathKind kind)
    {
        string bak = file + ".bak";
        if (kind == PrefPathKind.Unreadable) { SwitchSavingOff(file, "permission denied"); return; }
        bool damaged = false;
        if (kind == PrefPathKind.File)
        {
            switch (Read(file, out var values, out string why))
            {
                case ReadResult.Whole: Take(values, file); _fileIsWhole = true; return;
                case ReadResult.Unreadable: SwitchSavingOff(file, why); return;
            }
            damaged = true;
            // a damaged file that cannot be moved aside stays where it is (and the run plays without saving),
            // but its backup is read all the same
            SetAside(why);
        }
        // the store is missing or was set aside: its backup is the newest good copy
        if (_disk.Kind(bak, out _) == PrefPathKind.File)
        {
            switch (Read(bak, out var values, out string why))
            {
                case ReadResult.Whole:
                    Take(values, bak);
                    Log.Info($"{_label}: recovered {values.Count} values from the backup {bak}");
                    return;
                case ReadResult.Unreadable: SwitchSavingOff(bak, why); return;
                default: Log.Info($"{_label}: the backup {bak} is damaged too ({why}); starting from defaults"); return;
            }
        }
        if (damaged) Log.Info($"{_label}: no backup at {bak}; starting from defaults");
    }

    ReadResult Read(string f, out Dictionary<string, int> values, out string why)
    {
        values = null;
        byte[] bytes;
        try { bytes = _disk.Read(f, PrefFormat.MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = Reason(e); return ReadResult.Unreadable; }
        var notes = new List<string>();
        values = PrefFormat.Parse(bytes, notes, out why);
        foreach (var n in notes) Log.Info($"{_label}: {f}: {n}");
        if (values != null) mendedOnRead = notes.Count;
        return values == null ? ReadResult.Damaged : ReadResult.Whole;
    }

    void Take(Dictionary<string, int> values, string from)
    {
        foreach (var kv in values) _values[kv.Key] = kv.Value;
        loadedFrom = from;
    }

    void SwitchSavingOff(string f, string why)
    {
        savingOff = $"{Path.GetFileName(f)} can't be read ({why})";
        Log.Info($"{_label}: cannot read {f} ({why}); playing without saving and leaving the file as it is");
        lock (_gate) { _failure = savingOff; _noticeWanted = savingOff; }
    }

    /// <summary>Move the damaged file to a name of its own; false (saving off, file untouched) when that fails.</summary>
    bool SetAside(string why)
    {
        string stem = file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string failure = "every set-aside name is taken";
        for (int k = 1; k <= 100; k++)
        {
            string name = k == 1 ? stem : $"{stem}-{k}";
            try
            {
                if (!_disk.RenameNoReplace(file, name)) continue;
                setAsideAs = name;
                Log.Info($"{_label}: {file} is damaged ({why}); moved it to {name}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = Reason(e); break; }
        }
        Log.Info($"{_label}: {file} is damaged ({why}) and could not be moved aside ({failure}); it stays where it is, and this run plays without saving");
        savingOff = $"{Path.GetFileName(file)} is damaged and could not be moved aside";
        lock (_gate) { _failure = savingOff; _noticeWanted = savingOff; }
        return false;
    }

    // ---------------------------------------------------------------- values

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return Values.TryGetValue(key, out var v) ? v : defaultValue; }
    public bool HasKey(string key) { lock (_gate) return Values.ContainsKey(key); }
    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            if (_sandbox != null) { _sandbox[key] = value; return; }
            if (_values.TryGetValue(key, out var old) && old == value) return;
            if (_version == _savedVersion) _dirtySince = Stopwatch.GetTimestamp();
            _values[key] = value;
            _version++;
        }
    }
    public IReadOnlyDictionary<string, int> All => Values;

    /// <summary>Write the values back at the next save when the file read held keys that were coerced or dropped,
    /// so that the same log lines do not come at every start.</summary>
    public void RewriteMended()
    {
        lock (_gate)
        {
            if (mendedOnRead == 0 || file == null || _version != _savedVersion) return;
            _dirtySince = Stopwatch.GetTimestamp();
            _version++;
        }
    }

    /// <summary>A store in memory that starts from the backup ("*.bak") of <paramref name="path"/>, for a path the
    /// store itself cannot live at (a folder, a FIFO, a device there): the player's last good values, kept for
    /// this run only. Defaults when there is no whole backup.</summary>
    public static PrefStore FromBackupOnly(string path, IPrefDisk disk, string label)
    {
        var s = new PrefStore(null, disk, label);
        string bak;
        try { bak = Path.GetFullPath(path).TrimEnd('/', '\\') + ".bak"; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return s; }
        if (string.IsNullOrEmpty(Path.GetFileName(bak)) || s._disk.Kind(bak, out _) != PrefPathKind.File) return s;
        if (s.Read(bak, out var values, out string why) == ReadResult.Whole)
        {
            s.Take(values, bak);
            Log.Info($"{label}: read {values.Count} values from the backup {bak} for this run");
        }
        else Log.Info($"{label}: the backup {bak} cannot be read either ({why}); starting from defaults");
        return s;
    }

    // a replay plays on a copy of the values it started from: nothing it changes reaches the file
    Dictionary<string, int> _sandbox;
    Dictionary<string, int> Values => _sandbox ?? _values;
    /// <summary>Values are read from and written to a copy of <paramref name="values"/> until <see cref="EndSandbox"/>;
    /// the real values and the file stay as they were.</summary>
    public void BeginSandbox(IReadOnlyDictionary<string, int> values)
    {
        lock (_gate) _sandbox = new Dictionary<string, int>(values, StringComparer.Ordinal);
    }
    public void EndSandbox() { lock (_gate) _sandbox = null; }
    public bool InSandbox => _sandbox != null;
    /// <summary>Whether some change is not on disk yet.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _version != _savedVersion; } }

    // ---------------------------------------------------------------- saving

    /// <summary>Write the store now if anything changed (waiting for a write under way). False (and logged,
    /// and shown once) if it could not be written; the changes stay pending for the next save.</summary>
    public bool Save()
    {
        if (file == null) return true;
        if (!Snapshot(out var bytes, out long version)) return lastFailure == null;
        return Write(bytes, version);
    }

    /// <summary>Wait for an automatic write under way.</summary>
    public void WaitForWrites() => _writing?.Wait();

    bool Snapshot(out byte[] bytes, out long version)
    {
        bytes = null;
        lock (_gate)
        {
            version = _version;
            if (_version == _savedVersion) return false;
            if (savingOff != null) return false;
            try { bytes = PrefFormat.Write(_values); }
            catch (ArgumentException) { Failed("a key is not valid text"); return false; }
            return true;
        }
    }

    bool Write(byte[] bytes, long version)
    {
        lock (_io)
        {
            lock (_gate) if (version <= _savedVersion) return true;
            string error = WriteFile(bytes);
            lock (_gate)
            {
                if (error != null) { Failed(error); return false; }
                _savedVersion = Math.Max(_savedVersion, version);
                if (_failure != null) { Log.Info($"{_label}: saved {file} again"); _failure = null; }
                return true;
            }
        }
    }

    void Failed(string reason)
    {
        if (_failure == reason) return;
        Log.Info($"{_label}: could not save {file}: {reason}; trying again at the next save");
        _failure = reason;
        _noticeWanted = reason;
    }

    /// <summary>The steps of one save; null when the new store is in place.</summary>
    string WriteFile(byte[] bytes)
    {
        string dir = Path.GetDirectoryName(file), tmp = file + ".tmp";
        try
        {
            _disk.CreateDirectory(dir);
            _disk.Delete(tmp);
            _disk.WriteDurably(tmp, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return Reason(e);
        }
        if (_fileIsWhole) KeepBackup();
        try { _disk.Rename(tmp, file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return Reason(e);
        }
        _fileIsWhole = true;
        try { _disk.FlushDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the new store is in place; only its survival of a power cut is in doubt
            if (!_flushWarned) Log.Info($"{_label}: saved {file}, but could not flush its folder ({Reason(e)})");
            _flushWarned = true;
        }
        return null;
    }

    /// <summary>Give the current store a second name, "*.bak", atomically; any failure only costs the backup.</summary>
    void KeepBackup()
    {
        string bak = file + ".bak", bakTmp = bak + ".tmp";
        try
        {
            if (_disk.Kind(file, out _) != PrefPathKind.File) return;
            _disk.Delete(bakTmp);
            try { _disk.HardLink(file, bakTmp); }
            catch (IOException)
            {
                // a file system without hard links: a flushed copy
                var old = _disk.Read(file, PrefFormat.MaxBytes);
                if (old == null) return;
                _disk.WriteDurably(bakTmp, old);
            }
            _disk.Rename(bakTmp, bak);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_backupWarned) Log.Info($"{_label}: could not keep the backup {bak} ({Reason(e)}); saving without it");
            _backupWarned = true;
        }
        finally { TryDelete(bakTmp); }
    }

    void TryDelete(string f)
    {
        try { _disk.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A short reason for the player: the error without the path it names.</summary>
    internal static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        if (e is DirectoryNotFoundException or FileNotFoundException) return "its folder is missing and can't be made";
        int code = e.HResult;
        string m = e.Message;
        if (code == 28 || m.Contains("No space left", StringComparison.OrdinalIgnoreCase)) return "the disk is full";
        if (code == 30 || m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return "the disk is read-only";
        if (code == 122 || m.Contains("quota", StringComparison.OrdinalIgnoreCase)) return "the disk quota is used up";
        // the error without the path it names
        m = System.Text.RegularExpressions.Regex.Replace(m, @"\s*:?\s*'[^']*'", "").Trim().TrimEnd('.', ':').Trim();
        return m.Length <= 60 ? m : m[..57] + "...";
    }

    // ---------------------------------------------------------------- each frame

    /// <summary>Once a frame: starts the automatic write of pending changes and raises a new "can't be saved" notice.</summary>
    public void OnFrame(float dt)
    {
        if (writeAtOnce && file != null && savingOff == null && lastFailure == null && HasUnsavedChanges)
        {
            _sinceChange = 0f;
            Save();
        }
        else if (file != null && savingOff == null && HasUnsavedChanges)
        {
            _sinceChange += dt;
            float wait = lastFailure != null ? RetryDelay : AutosaveDelay;
            double wall = (Stopwatch.GetTimestamp() - _dirtySince) / (double)Stopwatch.Frequency;
            if ((_sinceChange >= wait || wall >= wait) && (_writing == null || _writing.IsCompleted)
                && Snapshot(out var bytes, out long version))
            {
                _sinceChange = 0f;
                lock (_gate) _dirtySince = Stopwatch.GetTimestamp();
                StartWrite(bytes, version);
            }
        }
        else _sinceChange = 0f;

        string wanted;
        lock (_gate) { wanted = _noticeWanted; _noticeWanted = null; }
        if (wanted != null)
        {
            notice = _noticePrefix + wanted;
            _noticeLeft = NoticeSeconds;
            noticeRaised?.Invoke(this, notice);
        }
        if (notice == null) return;
        _noticeLeft -= dt;
        if (_noticeLeft <= 0f) notice = null;
    }

    // its own method, so that the closure is made only when a write starts, not on every frame
    void StartWrite(byte[] bytes, long version) => _writing = Task.Run(() => Write(bytes, version));
}

/// <summary>Preference facade over the current engine's store.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Engine.Current.prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Engine.Current.prefs.SetInt(key, value);
    public static bool HasKey(string key) => Engine.Current.prefs.HasKey(key);
    public static void Save() => Engine.Current.prefs.Save();
}
