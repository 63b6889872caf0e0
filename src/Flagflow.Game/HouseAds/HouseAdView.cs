/*
 * Draws one promotion over the whole window and runs its timer from the moment it appears to its
 * close. The constructor builds the canvas, then registers Tick with the network, which calls it
 * at each frame start; Tick works everything out from the time elapsed since _shownAt, so no
 * running countdown is stored. A rewarded view reports its reward from Tick, while an interstitial
 * only unlocks its close button there. Close ends either kind and tells the owner through a
 * callback.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.HouseAds;

/// <summary>
/// A full-window house ad: one of the game's own promotions, drawn with its art and texts, over everything
/// else and in every scene, with the ad's countdown and its close button.
/// </summary>
public sealed class HouseAdView
{
    public enum Kind { Rewarded, Interstitial }

    /// <summary>Above every scene canvas and the scene transition.</summary>
    public const int CanvasOrder = 2000;

    /// <summary>
    /// The order matters: BuildArt picks its row by the same index, 0 for balls, 1 for coins and
    /// anything else for days, so a new entry needs its own case there.
    /// </summary>
    private static readonly ImmutableArray<(string icon, string title, string line, Color color)> Promos =
    [
        ("flag", "LevelTitle", "AdPromoLevels", UiKit.Accent),
        ("tasks", "TaskTitle", "AdPromoTasks", UiKit.Green),
        ("calendar", "SignInTitle", "AdPromoSignIn", UiKit.Blue),
    ];

    private readonly HouseAdNetwork _network;
    private readonly Action? _earned;
    private readonly Action _closed;
    private readonly double _shownAt;
    private readonly float _length;
    private readonly SceneObject _root;
    private readonly Localize _countdown;
    private readonly Text _closeCount;
    private readonly Image _closeIcon;
    private readonly Slider _progress;
    private readonly Transform _art;
    private readonly Action _tick;
    /// <summary>
    /// The state flag; _closed, without the trailing underscore, is the owner's callback.
    /// </summary>
    private bool _closed_;

    internal HouseAdView(HouseAdNetwork network, Kind kind, bool testUnit, Action? earned, Action closed)
    {
        _network = network;
        AdKind = kind;
        _earned = earned;
        _closed = closed;
        // Now is unscaled time, so the game's time scale does not stretch or stop the countdown.
        _shownAt = network.Now;
        var cfg = network.Config;
        _length = kind == Kind.Rewarded ? cfg.rewardedSeconds : cfg.interstitialCloseAfterSeconds;
        // Drawn from the network's seeded generator, which also decides latency and fill, so an
        // extra draw here shifts the outcome of later loads.
        Promo = network.Random.Next(Promos.Length);

        var rt = network.Runtime;
        _root = UiKit.Canvas(rt, "HouseAd", CanvasOrder);
        SceneObject.KeepAcrossScenes(_root);
        var c = _root.Transform;
        // Read once, so the badge, close button and card keep the layout of this width for the
        // ad's whole life. At 1080 the badge sits at x = -420, the close button at 440 and the
        // card is 880 wide; at 800 the card shrinks to 720.
        float wide = rt.Screen.CanvasWidth;

        var back = UiKit.Box(c, "HouseAdBack", 0, 0, 6000, 1920, UiKit.Shade, ImageShape.Rect);
        back.GradientBottom = Color.FromHex("#3B4B6B");

        var badge = UiKit.Box(c, "HouseAdBadge", -wide * 0.5f + 120f, 870f, 170f, 76f, UiKit.Gold, ImageShape.Rounded, 38f);
        badge.PointerTarget = false;
        UiKit.Label(badge.Transform, "HouseAdBadgeText", 0, 0, 160, 70, 40, UiKit.Ink, term: "AdLabel");
        if (testUnit)
            UiKit.Label(c, "HouseAdTest", -wide * 0.5f + 300f, 870f, 160, 70, 36, UiKit.Gold, content: "TEST");

        // What the ad counts down to: the reward, or the moment it may be closed.
        var pill = UiKit.Box(c, "HouseAdCountdown", 0, 760f, 560f, 90f, new Color(1f, 1f, 1f, 0.14f), ImageShape.Rounded, 45f);
        pill.PointerTarget = false;
        var count = UiKit.Label(pill.Transform, "HouseAdCountdownText", 0, 0, 540, 84, 44, Color.White, term: "AdRewardIn");
        _countdown = count.Object.GetComponent<Localize>()!;
        // Only a rewarded ad uses the pill; an interstitial counts down on its close button
        // instead.
        pill.Object.SetActive(kind == Kind.Rewarded);
        _progress = UiKit.Node(c, "HouseAdProgress", 0, 690f).AddComponent<Slider>();
        _progress.Width = MathF.Min(760f, wide - 120f); _progress.Height = 14f;
        _progress.Color = new Color(1f, 1f, 1f, 0.18f); _progress.FillColor = UiKit.Gold;

        var close = UiKit.IconButton(c, "HouseAdCloseBtn", wide * 0.5f - 100f, 870f, 110f, new Color(1f, 1f, 1f, 0.2f), "close", Close);
        close.AddComponent<BackKey>();
        _closeIcon = close.Transform.Find("Icon")!.Object.GetComponent<Image>()!;
        _closeCount = UiKit.Label(close.Transform, "HouseAdCloseCount", 0, 0, 100, 100, 50, Color.White);

        var (icon, title, line, color) = Promos[Promo];
        float cardW = MathF.Min(880f, wide - 80f);
        var card = UiKit.Box(c, "HouseAdCard", 0, -40f, cardW, 1100f, UiKit.Paper, ImageShape.Rounded, 64f);
        card.PointerTarget = false;
        var disc = UiKit.Box(card.Transform, "HouseAdArt", 0, 300f, 340f, 340f, color, ImageShape.Circle);
        disc.PointerTarget = false;
        _art = disc.Transform;
        UiKit.Icon(disc.Transform, "HouseAdIcon", 0, 0, 200f, icon);
        var head = UiKit.Label(card.Transform, "HouseAdTitle", 0, 40f, cardW - 80f, 120f, 80, UiKit.Ink, term: title);
        // The title takes a level number, held to at least 1.
        if (title == "LevelTitle") head.GetComponent<Localize>()!.args = new object[] { Math.Max(1, DataManager.unlockLevelNum) };
        UiKit.Label(card.Transform, "HouseAdLine", 0, -110f, cardW - 100f, 160f, 50, UiKit.Muted, term: line);
        BuildArt(card.Transform, Promo);
        // Hidden for both kinds first: Tick returns early for a rewarded ad and never touches it,
        // so its close icon stays clear, while an interstitial switches it on when there is a
        // wait.
        _closeCount.Object.SetActive(false);

        // Built mid-run, the labels came alive before their terms were set.
        foreach (var l in _root.GetComponentsInChildren<Localize>(true)) l.Refresh();
        _tick = Tick;
        network.AddTicker(_tick);
        // Runs once by hand so the countdown and close button are right before the first frame
        // callback. It must come after the refresh above and after every field it uses is set.
        Tick();
    }

    public Kind AdKind { get; }
    public int Promo { get; }
    public bool IsOpen => !_closed_;
    /// <summary>Seconds left until the reward (rewarded) or until it may be closed (interstitial); 0 once there.</summary>
    public float Remaining => MathF.Max(0f, _length - (float)(_network.Now - _shownAt));
    public bool RewardEarned { get; private set; }
    /// <summary>
    /// With an interstitial length of 5, a press at 3 seconds leaves Remaining at 2 and is ignored;
    /// from 5 on it closes.
    /// </summary>
    public bool CanClose => AdKind == Kind.Rewarded || Remaining <= 0f;
    public SceneObject Root => _root;

    /// <summary>A row of the promotion's own things under its text: the balls, the coins, the seven days.</summary>
    private static void BuildArt(Transform card, int promo)
    {
        for (int i = 0; i < 7; i++)
        {
            // Centres seven items 110 apart: i = 0 gives -330, 3 gives 0 and 6 gives 330.
            float x = (i - 3) * 110f;
            var dot = promo switch
            {
                0 => UiKit.Box(card, "HouseAdBall", x, -330f, 72f, 72f, LevelPalette(i), ImageShape.Circle),
                1 => UiKit.Box(card, "HouseAdCoin", x, -330f, 86f, 86f, Color.White, ImageShape.Sprite),
                _ => UiKit.Box(card, "HouseAdDay", x, -330f, 90f, 90f, i < 5 ? UiKit.Blue : new Color(0.18f, 0.23f, 0.31f, 0.15f), ImageShape.Rounded, 24f),
            };
            if (promo == 1) dot.Sprite = "coin";
            dot.PointerTarget = false;
            if (promo == 2 && i < 5)
            {
                UiKit.Icon(dot.Transform, "HouseAdDayTick", 0, 0, 56f, "check");
            }
        }
    }

    /// <summary>
    /// Cycles four colours over the seven balls, so balls 4 to 6 repeat Accent, Blue and Green.
    /// </summary>
    private static Color LevelPalette(int i) => (i % 4) switch
    {
        0 => UiKit.Accent,
        1 => UiKit.Blue,
        2 => UiKit.Green,
        _ => UiKit.Gold,
    };

    private void Tick()
    {
        if (_closed_) return;
        var left = Remaining;
        // The bar fills as time runs: length 5 with 2 left gives 0.6. A length of zero counts as
        // full, which avoids dividing zero by zero.
        _progress.Value = _length <= 0f ? 1f : 1f - left / _length;
        // A slow bob keeps the ad alive without any tween, which a scene change would stop.
        _art.LocalPosition = new Vector3(0f, 300f + 12f * MathF.Sin((float)(_network.Now - _shownAt) * 2.4f), 0f);
        // Rounded up, so 2.1 seconds left reads 3 and the count shows 0 only when the time is
        // really over.
        var seconds = (int)MathF.Ceiling(left);
        if (AdKind == Kind.Rewarded)
        {
            // RewardEarned is set before the callback runs, so the reward is reported once however
            // many frames the ad stays open afterwards.
            if (!RewardEarned && left <= 0f)
            {
                RewardEarned = true;
                _countdown.term = "AdRewardEarned";
                _countdown.args = Array.Empty<object>();
                _countdown.Refresh();
                _countdown.GetComponent<Text>()!.Color = UiKit.Gold;
                _earned?.Invoke();
            }
            else if (!RewardEarned && (_countdown.args.Length == 0 || !Equals(_countdown.args[0], seconds)))
            {
                // args doubles as the memory of the last second shown, so the label is refreshed
                // only when the whole second changes.
                _countdown.args = new object[] { seconds };
                _countdown.Refresh();
            }
            return;
        }
        // An interstitial shows the seconds where its close mark will be.
        bool wait = left > 0f;
        _closeCount.Object.SetActive(wait);
        _closeIcon.Object.SetActive(!wait);
        if (wait) _closeCount.Content = seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The close button: always for a rewarded ad (early means no reward), after the wait for an interstitial.</summary>
    public void Close()
    {
        // A second press, or one during an interstitial's wait, does nothing, so the owner is
        // called back at most once.
        if (_closed_ || !CanClose) return;
        _closed_ = true;
        _network.RemoveTicker(_tick);
        SceneObject.Destroy(_root);
        // Cleared before the callback, because both ad classes refuse to show while Showing is
        // set. The check leaves another view's slot alone.
        if (_network.Showing == this) _network.Showing = null;
        _closed();
    }
}
