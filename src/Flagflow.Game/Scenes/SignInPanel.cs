using System.Collections.Immutable;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The hub's seven-day calendar: six day cells in two rows and the seventh, the week's prize, across the
/// bottom, with the check-in and make-up buttons under them. Hidden (alpha 0, letting the pointer through) until
/// the calendar opens it.
/// </summary>
public static class SignInPanel
{
    /// <summary>Coins for days 1 to 7: rising through the week, the seventh the week's prize.</summary>
    public static readonly ImmutableArray<int> Rewards = [100, 150, 200, 250, 300, 400, 800];

    public static readonly Color TipRed = Color.FromHex("#E84B4B");
    private static readonly Color CellPlain = Color.FromHex("#F3E7D6");
    private static readonly Color CellLit = Color.FromHex("#FFD66B");

    public static DailySignIn Build(Transform canvas)
    {
        var backdrop = UiKit.Box(canvas, "SignInPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.6f), ImageShape.Rect);
        var panel = backdrop.Object;
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksPointer = false;
        var signIn = panel.AddComponent<DailySignIn>();
        signIn.signInCG = group;
        signIn.rewardCountList = Rewards.ToList();

        var window = UiKit.Box(panel.Transform, "SignInWindow", 0, 20, WindowWidth, 1260, UiKit.Paper, ImageShape.Rounded, 56f);
        // Sized like the other panels, but never taller than the screen (a landscape window would make it so).
        window.Transform.LocalScale = new Vector3(MathF.Min(Config.UI_SCARE_M, UiKit.FitHeight / 1260f));
        var w = window.Transform;
        UiKit.TitleRibbon(w, "SignInBanner", 560, 640, 130, UiKit.Accent, "SignInTitle", 64, "SignInTitle");
        UiKit.IconButton(w, "SignInCloseBtn", 410, 570, 104, UiKit.Muted, "close", signIn.SignInCloseBtnOnclick).AddComponent<BackKey>();

        // The glows sit under every cell, so a pulse spreads evenly onto the neighbours on both sides.
        var glows = UiKit.Node(w, "Glows").Transform;
        for (int i = 0; i < 6; i++)
            signIn.dayBtnList.Add(Cell(w, glows, i, -CellOffset + CellOffset * (i % 3), i < 3 ? 320f : 0f, 270f, 290f, wide: false));
        signIn.dayBtnList.Add(Cell(w, glows, 6, 0f, -300f, 870f, 240f, wide: true));

        signIn.signInConfirmBtn = UiKit.Button(w, "SignInConfirmBtn", 0, -530, 520, 130, UiKit.Green, "SignIn", signIn.ConfirmBtnOnclick, icon: "check");
        signIn.reissueBtn = UiKit.Button(w, "ReissueBtn", 0, -530, 520, 130, UiKit.Blue, "Reissue", signIn.ReissueBtnOnclick, icon: "calendar");
        signIn.reissueBtn.SetActive(false);
        // The keys and pad land on today's check-in (or the make-up) when the calendar comes up.
        signIn.signInConfirmBtn.AddComponent<DefaultFocus>();
        signIn.reissueBtn.AddComponent<DefaultFocus>();
        return signIn;
    }

    /// <summary>The glow's size at rest: at the top of its pulse it reaches the window's side edges and no further.</summary>
    private const float GlowSize = 2f * (WindowWidth / 2f - CellOffset) / DayBtn.LIGHT_PULSE_SCALE;
    private const float WindowWidth = 940f, CellOffset = 300f;

    private static DayBtn Cell(Transform window, Transform glows, int day, float x, float y, float width, float height, bool wide)
    {
        var hit = UiKit.Box(window, "Day" + (day + 1), x, y, width, height, Color.Clear, ImageShape.Rect);
        var go = hit.Object;
        var cell = go.AddComponent<DayBtn>();
        var t = go.Transform;

        // Just hidden behind the cell at rest; its pulse grows it out past the cell's edges, never the window's.
        var light = UiKit.Box(glows, "LightImg" + (day + 1), x + (wide ? -250 : 0), y, GlowSize, GlowSize, new Color(1f, 0.82f, 0.3f, 0.6f), ImageShape.Circle);
        light.PointerTarget = false;
        cell.lightImg = light.Object;
        // The week reads from the right in Arabic; the wide seventh cell spans the row either way.
        if (!wide) { go.AddComponent<RightToLeft>(); light.Object.AddComponent<RightToLeft>(); }
        var plain = UiKit.Box(t, "DisableBG", 0, 0, width, height, CellPlain, ImageShape.Rounded, 36f);
        plain.PointerTarget = false;
        cell.DisableBG = plain.Object;
        var lit = UiKit.Box(t, "EnableBG", 0, 0, width, height, CellLit, ImageShape.Rounded, 36f);
        lit.GradientBottom = UiKit.Gold;
        lit.PointerTarget = false;
        lit.Object.AddComponent<Outline>().Color = Color.White;
        cell.enableBG = lit.Object;

        var dayText = UiKit.Label(t, "DayNumText", 0, height * 0.5f - 42f, width - 20f, 60, 42, UiKit.Ink, term: "Day");
        var loc = dayText.GetComponent<Localize>()!;
        loc.args = new object[] { day + 1 };
        loc.Refresh();
        cell.dayNumText = dayText;

        var coinSize = wide ? 120f : 100f;
        UiKit.Icon(t, "Coin", wide ? -120 : 0, wide ? -5 : 20, coinSize, "coin");
        cell.rewardCountText = UiKit.Label(t, "RewardCountText", wide ? 90 : 0, wide ? -5 : -62, wide ? 260 : width - 20f, wide ? 70 : 50, wide ? 60 : 44, UiKit.Ink);
        if (wide) cell.rewardCountText.Align = TextAlign.Left;

        // Signed: the cell greys under a green seal.
        var signed = UiKit.Box(t, "SignedInImg", 0, 0, width, height, new Color(0.5f, 0.56f, 0.64f, 1f), ImageShape.Rounded, 36f);
        signed.PointerTarget = false;
        var seal = UiKit.Box(signed.Transform, "Seal", 0, wide ? 0 : 10, 110, 110, UiKit.Green, ImageShape.Circle);
        seal.PointerTarget = false;
        UiKit.Icon(seal.Transform, "Tick", 0, 0, 70, "check");
        cell.signedInText = UiKit.Label(signed.Transform, "SignedInText", 0, -height * 0.5f + 40f, width - 20f, 64, 38, Color.White, term: "SignedIn");
        cell.signedInImg = signed.Object;

        // To make up: a ribbon across the foot of the cell.
        var reissue = UiKit.Box(t, "ReissueImg", 0, -height * 0.5f + 36f, width - 16f, 64, UiKit.Blue, ImageShape.Rounded, 30f);
        reissue.PointerTarget = false;
        cell.reissueText = UiKit.Label(reissue.Transform, "ReissueText", 0, 0, width - 36f, 62, 38, Color.White, term: "Reissue");
        cell.reissueImg = reissue.Object;

        // Make-ups are free, so the ad markers stay folded away; the ad state still switches them.
        var marks = UiKit.Node(t, "ADMarks", width * 0.5f - 40f, height * 0.5f - 40f);
        marks.SetActive(false);
        var ad = UiKit.Box(marks.Transform, "ADImg", 0, 0, 56, 56, Color.White, ImageShape.Sprite);
        ad.Sprite = "ad";
        cell.ADImg = ad.Object;
        var adWait = UiKit.Box(marks.Transform, "ADWaitImg", 0, 0, 56, 56, UiKit.Muted, ImageShape.Sprite);
        adWait.Sprite = "ad";
        cell.ADWaitImg = adWait.Object;

        go.AddComponent<Button>().AddListener(cell.DayBtnOnclick);
        go.AddComponent<BtnAni>();
        cell.WaitState();
        return cell;
    }
}
