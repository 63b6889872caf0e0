using System.Text;
using EColor = Flagflow.Engine.Color;

namespace Flagflow.Desktop;

/// <summary>
/// Splits text with &lt;color=#RRGGBB&gt;...&lt;/color&gt; markup into coloured runs; other tags (b, i, size)
/// are dropped, since the shipped fonts are bold throughout and sizes come from the text's own field.
/// </summary>
public static class RichText
{
    public readonly record struct Run(string Text, EColor? Color);

    public static List<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var colors = new Stack<EColor>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var open, out var color, out bool known))
                {
                    if (known)
                    {
                        Flush();
                        if (color is { } c) colors.Push(c);
                        else if (!open && colors.Count > 0) colors.Pop();
                    }
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new Run(sb.ToString(), colors.Count > 0 ? colors.Peek() : null));
            sb.Clear();
        }
    }

    /// <summary>Strips every markup tag, for measuring and shaping.</summary>
    public static string Strip(string text) => Join(Parse(text));

    /// <summary>The texts of parsed runs, joined (a loop: a query here was compiled on a level's first title).</summary>
    public static string Join(List<Run> runs)
    {
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Recognises a tag body. <paramref name="colorChange"/> is true for color tags, whose stack it moves;
    /// other style tags are swallowed. Anything else is not a tag and stays in the text.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> body, out bool open, out EColor? color, out bool colorChange)
    {
        open = true; color = null; colorChange = false;
        if (body.StartsWith("/")) { open = false; body = body[1..]; }
        int eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim().ToString().ToLowerInvariant();
        switch (name)
        {
            case "color":
                colorChange = true;
                if (!open) return true;
                if (eq < 0) return false;
                var value = body[(eq + 1)..].Trim().Trim('"').ToString();
                try { color = EColor.FromHex(value); }
                catch (FormatException) { color = NamedColor(value); if (color is null) return false; }
                return true;
            case "b" or "i" or "u" or "size":
                return true;
            default:
                return false;
        }
    }

    private static EColor? NamedColor(string name) => name.ToLowerInvariant() switch
    {
        "white" => EColor.White,
        "black" => EColor.Black,
        "red" => new EColor(1f, 0.3f, 0.3f),
        "green" => new EColor(0.3f, 0.85f, 0.4f),
        "yellow" => new EColor(1f, 0.85f, 0.2f),
        "orange" => new EColor(1f, 0.6f, 0.2f),
        _ => null,
    };
}
