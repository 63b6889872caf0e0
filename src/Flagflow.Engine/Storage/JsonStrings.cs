using System.Globalization;
using System.Text.Json;

namespace Flagflow.Engine.Storage;

/// <summary>
/// Strict strings for JSON content. A file of valid UTF-8 can still spell a character that does not exist with
/// an escape (a lone surrogate such as \ud800); reading such a string or member name throws deep inside the
/// reader. Checking the whole document first turns that into an error naming the field.
/// </summary>
public static class JsonStrings
{
    /// <summary>The field (members joined with dots, list entries as [i]) of the first string or member name that is no text, or null when all are.</summary>
    public static string? FirstUnreadable(JsonElement root) => Walk(root, "");

    private static string? Walk(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { _ = e.GetString(); return null; }
                catch (InvalidOperationException) { return path.Length == 0 ? "(top level)" : path; }
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (Walk(item, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]") is { } bad) return bad;
                    i++;
                }
                return null;
            }
            case JsonValueKind.Object:
            {
                int i = 0;
                foreach (var member in e.EnumerateObject())
                {
                    string name;
                    try { name = member.Name; }
                    catch (InvalidOperationException)
                    {
                        return (path.Length == 0 ? "" : path + ".") + $"(name of member {(i + 1).ToString(CultureInfo.InvariantCulture)})";
                    }
                    if (Walk(member.Value, path.Length == 0 ? name : path + "." + name) is { } bad) return bad;
                    i++;
                }
                return null;
            }
            default:
                return null;
        }
    }

    /// <summary>What to say about a field <see cref="FirstUnreadable"/> found.</summary>
    public const string Reason = "holds an escape that is no character (a lone surrogate such as \\ud800); write the character itself or a valid pair";
}
