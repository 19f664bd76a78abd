// The store's lock: one process at a time on a preference store, held by the kernel, dropped on a crash.
using System.Runtime.InteropServices;

namespace Tarnholt.Platform;

/// <summary>What <see cref="StoreLock.Take"/> found.</summary>
public enum StoreLockResult
{
    /// <summary>This process holds the store until it exits (or disposes the lock).</summary>
    Taken,
    /// <summary>Another running process holds it.</summary>
    Busy,
    /// <summary>No lock could be made (a read-only folder, a folder at the lock's name): the run goes on without one.</summary>
    Unavailable,
}

/// <summary>An exclusive lock on one preference store, so that two runs never save their own copies over each
/// other. It is an advisory lock of the operating system (flock on Linux, a share-nothing handle elsewhere) on
/// "STORE.lock" beside the store's file: the kernel drops it when the process ends, however it ends, so a killed
/// run never blocks the next start. The lock file itself is empty and left in place.</summary>
public sealed class StoreLock : IDisposable
{
    /// <summary>The one line a second run on a held store shows.</summary>
    public const string BusyMessage = "Tarnholt is already running with this profile";

    const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11, EINTR = 4, ELOOP = 40;
    const int O_RDWR = 2, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    // O_NOFOLLOW differs between the Linux architectures
    static int O_NOFOLLOW => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    static extern int flock(int fd, int operation);
    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    static extern int close(int fd);

    int _fd = -1;
    FileStream _stream;

    /// <summary>The lock file.</summary>
    public string path { get; }

    StoreLock(string path) { this.path = path; }

    /// <summary>The lock file of the store whose bytes live at <paramref name="storeFile"/> (links followed).</summary>
    public static string PathOf(string storeFile) => storeFile + ".lock";

    /// <summary>Take the store's lock without waiting. <paramref name="held"/> is the lock when taken (keep it for
    /// the whole run), <paramref name="why"/> a short reason when it is unavailable.</summary>
    public static StoreLockResult Take(string storeFile, out StoreLock held, out string why)
    {
        held = null;
        why = null;
        var l = new StoreLock(PathOf(storeFile));
        var result = OperatingSystem.IsLinux() ? l.TakeFlock(out why) : l.TakeShareNone(out why);
        if (result == StoreLockResult.Taken) held = l;
        return result;
    }

    StoreLockResult TakeFlock(out string why)
    {
        why = null;
        for (int attempt = 0; ; attempt++)
        {
            // never through a link: a link planted at the lock's name is removed and the lock made anew
            int fd;
            try { fd = open(path, O_RDWR | O_CREAT | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC, 0b110_100_100); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return TakeShareNone(out why); }
            if (fd < 0)
            {
                int e = Marshal.GetLastPInvokeError();
                if (e == ELOOP && attempt == 0)
                {
                    try { File.Delete(path); continue; }
                    catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
                }
                why = Marshal.GetPInvokeErrorMessage(e);
                return StoreLockResult.Unavailable;
            }
            while (true)
            {
                if (flock(fd, LOCK_EX | LOCK_NB) == 0) { _fd = fd; return StoreLockResult.Taken; }
                int e = Marshal.GetLastPInvokeError();
                if (e == EINTR) continue;
                close(fd);
                if (e == EWOULDBLOCK) return StoreLockResult.Busy;
                why = Marshal.GetPInvokeErrorMessage(e);
                return StoreLockResult.Unavailable;
            }
        }
    }

    StoreLockResult TakeShareNone(out string why)
    {
        why = null;
        try
        {
            _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return StoreLockResult.Taken;
        }
        catch (UnauthorizedAccessException) { why = "permission denied"; return StoreLockResult.Unavailable; }
        catch (IOException e)
        {
            // a sharing violation is another run holding the file; anything else leaves the run without a lock
            const int sharingViolation = unchecked((int)0x80070020);
            if (e.HResult == sharingViolation || e.HResult == EWOULDBLOCK || e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase))
                return StoreLockResult.Busy;
            why = PrefStore.Reason(e);
            return StoreLockResult.Unavailable;
        }
    }

    /// <summary>Let the store go (the kernel does the same when the process ends).</summary>
    public void Dispose()
    {
        if (_fd >= 0) { close(_fd); _fd = -1; }
        _stream?.Dispose();
        _stream = null;
    }
}
