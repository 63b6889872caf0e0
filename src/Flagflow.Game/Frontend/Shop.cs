using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Frontend;

/// <summary>
/// The hub's shop of ball skins: a grid of every skin as its balls look, and above it the chosen one falling in
/// a small live preview with its name, its state and the one thing to do with it (buy, put on). Opens and closes
/// as every hub panel does (see <see cref="Main"/>), with the coin counter lifted above it.
/// </summary>
public sealed class Shop : Component
{
    public static ref Shop? instance => ref PlayerState.Current.shop;

    /// <summary>One skin's place in the grid.</summary>
    public sealed class Card
    {
        public BallSkin skin = null!;
        public Image face = null!;
        public Outline selectedMark = null!;
        public SceneObject priceRow = null!;
        public Text priceText = null!;
        public SceneObject affordDot = null!;
        public SceneObject ownedMark = null!;
        public SceneObject equippedMark = null!;
        public SceneObject milestoneRow = null!;
    }

    private static readonly Color OwnCard = Color.FromHex("#F4EADB");
    private static readonly Color WornCard = Color.FromHex("#D9F2E3");

    public const float PreviewHeight = 250f;
    public const float PreviewFallSpeed = 150f;

    /// <summary>The panel: its image is the dimmer behind the window.</summary>
    public SceneObject shopPanel = null!;
    public SceneObject shopWindow = null!;
    public List<Card> cards = new();
    public Text nameText = null!;
    public Text stateText = null!;
    public SceneObject actionBtn = null!;
    public Text actionText = null!;
    public SceneObject actionIcon = null!;
    public BallImage[] previewBalls = Array.Empty<BallImage>();

    public BallSkin selected = BallSkins.Default;

