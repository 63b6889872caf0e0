using System.Diagnostics;
using System.Numerics;
using Flagflow.Desktop;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Game;
using Flagflow.Game.Frontend;
using Raylib_cs;
using ECamera = Flagflow.Engine.Rendering.Camera;
using EColor = Flagflow.Engine.Color;

namespace Flagflow.DrawBench;

/// <summary>
/// How fast a window full of balls draws: the renderer's point sprites, the same balls on quads (for GPUs whose
/// points are too small) and one lit sphere per ball, in the same run and the same scene (the check scene with N balls of the fluid packed on the board). GPU work does not fit
/// BenchmarkDotNet's model, so this times whole frames with the frame cap off and prints both and their ratio.
/// </summary>
public static class DrawBench
{
    public static int Run(string[] args)
    {
        int balls = ArgInt(args, "--balls", 2000), frames = ArgInt(args, "--frames", 300);
        int width = ArgInt(args, "--width", 540), height = ArgInt(args, "--height", 960);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = !args.Contains("--no-msaa");
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Flagflow draw benchmark");
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling();
        var data = Path.Combine(Path.GetTempPath(), "flagflow-drawbench-" + Environment.ProcessId);
        try
        {
            var rt = TestPattern.Create(new GameOptions { DataFolder = data, ScreenWidth = width, ScreenHeight = height }, 0);
            var fluid = FluidSystem.Of(rt);
            TestPattern.AddBalls(rt, balls, radius: 0.07f, width: 6.6f, left: -3.3f, bottom: -4.5f);
            var (xs, zs, rs, cs) = (fluid.X.ToArray(), fluid.Z.ToArray(), fluid.Radius.ToArray(), fluid.Colors.ToArray());
            using var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "content"));
            using var sprites = new SpriteAtlas();
            using var scene = new Renderer3D();
            using var ui = new UIRenderer(fonts, sprites);

            double sprite = Measure(rt, frames, () => scene.Draw(rt, width, height), ui);
            // The same balls on quads, as a GPU whose points are smaller than a ball gets them.
            double quads;
            using (var quadScene = new Renderer3D(ballQuads: true)) quads = Measure(rt, frames, () => quadScene.Draw(rt, width, height), ui);
            // The same balls wearing every finish a skin may have, in turn.
            fluid.Clear();
            var looks = BallLooks.Of(rt);
            var skinned = Enum.GetValues<BallFinish>()
                .Select(f => BallLooks.Pack(EColor.FromHex("#3D7CF5"), looks.CodeOf(f, EColor.FromHex("#FFE066")))).ToArray();
            TestPattern.AddBalls(rt, balls, radius: 0.07f, width: 6.6f, left: -3.3f, bottom: -4.5f, palette: skinned);
            double skins = Measure(rt, frames, () => scene.Draw(rt, width, height), ui);
            fluid.Clear();
            double empty = Measure(rt, frames, () => scene.Draw(rt, width, height), ui);
            double spheres = Measure(rt, Math.Max(10, frames / 10), () => { scene.Draw(rt, width, height); Spheres(xs, zs, rs, cs, width, height); }, ui);
            Console.WriteLine($"{balls} balls, {width}x{height}, {Rlgl.GetVersion()} GL, {(msaa ? "4x multisampling" : "no multisampling")}");
            Console.WriteLine($"  scene without balls      {empty,7:0.0} fps");
            Console.WriteLine($"  balls as sprites         {sprite,7:0.0} fps");
            Console.WriteLine($"  balls on quads           {quads,7:0.0} fps");
            Console.WriteLine($"  balls in skins' finishes {skins,7:0.0} fps");
            Console.WriteLine($"  balls as lit spheres     {spheres,7:0.0} fps");
            Console.WriteLine($"  per ball, plain          {(1000.0 / sprite - 1000.0 / empty) * 1000.0 / Math.Max(1, balls),7:0.000} us");
            Console.WriteLine($"  per ball, on quads       {(1000.0 / quads - 1000.0 / empty) * 1000.0 / Math.Max(1, balls),7:0.000} us");
            Console.WriteLine($"  per ball, skins          {(1000.0 / skins - 1000.0 / empty) * 1000.0 / Math.Max(1, balls),7:0.000} us");
            Console.WriteLine($"  skins / plain sprites    {skins / sprite,7:0.00}x");
            Console.WriteLine($"  sprites / spheres        {sprite / spheres,7:0.0}x");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static double Measure(Runtime rt, int frames, Action drawScene, UIRenderer ui)
    {
        // A few frames to warm caches and the driver before timing.
        for (int i = 0; i < 5; i++) Frame(rt, drawScene, ui);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(rt, drawScene, ui);
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>One drawn frame. The engine frame is not run: stepping the fluid would be timed along with the drawing.</summary>
    private static void Frame(Runtime rt, Action drawScene, UIRenderer ui)
    {
        Raylib.BeginDrawing();
        drawScene();
        ui.Draw(rt);
        Raylib.EndDrawing();
    }

    /// <summary>The reference: what drawing each ball as a sphere mesh costs.</summary>
    private static void Spheres(float[] xs, float[] zs, float[] rs, uint[] cs, int width, int height)
    {
        var cam = ECamera.Main!;
        var view = new ViewBasis(cam, width, height);
        var glCamera = view.ToGlCamera();
        Raylib.BeginMode3D(glCamera);
        for (int i = 0; i < xs.Length; i++)
            Raylib.DrawSphereEx(new Vector3(-xs[i], 0f, zs[i]), rs[i], 8, 12, ColorConvert.FromPacked(cs[i]));
        Raylib.EndMode3D();
    }

    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
