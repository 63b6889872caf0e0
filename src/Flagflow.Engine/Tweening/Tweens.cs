/*
 * Builds tweens from pairs of closures: a capture that reads the starting value and an apply that
 * blends from it towards the target. The extension methods supply a property's getter and setter,
 * and Make registers the tween with the runtime's runner, which steps it on each update. Creating
 * a tween leaves the property untouched until that first step. Passing the owning object along
 * makes the tween stop once that object is destroyed.
 */
using System.Numerics;
using Flagflow.Engine.UI;

namespace Flagflow.Engine.Tweening;

/// <summary>Tweens of the properties gameplay animates. Each captures its start value when it begins.</summary>
public static class Tweens
{
    /// <summary>
    /// The Tween constructor reads the clock, so time counts from this call, although the capture
    /// runs only at the first step.
    /// </summary>
    private static Tween Make(Runtime rt, SceneObject? owner, float duration, Action capture, Action<float> apply) =>
        rt.Tweens.Add(new Tween(rt.Clock, duration, capture, apply, owner));

    private static Tween Vector(Transform tr, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 to)
    {
        // Both lambdas share this local; Step runs the capture before the first apply, so the zero
        // is never blended from.
        var from = Vector3.Zero;
        return Make(tr.Object.Runtime, tr.Object, duration, () => from = get(), t => set(Vector3.Lerp(from, to, t)));
    }

    private static Tween Scalar(Runtime rt, SceneObject? owner, float duration, Func<float> get, Action<float> set, float to)
    {
        var from = 0f;
        // Progress is not clamped here, so back eases pass the ends: from 10 to 20 at progress
        // 1.088 sets 20.88.
        return Make(rt, owner, duration, () => from = get(), t => set(from + (to - from) * t));
    }

    public static Tween TweenPosition(this Transform tr, Vector3 to, float duration) =>
        Vector(tr, duration, () => tr.Position, v => tr.Position = v, to);

    public static Tween TweenLocalPosition(this Transform tr, Vector3 to, float duration) =>
        Vector(tr, duration, () => tr.LocalPosition, v => tr.LocalPosition = v, to);

    /// <summary>World x only; the other coordinates stay free for other tweens.</summary>
    public static Tween TweenPositionX(this Transform tr, float to, float duration) =>
        Scalar(tr.Object.Runtime, tr.Object, duration, () => tr.Position.X, x => { var p = tr.Position; p.X = x; tr.Position = p; }, to);

    /// <summary>
    /// Re-reads the position at each step and replaces only z, so a simultaneous x tween keeps its
    /// own progress.
    /// </summary>
    public static Tween TweenPositionZ(this Transform tr, float to, float duration) =>
        Scalar(tr.Object.Runtime, tr.Object, duration, () => tr.Position.Z, z => { var p = tr.Position; p.Z = z; tr.Position = p; }, to);

    /// <summary>
    /// Assigns the component in place, which compiles only while LocalPosition is a field or ref
    /// return, not a property returning a copy.
    /// </summary>
    public static Tween TweenLocalX(this Transform tr, float to, float duration) =>
        Scalar(tr.Object.Runtime, tr.Object, duration, () => tr.LocalPosition.X, x => tr.LocalPosition.X = x, to);

    public static Tween TweenLocalY(this Transform tr, float to, float duration) =>
        Scalar(tr.Object.Runtime, tr.Object, duration, () => tr.LocalPosition.Y, y => tr.LocalPosition.Y = y, to);

    /// <summary>World rotation, the shortest way round.</summary>
    public static Tween TweenRotation(this Transform tr, Quaternion to, float duration)
    {
        var from = Quaternion.Identity;
        // Slerp takes the shorter arc, so yaw 350 to yaw 10 turns 20 degrees, not 340; normalizing
        // removes rounding drift from unit length.
        return Make(tr.Object.Runtime, tr.Object, duration, () => from = tr.Rotation, t => tr.Rotation = Quaternion.Normalize(Quaternion.Slerp(from, to, t)));
    }

    /// <summary>World rotation to a yaw in degrees (pitch and roll 0), the shortest way round.</summary>
    public static Tween TweenYaw(this Transform tr, float yawDegrees, float duration) => tr.TweenRotation(Euler.FromYaw(yawDegrees), duration);

    public static Tween TweenScale(this Transform tr, Vector3 to, float duration) =>
        Vector(tr, duration, () => tr.LocalScale, v => tr.LocalScale = v, to);

    public static Tween TweenScale(this Transform tr, float uniform, float duration) => tr.TweenScale(new Vector3(uniform), duration);

    /// <summary>
    /// Only A is replaced on the current colour, so red, green and blue changed elsewhere during
    /// the fade survive.
    /// </summary>
    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Scalar(g.Runtime, g.Object, duration, () => g.Color.A, a => g.Color = g.Color with { A = a }, to);

    public static Tween TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Scalar(group.Runtime, group.Object, duration, () => group.Alpha, a => group.Alpha = a, to);

    /// <summary>Types the text on, from empty to <paramref name="to"/>; a duration of 0 shows it all at the first step.</summary>
    public static Tween TweenText(this UI.Text text, string to, float duration) =>
        Make(text.Runtime, text.Object, duration, () => { }, t =>
        {
            // With 10 characters, progress 0.75 gives 7.5, rounded to 8 shown; an overshoot to
            // 1.088 gives 11, which the length check below turns into the whole text instead of an
            // out-of-range slice.
            var n = (int)MathF.Round(to.Length * t);
            text.Content = n >= to.Length ? to : to[..n];
        });

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, reported at every step.</summary>
    public static Tween TweenValue(this Runtime rt, float from, float to, float duration, Action<float> onValue, SceneObject? owner = null) =>
        Make(rt, owner, duration, () => { }, t => onValue(from + (to - from) * t));
}