    private float _previewTime;
    private int[] _previewIndex = Array.Empty<int>();

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        selected = DataManager.wardrobe.Equipped;
        Refresh();
        Object.SetActive(false);
    }

    protected override void OnUpdate() => StepPreview(Runtime.Clock.UnscaledDeltaTime);

    public void ShopBtnOnclick()
    {
        if (Main.curUIPanel != Main.UIPanel.Main) return;
        AudioManager.instance.PlayClickSound();
        shopPanel.SetActive(true);
        Main.curUIPanel = Main.UIPanel.Shop;
        selected = DataManager.wardrobe.Equipped;
        Refresh();
        if (AssetManager.instance is { } assets) assets.mainMoneyCanvas.Enabled = true;
        Dimmer.TweenAlpha(Config.UI_BG_ALPHA, Config.UI_DISPLAY_DURATION).SetEase(Ease.Linear).SetUnscaled();
        shopWindow.Transform.TweenScale(Main.PanelScale(shopWindow.GetComponent<Graphic>()?.Height ?? 0f), Config.UI_DISPLAY_DURATION).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void ShopCloseBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        Dimmer.TweenAlpha(0f, Config.UI_HIDE_DURATION).SetEase(Ease.Linear).SetUnscaled();
        shopWindow.Transform.TweenScale(0f, Config.UI_HIDE_DURATION).SetEase(Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            Main.curUIPanel = Main.UIPanel.Main;
            if (AssetManager.instance is { } assets) assets.mainMoneyCanvas.Enabled = false;
            shopPanel.SetActive(false);
        });
    }

    public void CardOnclick(BallSkin skin)
    {
        AudioManager.instance.PlayClickSound();
        selected = skin;
        Refresh();
    }

    /// <summary>Buys the chosen skin, or puts it on when it is the player's already.</summary>
    public void ActionBtnOnclick()
    {
        var wardrobe = DataManager.wardrobe;
        var skin = selected;
        if (wardrobe.Owns(skin))
        {
            if (wardrobe.Equipped == skin) return;
            AudioManager.instance.PlaySwitchSound();
            wardrobe.Equip(skin);
            Refresh();
            return;
        }
        int before = DataManager.moneyCount;
        switch (wardrobe.Buy(skin))
        {
            case SkinWardrobe.BuyResult.Bought:
                AudioManager.instance.PlayRewardSound();
                AssetManager.instance?.CountDown(before);
                break;
            case SkinWardrobe.BuyResult.TooFewCoins:
                AudioManager.instance.PlayClickSound();
                Tip.ShowNotEnoughCoinsTip();
                break;
            default:
                AudioManager.instance.PlayClickSound();
                break;
        }
        Refresh();
    }

    /// <summary>Brings every card, the preview and the action button in line with the wardrobe and the balance.</summary>
    public void Refresh()
    {
        var wardrobe = DataManager.wardrobe;
        foreach (var card in cards)
        {
            var skin = card.skin;
            bool owned = wardrobe.Owns(skin), equipped = wardrobe.Equipped == skin;
            card.selectedMark.Enabled = skin == selected;
            card.equippedMark.SetActive(equipped);
            card.face.Color = equipped ? WornCard : OwnCard;
            card.ownedMark.SetActive(owned && !equipped);
            card.priceRow.SetActive(!owned && skin.ForSale);
            card.milestoneRow.SetActive(!owned && !skin.ForSale);
            bool afford = SkinWardrobe.CanAfford(skin);
            card.affordDot.SetActive(!owned && skin.ForSale && afford);
            card.priceText.Color = afford ? Scenes.UiKit.Green : Scenes.UiKit.Muted;
        }

        var s = selected;
        SetTerm(nameText, s.Term);
        bool has = wardrobe.Owns(s);
        // The button under it says when the skin is in use: the line says only that it is the player's.
        if (has) SetTerm(stateText, "SkinOwned");
        else if (!s.ForSale) SetTerm(stateText, "SkinMilestone", s.Milestone);
        else SetTerm(stateText, SkinWardrobe.CanAfford(s) ? "SkinAffordable" : "SkinTooDear");

        actionBtn.SetActive(has || s.ForSale);
        var face = actionBtn.GetComponent<Image>()!;
        var button = actionBtn.GetComponent<Button>()!;
        button.Interactable = wardrobe.Equipped != s;
        actionIcon.SetActive(!has);
        if (wardrobe.Equipped == s) { SetTerm(actionText, "SkinEquipped"); face.Color = Scenes.UiKit.Muted; }
        else if (has) { SetTerm(actionText, "SkinEquip"); face.Color = Scenes.UiKit.Blue; }
        else { SetTerm(actionText, "SkinBuy", Config.IntegerFormat(s.Price)); face.Color = SkinWardrobe.CanAfford(s) ? Scenes.UiKit.Green : Scenes.UiKit.Muted; }

        ResetPreview();
    }

    private static void SetTerm(Text text, string term, params object[] args)
    {
        var loc = text.GetComponent<Localize>()!;
        loc.term = term;
        loc.args = args;
        loc.Refresh();
    }

    private void ResetPreview()
    {
        _previewTime = 0f;
        _previewIndex = new int[previewBalls.Length];
        for (int i = 0; i < previewBalls.Length; i++) _previewIndex[i] = i;
        StepPreview(0f);
    }

    /// <summary>
    /// The preview's balls fall down their box and come back in at the top as the next balls of the stream, so a
    /// skin that changes along the stream shows it changing.
    /// </summary>
    private void StepPreview(float dt)
    {
        int n = previewBalls.Length;
        if (n == 0) return;
        _previewTime += dt;
        var looks = BallLooks.Of(Runtime);
        float spacing = PreviewHeight / n;
        for (int i = 0; i < n; i++)
        {
            var ball = previewBalls[i];
            float travel = _previewTime * PreviewFallSpeed + i * spacing;
            int lap = (int)(travel / PreviewHeight);
            float y = PreviewHeight * 0.5f - (travel - lap * PreviewHeight);
            int index = _previewIndex[i] + lap * n;
            ball.Ball = selected.Packed(looks, index / Math.Max(1, selected.Run) % selected.Tones.Length);
            float x = (i % 3 - 1) * 62f + (i % 2 == 0 ? 0f : 18f);
            ball.Transform.LocalPosition = new Vector3(x, y, 0f);
            // In and out softly at the ends of the box.
            float edge = MathF.Min(y + PreviewHeight * 0.5f, PreviewHeight * 0.5f - y);
            ball.Color = new Color(1f, 1f, 1f, Math.Clamp(edge / 40f, 0f, 1f));
        }
    }

    private Image Dimmer => shopPanel.GetComponent<Image>()!;

}
