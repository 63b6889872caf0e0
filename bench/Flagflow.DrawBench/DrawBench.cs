using System.Diagnostics;
using System.Numerics;
using Flagflow.Desktop;
using Flagflow.Engine;
using Flagflow.Game;
using Raylib_cs;
using ECamera = Flagflow.Engine.Rendering.Camera;

namespace Flagflow.DrawBench;

/// <summary>
/// How fast a window full of balls draws: the renderer's sprite batch against one lit sphere per ball, in the
/// same run and the same scene (the check scene with N balls packed on the board). GPU work does not fit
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
            var cloud = new SceneObject(rt, "BenchBalls").AddComponent<BallCloud>();
            TestPattern.Fill(cloud, balls, rt.Random, radius: 0.07f, width: 6.6f, left: -3.3f, bottom: -4.5f);
            using var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "content"));
            using var sprites = new SpriteAtlas();
            using var scene = new Renderer3D();
            using var ui = new UIRenderer(fonts, sprites);

            double sprite = Measure(rt, frames, () => scene.Draw(rt, width, height), ui);
            cloud.Enabled = false;
            double empty = Measure(rt, frames, () => scene.Draw(rt, width, height), ui);
            double spheres = Measure(rt, Math.Max(10, frames / 10), () => { scene.Draw(rt, width, height); Spheres(cloud, width, height); }, ui);
            Console.WriteLine($"{balls} balls, {width}x{height}, {Rlgl.GetVersion()} GL, {(msaa ? "4x multisampling" : "no multisampling")}");
            Console.WriteLine($"  scene without balls      {empty,7:0.0} fps");
            Console.WriteLine($"  balls as sprites         {sprite,7:0.0} fps");
            Console.WriteLine($"  balls as lit spheres     {spheres,7:0.0} fps");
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

    private static void Frame(Runtime rt, Action drawScene, UIRenderer ui)
    {
        rt.Frame(1f / 60f);
        Raylib.BeginDrawing();
        drawScene();
        ui.Draw(rt);
        Raylib.EndDrawing();
    }

    /// <summary>The reference: what drawing each ball as a sphere mesh costs.</summary>
    private static void Spheres(BallCloud cloud, int width, int height)
    {
        var cam = ECamera.Main!;
        var view = new ViewBasis(cam, width, height);
        var glCamera = new Camera3D
        {
            Position = ViewBasis.Mirror(view.Position),
            Target = ViewBasis.Mirror(view.Position + view.Forward),
            Up = ViewBasis.Mirror(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(glCamera);
        for (int i = 0; i < cloud.Count; i++)
        {
            var c = ColorConvert.FromPacked(cloud.Color[i]);
            Raylib.DrawSphereEx(new Vector3(-cloud.X[i], 0f, cloud.Z[i]), cloud.Radius[i], 8, 12, c);
        }
        Raylib.EndMode3D();
    }

    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
