using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Scenes;

/// <summary>The first level's hint: a bubble with the hint text over the level and a hand that nods at the piece to move.</summary>
public static class NoviceHint
{
    public static SceneObject Build(Runtime rt, HintData hint)
    {
        // Under the level's own canvas, so a result panel always covers the hint.
        var canvas = UiKit.Canvas(rt, "NoviceHint", order: -1);
        canvas.AddComponent<Novice>();
        var at = LevelScene.CanvasPoint(hint.X, hint.Z);
        var bubble = UiKit.Box(canvas.Transform, "Bubble", at.X, at.Y, 760, 190, new Color(0.18f, 0.23f, 0.31f, 0.88f), ImageShape.Rounded, 60f);
        bubble.PointerTarget = false;
        var text = UiKit.Label(bubble.Transform, "HintText", 60, 0, 600, 170, 46, Color.White, term: hint.Term);
        text.Bold = true;
        // The bubble keeps its width and grows taller with the hint's lines, in every language.
        text.MinFontSize = text.FontSize;
        var grow = bubble.Object.AddComponent<GrowToText>();
        grow.FixedWidth = true; grow.PadY = 26; grow.MinTextHeight = 110;
        var hand = UiKit.Box(bubble.Transform, "Hand", -300, 0, 120, 120, UiKit.Gold, ImageShape.Sprite);
        hand.Sprite = "hint";
        hand.PointerTarget = false;
        hand.Transform.TweenLocalY(24f, 0.6f).SetEase(Ease.InOutQuad).SetYoyoForever();
        return canvas;
    }
}
