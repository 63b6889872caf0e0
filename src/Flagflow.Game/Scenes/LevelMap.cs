using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Scenes;

/// <summary>
/// Lays out the level map: a zigzag road of 40 pieces climbing through five stretches of eight levels, a
/// milestone ring at the end of each stretch, and the scroll view that moves it.
/// </summary>
/// <remarks>
/// Content coordinates: x = 0 is the middle of the screen, y runs from 0 (the bottom of the map, at the bottom
/// of the screen when the map opens at its lower end) to <see cref="MapHeight"/>. The view opens 160 units
/// higher per unlocked level; the levels are spaced so that the current one is always on screen, clear of the
/// top bar and the banner: 136 units apart up to level 26, where the view stops moving, 99 apart above it.
/// </remarks>
public static class LevelMap
{
    public const int ButtonCount = 40;
    public const float MapHeight = 5400f;
    public const float ButtonSize = 136f;
    private const float FirstY = 330f, LowerStep = 136f, UpperStep = 99f;
    private const int LastLowerLevel = 26;
    private const float RoadWidth = 58f, EdgeWidth = 76f;
    // The road's sway, as shares of its half width: out to one side and back across to the other.
    private static readonly ImmutableArray<float> Zigzag = [-1f, -0.5f, 0f, 0.5f, 1f, 0.5f, 0f, -0.5f];
    /// <summary>How far the road sways from the middle when the screen leaves room for it.</summary>
    public const float FullSway = 300f;
    /// <summary>The widest thing on the road, the milestone ring, reaches this far from a level's point.</summary>
    public const float RoadReach = 98f;
    /// <summary>The least gap between anything on the road and what stands beside the map.</summary>
    public const float ClearGap = 16f;

    /// <summary>Where the road meets level n, in content coordinates; point 0 is where the road starts.</summary>
    public static Vector2 Point(int n, float sway = FullSway)
    {
        float y = n <= LastLowerLevel
            ? FirstY + (n - 1) * LowerStep
            : FirstY + (LastLowerLevel - 1) * LowerStep + (n - LastLowerLevel) * UpperStep;
        return new Vector2(Zigzag[((n - 1) % 8 + 8) % 8] * sway, y);
    }

    /// <summary>
    /// How far the road may sway from the middle so that everything on it stays left of <paramref name="clearRight"/>
    /// (the left edge of what stands over the map on the right, in canvas units from the middle) and on screen.
    /// The road stays centred: the map keeps its balance, and scenery on both sides keeps clear of it.
    /// </summary>
    public static float SwayFor(float wide, float clearRight) =>
        Math.Clamp(Math.Min(clearRight, wide * 0.5f) - ClearGap - RoadReach, 0f, FullSway);

    /// <param name="clearRight">Where the hub's menu column begins, in canvas units from the middle: no level lies under it.</param>
    public static LevelSelect Build(Transform canvas, float clearRight = float.PositiveInfinity)
    {
        var rt = canvas.Object.Runtime;
        float wide = Config.SCREEN_WIDE_ADAPT > 0f ? Config.SCREEN_WIDE_ADAPT : rt.Screen.CanvasWidth;
        float sway = SwayFor(wide, clearRight);

        // The viewport catches presses anywhere on the map, so a drag can start on empty ground too.
        var viewport = UiKit.Box(canvas, "LevelSelect", 0, 0, 6000, Config.CANVAS_HEIGHT, Color.Clear, ImageShape.Rect);
        var scroll = viewport.Object.AddComponent<ScrollView>();
        var select = viewport.Object.AddComponent<LevelSelect>();
        // The content hangs from the screen's top left corner, so its position reads as the map's scroll.
        var anchor = UiKit.Node(viewport.Transform, "LevelSelectAnchor", -wide * 0.5f, Config.CANVAS_HEIGHT * 0.5f);
        var content = UiKit.Node(anchor.Transform, "LevelSelectContent", wide * 0.5f, LevelSelect.SCROLL_MAX_Y).Transform;
        scroll.Content = content;
        scroll.AddScrollListener(select.DragLevelScrollView);
        select.levelSelectContentTrans = content;

        BuildGround(content);
        BuildScenery(content);

        var edges = UiKit.Node(content, "RoadEdge").Transform;
        var road = UiKit.Node(content, "Road").Transform;
        for (int i = 0; i < ButtonCount; i++)
        {
            Capsule(edges, $"Edge{i}", Point(i, sway), Point(i + 1, sway), EdgeWidth, MapArt.RoadEdge);
            select.roadImgList.Add(Capsule(road, $"Road{i}", Point(i, sway), Point(i + 1, sway), RoadWidth, Color.White));
        }
        var rings = UiKit.Node(content, "Milestones").Transform;
        for (int j = 0; 8 * j + 8 <= ButtonCount; j++)
        {
            var p = Point(8 * j + 8, sway);
            var ring = UiKit.Box(rings, $"Milestone{j}", p.X, p.Y, 196, 196, Color.White, ImageShape.Circle);
            ring.PointerTarget = false;
            select.roadImgList_.Add(ring);
        }
        var gifts = UiKit.Node(content, "MilestoneGifts").Transform;

        BuildStart(content, sway);
        var levels = UiKit.Node(content, "LevelBtns").Transform;
        for (int n = 1; n <= ButtonCount; n++) select.levelBtnList.Add(LevelButton(levels, n, sway, select));
        BuildFinish(content, sway);
        BuildGifts(gifts, rt, sway);

        // Keys and pad walk the road in order, the view scrolling along clear of the top bar and the banner.
        var walk = viewport.Object.AddComponent<FocusList>();
        walk.Items = select.levelBtnList.Select(b => b.Object).ToList();
        walk.ViewTop = Config.CANVAS_HEIGHT * 0.5f - 260f;
        walk.ViewBottom = -Config.CANVAS_HEIGHT * 0.5f + MainScene.BannerHeight + 120f;

        select.levelBtnSprites = MapArt.LevelFaces();
        select.roadUnlockSprites = MapArt.RoadUnlocked();
        select.roadLockSprites = MapArt.RoadLocked();
        return select;
    }

