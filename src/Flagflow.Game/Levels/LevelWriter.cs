using System.Globalization;
using System.Text;
using System.Text.Json;
using Flagflow.Game.Play;

namespace Flagflow.Game.Levels;

/// <summary>
/// Writes a level in the form <see cref="LevelFile"/> reads, field by field as the shipped files have them, so a
/// level made in the editor reads back exactly and can be dropped beside the shipped ones.
/// </summary>
public static class LevelWriter
{
    public static string Write(LevelData l)
    {
        var sb = new StringBuilder("{\n");
        var fields = new List<string> { $"  \"ballNum\": {l.BallNum.ToString(CultureInfo.InvariantCulture)}" };
        if (l.ResultWaitTime != 0f) fields.Add($"  \"resultWaitTime\": {N(l.ResultWaitTime)}");
        if (l.Gravity != (0f, -10f)) fields.Add($"  \"gravity\": [{N(l.Gravity.X)}, {N(l.Gravity.Z)}]");
        if (l.Clouds != 0) fields.Add($"  \"clouds\": {l.Clouds.ToString(CultureInfo.InvariantCulture)}");
        if (l.Emitters.Count > 0) fields.Add(List("emitters", l.Emitters.Select(e => $"{{ \"x\": {N(e.X)}, \"z\": {N(e.Z)}, \"yaw\": {N(e.Yaw)} }}")));
        if (l.Walls.Count > 0) fields.Add(List("walls", l.Walls.Select(Wall)));
        if (l.Flags.Count > 0) fields.Add(List("flags", l.Flags.Select(f => $"{{ \"x\": {N(f.X)}, \"z\": {N(f.Z)} }}")));
        if (l.Borders.Count > 0) fields.Add(List("borders", l.Borders.Select(Wall)));
        if (l.Devices.Count > 0)
            fields.Add(List("devices", l.Devices.Select(d =>
                $"{{ \"type\": \"{d.Type}\", \"x\": {N(d.X)}, \"z\": {N(d.Z)}, \"yaw\": {N(d.Yaw)}, \"operate\": \"{d.Operate}\", \"unit\": {N(d.Unit)} }}")));
        if (l.Hint is { } h) fields.Add($"  \"hint\": {{ \"term\": {Quote(h.Term)}, \"x\": {N(h.X)}, \"z\": {N(h.Z)} }}");
        if (l.Solution.Count > 0)
            fields.Add(List("solution", l.Solution.Select(s => $"{{ \"device\": {s.Device.ToString(CultureInfo.InvariantCulture)}, \"value\": {N(s.Value)} }}")));
        sb.AppendJoin(",\n", fields);
        sb.Append("\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The level file <paramref name="text"/> with its solution replaced by <paramref name="steps"/>, on one line as the
    /// shipped files have it; every other byte stays as it was, so a rewritten file differs only in its solution.
    /// A file without a solution gets one as its last field.
    /// </summary>
    public static string WithSolution(string text, IReadOnlyList<SolutionStep> steps)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("a level file holds one JSON object");
        long afterLast = reader.BytesConsumed;
        bool any = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isSolution = reader.ValueTextEquals("solution"u8);
            reader.Read();
            var start = reader.TokenStartIndex;
            reader.Skip();
            afterLast = reader.BytesConsumed;
            any = true;
            if (isSolution) return Splice(bytes, start, afterLast, SolutionList(steps));
        }
        return Splice(bytes, afterLast, afterLast, (any ? "," : "") + "\n  \"solution\": " + SolutionList(steps));
    }

    /// <summary>A solution as one line: <c>[ { "device": 0, "value": 45 }, ... ]</c>.</summary>
    public static string SolutionList(IReadOnlyList<SolutionStep> steps) => steps.Count == 0 ? "[]"
        : "[ " + string.Join(", ", steps.Select(s => $"{{ \"device\": {s.Device.ToString(CultureInfo.InvariantCulture)}, \"value\": {N(s.Value)} }}")) + " ]";

    private static string Splice(byte[] bytes, long from, long to, string insert) =>
        Encoding.UTF8.GetString(bytes, 0, (int)from) + insert + Encoding.UTF8.GetString(bytes, (int)to, bytes.Length - (int)to);

    private static string Wall(WallData w)
    {
        // Every field, whatever the shape: a field the shape does not use still reads back as it was.
        var parts = new List<string>
        {
            $"\"shape\": \"{w.Shape}\"", $"\"x\": {N(w.X)}", $"\"z\": {N(w.Z)}", $"\"yaw\": {N(w.Yaw)}",
            $"\"width\": {N(w.Width)}", $"\"depth\": {N(w.Depth)}", $"\"radius\": {N(w.Radius)}", $"\"sweep\": {N(w.Sweep)}",
        };
        if (w.Points.Count > 0) parts.Add("\"points\": [" + string.Join(", ", w.Points.Select(p => $"[{N(p.X)}, {N(p.Z)}]")) + "]");
        return "{ " + string.Join(", ", parts) + " }";
    }

    private static string List(string name, IEnumerable<string> items) =>
        $"  \"{name}\": [\n    " + string.Join(",\n    ", items) + "\n  ]";

    /// <summary>The shortest text that reads back as the same float.</summary>
    private static string N(float v) => (v == 0f ? 0f : v).ToString("R", CultureInfo.InvariantCulture);

    private static string Quote(string s) => "\"" + System.Text.Json.JsonEncodedText.Encode(s) + "\"";
}
