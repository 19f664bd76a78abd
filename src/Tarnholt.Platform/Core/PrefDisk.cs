// The file system under the preference store: path kinds and durable writes.
using System.Runtime.InteropServices;

namespace Tarnholt.Platform;

/// <summary>What a preference path names, after following symbolic links.</summary>
public enum PrefPathKind
{
    Absent,
    File,
    Directory,
    /// <summary>Something that is neither a file nor a folder: a FIFO, a device, a socket.</summary>
    Special,
    /// <summary>Exists, but the game may not look at it (a folder on the way is not searchable).</summary>
    Unreadable,
    /// <summary>The path itself is impossible: a file used as a folder, a loop of links, a name too long.</summary>
    Invalid,
}

/// <summary>The few file-system calls the preference store makes, in one place, so that tests can make any
/// of them fail (or stop the world right before one) and check what is left on the disk.</summary>
public interface IPrefDisk
{
    /// <summary>What the path names, following links; <paramref name="detail"/> says what an odd one is.</summary>
    PrefPathKind Kind(string path, out string detail);
    /// <summary>The final target of a chain of symbolic links (the path itself when it is no link).</summary>
    string Resolve(string path);
    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/>.</summary>
    byte[] Read(string path, int limit);
    void CreateDirectory(string dir);
    /// <summary>Create the file (it must not exist), write the bytes and flush them to the disk.</summary>
    void WriteDurably(string path, byte[] bytes);
    /// <summary>Remove the name; nothing happens when it does not exist.</summary>
    void Delete(string path);
    /// <summary>A second name for an existing file.</summary>
    void HardLink(string existing, string link);
    /// <summary>Atomically replace <paramref name="to"/> with <paramref name="from"/>.</summary>
    void Rename(string from, string to);
    /// <summary>Move to a name that is not taken; false (nothing moved) when it is.</summary>
    bool RenameNoReplace(string from, string to);
    /// <summary>Make the folder's entries (a rename into it) survive a power cut.</summary>
    void FlushDirectory(string dir);
}

/// <summary>The real file system.</summary>
public sealed class PrefDisk : IPrefDisk
{
    public static readonly PrefDisk Instance = new();

    const int ENOENT = 2, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EINVAL = 22, ENAMETOOLONG = 36, ELOOP = 40, ENOTSUP = 95, EXDEV = 18, EPERM = 1;
    const int AT_FDCWD = -100, STATX_TYPE = 1;

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);
    [DllImport("libc", SetLastError = true, EntryPoint = "link")]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string newPath);
    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    static extern int close(int fd);

    static bool Unix => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS();
    static bool _noStatx;

    static IOException Errno(string what, string path)
    {
        int e = Marshal.GetLastPInvokeError();
        return new IOException($"{what} {path}: {Marshal.GetPInvokeErrorMessage(e)}", e);
    }

    public PrefPathKind Kind(string path, out string detail)
    {
        detail = null;
        if (OperatingSystem.IsLinux() && !_noStatx)
        {
            try
            {
                var buf = new byte[256];
                if (statx(AT_FDCWD, path, 0, STATX_TYPE, buf) != 0)
                {
                    int e = Marshal.GetLastPInvokeError();
                    switch (e)
                    {
                        case ENOENT: return PrefPathKind.Absent;
                        case EACCES: detail = "permission denied"; return PrefPathKind.Unreadable;
                        case ENOTDIR: detail = "a part of the path is a file, not a folder"; return PrefPathKind.Invalid;
                        case ELOOP: detail = "its symbolic links go round in a loop"; return PrefPathKind.Invalid;
                        case ENAMETOOLONG: detail = "the name is too long"; return PrefPathKind.Invalid;
                        default: detail = Marshal.GetPInvokeErrorMessage(e); return PrefPathKind.Invalid;
                    }
                }
                int type = BitConverter.ToUInt16(buf, 28) & 0xF000;
                switch (type)
                {
                    case 0x8000: return PrefPathKind.File;
                    case 0x4000: detail = "a folder"; return PrefPathKind.Directory;
                    case 0x1000: detail = "a FIFO (named pipe)"; return PrefPathKind.Special;
                    case 0x2000: detail = "a character device"; return PrefPathKind.Special;
                    case 0x6000: detail = "a block device"; return PrefPathKind.Special;
                    case 0xC000: detail = "a socket"; return PrefPathKind.Special;
                    default: detail = "not a regular file"; return PrefPathKind.Special;
                }
            }
            catch (EntryPointNotFoundException) { _noStatx = true; }
        }
        if (Directory.Exists(path)) { detail = "a folder"; return PrefPathKind.Directory; }
        return File.Exists(path) ? PrefPathKind.File : PrefPathKind.Absent;
    }

    public string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        try { return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return full; }
    }

    public byte[] Read(string path, int limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var buf = new byte[Math.Min(limit + 1, 64 * 1024)];
        int n = 0;
        while (true)
        {
            if (n == buf.Length)
            {
                if (n > limit) return null;
                Array.Resize(ref buf, Math.Min(limit + 1, buf.Length * 2));
            }
            int r = fs.Read(buf, n, buf.Length - n);
            if (r <= 0) break;
            n += r;
            if (n > limit) return null;
        }
        Array.Resize(ref buf, n);
        return buf;
    }

    public void CreateDirectory(string dir)
    {
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }

    public void WriteDurably(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Delete(string path)
    {
        // also removes a FIFO or a dangling link left under the name; a folder there is an error
        File.Delete(path);
    }

    public void HardLink(string existing, string newPath)
    {
        if (!Unix) { File.Copy(existing, newPath, overwrite: false); return; }
        if (link(existing, newPath) != 0) throw Errno("cannot link", newPath);
    }

    public void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public bool RenameNoReplace(string from, string to)
    {
        if (Unix)
        {
            if (link(from, to) == 0) { File.Delete(from); return true; }
            int e = Marshal.GetLastPInvokeError();
            if (e == EEXIST) return false;
            // file systems without hard links: check, then move
            if (e != EPERM && e != ENOTSUP && e != EXDEV) throw new IOException($"cannot move {from} to {to}: {Marshal.GetPInvokeErrorMessage(e)}", e);
        }
        if (File.Exists(to) || Directory.Exists(to)) return false;
        File.Move(from, to, overwrite: false);
        return true;
    }

    public void FlushDirectory(string dir)
    {
        if (!Unix || string.IsNullOrEmpty(dir)) return;
        int fd = open(dir, 0);
        if (fd < 0) throw Errno("cannot open folder", dir);
        try
        {
            // some file systems cannot flush a folder; their renames are as safe as they get
            if (fsync(fd) != 0)
            {
                int e = Marshal.GetLastPInvokeError();
                if (e != EINVAL && e != ENOTSUP) throw new IOException($"cannot flush folder {dir}: {Marshal.GetPInvokeErrorMessage(e)}", e);
            }
        }
        finally { close(fd); }
    }
}
