using System.Globalization;
using System.Numerics;
using Flagflow.Desktop;
using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Game;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Soak;

/// <summary>
/// Plays level after level in one real window, as a player would through its buttons, and prints the process's
/// resident memory as it goes: a play that leaks something native (a texture, a mesh, a sound) shows as a
/// steady climb while the managed heap stays flat. The rounds go Replay after a loss, Next after a win (the
/// stored solution set through the pointer), Home (Esc) and back onto the map, Replay again. Each line also
/// carries what the runtime's JIT has compiled so far and the thread count: the JIT keeps compiling faster
/// versions of code that runs once a play for the first hundred or so plays, and that code takes memory too.
/// </summary>
public static partial class Soak
{
    public const string Usage = """
        Usage: Flagflow.Soak [--plays N] [--windowed WxH] [--quality auto|low|high] [--every N]

        Plays N rounds (default 500) in one window and prints the resident, managed and native heap memory every
        N plays (default 10), then one summary line: the resident memory after the tenth play, at the end, and
        the difference. Needs a display. Exits 1 when the memory grew by more than 5 MB after the tenth play.
        FLAGFLOW_SOAK_MAPS=DIR also keeps the process's memory map at each line, to compare. The JIT runs as in
        the published game (one pass); DOTNET_TieredCompilation=1 runs it as a development build does.
        """;

