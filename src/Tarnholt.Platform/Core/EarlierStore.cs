// Carrying the store over from where an earlier build kept it.
namespace Tarnholt.Platform;

/// <summary>When the per-user store has moved (on Windows from %LOCALAPPDATA% to %APPDATA%), the first start of a
/// newer build finds no store in the new place: it copies the earlier place's files there, durably, and plays on
/// from them. The earlier files stay where they are, untouched, as a fallback copy.</summary>
public static class EarlierStore
{
    /// <summary>The files that move with the store, the store itself last: once it is in place the copy is done.</summary>
    public static readonly string[] Files = { "settings.json", "settings.json.bak", "prefs.json.bak", "prefs.json" };
    const int Limit = 1 << 20;

    /// <summary>Copy the earlier folder's store files beside <paramref name="storePath"/> when nothing is there yet.
    /// Returns the number of files copied (0 when there was nothing to do or it could not be done; a failure is
    /// logged and leaves the new place without a store, so the next start tries again).</summary>
    public static int Adopt(string storePath, string earlierStorePath, IPrefDisk disk = null)
    {
        disk ??= PrefDisk.Instance;
        if (earlierStorePath == null || storePath == null) return 0;
        string from = Path.GetDirectoryName(Path.GetFullPath(earlierStorePath)), to = Path.GetDirectoryName(Path.GetFullPath(storePath));
        if (string.Equals(from, to, StringComparison.OrdinalIgnoreCase)) return 0;
        if (disk.Kind(storePath, out _) != PrefPathKind.Absent || disk.Kind(earlierStorePath, out _) != PrefPathKind.File) return 0;
        int copied = 0;
        try
        {
            disk.CreateDirectory(to);
            foreach (var name in Files)
            {
                string src = Path.Combine(from, name), dst = Path.Combine(to, name);
                if (disk.Kind(src, out _) != PrefPathKind.File || disk.Kind(dst, out _) != PrefPathKind.Absent) continue;
                var bytes = disk.Read(src, Limit);
                if (bytes == null) continue;
                string tmp = dst + ".tmp";
                disk.Delete(tmp);
                disk.WriteDurably(tmp, bytes);
                disk.Rename(tmp, dst);
                copied++;
            }
            disk.FlushDirectory(to);
            Log.Info($"preferences: carried {copied} file(s) over from the earlier place {from} to {to}");
            return copied;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"preferences: could not carry the store over from {from}: {e.Message}; reading it next time");
            return 0;
        }
    }
}
