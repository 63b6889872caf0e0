using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// A plain window that shows why the game cannot start, until the player closes it or presses a key (or, in a
/// scripted run, for its frames). Without a display the console line is all there is.
/// </summary>
public static class StartupErrorWindow
{
    private const int FontSize = 20, Margin = 24, LineGap = 6;

    public static void Show(DesktopOptions options, string title, string message)
    {
        if (!StartupGuard.HasDisplay(Environment.GetEnvironmentVariable)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Flagflow");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(options.Frames is null ? 30 : 0);
            int top = Margin + FontSize + 8 + 2 * LineGap, bottom = FontSize + 3 * LineGap + Margin;
            int rows = Math.Max(1, (options.WindowHeight - top - bottom) / (FontSize + LineGap));
            var lines = Wrap(message, options.WindowWidth - 2 * Margin, t => Raylib.MeasureText(t, FontSize), rows);
            for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(32, 36, 48, 255));
                Raylib.DrawText(title, Margin, Margin, FontSize + 8, new Color(255, 122, 89, 255));
                int y = Margin + FontSize + 8 + 2 * LineGap;
                foreach (var line in lines)
                {
                    Raylib.DrawText(line, Margin, y, FontSize, Color.RayWhite);
                    y += FontSize + LineGap;
                }
                Raylib.DrawText("Press any key to close.", Margin, y + 2 * LineGap, FontSize, Color.Gray);
                bool last = options.Frames is { } n && frame >= n;
                if (last && options.ScreenshotPath is { } path)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, path);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                if (last || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>The most of one word (a path, a refused value) shown: its start and its end, the middle cut.</summary>
    public const int MaxWordChars = 240;

    private const string Cut = "...";

    /// <summary>
    /// Breaks the message into lines that fit <paramref name="width"/> as <paramref name="measure"/> measures a
    /// text, at most <paramref name="maxLines"/> of them (the last ending in "..." when more was left). A word
    /// wider than a line is broken where it must; a huge word is shown by its start and end. Each line is
    /// measured a bounded number of times, so the time grows with what is shown, not with the message.
    /// </summary>
    public static List<string> Wrap(string message, int width, Func<string, int> measure, int maxLines)
    {
        var lines = new List<string>();
        if (maxLines <= 0) return lines;
        var line = "";
        foreach (var raw in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = raw.Length > MaxWordChars ? raw[..(MaxWordChars * 2 / 3)] + Cut + raw[^(MaxWordChars / 3)..] : raw;
            if (line.Length > 0 && measure(line + " " + word) <= width) { line += " " + word; continue; }
            if (line.Length > 0 && !Add(line)) return Finish();
            line = word;
            while (line.Length > 1 && measure(line) > width)
            {
                int cut = LongestFitting(line, width, measure);
                if (!Add(line[..cut])) return Finish();
                line = line[cut..];
            }
        }
        if (line.Length > 0 && !Add(line)) return Finish();
        return lines;

        bool Add(string l)
        {
            if (lines.Count == maxLines) return false;
            lines.Add(l);
            return true;
        }

        List<string> Finish()
        {
            MarkCut();
            return lines;
        }

        void MarkCut()
        {
            if (lines.Count == 0) return;
            var last = lines[^1];
            while (last.Length > 0 && measure(last + Cut) > width) last = last[..^1];
            lines[^1] = last + Cut;
        }
    }

    /// <summary>How many leading characters of <paramref name="text"/> fit (at least one): a binary search, not a walk back one character at a time.</summary>
    private static int LongestFitting(string text, int width, Func<string, int> measure)
    {
        int lo = 1, hi = text.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(text[..mid]) <= width) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
