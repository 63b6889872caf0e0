using System.Globalization;
using System.Text;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>The table of every level's space, written into the level folder's README between two marker lines.</summary>
public static class SpaceTable
{
    public const string Begin = "<!-- space table: written by the level checker's --space --table, do not edit by hand -->";
    public const string End = "<!-- end of space table -->";

    private const string Header = "| level | devices | emitters | flags | borders | placements | wins | win fraction |\n|---|---|---|---|---|---:|---:|---:|\n";

    /// <summary>The table of <paramref name="results"/>, keeping the rows of <paramref name="earlier"/> (a table this class wrote) for levels not measured now.</summary>
    public static string Render(string contentFolder, IEnumerable<SpaceResult> results, string? earlier = null)
    {
        var rows = new SortedDictionary<int, string>();
        foreach (var line in (earlier ?? "").Split('\n'))
            if (line.StartsWith("| ", StringComparison.Ordinal) && int.TryParse(line.Split('|')[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                rows[n] = line.TrimEnd('\r');
        foreach (var r in results)
        {
            var l = LevelFile.Load(Path.Combine(contentFolder, "levels", $"Level{r.Level}.json"));
            var devices = string.Join(", ", l.Devices.Select(d => $"{d.Type} {Verb(d.Operate)}"));
            rows[r.Level] = string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {devices} | {l.Emitters.Count} | {l.Flags.Count} | {l.Borders.Count} | {r.Placements} | {r.Wins.Count} | {Percent(r.Fraction)} |");
        }
        var sb = new StringBuilder(Header);
        foreach (var row in rows.Values) sb.Append(row).Append('\n');
        return sb.ToString();
    }

    /// <summary>The table now between the markers of <paramref name="file"/>, or null.</summary>
    public static string? Existing(string file)
    {
        if (!File.Exists(file)) return null;
        var text = File.ReadAllText(file);
        int a = text.IndexOf(Begin, StringComparison.Ordinal), b = text.IndexOf(End, StringComparison.Ordinal);
        return a >= 0 && b > a ? text[(a + Begin.Length)..b] : null;
    }

    public static string Percent(double f) => (100 * f).ToString(f < 0.1 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " %";

    private static string Verb(Device.OperateType op) => op switch
    {
        Device.OperateType.Rotate => "turns",
        Device.OperateType.Horizontal => "slides across",
        _ => "slides up and down",
    };

    /// <summary>Puts the table between the markers of <paramref name="file"/>, or appends markers and table when it has none.</summary>
    public static void Write(string file, string table)
    {
        var text = File.Exists(file) ? File.ReadAllText(file) : "";
        var block = Begin + "\n" + table + End;
        int a = text.IndexOf(Begin, StringComparison.Ordinal), b = text.IndexOf(End, StringComparison.Ordinal);
        text = a >= 0 && b > a
            ? text[..a] + block + text[(b + End.Length)..]
            : text.TrimEnd() + "\n\n" + block + "\n";
        var temp = file + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, file, overwrite: true);
    }
}
