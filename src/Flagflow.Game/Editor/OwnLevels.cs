using System.Globalization;
using System.Text.Json;
using Flagflow.Engine.Storage;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Editor;

/// <summary>One of the player's own levels as "My levels" lists it.</summary>
/// <param name="Problem">Why the level file cannot be read, or null; a broken one is listed so it can be deleted.</param>
/// <param name="Share">The share of placements that win, once the search has measured it.</param>
public sealed record OwnLevel(string Id, string Title, bool Ready, double? Share, LevelData? Level, string? Problem);

/// <summary>
/// The player's own levels, in the data folder's mylevels/: each level in the shipped levels' format
/// (IdN.json, read back through the same strict loader) and beside it a small record of its title and proofs
/// (IdN.meta.json). Every file is written atomically; a level counts as ready only while its text is the one
/// the proofs were run on.
/// </summary>
public sealed class OwnLevels
{
    public const string FolderName = "mylevels";
    public const int MaxTitleLength = 40;
    public const int MaxLevels = 200;
    private const string Prefix = "Own";

    public OwnLevels(string dataFolder) { Folder = Path.Combine(dataFolder, FolderName); }

    public string Folder { get; }

    public IReadOnlyList<OwnLevel> List()
    {
        var list = new List<OwnLevel>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var n in Numbers()) list.Add(Read(Prefix + n.ToString(CultureInfo.InvariantCulture)));
        return list;
    }

    public OwnLevel? Find(string id) => Numbers().Any(n => Prefix + n.ToString(CultureInfo.InvariantCulture) == id) ? Read(id) : null;

    /// <summary>Saves the level under <paramref name="id"/> (a new one when null); marked ready when its proofs passed on exactly this level.</summary>
    public OwnLevel Save(string? id, string title, LevelData level, bool ready, double? share)
    {
        Directory.CreateDirectory(Folder);
        id ??= NewId();
        var text = LevelWriter.Write(level);
        AtomicFile.WriteAllText(LevelPath(id), text);
        WriteMeta(id, new Meta(CleanTitle(title, id), ready ? Hash(text) : null, share));
        return Read(id);
    }

    public OwnLevel Rename(string id, string title)
    {
        var old = ReadMeta(id);
        WriteMeta(id, old with { Title = CleanTitle(title, id) });
        return Read(id);
    }

    public void Delete(string id)
    {
        File.Delete(LevelPath(id));
        File.Delete(MetaPath(id));
    }

    /// <summary>Writes the level's file, as it is stored, to a file the player named.</summary>
    public void Export(string id, string path)
    {
        var text = StoredFile.ReadText(LevelPath(id), LevelFile.MaxFileBytes) ?? throw new FileNotFoundException("the level is gone", LevelPath(id));
        AtomicFile.WriteAllText(path, text);
    }

    /// <summary>
    /// Reads a file through the shipped levels' loader and keeps it as a new draft; a bad file throws
    /// <see cref="LevelFormatException"/> naming the file and the field, and nothing is written.
    /// </summary>
    public OwnLevel Import(string path)
    {
        var level = LevelFile.LoadOwn(path);
        if (Numbers().Count >= MaxLevels) throw new LevelFormatException(Path.GetFileName(path), "(file)", $"My levels holds at most {MaxLevels} levels");
        return Save(null, Path.GetFileNameWithoutExtension(path), level, ready: false, share: null);
    }

    public string LevelPath(string id) => Path.Combine(Folder, id + ".json");
    private string MetaPath(string id) => Path.Combine(Folder, id + ".meta.json");

    private List<int> Numbers()
    {
        var list = new List<int>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var path in Directory.EnumerateFiles(Folder, Prefix + "*.json"))
        {
            var name = Path.GetFileName(path);
            if (name.EndsWith(".meta.json", StringComparison.Ordinal)) continue;
            if (int.TryParse(name[Prefix.Length..^5], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) list.Add(n);
        }
        list.Sort();
        return list;
    }

    private string NewId() => Prefix + ((Numbers().DefaultIfEmpty(0).Max() + 1).ToString(CultureInfo.InvariantCulture));

    private OwnLevel Read(string id)
    {
        var meta = ReadMeta(id);
        try
        {
            var level = LevelFile.LoadOwn(LevelPath(id));
            var text = StoredFile.ReadText(LevelPath(id), LevelFile.MaxFileBytes) ?? "";
            // A file changed since its proofs ran is a draft again.
            var ready = meta.Proved is { } h && h == Hash(text);
            return new OwnLevel(id, meta.Title, ready, ready ? meta.Share : null, level, null);
        }
        catch (LevelFormatException e) { return new OwnLevel(id, meta.Title, false, null, null, e.Message); }
    }

    private sealed record Meta(string Title, string? Proved, double? Share);

    private Meta ReadMeta(string id)
    {
        var fallback = new Meta(id, null, null);
        try
        {
            var text = StoredFile.ReadText(MetaPath(id));
            if (text is null) return fallback;
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var title = root.GetProperty("title").GetString() ?? id;
            var proved = root.TryGetProperty("proved", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
            double? share = root.TryGetProperty("share", out var s) && s.ValueKind == JsonValueKind.Number && s.GetDouble() is >= 0 and <= 1 and var v ? v : null;
            return new Meta(CleanTitle(title, id), proved, share);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or StoredFileException)
        {
            // Only the title and the ready mark are lost: the level stays, as a draft.
            Engine.Log.Warn($"{id}.meta.json unreadable ({e.Message}); the level is listed as a draft");
            return fallback;
        }
    }

    private void WriteMeta(string id, Meta meta)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("title", meta.Title);
            if (meta.Proved is { } h) w.WriteString("proved", h);
            if (meta.Share is { } share) w.WriteNumber("share", share);
            w.WriteEndObject();
        }
        AtomicFile.WriteAllText(MetaPath(id), System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }

    private static string CleanTitle(string title, string id)
    {
        var t = new string(title.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (t.Length > MaxTitleLength) t = t[..MaxTitleLength].TrimEnd();
        return t.Length == 0 ? id : t;
    }

    private static string Hash(string text) => Convert.ToHexString(Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));
}
