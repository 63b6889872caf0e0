using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Scenes;

/// <summary>The first level's hint: a bubble with the hint text over the level and a hand that nods at the piece to move.</summary>
public static class NoviceHint
{
    /// <summary>The pill on the reference canvas (about 114 units to a world unit).</summary>
    public const float BubbleWidth = 560f;
    public const float BubbleHeight = 200f;

    public static SceneObject Build(Runtime rt, HintData hint)
    {
        // Under the level's own canvas, so a result panel always covers the hint.
        var canvas = UiKit.Canvas(rt, "NoviceHint", order: -1);
        canvas.AddComponent<Novice>();
        var at = LevelScene.CanvasPoint(hint.X, hint.Z);
        // About half the board wide, so a level can set it beside the stream instead of across it.
        var bubble = UiKit.Box(canvas.Transform, "Bubble", at.X, at.Y, BubbleWidth, BubbleHeight, new Color(0.18f, 0.23f, 0.31f, 0.88f), ImageShape.Rounded, 56f);
        bubble.PointerTarget = false;
        var text = UiKit.Label(bubble.Transform, "HintText", 50, 0, BubbleWidth - 150, BubbleHeight - 24, 40, Color.White, term: hint.Term);
        text.Bold = true;
        // The bubble keeps its width and grows taller with the hint's lines, in every language.
        text.MinFontSize = text.FontSize;
        var grow = bubble.Object.AddComponent<GrowToText>();
        grow.FixedWidth = true; grow.PadY = 22; grow.MinTextHeight = 90;
        var hand = UiKit.Icon(bubble.Transform, "Hand", -BubbleWidth / 2f + 70, 0, 96, "hint", UiKit.Gold);
        hand.Transform.TweenLocalY(24f, 0.6f).SetEase(Ease.InOutQuad).SetYoyoForever();
        return canvas;
    }
}
