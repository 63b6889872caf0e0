using System.Numerics;
using Flagflow.Engine.UI;

namespace Flagflow.Engine.Tweening;

/// <summary>Tweens of the properties gameplay animates. Each captures its start value when it begins.</summary>
public static class Tweens
{
    private static Tween Make(Runtime rt, SceneObject? owner, float duration, Tween.Kind kind) =>
        rt.Tweens.Add(owner, duration, kind);

    private static Tween On(Transform tr, float duration, Tween.Kind kind) => Make(tr.Object.Runtime, tr.Object, duration, kind);

    public static Tween TweenPosition(this Transform tr, Vector3 to, float duration) =>
        On(tr, duration, Tween.Kind.Position).OnTransform(tr, to);

    public static Tween TweenLocalPosition(this Transform tr, Vector3 to, float duration) =>
        On(tr, duration, Tween.Kind.LocalPosition).OnTransform(tr, to);

    /// <summary>World x only; the other coordinates stay free for other tweens.</summary>
    public static Tween TweenPositionX(this Transform tr, float to, float duration) =>
        On(tr, duration, Tween.Kind.PositionX).OnTransform(tr, to);

    public static Tween TweenPositionZ(this Transform tr, float to, float duration) =>
        On(tr, duration, Tween.Kind.PositionZ).OnTransform(tr, to);

    public static Tween TweenLocalX(this Transform tr, float to, float duration) =>
        On(tr, duration, Tween.Kind.LocalX).OnTransform(tr, to);

    public static Tween TweenLocalY(this Transform tr, float to, float duration) =>
        On(tr, duration, Tween.Kind.LocalY).OnTransform(tr, to);

    /// <summary>World rotation, the shortest way round.</summary>
    public static Tween TweenRotation(this Transform tr, Quaternion to, float duration) =>
        On(tr, duration, Tween.Kind.Rotation).OnTransform(tr, to);

    /// <summary>World rotation to a yaw in degrees (pitch and roll 0), the shortest way round.</summary>
    public static Tween TweenYaw(this Transform tr, float yawDegrees, float duration) => tr.TweenRotation(Euler.FromYaw(yawDegrees), duration);

    public static Tween TweenScale(this Transform tr, Vector3 to, float duration) =>
        On(tr, duration, Tween.Kind.Scale).OnTransform(tr, to);

    public static Tween TweenScale(this Transform tr, float uniform, float duration) => tr.TweenScale(new Vector3(uniform), duration);

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Make(g.Runtime, g.Object, duration, Tween.Kind.GraphicAlpha).OnGraphic(g, to);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Make(group.Runtime, group.Object, duration, Tween.Kind.GroupAlpha).OnGroup(group, to);

    /// <summary>Types the text on, from empty to <paramref name="to"/>; a duration of 0 shows it all at the first step.</summary>
    public static Tween TweenText(this UI.Text text, string to, float duration) =>
        Make(text.Runtime, text.Object, duration, Tween.Kind.Text).OnText(text, to);

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, reported at every step.</summary>
    public static Tween TweenValue(this Runtime rt, float from, float to, float duration, Action<float> onValue, SceneObject? owner = null) =>
        Make(rt, owner, duration, Tween.Kind.Value).OnValue(from, to, onValue);
}
