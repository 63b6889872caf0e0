using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;

namespace Flagflow.Game.Frontend;

/// <summary>
/// The press animation of a button: a quick squeeze and back, on unscaled time so it plays while the game is
/// frozen, and ahead of the click, which only comes with the release. Mirrored buttons stay mirrored.
/// </summary>
public sealed class BtnAni : Component
{
    public TweenRef tweener;
    private Action? _release;

    protected override void OnPointerPress() => Press();

    /// <summary>Squeezes from wherever the button stands now, cutting short a squeeze or release under way.</summary>
    public void Press()
    {
        tweener.Kill();
        var shrinkX = Transform.LocalScale.X > 0 ? 0.9f : -0.9f;
        tweener = Transform.TweenScale(new Vector3(shrinkX, 0.9f, 0.9f), 0.1f).SetUnscaled().OnComplete(_release ??= Release);
    }

    private void Release()
    {
        var backX = Transform.LocalScale.X > 0 ? 1f : -1f;
        tweener = Transform.TweenScale(new Vector3(backX, 1f, 1f), 0.1f).SetUnscaled();
    }
}
