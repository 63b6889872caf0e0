/*
 * Builds the shop as a tree of scene objects and connects it to a Shop component, which receives
 * the handles and click handlers. Build adds Shop to the backdrop before anything else, because
 * the close, action and card buttons take its methods as listeners. It then makes the window, has
 * BuildPreview fill the upper part, and calls BuildCard for each skin, appending the results to
 * shop.cards. Layout and starting texts are set here, while choosing which marks to show is left
 * to whoever holds those handles.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The hub's shop: a dimmer holding the window, the preview of the chosen skin at the top and the grid of every
/// skin below, five to a row. It starts closed (window at scale 0).
/// </summary>
public static class ShopPanel
{
    private static readonly Color Card = Color.FromHex("#F4EADB");
    private static readonly Color Well = Color.FromHex("#E4E9F0");
    public const int Columns = 5;
    /// <summary>
    /// Neighbouring cards sit 6 apart sideways (176 - 170) and 12 apart vertically (196 - 184).
    /// Five columns span 4 * 176 + 170 = 874, which leaves 23 on each side of the 920 wide window,
    /// so a wider card or a sixth column needs a new step.
    /// </summary>
    private const float CardW = 170f, CardH = 184f, StepX = 176f, StepY = 196f, GridTop = 100f;

    public static Shop Build(Transform c)
    {
        var rt = c.Object.Runtime;
        var panel = UiKit.Box(c, "ShopPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        var shop = panel.Object.AddComponent<Shop>();
        shop.shopPanel = panel.Object;

        var window = UiKit.Box(panel.Transform, "ShopWindow", 0, 20, 920, 1300, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        shop.shopWindow = window.Object;
        var w = window.Transform;

        UiKit.TitleRibbon(w, "ShopRibbon", 590, 600, 140, UiKit.Gold, "ShopTitle", 70, "Shop");
        UiKit.IconButton(w, "ShopCloseBtn", 390, 600, 104, UiKit.Muted, "close", shop.ShopCloseBtnOnclick).AddComponent<BackKey>();

        BuildPreview(w, shop);

        var looks = BallLooks.Of(rt);
        var skins = BallSkins.All;
        for (int i = 0; i < skins.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Columns are centred on x = 0 and rows go down from GridTop: skin 7 gets col 2, row
            // 1, so x = 0 and y = -96. The fourth row ends at -580, above the window's lower edge
            // at -650; a fifth would end at -776, outside it.
            float x = (col - (Columns - 1) * 0.5f) * StepX, y = GridTop - row * StepY;
            var card = BuildCard(w, skins[i], x, y, looks, shop);
            // The grid reads from the right in Arabic, as a row of text does.
            card.face.Object.AddComponent<RightToLeft>();
            shop.cards.Add(card);
        }
        return shop;
    }

    private static void BuildPreview(Transform w, Shop shop)
    {
        var box = UiKit.Box(w, "ShopPreview", 0, 355, 840, 330, Card, ImageShape.Rounded, 44f);
        box.PointerTarget = false;
        var b = box.Transform;
        // The well's height follows Shop.PreviewHeight with 20 to spare above and below, so
        // changing that constant resizes it too.
        var well = UiKit.Box(b, "PreviewWell", -250, 0, 300, Shop.PreviewHeight + 40f, Well, ImageShape.Rounded, 36f);
        well.PointerTarget = false;
        well.Object.AddComponent<RightToLeft>();
        // Only the size is set on these balls. Their look and their places in the well must come
        // through previewBalls.
        var balls = new BallImage[7];
        for (int i = 0; i < balls.Length; i++)
        {
            var ball = UiKit.Node(well.Transform, "PreviewBall" + i).AddComponent<BallImage>();
            ball.Width = ball.Height = 56f;
            balls[i] = ball;
        }
        shop.previewBalls = balls;

        shop.nameText = UiKit.Label(b, "SkinName", 150, 100, 480, 80, 56, UiKit.Ink, term: BallSkins.Default.Term);
        shop.nameText.Object.AddComponent<RightToLeft>();
        shop.stateText = UiKit.Label(b, "SkinState", 156, 30, 524, 64, 38, UiKit.Muted, term: "SkinEquipped");
        shop.stateText.Object.AddComponent<RightToLeft>();
        var action = UiKit.Button(b, "SkinActionBtn", 150, -85, 480, 120, UiKit.Green, "SkinEquip", shop.ActionBtnOnclick, icon: "coin", textSize: 46);
        action.AddComponent<RightToLeft>();
        shop.actionBtn = action;
        // The label and icon are fetched by child name, so a renamed child makes the lookup fail
        // here with a null reference. The label gets its new name only after it has been found as
        // "Label".
        shop.actionText = action.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        shop.actionText.Object.Name = "SkinActionText";
        shop.actionIcon = action.Transform.Find("Icon")!.Object;
    }

    private static Shop.Card BuildCard(Transform w, BallSkin skin, float x, float y, BallLooks looks, Shop shop)
    {
        var face = UiKit.Box(w, "SkinCard" + skin.Name, x, y, CardW, CardH, Card, ImageShape.Rounded, 30f);
        var go = face.Object;
        // The lambda captures this call's own skin parameter, so each card passes its own skin to
        // the handler.
        go.AddComponent<Button>().AddListener(() => shop.CardOnclick(skin));
        go.AddComponent<BtnAni>();
        var selected = go.AddComponent<Outline>();
        selected.Color = UiKit.Blue;
        selected.Width = 7f;
        var t = face.Transform;

        if (skin.Tones.Length == 1)
        {
            var ball = UiKit.Node(t, "Ball", 0, 24).AddComponent<BallImage>();
            ball.Width = ball.Height = 104f;
            ball.Ball = skin.Packed(looks, 0);
        }
        else
        {
            // A skin that changes along the stream shows its first three balls of it.
            (float x, float y)[] at = { (-26f, 4f), (26f, 4f), (0f, 48f) };
            // k runs to 2 even for a two-tone skin, so the index given to Packed is a place along
            // the stream and may exceed the last tone.
            for (int k = 0; k < at.Length; k++)
            {
                var ball = UiKit.Node(t, "Ball" + k, at[k].x, at[k].y).AddComponent<BallImage>();
                ball.Width = ball.Height = 60f;
                ball.Ball = skin.Packed(looks, k);
            }
        }

        var card = new Shop.Card { skin = skin, face = face, selectedMark = selected };

        // Price, Owned, Equipped and Milestone share the spot at y = -62 and none is hidden here,
        // so the card's user has to show one and switch off the others.
        var price = UiKit.Node(t, "Price", 0, -62);
        UiKit.Icon(price.Transform, "Coin", -65, 0, 30, "coin");
        card.priceText = UiKit.Label(price.Transform, "PriceText", 20, 0, 130, 48, 38, UiKit.Green, content: Config.IntegerFormat(skin.Price));
        card.priceRow = price;
        var dot = UiKit.Box(t, "AffordDot", 58, 72, 26, 26, UiKit.Green, ImageShape.Circle);
        // The face itself is the button, so marks lying on it give up the pointer to leave clicks
        // to the card.
        dot.PointerTarget = false;
        dot.Object.AddComponent<Outline>().Color = Color.White;
        card.affordDot = dot.Object;

        var owned = UiKit.Box(t, "Owned", 0, -62, 70, 44, UiKit.Blue, ImageShape.Rounded, 22f);
        owned.PointerTarget = false;
        UiKit.Icon(owned.Transform, "Tick", 0, 0, 34, "check");
        card.ownedMark = owned.Object;
        var equipped = UiKit.Box(t, "Equipped", 0, -62, 110, 44, UiKit.Green, ImageShape.Rounded, 22f);
        equipped.PointerTarget = false;
        UiKit.Icon(equipped.Transform, "Tick", 0, 0, 34, "check");
        card.equippedMark = equipped.Object;

        var milestone = UiKit.Node(t, "Milestone", 0, -62);
        UiKit.Icon(milestone.Transform, "Lock", -34, 0, 40, "lock", UiKit.Muted);
        UiKit.Label(milestone.Transform, "Level", 16, 0, 70, 44, 32, UiKit.Muted, content: Config.IntegerFormat(skin.Milestone));
        card.milestoneRow = milestone;
        return card;
    }
}