    public static int Run(string[] args)
    {
        if (args.Contains("--help")) { Console.WriteLine(Usage); return 0; }
        int plays = int.TryParse(Arg(args, "--plays"), NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p > 10 ? p : 500;
        int every = int.TryParse(Arg(args, "--every"), NumberStyles.None, CultureInfo.InvariantCulture, out var e) && e > 0 ? e : 10;
        var data = Directory.CreateTempSubdirectory("flagflow-soak-");
        try
        {
            var gameArgs = new List<string> { "--data-dir", data.FullName, "--windowed", Arg(args, "--windowed") ?? "540x960", "--lang", "English", "--frames", int.MaxValue.ToString(CultureInfo.InvariantCulture) };
            if (Arg(args, "--quality") is { } q) gameArgs.AddRange(new[] { "--quality", q });
            var parsed = DesktopOptions.Parse(gameArgs, Environment.GetEnvironmentVariable);
            if (parsed.Options is not { } options) return parsed.Report(Console.Out, Console.Error);
            var driver = new Driver(plays, every);
            var host = new DesktopHost(options) { BeforeFrame = driver.Step, Ads = AdsConfig.NeverFills() };
            int rc = host.Run();
            if (rc != 0) return rc;
            if (driver.Failure is { } why) { Console.Error.WriteLine($"Flagflow.Soak: {why}"); return 1; }
            double grew = driver.EndMb - driver.TenthMb;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"plays={driver.Plays} rss_after_10_mb={driver.TenthMb:0.0} rss_end_mb={driver.EndMb:0.0} grew_mb={grew:0.0} managed_end_mb={GC.GetTotalMemory(true) / 1048576.0:0.0}"));
            return grew <= 5.0 ? 0 : 1;
        }
        finally
        {
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>One press a frame at most: a press, its release on the next frame, then a wait for the game to answer.</summary>
    private sealed class Driver(int plays, int every)
    {
        private enum Round { Replay, Next, Home, ReplayAgain }

        private const int MaxFramesPerPlay = 60 * 120;
        private Vector2? _release;
        private int _wait;
        private int _framesThisPlay;
        private bool _played;

        public int Plays { get; private set; }
        public double TenthMb { get; private set; }
        public double EndMb { get; private set; }
        public string? Failure { get; private set; }

        private Round Now => (Round)(Plays % 4);

        public bool Step(Runtime rt)
        {
            if (_release is { } at) { rt.Pointer.Feed(at, false); _release = null; _wait = 20; return true; }
            if (_wait > 0) { _wait--; return true; }
            if (++_framesThisPlay > MaxFramesPerPlay) { Failure = $"play {Plays + 1} made no progress in {MaxFramesPerPlay} frames (scene {rt.Scenes.Active.Name})."; return false; }
            var loader = SceneLoader.instance;
            if (loader is null || !loader.LoadAble) return true;
            var scene = rt.Scenes.Active.Name;
            if (scene == "Main") return InHub(rt);
            if (Flagflow.Game.Game.instance is { } game && scene.StartsWith("Level", StringComparison.Ordinal)) return InLevel(rt, game);
            return true;
        }

        private bool InHub(Runtime rt)
        {
            // The calendar opens by itself on the first start of a day: close whatever panel is up.
            if (Main.curUIPanel != Main.UIPanel.Main) { rt.Keys.Feed(BackKey.KeyName); _wait = 40; return true; }
            var map = SceneObject.Find("LevelSelect")?.GetComponent<LevelSelect>();
            if (map is null || map.levelBtnList.Count == 0) return true;
            Tap(rt, map.levelBtnList[0].Object);
            return true;
        }

        private bool InLevel(Runtime rt, Flagflow.Game.Game game)
        {
            if (!game.isPlay)
            {
                _played = false;
                if (Now == Round.Next && Config.curLevelNum == 1 && !SolutionSet(rt)) return false;
                Tap(rt, game.playBtn);
                return true;
            }
            if (!game.isEnd) return true;
            if (!_played)
            {
                _played = true;
                Plays++;
                _framesThisPlay = 0;
                Record();
                if (Plays >= plays) return false;
            }
            // Plays already counts the play that just ended: the round is the one before.
            var round = (Round)((Plays - 1) % 4);
            bool won = game.victoryPanel.ActiveSelf;
            if (round == Round.Home || (round == Round.Next && !won))
            {
                rt.Keys.Feed(BackKey.KeyName);
                _wait = 40;
                return true;
            }
            if (won)
            {
                if (Grown(game.singleBtn)) { Tap(rt, game.singleBtn); return true; }
                var button = round == Round.Next ? game.nextBtn : game.victoryReplayBtn;
                if (Grown(button)) Tap(rt, button);
                return true;
            }
            if (Grown(game.failReplayBtn)) Tap(rt, game.failReplayBtn);
            return true;
        }

        private bool SolutionSet(Runtime rt)
        {
            var data = LevelFile.Load(GameContent.Of(rt).PathOf("levels", "Level1.json"));
            var driver = new LevelDriver(new HeadlessHost(rt));
            foreach (var step in data.Solution)
                if (driver.Apply(step) is { } problem) { Failure = $"the solution of level 1 did not apply: {problem}"; return false; }
            return true;
        }

        private static bool Grown(SceneObject button) => button.ActiveInHierarchy && button.Transform.LocalScale.X >= 0.999f;

        private void Tap(Runtime rt, SceneObject target)
        {
            var p = target.Transform.Position;
            var screen = rt.Screen;
            float scale = screen.Height / screen.CanvasHeight;
            var at = new Vector2(screen.Width / 2f + p.X * scale, screen.Height / 2f - p.Y * scale);
            rt.Pointer.Feed(at, true);
            _release = at;
        }

        private void Record()
        {
            if (Plays != 10 && Plays % every != 0 && Plays != plays) return;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            double rss = self.WorkingSet64 / 1048576.0;
            if (Plays == 10) TenthMb = rss;
            // For finding where a climb lives: the process's memory map at each record, to compare.
            if (Environment.GetEnvironmentVariable("FLAGFLOW_SOAK_MAPS") is { Length: > 0 } maps && File.Exists("/proc/self/smaps"))
                File.Copy("/proc/self/smaps", Path.Combine(maps, $"smaps.{Plays}"), overwrite: true);
            EndMb = rss;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"plays={Plays} rss_mb={rss:0.0} managed_mb={GC.GetTotalMemory(false) / 1048576.0:0.0} gc_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} native_heap_mb={NativeHeap.InUseBytes() / 1048576.0:0.0} jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} threads={self.Threads.Count}"));
        }
    }

    /// <summary>
    /// What the C library's allocator hands out now from its main heap (small blocks and mapped ones): native
    /// memory apart from the runtime's own heaps. Threads that allocate in their own arenas are not counted.
    /// </summary>
    private static partial class NativeHeap
    {
        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private struct MallInfo2
        {
            public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
        }

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mallinfo2")]
        private static partial MallInfo2 Info();

        public static double InUseBytes()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            try
            {
                var i = Info();
                return (double)i.UordBlks + i.HBlkHd;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
        }
    }
}
