using System.Text.Json;

namespace Flagflow.Engine.Storage;

/// <summary>
/// The key-value store of player settings: int and string entries in one JSON file, rewritten atomically on
/// every change. A file that cannot be read is set aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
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

    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject()) _ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject()) _strings[p.Name] = p.Value.GetString() ?? throw new FormatException($"'{p.Name}' is null");
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _ints.Clear();
            _strings.Clear();
            string aside;
            try { aside = AtomicFile.SetAside(FilePath); }
            catch (IOException) { aside = "(could not move it)"; }
            Log.Error($"Preference file {FilePath} is unreadable ({e.Message}); kept it as {aside} and started from defaults.");
        }
    }

    private void Save()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        AtomicFile.WriteAllText(FilePath, System.Text.Encoding.UTF8.GetString(ms.ToArray()));
    }
}
