using System.Collections.Immutable;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.HouseAds;

/// <summary>The house banner on screen: a strip along the bottom of the window, one promotion at a time.</summary>
public sealed class HouseBannerStrip
{
    /// <summary>Above every scene and the transition, under a full-window ad.</summary>
    public const int CanvasOrder = 1500;

    private static readonly ImmutableArray<(string icon, string term, Color color)> Promos =
    [
        ("flag", "AdPromoLevels", UiKit.Accent),
        ("tasks", "AdPromoTasks", UiKit.Green),
        ("calendar", "AdPromoSignIn", UiKit.Blue),
    ];

    private readonly HouseAdNetwork _network;
    private readonly SceneObject _root;
    private readonly Transform[] _rows = new Transform[Promos.Length];
    private readonly Action _tick;
    private double _shownAt;

    internal HouseBannerStrip(HouseAdNetwork network, bool testUnit)
    {
        _network = network;
        var rt = network.Runtime;
        _root = UiKit.Canvas(rt, "HouseBanner", CanvasOrder);
        SceneObject.KeepAcrossScenes(_root);
        var c = _root.Transform;
        float h = MainScene.BannerHeight;
        float y = -960f + h * 0.5f;
        var back = UiKit.Box(c, "HouseBannerBack", 0, y, 6000, h, new Color(1f, 0.985f, 0.96f, 1f), ImageShape.Rect);
        Strip = back.Object;
        var edge = UiKit.Box(c, "HouseBannerEdge", 0, y + h * 0.5f - 2f, 6000, 4, new Color(0.18f, 0.23f, 0.31f, 0.18f), ImageShape.Rect);
        edge.PointerTarget = false;
        // Every promotion is built once; rotating only shows another row, so a running banner makes no garbage.
        for (int i = 0; i < Promos.Length; i++)
        {
            var (icon, term, color) = Promos[i];
            var row = UiKit.Node(c, "HouseBannerRow", 0, y);
            var badge = UiKit.Box(row.Transform, "HouseBannerBadge", -440f, 0, 124, 64, UiKit.Gold, ImageShape.Rounded, 28f);
            badge.PointerTarget = false;
            UiKit.Label(badge.Transform, "HouseBannerBadgeText", 0, 0, 116, 62, 38, UiKit.Ink, term: "AdLabel");
            var disc = UiKit.Box(row.Transform, "HouseBannerArt", -322f, 0, 100, 100, color, ImageShape.Circle);
            disc.PointerTarget = false;
            UiKit.Icon(disc.Transform, "HouseBannerIcon", 0, 0, 60, icon);
            UiKit.Label(row.Transform, "HouseBannerText", 136f, 0, 788, 120, 38, UiKit.Ink, term: term);
            if (testUnit) UiKit.Label(row.Transform, "HouseBannerTest", 460f, h * 0.5f - 30f, 110, 50, 38, UiKit.Muted, content: "TEST");
            _rows[i] = row.Transform;
        }
        // Built mid-run, the labels came alive before their terms were set.
        foreach (var l in _root.GetComponentsInChildren<Localize>(true)) l.Refresh();
        Show(network.Random.Next(Promos.Length));
        _tick = Tick;
        network.AddTicker(_tick);
    }

    public SceneObject Strip { get; }
    public int Promo { get; private set; }

    private void Show(int promo)
    {
        Promo = promo;
        _shownAt = _network.Now;
        Fit();
    }

    /// <summary>The row is laid out for a phone-wide screen; a narrower window shrinks it to fit. Hidden rows stand at scale 0.</summary>
    private void Fit()
    {
        var scale = new Vector3(MathF.Min(1f, (_network.Runtime.Screen.CanvasWidth - 40f) / 1000f));
        for (int i = 0; i < _rows.Length; i++) _rows[i].LocalScale = i == Promo ? scale : Vector3.Zero;
    }

    private void Tick()
    {
        if (_network.Now - _shownAt >= _network.Config.bannerRotateSeconds) Show((Promo + 1) % Promos.Length);
        else Fit();
    }

    internal void Remove()
    {
        _network.RemoveTicker(_tick);
        SceneObject.Destroy(_root);
    }
}