    private static Button LevelButton(Transform parent, int n, float sway, LevelSelect select)
    {
        var p = Point(n, sway);
        var shadow = UiKit.Box(parent, $"LevelShadow{n}", p.X, p.Y - 64f, ButtonSize * 0.86f, 34f, MapArt.Shadow, ImageShape.Rounded, 17f);
        shadow.PointerTarget = false;
        var face = UiKit.Box(parent, $"LevelBtn{n}", p.X, p.Y, ButtonSize, ButtonSize, Color.White, ImageShape.Circle);
        var go = face.Object;
        var outline = go.AddComponent<Outline>();
        outline.Color = Color.White;
        outline.Width = 9f;
        outline.Enabled = false;
        var button = go.AddComponent<Button>();
        button.AddListener(select.LevelBtnOnclick);
        // The level to play next takes the focus when the hub comes up.
        go.AddComponent<DefaultFocus>().Enabled = false;
        go.AddComponent<BtnAni>();
        var label = UiKit.Label(go.Transform, "Label", 0, 4, ButtonSize, ButtonSize * 0.7f, 62, Color.White,
            content: n.ToString(CultureInfo.InvariantCulture));
        label.ShadowColor = new Color(0f, 0f, 0f, 0.25f);
        return button;
    }

    /// <summary>A rounded bar from a to b whose round ends reach just past both points.</summary>
    private static Image Capsule(Transform parent, string name, Vector2 a, Vector2 b, float width, Color color)
    {
        var mid = (a + b) * 0.5f;
        var d = b - a;
        var img = UiKit.Box(parent, name, mid.X, mid.Y, d.Length() + width, width, color, ImageShape.Rounded, width * 0.5f);
        img.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(d.Y, d.X) * Euler.Rad2Deg);
        img.PointerTarget = false;
        return img;
    }

    /// <summary>Where stretch k (levels 8k+1 to 8k+8) begins, halfway between its first level and the one before.</summary>
    private static float StretchStart(int k) => k == 0 ? -400f : (Point(8 * k).Y + Point(8 * k + 1).Y) * 0.5f;
    private static float StretchEnd(int k) => k == 4 ? MapHeight + 400f : StretchStart(k + 1);

    private static void BuildGround(Transform content)
    {
        var ground = UiKit.Node(content, "Ground").Transform;
        for (int k = 0; k < 5; k++)
        {
            float y0 = StretchStart(k), y1 = StretchEnd(k);
            // A little overlap, so no seam of background shows where two stretches meet.
            var band = UiKit.Box(ground, $"Stretch{k}", 0, (y0 + y1) * 0.5f, 6000, y1 - y0 + 6f, MapArt.Ground[k + 1], ImageShape.Rect);
            band.GradientBottom = MapArt.Ground[k];
            band.PointerTarget = false;
        }
    }

    /// <summary>Trees and bushes beside the road, the same on every run.</summary>
    private static void BuildScenery(Transform content)
    {
        var scenery = UiKit.Node(content, "Scenery").Transform;
        uint seed = 20240611u;
        float Next() { seed = seed * 1664525u + 1013904223u; return (seed >> 8) / 16777216f; }
        for (int k = 0; k < 5; k++)
        {
            float y0 = StretchStart(k) + 120f, y1 = StretchEnd(k) - 120f;
            const int perStretch = 9;
            for (int m = 0; m < perStretch; m++)
            {
                float side = m % 2 == 0 ? -1f : 1f;
                float x = side * (420f + Next() * 60f);
                float y = y0 + (m + Next() * 0.8f + 0.1f) * (y1 - y0) / perStretch;
                if (Next() < 0.6f) Tree(scenery, x, y, 0.8f + Next() * 0.4f, MapArt.Foliage[k]);
                else Bush(scenery, x, y, MapArt.Foliage[k]);
            }
        }
    }

    private static void Tree(Transform parent, float x, float y, float size, Color crown)
    {
        var shadow = UiKit.Box(parent, "TreeShadow", x, y - 56f * size, 90f * size, 26f * size, MapArt.Shadow, ImageShape.Rounded, 13f * size);
        shadow.PointerTarget = false;
        var trunk = UiKit.Box(parent, "Trunk", x, y - 30f * size, 22f * size, 56f * size, MapArt.Trunk, ImageShape.Rounded, 8f * size);
        trunk.PointerTarget = false;
        var top = UiKit.Box(parent, "Crown", x, y + 26f * size, 104f * size, 104f * size, crown, ImageShape.Circle);
        top.GradientBottom = Shade(crown, 0.82f);
        top.PointerTarget = false;
        var shine = UiKit.Box(parent, "Shine", x - 18f * size, y + 44f * size, 34f * size, 34f * size, new Color(1f, 1f, 1f, 0.28f), ImageShape.Circle);
        shine.PointerTarget = false;
    }

    private static void Bush(Transform parent, float x, float y, Color color)
    {
        var shadow = UiKit.Box(parent, "BushShadow", x, y - 30f, 130f, 26f, MapArt.Shadow, ImageShape.Rounded, 13f);
        shadow.PointerTarget = false;
        foreach (var (dx, dy, r) in new[] { (-34f, -4f, 60f), (34f, -6f, 56f), (0f, 14f, 72f) })
        {
            var blob = UiKit.Box(parent, "Bush", x + dx, y + dy, r, r, color, ImageShape.Circle);
            blob.GradientBottom = Shade(color, 0.85f);
            blob.PointerTarget = false;
        }
    }

    private static void BuildStart(Transform content, float sway)
    {
        var p = Point(0, sway);
        var plate = UiKit.Box(content, "StartPlate", p.X, p.Y, 96, 96, UiKit.Paper, ImageShape.Circle);
        plate.PointerTarget = false;
        UiKit.Icon(plate.Transform, "StartFlag", 6, 2, 62, "flag", UiKit.Accent);
    }

    /// <summary>
    /// Beside each milestone ring, the ball skin its level gives, on a little plate; ticked once the player has it.
    /// Drawn over the level buttons so the badge is never hidden by the level it belongs to.
    /// </summary>
    private static void BuildGifts(Transform parent, Runtime rt, float sway)
    {
        var looks = Engine.Fluid.BallLooks.Of(rt);
        for (int n = 8; n <= ButtonCount; n += 8)
        {
            if (BallSkins.MilestoneOf(n) is not { } skin) continue;
            var p = Point(n, sway);
            // On the ring's inner side: the outer side of a ring on the right runs under the menu column.
            float dx = p.X > 0f ? -92f : 92f;
            var plate = UiKit.Box(parent, $"MilestoneGift{n}", p.X + dx, p.Y + 66f, 86, 86, Color.White, ImageShape.Circle);
            plate.PointerTarget = false;
            plate.Object.AddComponent<Outline>().Color = MapArt.RoadEdge;
            var ball = UiKit.Node(plate.Transform, "Ball").AddComponent<BallImage>();
            ball.Width = ball.Height = 70f;
            ball.Ball = skin.Packed(looks, 0);
            if (!DataManager.wardrobe.Owns(skin)) continue;
            var tick = UiKit.Box(plate.Transform, "Owned", 30, -30, 38, 38, UiKit.Green, ImageShape.Circle);
            tick.PointerTarget = false;
            UiKit.Icon(tick.Transform, "Tick", 0, 0, 26, "check");
        }
    }

    /// <summary>A star past the last level: the end of the road for now.</summary>
    private static void BuildFinish(Transform content, float sway)
    {
        var last = Point(ButtonCount, sway);
        var glow = UiKit.Box(content, "FinishGlow", last.X + 230f, last.Y + 20f, 150, 150, new Color(1f, 1f, 1f, 0.45f), ImageShape.Circle);
        glow.PointerTarget = false;
        UiKit.Icon(glow.Transform, "FinishStar", 0, 0, 120, "star");
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
