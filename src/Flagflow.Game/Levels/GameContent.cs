using System.Text.Json;
using Flagflow.Engine;
using Flagflow.Engine.Audio;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Levels;

/// <summary>
/// The game's content folder for one runtime (levels, localization, fonts, sounds, level assets) and what is
/// read from it by name. Sounds are read once per runtime; a broken asset names its file and field.
/// </summary>
public sealed class GameContent
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    private GameContent(string folder) { Folder = folder; }

    /// <summary>
    /// The folder shipped with the game: beside it, or in a macOS bundle in Contents/Resources (code alone may
    /// sit in Contents/MacOS for the bundle to be signed).
    /// </summary>
    public static string DefaultFolder { get; } = FolderFor(AppContext.BaseDirectory);

    public static string FolderFor(string gameFolder)
    {
        var beside = Path.Combine(gameFolder, "content");
        var bundled = Path.GetFullPath(Path.Combine(gameFolder, "..", "Resources", "content"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
    }

    public string Folder { get; }

    /// <summary>Gives <paramref name="rt"/> its content folder; the game does this once, before any scene is built.</summary>
    public static GameContent Attach(Runtime rt, string folder)
    {
        if (rt.FindSystem<GameContent>() is { } had && had.Folder != folder)
            throw new InvalidOperationException($"This runtime already reads its content from {had.Folder}.");
        return rt.GetSystem(() => new GameContent(folder));
    }

    public static GameContent Of(Runtime rt) =>
        rt.FindSystem<GameContent>() ?? throw new InvalidOperationException("This runtime has no game content; the game attaches it at start.");

    public string PathOf(params string[] parts) => Path.Combine(new[] { Folder }.Concat(parts).ToArray());

    /// <summary>
    /// A sound by name from content/sounds: the music is Ogg Vorbis, the effects WAV, so an .ogg of that name
    /// is taken first. A missing file gives a silent clip and a log line, never a crash.
    /// </summary>
    public AudioClip Clip(string name, float fallbackLength = 1f)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        var ogg = PathOf("sounds", name + ".ogg");
        var path = File.Exists(ogg) ? ogg : PathOf("sounds", name + ".wav");
        try { c = path == ogg ? AudioClip.FromOgg(path) : AudioClip.FromWav(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warn($"Sound {path} unavailable ({e.Message}); it will be silent.");
            c = new AudioClip(name, null, fallbackLength);
        }
        _clips[name] = c;
        return c;
    }

    /// <summary>
    /// The balls' material ("materials/BallEmitterMaterial" is content/materials/BallEmitterMaterial.json). Their
    /// radius is not in the asset: it comes from the size table, like every other size.
    /// </summary>
    public ParticleEmitterMaterial LoadEmitterMaterial(string name)
    {
        using var doc = OpenAsset(name, out var file);
        var root = doc.RootElement;
        return new ParticleEmitterMaterial
        {
            Radius = LevelSizes.BallRadius,
            Mass = Positive(root, file, "mass"),
            Cohesion = NonNegative(root, file, "cohesion"),
            Viscosity = NonNegative(root, file, "viscosity"),
        };
    }

    public ParticleCollisionMaterial LoadCollisionMaterial(string name)
    {
        using var doc = OpenAsset(name, out var file);
        var root = doc.RootElement;
        return new ParticleCollisionMaterial
        {
            Friction = NonNegative(root, file, "friction"),
            Bounciness = NonNegative(root, file, "bounciness"),
        };
    }

    /// <summary>Material assets hold a few numbers; a bigger file is not one.</summary>
    public const int MaxAssetBytes = 64 * 1024;

    private JsonDocument OpenAsset(string name, out string file)
    {
        file = name + ".json";
        var path = PathOf(file.Split('/'));
        string? text;
        try { text = Engine.Storage.StoredFile.ReadText(path, MaxAssetBytes); }
        catch (Engine.Storage.StoredFileException e) { throw new LevelFormatException(file, "(file)", e.Reason, e); }
        if (text is null) throw new LevelFormatException(file, "(file)", "the file is missing");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new LevelFormatException(file, $"(line {e.LineNumber + 1})", "not valid JSON: " + e.Message, e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new LevelFormatException(file, "(top level)", "expected an object");
        }
        if (Engine.Storage.JsonStrings.FirstUnreadable(doc.RootElement) is { } bad)
        {
            doc.Dispose();
            throw new LevelFormatException(file, bad, Engine.Storage.JsonStrings.Reason);
        }
        return doc;
    }

    private static float Number(JsonElement root, string file, string field)
    {
        if (!root.TryGetProperty(field, out var v)) throw new LevelFormatException(file, field, "missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new LevelFormatException(file, field, "expected a number");
        return f;
    }

    private static float Positive(JsonElement root, string file, string field)
    {
        var f = Number(root, file, field);
        return f > 0f ? f : throw new LevelFormatException(file, field, "must be above 0");
    }

    private static float NonNegative(JsonElement root, string file, string field)
    {
        var f = Number(root, file, field);
        return f >= 0f ? f : throw new LevelFormatException(file, field, "must be at least 0");
    }
}
