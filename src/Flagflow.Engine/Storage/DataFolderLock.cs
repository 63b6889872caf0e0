using System.Globalization;
using System.Text;

namespace Flagflow.Engine.Storage;

/// <summary>
/// Held while a game runs on a data folder, so a second copy on the same folder is refused instead of the two
/// overwriting each other's progress. The system drops the lock when the process ends, however it ends, so a
/// crash never leaves a stale one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".flagflow.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) { _stream = stream; }

    /// <summary>Takes the folder's lock, or gives null and the reason (another copy holds it, or it cannot be made).</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive, non-blocking lock on the file that the system releases at exit.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            problem = $"Flagflow is already running on the data folder {folder}{HolderText(path)}. Close the other copy first, or give this one its own folder with --data-dir.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"Cannot lock the data folder {folder}: {e.Message}";
            return null;
        }
        try
        {
            // The holder's process id, for the message a second copy shows.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
            stream.Flush();
        }
        catch (IOException) { }
        problem = null;
        return new DataFolderLock(stream);
    }

    private static string HolderText(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[16];
            int n = s.Read(buffer, 0, buffer.Length);
            var text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? $" (process {pid})" : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    public void Dispose() => _stream.Dispose();
}
