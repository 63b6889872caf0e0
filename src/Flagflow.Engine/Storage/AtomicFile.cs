namespace Flagflow.Engine.Storage;

/// <summary>Writes that leave either the old or the new content, never a torn file.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
        {
            w.Write(content);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file aside (with a .corrupt suffix) so the player's data is never overwritten blindly.</summary>
    public static string SetAside(string path)
    {
        var target = path + ".corrupt";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt{i}";
        File.Move(path, target);
        return target;
    }
}
