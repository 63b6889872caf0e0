/*
 * Turns JSON material assets into the particle materials used by the fluid engine. Each loader
 * opens its asset through Open, which checks that the file is readable JSON with an object at the
 * top, then reads the fields through Positive or NonNegative, both built on Number. Failures to
 * read or validate surface as InvalidDataException with a message of the form file: field: reason.
 */
using System.Text.Json;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Levels;

/// <summary>
/// Assets the level code loads by name from the content folder ("materials/BallEmitterMaterial" is
/// content/materials/BallEmitterMaterial.json). A broken asset names its file and field.
/// </summary>
public static class GameResources
{
    /// <summary>The balls' material. Their radius is not in the asset: it comes from the size table, like every other size.</summary>
    public static ParticleEmitterMaterial LoadEmitterMaterial(string name)
    {
        // The document is disposed on return, which is fine because the material takes plain
        // floats and keeps no JsonElement.
        using var doc = Open(name, out var file);
        var root = doc.RootElement;
        return new ParticleEmitterMaterial
        {
            Radius = LevelSizes.BallRadius,
            Mass = Positive(root, file, "mass"),
            Cohesion = NonNegative(root, file, "cohesion"),
            Viscosity = NonNegative(root, file, "viscosity"),
        };
    }

    public static ParticleCollisionMaterial LoadCollisionMaterial(string name)
    {
        using var doc = Open(name, out var file);
        var root = doc.RootElement;
        return new ParticleCollisionMaterial
        {
            Friction = NonNegative(root, file, "friction"),
            Bounciness = NonNegative(root, file, "bounciness"),
        };
    }

    private static JsonDocument Open(string name, out string file)
    {
        // The name with its forward slashes stays the label in error messages, while PathOf gets
        // the separate segments, such as "materials" and "BallEmitterMaterial.json".
        file = name + ".json";
        var path = GameContent.PathOf(file.Split('/'));
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllText(path));
            // InvalidDataException is not an IOException, so the filter below lets this message
            // through without wrapping it again.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{file}: (top level): expected an object");
            return doc;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new InvalidDataException($"{file}: (file): {e.Message}", e);
        }
    }

    private static float Number(JsonElement root, string file, string field)
    {
        if (!root.TryGetProperty(field, out var v)) throw new InvalidDataException($"{file}: {field}: missing");
        // The kind is tested first because TryGetSingle throws on a value that is not a number.
        // The finite test refuses figures too large for a float, such as 1e39.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new InvalidDataException($"{file}: {field}: expected a number");
        return f;
    }

    private static float Positive(JsonElement root, string file, string field)
    {
        var f = Number(root, file, field);
        return f > 0f ? f : throw new InvalidDataException($"{file}: {field}: must be above 0");
    }

    private static float NonNegative(JsonElement root, string file, string field)
    {
        var f = Number(root, file, field);
        return f >= 0f ? f : throw new InvalidDataException($"{file}: {field}: must be at least 0");
    }
}
