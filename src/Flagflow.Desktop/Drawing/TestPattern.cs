using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Physics;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.UI;
using Flagflow.Game;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using EColor = Flagflow.Engine.Color;

namespace Flagflow.Desktop;

/// <summary>
/// The renderer's own check scene (--test-pattern): one of every shape with a red box on +x and a blue one on
/// +z, a few hundred balls in the physics fluid, and every kind of UI graphic with rotation, mirroring, outline and fades. Its
/// colours and places are fixed, so window tests can look for them.
/// </summary>
public static class TestPattern
{
    public static readonly EColor Background = EColor.FromHex("#DDE7F0");
    public static readonly EColor PlusX = EColor.FromHex("#E53935");
    public static readonly EColor PlusZ = EColor.FromHex("#1E63D6");
    public static readonly EColor ButtonColor = EColor.FromHex("#2FA866");
    /// <summary>Centre and size of the button, in canvas units (origin at the centre, y up).</summary>
    public static readonly Vector2 ButtonCenter = new(0f, -760f);
    public static readonly Vector2 ButtonSize = new(640f, 170f);
    /// <summary>A scroll view on the right edge whose content is three times its height.</summary>
    public static readonly Vector2 ViewportCenter = new(470f, 240f);
    public static readonly Vector2 ViewportSize = new(60f, 200f);
    public static readonly EColor ClippedColor = EColor.FromHex("#FF00FF");
    /// <summary>A band of translucent dimmer, far wider than the screen like the result panels' backdrop, drawn under the rest of the UI.</summary>
    public static readonly Vector2 DimmerCenter = new(0f, -646f);
    public static readonly Vector2 DimmerSize = new(6000f, 28f);
    public static readonly EColor DimmerColor = new(0.05f, 0.07f, 0.12f, 0.6f);
    /// <summary>The camera looks straight down from this point with the engine's default field of view.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 12f, -0.6f);
    /// <summary>A spot inside the block of balls, clear of every shape.</summary>
    public static readonly Vector3 InsideBalls = new(-1f, 0f, 1.6f);

    public static Runtime Create(GameOptions options) => Create(options, balls: 300);

