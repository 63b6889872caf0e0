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
/// <para>
/// Written behind (the game's own store): a change only marks the store; <see cref="EndFrame"/> hands what the
/// frame changed to a writer thread of the store's own as one write, so a frame writes each file at most once
/// and never waits for a disk. The writer keeps the same order (the store, then its files), so a process killed
/// at any moment finds every file whole and every action either done or not begun. <see cref="Flush"/> waits
/// for it (the game calls it as it closes).
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    // Room for a whole player's store, as the writer's buffers have: a key stored for the first time (a first
    // flag, a first win) would otherwise grow them on that frame.
    private readonly Dictionary<string, int> _ints = new(256, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(256, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _filesToWrite = new(16, StringComparer.Ordinal);
    private int _batchDepth;
    private bool _changedInBatch;
    private readonly Writer? _writer;
    private bool _dirty;

    /// <summary>Key prefix of the copy of a file kept beside the store.</summary>
    public const string FileCopyPrefix = "file:";
    /// <summary>Key of the names of the files the last write was followed by, '|' between them.</summary>
    public const string PendingFilesKey = "file:pending";

    public PreferenceStore(string path, bool writeBehind = false)
    {
        FilePath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FilePath)!;
        AtomicFile.RemoveStaleTemps(Folder);
        Load();
        CompletePendingFiles();
        if (writeBehind) _writer = new Writer(this);
    }

    /// <summary>Changes reach disk from a writer thread, once per frame; see <see cref="EndFrame"/>.</summary>
    public bool WritesBehind => _writer is not null;

    /// <summary>Writes started so far: each one writes the store's file and then the files set for it, each once.</summary>
    public long Writes { get; private set; }

    public string FilePath { get; }

    /// <summary>The folder of the store, where the files kept beside it live.</summary>
    public string Folder { get; }

    /// <summary>Why the last save failed, or null when it succeeded (or none was made).</summary>
    public string? SaveError { get; private set; }

    /// <summary>Raised when a save fails after the previous one succeeded, with the reason: once per run of failures, not once per write.</summary>
    public event Action<string>? SaveFailed;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    /// <summary>
    /// A key held as a string gives the default here; nothing is converted between the two types.
    /// </summary>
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

    /// <summary>The end of a <see cref="Batch"/>: disposing it writes what the batch changed. A value, so an action makes no garbage.</summary>
#pragma warning disable CA1815 // Never compared: it only closes its batch.
    public struct BatchScope : IDisposable
#pragma warning restore CA1815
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

    /// <summary>
    /// The end of a frame: a store written behind hands this frame's changes to its writer as one write, and
    /// reports a write that failed since. A batch still open waits for a later frame. Nothing for a store
    /// written at once.
    /// </summary>
    public void EndFrame()
    {
        if (_writer is null) return;
        if (_dirty && _batchDepth == 0)
        {
            _dirty = false;
            Writes++;
            _writer.Hand(_ints, _strings, _filesToWrite);
            _filesToWrite.Clear();
        }
        TakeWriteResult();
    }

    /// <summary>Hands over what is not yet written and waits until the writer has it on disk.</summary>
    public void Flush()
    {
        if (_writer is null) return;
        EndFrame();
        _writer.WaitIdle();
        TakeWriteResult();
    }

    private void TakeWriteResult()
    {
        if (_writer!.TakeResult() is not { } result) return;
        bool first = SaveError is null;
        SaveError = result.Error;
        if (result.Error is not null && first) SaveFailed?.Invoke(result.Error);
    }

    /// <summary>
    /// A lazy view of the live dictionaries, ints first. Copy it before adding keys in a loop over
    /// it, or the enumeration can throw.
    /// </summary>
    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    /// <summary>Whether the store holds no key at all (a first start, or a file set aside).</summary>
    public bool IsEmpty => _ints.Count == 0 && _strings.Count == 0;

    private void Load()
    {
        var read = StoredFile.Load(FilePath, ParseExact);
        // Null means missing or set aside as damaged; either way the store stays empty.
        if (read is null) return;
        foreach (var (k, v) in read.Ints) _ints[k] = v;
        foreach (var (k, v) in read.Strings) _strings[k] = v;
    }

    private sealed record Entries(Dictionary<string, int> Ints, Dictionary<string, string> Strings);

    private static Entries ParseExact(string text)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        // Stays null when the file has no check section; the sum is then not compared, and the
        // form alone decides.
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
                            // The kind is tested first because TryGetInt32 throws on a non-number;
                            // it returns false for 1.5 or 3000000000.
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
        // Also catches what the loop lets through: a missing or repeated section, or strings
        // placed before ints. Keys stored as b, a parse well but regenerate as a, b, so the texts
        // differ.
        if (!string.Equals(Serialize(ints, strings, check), text, StringComparison.Ordinal)) throw new FormatException("the file is not in the store's form");
        return new Entries(ints, strings);
    }

    private void Save()
    {
        if (_writer is not null) { _dirty = true; return; }
        // The names of the files this write stands for: the next open completes any of them it did not reach.
        _ints.Remove(PendingFilesKey);
        if (_filesToWrite.Count > 0) _strings[PendingFilesKey] = string.Join('|', _filesToWrite.Keys.Order(StringComparer.Ordinal));
        else _strings.Remove(PendingFilesKey);
        var text = Serialize(_ints, _strings, CheckOf(_ints, _strings));
        Writes++;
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
        // Hashes the form without its check line, so the sum never covers itself. The first 8
        // bytes become 16 hex digits.
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes(Serialize(ints, strings, null)));
        return Convert.ToHexStringLower(hash, 0, 8);
    }

    private static string Serialize(Dictionary<string, int> ints, Dictionary<string, string> strings, string? check)
    {
        using var ms = new MemoryStream();
        // Indented output uses the platform's newline, which is thus part of the form.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            // Sorted because dictionary order is not guaranteed: equal entries must give equal
            // text for the sum and the comparison to hold.
            foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            if (check is not null) w.WriteString("check", check);
            w.WriteEndObject();
        }
        // Read only after the writer's block ends, as disposing it flushes the last bytes into the
        // stream.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>What the writer last finished: null error when the write went through.</summary>
    private sealed record WriteResult(string? Error);

    /// <summary>
    /// Puts a store written behind on disk, on a pool thread. The game thread copies the entries into a buffer
    /// it reuses (no garbage, no disk); the writer swaps that buffer for its own and writes from it, so a
    /// hand-over made while a write runs waits for the next round, the newest entries winning.
    /// </summary>
    private sealed class Writer : IThreadPoolWorkItem
    {
        private readonly PreferenceStore _store;
        private readonly object _gate = new();
        private Snapshot _handed = new(), _writing = new();
        private bool _hasHanded, _running, _failing;
        private WriteResult? _result;

        public Writer(PreferenceStore store) { _store = store; }

        // Room for a player's whole store up front: a buffer that grew would be garbage on the frame it grew.
        private sealed class Snapshot
        {
            public readonly List<KeyValuePair<string, int>> Ints = new(256);
            public readonly List<KeyValuePair<string, string>> Strings = new(256);
            public readonly Dictionary<string, string> Files = new(16, StringComparer.Ordinal);
        }

        public void Hand(Dictionary<string, int> ints, Dictionary<string, string> strings, Dictionary<string, string> files)
        {
            lock (_gate)
            {
                var s = _handed;
                s.Ints.Clear();
                s.Strings.Clear();
                foreach (var p in ints) s.Ints.Add(p);
                foreach (var p in strings) if (!string.Equals(p.Key, PendingFilesKey, StringComparison.Ordinal)) s.Strings.Add(p);
                // Files of a hand-over the writer has not taken yet still need writing: the newest text wins.
                foreach (var p in files) s.Files[p.Key] = p.Value;
                _hasHanded = true;
                if (_running) return;
                _running = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        public void WaitIdle()
        {
            lock (_gate) { while (_running) Monitor.Wait(_gate); }
        }

        public WriteResult? TakeResult()
        {
            if (Volatile.Read(ref _result) is null) return null;
            lock (_gate)
            {
                var r = _result;
                _result = null;
                return r;
            }
        }

        public void Execute()
        {
            while (true)
            {
                Snapshot s;
                lock (_gate)
                {
                    if (!_hasHanded)
                    {
                        _running = false;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                    (_writing, _handed) = (_handed, _writing);
                    _handed.Files.Clear();
                    _hasHanded = false;
                    s = _writing;
                }
                string? error = Write(s);
                lock (_gate)
                {
                    if (error is not null)
                    {
                        // The files wait for the next write that goes through, as their copies in the store do.
                        foreach (var p in s.Files) _handed.Files.TryAdd(p.Key, p.Value);
                        _failing = true;
                        _result = new WriteResult(error);
                    }
                    else if (_failing)
                    {
                        _failing = false;
                        _result = new WriteResult(null);
                    }
                }
            }
        }

        private string? Write(Snapshot s)
        {
            var ints = new Dictionary<string, int>(s.Ints.Count, StringComparer.Ordinal);
            foreach (var p in s.Ints) ints[p.Key] = p.Value;
            var strings = new Dictionary<string, string>(s.Strings.Count + 1, StringComparer.Ordinal);
            foreach (var p in s.Strings) strings[p.Key] = p.Value;
            if (s.Files.Count > 0) strings[PendingFilesKey] = string.Join('|', s.Files.Keys.Order(StringComparer.Ordinal));
            var text = Serialize(ints, strings, CheckOf(ints, strings));
            try { AtomicFile.WriteAllText(_store.FilePath, text); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not save {_store.FilePath} ({e.Message}); the values are kept and the next change tries again.");
                return e.Message;
            }
            foreach (var (name, fileText) in s.Files.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                try { AtomicFile.WriteAllText(Path.Combine(_store.Folder, name), fileText); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Could not save {name} ({e.Message}); its copy in {Path.GetFileName(_store.FilePath)} completes it at the next start.");
                }
            }
            return null;
        }
    }
}
