using System.Diagnostics;
using System.Globalization;

namespace Flagflow.Engine.Storage;

/// <summary>Writes that leave either the old or the new content, never a torn file.</summary>
public static class AtomicFile
{
    private static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Raised on the writing thread after each write is complete on disk, with its path. The crash tests stop a
    /// process here, between one write and the next, to see that every action survives being cut at any write.
    /// </summary>
    public static event Action<string>? Written;

    public static void WriteAllText(string path, string content)
    {
        var bytes = Utf8.GetBytes(content);
        Write(path, s => s.Write(bytes));
    }

    /// <summary>
    /// Hands <paramref name="write"/> a stream on a temp file beside <paramref name="path"/>, then moves the
    /// temp file over it. If <paramref name="write"/> throws, the old file is untouched and the temp file is gone.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // The rename lives in the folder's own entries: flush them too, or a power cut can bring the old file back.
        NativeFiles.FlushFolder(dir);
        Written?.Invoke(full);
    }

    /// <summary>
    /// Deletes what a process killed mid-way left in <paramref name="folder"/>: temp files of a write that did
    /// not reach its rename (.name.PID.tmp) and the data-folder probe (.write-check.PID, see
    /// <see cref="DataFolderCheck"/>). What belongs to another live process is left alone. Returns how many went.
    /// </summary>
    public static int RemoveStaleTemps(string folder) => RemoveStale(folder, ".*.tmp", DataFolderCheck.ProbePattern);

    /// <summary>Deletes the files matching <paramref name="patterns"/> whose name ends in a process id (before an optional .tmp) that is not running.</summary>
    public static int RemoveStale(string folder, params string[] patterns)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        var found = new List<string>();
        try
        {
            foreach (var pattern in patterns) found.AddRange(Directory.EnumerateFiles(folder, pattern));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var file in found.Distinct(StringComparer.Ordinal))
        {
            if (OwnerIsAlive(Path.GetFileName(file))) continue;
            try { File.Delete(file); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"Could not remove the stale file {file}: {e.Message}"); }
        }
        if (removed > 0) Log.Info($"Removed {removed} file(s) an interrupted save or check left in {folder}.");
        return removed;
    }

    private static bool OwnerIsAlive(string name)
    {
        // .name.PID.tmp, name.PID.tmp or .write-check.PID; this process never leaves one of its own behind.
        var parts = name.Split('.');
        int last = parts[^1] == "tmp" ? parts.Length - 2 : parts.Length - 1;
        if (last < 1 || !int.TryParse(parts[last], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>Moves an unreadable file (or whatever stands in its place) aside with a .corrupt suffix, so the player's data is never overwritten blindly.</summary>
    public static string SetAside(string path)
    {
        var target = path + ".corrupt";
        // A dangling link counts as taken too: moving onto it would replace it.
        for (int i = 1; Path.Exists(target) || new FileInfo(target).LinkTarget is not null; i++) target = $"{path}.corrupt{i}";
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }
}