    public static Runtime Create(GameOptions options, int balls)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            DataFolder = options.DataFolder,
            RandomSeed = options.RandomSeed ?? 7,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            CanvasHeight = Config.CANVAS_HEIGHT,
        });
        rt.Scenes.Register("Pattern", r => Build(r, balls));
        rt.Scenes.Load("Pattern");
        return rt;
    }

    private static void Build(Runtime rt, int ballCount)
    {
        var camObj = new SceneObject(rt, "Camera");
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.Background = Background;

        Shape(rt, "PlusX", ShapeKind.Box, new Vector3(2.4f, 0f, 0f), new Vector3(1f, 0.6f, 1f), PlusX);
        Shape(rt, "PlusZ", ShapeKind.Box, new Vector3(0f, 0f, 3.3f), new Vector3(1f, 0.6f, 1f), PlusZ);
        Shape(rt, "Cylinder", ShapeKind.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(1.1f, 0.6f, 1.1f), EColor.FromHex("#F6B93B"));
        Shape(rt, "Sphere", ShapeKind.Sphere, new Vector3(-2.4f, 0f, 1.8f), new Vector3(0.9f), EColor.FromHex("#8E6CEF"));
        var prism = Shape(rt, "Prism", ShapeKind.Prism, new Vector3(-2.3f, 0f, -0.6f), new Vector3(1f, 0.6f, 1f), EColor.FromHex("#26A69A"));
        prism.Points = new[] { new Vector2(-0.6f, -0.5f), new Vector2(0.6f, -0.5f), new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.6f), new Vector2(-0.5f, 0.5f) };
        var arc = Shape(rt, "Arc", ShapeKind.Arc, new Vector3(0.6f, 0f, -3.2f), new Vector3(1f, 0.6f, 1f), EColor.FromHex("#5C6BC0"));
        arc.InnerRadius = 1.1f; arc.OuterRadius = 1.4f; arc.StartAngle = -60f; arc.SweepAngle = 150f;
        var turned = Shape(rt, "Turned", ShapeKind.Box, new Vector3(2.3f, 0f, 2.6f), new Vector3(1.4f, 0.5f, 0.3f), EColor.FromHex("#EC7FA9"));
        turned.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        turned.Emphasis = true;

        // Balls go into the runtime's own fluid, so the check scene draws them the way a level does.
        AddBalls(rt, ballCount);

        var canvasObj = new SceneObject(rt, "Canvas");
        canvasObj.AddComponent<Canvas>();
        Image(canvasObj, "Dimmer", DimmerCenter, DimmerSize, DimmerColor, ImageShape.Rect);
        var top = Image(canvasObj, "TopBar", new Vector2(0f, 860f), new Vector2(1000f, 150f), EColor.FromHex("#FFFFFF"), ImageShape.Rounded);
        top.GradientBottom = EColor.FromHex("#E3ECF7");
        top.CornerRadius = 50f;
        var coin = Image(canvasObj, "Coin", new Vector2(-380f, 860f), new Vector2(96f, 96f), EColor.White, ImageShape.Sprite);
        coin.Sprite = "coin";
        Label(canvasObj, "Coins", new Vector2(-200f, 860f), "1,250", 64f, EColor.FromHex("#33415C"), TextAlign.Left, 260f);
        var gear = Image(canvasObj, "Gear", new Vector2(400f, 860f), new Vector2(96f, 96f), EColor.FromHex("#5B6B86"), ImageShape.Sprite);
        gear.Sprite = "gear";
        gear.Transform.LocalEulerAngles = new Vector3(0f, 0f, 15f);

        int i = 0;
        foreach (var name in SpriteAtlas.Names.Take(20))
        {
            int col = i % 5, row = i / 5;
            var pos = new Vector2(-360f + col * 180f, -120f - row * 150f);
            var tile = Image(canvasObj, "Tile" + name, pos, new Vector2(140f, 120f), EColor.FromHex("#33415CCC"), ImageShape.Rounded);
            tile.CornerRadius = 28f;
            var icon = Image(tile.Object, name, Vector2.Zero, new Vector2(84f, 84f), EColor.White, ImageShape.Sprite, local: true);
            icon.Sprite = name;
            if (name == "next") icon.Transform.LocalScale = new Vector3(-1f, 1f, 1f); // mirrored: must point left
            i++;
        }

        var button = Image(canvasObj, "Button", ButtonCenter, ButtonSize, ButtonColor, ImageShape.Rounded);
        button.CornerRadius = 85f;
        button.Object.AddComponent<Button>();
        var outline = button.Object.AddComponent<Outline>();
        outline.Color = EColor.FromHex("#FFD54F");
        outline.Width = 10f;
        var label = Label(button.Object, "Label", Vector2.Zero, "Play", 80f, EColor.White, TextAlign.Center, 600f, local: true);
        label.ShadowColor = new EColor(0f, 0f, 0f, 0.35f);
        label.Transform.LocalPosition = new Vector3(60f, 0f, 0f);

        var slider = new SceneObject(rt, "Slider", canvasObj.Transform).AddComponent<Slider>();
        slider.Transform.LocalPosition = new Vector3(0f, -905f, 0f);
        slider.Width = 640f; slider.Height = 36f; slider.Value = 0.62f;
        slider.Color = EColor.FromHex("#33415C55");
        slider.FillColor = EColor.FromHex("#FFB300");

        // A scroll view whose content sticks out above and below its viewport: only the inside may show.
        var viewport = Image(canvasObj, "Viewport", ViewportCenter, ViewportSize, EColor.FromHex("#FFFFFF"), ImageShape.Rect);
        var scroll = viewport.Object.AddComponent<ScrollView>();
        var content = new SceneObject(rt, "Content", viewport.Transform);
        scroll.Content = content.Transform;
        Image(content, "Overflow", Vector2.Zero, new Vector2(ViewportSize.X * 0.6f, ViewportSize.Y * 3f), ClippedColor, ImageShape.Rect);

        var faded = new SceneObject(rt, "Faded", canvasObj.Transform);
        faded.Transform.LocalPosition = new Vector3(0f, 700f, 0f);
        faded.AddComponent<CanvasGroup>().Alpha = 0.55f;
        var rich = Label(faded, "Rich", Vector2.Zero, "Knock <color=#E53935>every</color> flag", 56f, EColor.FromHex("#33415C"), TextAlign.Center, 900f, local: true);
        rich.RichText = true;
    }

    /// <summary>
    /// Puts balls into the runtime's fluid, packed side by side in rows from the lower left of a block as a
    /// stream would pile up, and switches gravity off so they stay there.
    /// </summary>
    /// <param name="palette">Packed ball words the balls take in turn; by default four plain colours.</param>
    public static void AddBalls(Runtime rt, int count, float radius = 0.09f, float width = 3f, float left = -1.5f, float bottom = 1f, uint[]? palette = null)
    {
        var physics = PhysicsWorld.Of(rt);
        physics.Gravity = Vector2.Zero;
        var solver = FluidSystem.Of(rt).Solver;
        int group = solver.DefineGroup(FluidGroup.Default with { Radius = radius, Cohesion = 0f });
        palette ??= new[] { 0xFF3D7CF5u, 0xFF33C1FFu, 0xFF5AD1A0u, 0xFFF7A341u };
        float step = radius * 2f;
        int perRow = Math.Max(1, (int)(width / step));
        var rng = rt.Random;
        for (int k = 0; k < count; k++)
        {
            int row = k / perRow;
            float x = left + (k % perRow + (row % 2) * 0.5f) * step + rng.Range(-0.1f, 0.1f) * radius;
            float z = bottom + row * step * 0.87f + rng.Range(-0.1f, 0.1f) * radius;
            solver.AddParticle(group, x, z, 0f, 0f, palette[(k / 7 + row) % palette.Length]);
        }
    }

    private static ShapeRenderer Shape(Runtime rt, string name, ShapeKind kind, Vector3 pos, Vector3 size, EColor color)
    {
        var go = new SceneObject(rt, name);
        go.Transform.Position = pos;
        var s = go.AddComponent<ShapeRenderer>();
        s.Kind = kind; s.Size = size; s.Color = color;
        return s;
    }

    private static Image Image(SceneObject parent, string name, Vector2 pos, Vector2 size, EColor color, ImageShape shape, bool local = true)
    {
        var go = new SceneObject(parent.Runtime, name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(pos, 0f);
        var img = go.AddComponent<Image>();
        img.Width = size.X; img.Height = size.Y; img.Color = color; img.Shape = shape;
        return img;
    }

    private static Text Label(SceneObject parent, string name, Vector2 pos, string content, float size, EColor color, TextAlign align, float width, bool local = true)
    {
        var go = new SceneObject(parent.Runtime, name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(pos, 0f);
        var t = go.AddComponent<Text>();
        t.Content = content; t.FontSize = size; t.Color = color; t.Align = align; t.Width = width; t.Height = size * 1.6f;
        return t;
    }
}
