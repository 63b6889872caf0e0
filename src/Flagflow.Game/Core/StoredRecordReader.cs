using System.Globalization;
using System.Text.Json;

namespace Flagflow.Game.Core;

/// <summary>
/// Reads a stored record written by <see cref="StoredRecordWriter"/>. A record is taken only when it has exactly
/// the expected members, in order and of the right JSON types; anything else is a <see cref="FormatException"/>,
/// so the caller sets the whole text aside rather than keep half of it.
/// </summary>
public sealed class StoredRecordReader
{
    private readonly Dictionary<string, JsonElement> _members;

    private StoredRecordReader(Dictionary<string, JsonElement> members) { _members = members; }

    /// <summary>Parses <paramref name="text"/>, which must hold one object whose member names are <paramref name="expected"/>, in that order.</summary>
    public static StoredRecordReader Parse(string text, params string[] expected)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException($"not JSON ({e.Message})", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var names = new List<string>();
            foreach (var p in root.EnumerateObject())
            {
                names.Add(p.Name);
                members[p.Name] = p.Value.Clone();
            }
            if (!names.SequenceEqual(expected, StringComparer.Ordinal))
                throw new FormatException($"members are [{string.Join(", ", names)}], expected [{string.Join(", ", expected)}]");
            return new StoredRecordReader(members);
        }
    }

    public string String(string name)
    {
        var v = _members[name];
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Wrong(name, "a string");
    }

    public int Number(string name)
    {
        var v = _members[name];
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw Wrong(name, "a 32-bit integer");
    }

    public bool Bool(string name) => _members[name].ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Wrong(name, "true or false"),
    };

    public DateTime DateTime(string name)
    {
        var s = String(name);
        return System.DateTime.TryParseExact(s, StoredRecordWriter.DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : throw Wrong(name, "a date-time of the form " + StoredRecordWriter.DateTimeFormat);
    }

    private static FormatException Wrong(string name, string what) => new($"'{name}' is not {what}");
}
