using System.Text;
using System.Text.Json;

namespace Flagflow.Engine.Storage;

/// <summary>
/// Reading the files the game writes for itself (preferences, records): only a regular file, only up to a
/// size bound, only valid UTF-8. The rule for damage is one: a file that is not exactly in its writer's form
/// is set aside whole (.corrupt) and the caller starts from its defaults; nothing is half-loaded and then
/// overwritten by the next save.
/// </summary>
public static class StoredFile
{
    /// <summary>Far above anything the game writes; a bigger file is not one of ours.</summary>
    public const int DefaultMaxBytes = 256 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>What <paramref name="path"/> names, without opening it (opening a FIFO blocks).</summary>
    public static FileKind KindOf(string path) => NativeFiles.KindOf(path);

    /// <summary>The file's text, or null when there is none. Throws <see cref="StoredFileException"/> for anything that is not a readable regular file of valid UTF-8 within <paramref name="maxBytes"/>.</summary>
    public static string? ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        if (bytes is null) return null;
        try { return StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException e) { throw new StoredFileException(path, "it is not valid UTF-8 text", canSetAside: true, e); }
    }

    /// <summary>
    /// The file's bytes, or null when there is none. Throws <see cref="StoredFileException"/> for a folder, a
    /// device, pipe or socket (or a link to one), a file larger than <paramref name="maxBytes"/> (read no further
    /// than that, so a file that never ends cannot fill the memory) and a file that cannot be read.
    /// </summary>
    public static byte[]? ReadBytes(string path, int maxBytes = DefaultMaxBytes)
    {
        switch (NativeFiles.KindOf(path))
        {
            case FileKind.Missing: return null;
            case FileKind.Directory: throw new StoredFileException(path, "a folder stands where the file should be", canSetAside: true);
            case FileKind.Special: throw new StoredFileException(path, "it is a device, pipe or socket, not a file", canSetAside: true);
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var bytes = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(0L, fs.Length) + 1L)];
            int total = 0, n;
            while (total < bytes.Length && (n = fs.Read(bytes, total, bytes.Length - total)) > 0) total += n;
            if (total > maxBytes) throw new StoredFileException(path, $"it is larger than {maxBytes} bytes", canSetAside: true);
            Array.Resize(ref bytes, total);
            return bytes;
        }
        catch (UnauthorizedAccessException e) { throw new StoredFileException(path, "this user may not read it (check the file's owner and permissions)", canSetAside: false, e); }
        catch (FileNotFoundException) { return null; }
        catch (IOException e) { throw new StoredFileException(path, "it cannot be read: " + e.Message, canSetAside: false, e); }
    }

    /// <summary>
    /// Why a file another library opens by its path (a font, a sound, an image) must not be handed to it, or null
    /// when it is a regular file within <paramref name="maxBytes"/>: opening a pipe blocks, and a link to a
    /// device or a huge file would be read whole.
    /// </summary>
    public static string? ProblemForOpening(string path, long maxBytes)
    {
        switch (NativeFiles.KindOf(path))
        {
            case FileKind.Missing: return "the file is missing";
            case FileKind.Directory: return "a folder stands where the file should be";
            case FileKind.Special: return "it is a device, pipe or socket, not a file";
        }
        try
        {
            long length = new FileInfo(path).Length;
            return length > maxBytes ? $"it is larger than {maxBytes} bytes" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "it cannot be read: " + e.Message; }
    }

    /// <summary>
    /// Reads and parses a stored file. <paramref name="parseExact"/> throws <see cref="FormatException"/> (or a
    /// JSON error) for anything but the exact form its writer makes. A file that fails is moved aside, logged,
    /// and null comes back, as for a missing file. A file this user may not read throws: it may be fine, and
    /// replacing it with defaults would lose it.
    /// </summary>
    public static T? Load<T>(string path, Func<string, T> parseExact, int maxBytes = DefaultMaxBytes) where T : class
    {
        string reason;
        try
        {
            var text = ReadText(path, maxBytes);
            return text is null ? null : parseExact(text);
        }
        catch (StoredFileException e) when (e.CanSetAside) { reason = e.Reason; }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or OverflowException or ArgumentException) { reason = e.Message; }
        string aside;
        try { aside = AtomicFile.SetAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoredFileException(path, $"it is damaged ({reason}) and could not be moved aside ({e.Message})", canSetAside: false, e);
        }
        Log.Error($"{path} is damaged ({reason}); kept it as {aside} and started from defaults.");
        return null;
    }
}
