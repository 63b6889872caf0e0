using System.Globalization;
using Flagflow.Engine.Storage;

// Usage: Flagflow.SaveLoop FOLDER [--lock] [--behind], or Flagflow.SaveLoop --action NAME FOLDER (see ActionRun).
if (args.Length == 3 && args[0] == "--action")
{
    Flagflow.SaveLoop.ActionRun.Run(args[1], args[2]);
    return;
}

// FOLDER [--lock] [--behind]
// Opens the preference store in FOLDER and rewrites entry "n" as fast as it can, printing each value once its
// save has returned. The entry holds its number and a padding whose length follows from it, so a reader can
// tell a whole write from a mix of two. With --behind the store writes behind, as the game's does: every value
// is handed over as a frame's end would, and every fourth is printed once a flush has it on disk.
var folder = args[0];
using var held = args.Contains("--lock") ? DataFolderLock.TryAcquire(folder, out _) ?? throw new InvalidOperationException("locked") : null;
bool behind = args.Contains("--behind");
// Written behind, a value is printed once in this many, after a flush.
const int behindPrintEvery = 4;
var store = new PreferenceStore(Path.Combine(folder, "prefs.json"), writeBehind: behind);
long n = long.Parse(store.GetString("n", "0").Split(':')[0], CultureInfo.InvariantCulture);
Console.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
while (true)
{
    n++;
    store.SetString("n", Entry(n));
    if (!behind) { Console.WriteLine(n.ToString(CultureInfo.InvariantCulture)); continue; }
    store.EndFrame();
    if (n % behindPrintEvery != 0) continue;
    store.Flush();
    Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
}

static string Entry(long n) => n.ToString(CultureInfo.InvariantCulture) + ":" + new string('x', (int)(n * 37 % 4000));

