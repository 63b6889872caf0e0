using System.Text;
using System.Text.Json;

namespace Flagflow.Engine.Storage;

/// <summary>
/// The key-value store of player settings: int and string entries in one JSON file, rewritten atomically on
/// every change. A file not exactly in the store's own form (with its check sum) is set aside whole and the
/// store starts empty. A save that fails keeps every value in memory, says so once, and is retried by the next.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public PreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        AtomicFile.RemoveStaleTemps(Path.GetDirectoryName(FilePath)!);
        Load();
    }

    public string FilePath { get; }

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
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key);
        _strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Save();
    }

    /// <summary>
    /// Runs <paramref name="change"/> with every write it makes held back, then saves once: a player's action that
    /// changes several values reaches the file whole or not at all. Batches may nest; the outermost one saves.
    /// </summary>
    public void Batch(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _batchDepth++;
        try { change(); }
        finally
        {
            _batchDepth--;
            if (_batchDepth == 0 && _batchDirty)
            {
                _batchDirty = false;
                Save();
            }
        }
    }

    private int _batchDepth;
    private bool _batchDirty;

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
        if (_batchDepth > 0) { _batchDirty = true; return; }
        var text = Serialize(_ints, _strings, CheckOf(_ints, _strings));
        try
        {
            AtomicFile.WriteAllText(FilePath, text);
            SaveError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first = SaveError is null;
            SaveError = e.Message;
            Log.Error($"Could not save {FilePath} ({e.Message}); the values are kept and the next change tries again.");
            if (first) SaveFailed?.Invoke(e.Message);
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
