// Whole files kept on disk the way the store keeps its own: read bounded, written new, flushed and renamed.
namespace Tarnholt.Platform;

/// <summary>Reading and writing the game's other files (replays, and anything else kept beside the store) with the
/// store's care. A write makes "NAME.tmp" new (whatever was left under that name, a planted link included, is
/// removed first and never followed), flushes it, renames it over the file and flushes the folder: a kill at
/// any instant leaves the old file or the new one whole. A read takes regular files only, and at most a limit of
/// bytes, streamed: a FIFO, a device or a link to one is refused before it is opened.</summary>
public static class DurableFile
{
    /// <summary>Write <paramref name="bytes"/> as the whole of <paramref name="path"/>, making its folder when it
    /// is missing. Null when the new file is in place, else a short reason (the old file is left as it was).</summary>
    public static string Write(string path, byte[] bytes, IPrefDisk disk = null)
    {
        disk ??= PrefDisk.Instance;
        string dir = Path.GetDirectoryName(Path.GetFullPath(path)), tmp = path + ".tmp";
        try
        {
            disk.CreateDirectory(dir);
            disk.Delete(tmp);
            disk.WriteDurably(tmp, bytes);
            disk.Rename(tmp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { disk.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return PrefStore.Reason(e);
        }
        // the file is in place; only its survival of a power cut is in doubt when the folder cannot be flushed
        try { disk.FlushDirectory(dir); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The bytes of the regular file at <paramref name="path"/> (a link is followed to a regular file
    /// only), or null with a one-line reason: missing, not a regular file, over <paramref name="limit"/> bytes,
    /// or unreadable. Memory stays within the limit whatever the file claims or holds.</summary>
    public static byte[] Read(string path, int limit, out string error, IPrefDisk disk = null)
    {
        disk ??= PrefDisk.Instance;
        error = null;
        var kind = disk.Kind(path, out string detail);
        switch (kind)
        {
            case PrefPathKind.Absent: error = "no such file"; return null;
            case PrefPathKind.File: break;
            case PrefPathKind.Directory: error = "a folder, not a file"; return null;
            case PrefPathKind.Special: error = $"{detail}, not a regular file"; return null;
            default: error = detail ?? "cannot be read"; return null;
        }
        try
        {
            var bytes = disk.Read(path, limit);
            if (bytes == null) error = $"larger than {limit / 1024} KB";
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = PrefStore.Reason(e); return null; }
    }
}
