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
            var lines = Wrap(message, options.WindowWidth - 2 * Margin);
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

    /// <summary>Breaks the message into lines that fit <paramref name="width"/> pixels; a word longer than a line (a path) is cut.</summary>
    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(candidate, FontSize) <= width) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Raylib.MeasureText(line, FontSize) > width)
            {
                int cut = line.Length - 1;
                while (cut > 1 && Raylib.MeasureText(line[..cut], FontSize) > width) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
