using System.Text;
using System.Text.Json;

namespace Flagflow.Engine.Storage;

/// <summary>
/// The key-value store of player settings: int and string entries in one JSON file, rewritten atomically on
/// every change. A file not exactly in the store's own form (with its check sum) is set aside whole and the
/// store starts empty. A save that fails keeps every value in memory, says so once, and is retried by the next.
/// <para>
/// One action, one write: inside <see cref="Batch"/> every change waits for the end of the outermost batch and
/// goes to disk in one write. Files kept beside the store (<see cref="SetFile"/>) join that write as a copy of
/// their text; the files themselves are written after it, and a file the write did not reach (the process died
/// in between) is completed from its copy when the store is next opened. So the store's write is the one
/// moment an action happens: before it, none of the action is on disk; after it, all of it is.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _filesToWrite = new(StringComparer.Ordinal);
    private int _batchDepth;
    private bool _changedInBatch;

    /// <summary>Key prefix of the copy of a file kept beside the store.</summary>
    public const string FileCopyPrefix = "file:";
    /// <summary>Key of the names of the files the last write was followed by, '|' between them.</summary>
    public const string PendingFilesKey = "file:pending";

    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FilePath)!;
        AtomicFile.RemoveStaleTemps(Folder);
        Load();
        CompletePendingFiles();
    }

    public string FilePath { get; }

    /// <summary>The folder of the store, where the files kept beside it live.</summary>
    public string Folder { get; }

    /// <summary>Why the last save failed, or null when it succeeded (or none was made).</summary>
    public string? SaveError { get; private set; }

    /// <summary>Raised when a save fails after the previous one succeeded, with the reason: once per run of failures, not once per write.</summary>
    public event Action<string>? SaveFailed;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        // Files not yet written would outlive their copies.
        _filesToWrite.Clear();
        Changed();
    }

    /// <summary>
    /// Starts one action: every change until the returned scope is disposed (batches nest; the outermost one
    /// counts) reaches disk in a single write, with the files set by <see cref="SetFile"/> completed after it.
    /// Use it around anything a player does that changes more than one stored value:
    /// <code>using (prefs.Batch()) { pay the coins; mark what was paid for; }</code>
    /// </summary>
    public BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>The end of a <see cref="Batch"/>: disposing it writes what the batch changed.</summary>
    public sealed class BatchScope : IDisposable
    {
        private PreferenceStore? _store;
        internal BatchScope(PreferenceStore store) { _store = store; }

        public void Dispose()
        {
            var store = _store;
            if (store is null) return;
            _store = null;
            if (--store._batchDepth > 0 || !store._changedInBatch) return;
            store._changedInBatch = false;
            store.Save();
        }
    }

    /// <summary>
    /// Replaces the file <paramref name="fileName"/> in the store's folder with <paramref name="text"/> as part
    /// of the store's next write: the store keeps a copy of the text, so the file can be checked against it and
    /// completed from it when a write is cut short.
    /// </summary>
    public void SetFile(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName.StartsWith('.') || fileName.Contains('|'))
            throw new ArgumentException($"'{fileName}' is not a plain file name beside the store.", nameof(fileName));
        _ints.Remove(FileCopyPrefix + fileName);
        _strings[FileCopyPrefix + fileName] = text;
        _filesToWrite[fileName] = text;
        Changed();
    }

    /// <summary>The text the store holds for a file kept beside it, or null when it holds none (a save from before copies were kept).</summary>
    public string? FileCopy(string fileName) => _strings.TryGetValue(FileCopyPrefix + fileName, out var v) ? v : null;

    /// <summary>Writes the store's copy of a file kept beside it back to the file, as after an interrupted save.</summary>
    public void RestoreFile(string fileName)
    {
        if (FileCopy(fileName) is not { } text) return;
        try { AtomicFile.WriteAllText(Path.Combine(Folder, fileName), text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {fileName} from its copy in {Path.GetFileName(FilePath)} ({e.Message}).");
        }
    }

    private void Changed()
    {
        if (_batchDepth > 0) _changedInBatch = true;
        else Save();
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    private void Load()
    {
        var read = StoredFile.Load(FilePath, ParseExact);
        if (read is null) return;
        foreach (var (k, v) in read.Ints) _ints[k] = v;
        foreach (var (k, v) in read.Strings) _strings[k] = v;
    }

    private sealed record Entries(Dictionary<string, int> Ints, Dictionary<string, string> Strings);

    private static Entries ParseExact(string text)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        string? check = null;
        using (var doc = JsonDocument.Parse(text))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "ints" when section.Value.ValueKind == JsonValueKind.Object:
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i)) throw new FormatException($"'{p.Name}' is not a whole number");
                            if (!ints.TryAdd(p.Name, i)) throw new FormatException($"'{p.Name}' is there twice");
                        }
                        break;
                    case "strings" when section.Value.ValueKind == JsonValueKind.Object:
                        foreach (var p in section.Value.EnumerateObject())
                        {
                            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"'{p.Name}' is not text");
                            if (ints.ContainsKey(p.Name) || !strings.TryAdd(p.Name, p.Value.GetString()!)) throw new FormatException($"'{p.Name}' is there twice");
                        }
                        break;
                    case "check" when section.Value.ValueKind == JsonValueKind.String:
                        check = section.Value.GetString();
                        break;
                    default:
                        throw new FormatException($"'{section.Name}' is not a section of the store");
                }
            }
        }
        // Byte for byte what the writer makes, so a damaged name, order or spacing cannot slip through as "valid JSON".
        if (check is not null && check != CheckOf(ints, strings)) throw new FormatException("the check sum does not match the entries");
        if (!string.Equals(Serialize(ints, strings, check), text, StringComparison.Ordinal)) throw new FormatException("the file is not in the store's form");
        return new Entries(ints, strings);
    }

    private void Save()
    {
        // The names of the files this write stands for: the next open completes any of them it did not reach.
        _ints.Remove(PendingFilesKey);
        if (_filesToWrite.Count > 0) _strings[PendingFilesKey] = string.Join('|', _filesToWrite.Keys.Order(StringComparer.Ordinal));
        else _strings.Remove(PendingFilesKey);
        var text = Serialize(_ints, _strings, CheckOf(_ints, _strings));
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            SaveError = null;
            WriteFiles();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first = SaveError is null;
            SaveError = e.Message;
            Log.Error($"Could not save {FilePath} ({e.Message}); the values are kept and the next change tries again.");
            if (first) SaveFailed?.Invoke(e.Message);
        }
    }

    private void WriteFiles()
    {
        foreach (var (name, text) in _filesToWrite.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            try { AtomicFile.WriteAllText(Path.Combine(Folder, name), text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The copy is safe in the store; the next open writes the file from it.
                Log.Error($"Could not save {name} ({e.Message}); its copy in {Path.GetFileName(FilePath)} completes it at the next start.");
            }
        }
        _filesToWrite.Clear();
    }

    /// <summary>Completes the files that the last write stood for and that a crash kept from being written.</summary>
    private void CompletePendingFiles()
    {
        if (!_strings.TryGetValue(PendingFilesKey, out var names)) return;
        foreach (var name in names.Split('|'))
        {
            if (FileCopy(name) is not { } copy || name != Path.GetFileName(name) || name.Length == 0) continue;
            var path = Path.Combine(Folder, name);
            string? onDisk;
            try { onDisk = StoredFile.ReadText(path); }
            catch (StoredFileException) { onDisk = null; }
            if (string.Equals(onDisk, copy, StringComparison.Ordinal)) continue;
            if (StoredFile.KindOf(path) is FileKind.Directory or FileKind.Special)
            {
                // Not ours to overwrite: the reader of the file sets it aside and says so.
                continue;
            }
            Log.Info($"Wrote {name} from its copy in {Path.GetFileName(FilePath)}: the last save was cut short before it reached the file, or the file was changed since.");
            RestoreFile(name);
        }
    }

    private static string CheckOf(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes(Serialize(ints, strings, null)));
        return Convert.ToHexStringLower(hash, 0, 8);
    }

    private static string Serialize(Dictionary<string, int> ints, Dictionary<string, string> strings, string? check)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            if (check is not null) w.WriteString("check", check);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
