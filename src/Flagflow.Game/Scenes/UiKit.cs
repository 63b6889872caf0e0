using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Scenes;

/// <summary>The game's palette and the few widget shapes every screen is built from.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromHex("#2E3A4F");
    public static readonly Color Paper = Color.FromHex("#FFF8EE");
    public static readonly Color Accent = Color.FromHex("#FF8A5B");
    public static readonly Color Green = Color.FromHex("#52C38A");
    public static readonly Color Blue = Color.FromHex("#4C9BE8");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color Muted = Color.FromHex("#8A96A8");
    public static readonly Color Shade = new(0.08f, 0.1f, 0.16f, 1f);

    /// <summary>Canvas units of height a modal window may fill, leaving a margin at the top and bottom.</summary>
    public const float FitHeight = 1760f;

    public static SceneObject Canvas(Runtime rt, string name, int order = 0)
    {
        var go = new SceneObject(rt, name);
        go.AddComponent<Canvas>().SortingOrder = order;
        return go;
    }

    public static SceneObject Node(Transform parent, string name, float x = 0, float y = 0)
    {
        var go = new SceneObject(parent.Object.Runtime, name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        return go;
    }

    public static Image Box(Transform parent, string name, float x, float y, float w, float h, Color color, ImageShape shape = ImageShape.Rounded, float radius = 36f)
    {
        var img = Node(parent, name, x, y).AddComponent<Image>();
        img.Width = w; img.Height = h; img.Color = color; img.Shape = shape; img.CornerRadius = radius;
        return img;
    }

    /// <summary>A square icon sprite, in white unless tinted; it never takes the pointer from what it sits on.</summary>
    public static Image Icon(Transform parent, string name, float x, float y, float size, string sprite, Color? color = null)
    {
        var img = Box(parent, name, x, y, size, size, color ?? Color.White, ImageShape.Sprite);
        img.Sprite = sprite;
        img.PointerTarget = false;
        return img;
    }

    public static Text Label(Transform parent, string name, float x, float y, float w, float h, float size, Color color, string? term = null, string content = "")
    {
        var go = Node(parent, name, x, y);
        var t = go.AddComponent<Text>();
        t.Width = w; t.Height = h; t.FontSize = size; t.Color = color; t.Content = content; t.Bold = true;
        if (term is not null)
        {
            go.AddComponent<Localize>().term = term;
            // A label on a panel that is still hidden shows its term only once it is enabled; holding the text
            // already lets it be laid out with the scene instead of on the frame the panel first shows.
            if (content.Length == 0) t.Content = Localization.Text(term);
        }
        return t;
    }

    /// <summary>A rounded button with a label (and an optional icon sprite), bound to one handler.</summary>
    public static SceneObject Button(Transform parent, string name, float x, float y, float w, float h, Color color, string? term, Action onClick, string? icon = null, float textSize = 56f)
    {
        var img = Box(parent, name, x, y, w, h, color, ImageShape.Rounded, MathF.Min(h * 0.5f, 48f));
        var go = img.Object;
        go.AddComponent<Button>().AddListener(onClick);
        go.AddComponent<BtnAni>();
        if (icon is not null)
        {
            var ic = Icon(go.Transform, "Icon", term is null ? 0 : -w / 2 + h * 0.55f, 0, h * 0.6f, icon);
            if (term is not null) ic.Object.AddComponent<RightToLeft>().flip = icon == "next";
        }
        if (term is not null)
        {
            // Beside an icon the label's box starts a little past the icon's edge: right-to-left text sits at the
            // box's near end, and must not touch the icon there.
            var label = icon is null
                ? Label(go.Transform, "Label", 0, 0, w - 40, h, textSize, Color.White, term)
                : Label(go.Transform, "Label", h * 0.35f, 0, w - h * 1.2f, h, textSize, Color.White, term);
            if (icon is not null) label.Object.AddComponent<RightToLeft>();
        }
        return go;
    }

    /// <summary>
    /// A panel's title: a band rounded at its ends with the panel's name in white on it, taking no press.
    /// The name fills the band but for a margin (<paramref name="titleWidth"/> where a panel wants it otherwise).
    /// </summary>
    public static Image TitleRibbon(Transform window, string name, float y, float width, float height, Color color,
        string titleName, float textSize, string term, float? titleWidth = null)
    {
        var ribbon = Box(window, name, 0, y, width, height, color, ImageShape.Rounded, height / 2f);
        ribbon.PointerTarget = false;
        Label(ribbon.Transform, titleName, 0, 0, titleWidth ?? width - 40f, height - 20f, textSize, Color.White, term: term);
        return ribbon;
    }

    /// <summary>
    /// A key cap on a button's rim that names its key or pad button, for whichever device was used last. It
    /// sits mostly on the button (<paramref name="y"/> is its centre from the button's), so it hides little
    /// of what lies beyond: the board's emitters are just under the top bar.
    /// </summary>
    public static PromptCap Prompt(Transform button, float x, float y, string keyAction, string? padAction = null)
    {
        var back = Box(button, "Prompt", x, y, 100, 50, new Color(0.13f, 0.17f, 0.25f, 0.92f), ImageShape.Rounded, 14f);
        back.PointerTarget = false;
        back.Object.AddComponent<Outline>().Color = new Color(1f, 1f, 1f, 0.85f);
        // As wide as its key's name at the readable size; the empty band above and below the letters stays outside it.
        var fit = back.Object.AddComponent<GrowToText>();
        fit.PadX = 12f;
        fit.PadY = -6f;
        fit.MinTextWidth = 30f;
        var cap = back.Object.AddComponent<PromptCap>();
        cap.keyAction = keyAction;
        cap.padAction = padAction ?? keyAction;
        cap.label = Label(back.Transform, "PromptText", 0, 0, 128, 60, 40, Color.White);
        cap.label.ShadowColor = null;
        return cap;
    }

    /// <summary>A round icon-only button.</summary>
    public static SceneObject IconButton(Transform parent, string name, float x, float y, float size, Color color, string icon, Action onClick)
    {
        var img = Box(parent, name, x, y, size, size, color, ImageShape.Circle);
        var go = img.Object;
        go.AddComponent<Button>().AddListener(onClick);
        go.AddComponent<BtnAni>();
        Icon(go.Transform, "Icon", 0, 0, size * 0.58f, icon);
        return go;
    }
}
