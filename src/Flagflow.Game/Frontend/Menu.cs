using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Frontend;

/// <summary>
/// The hub's foldable menu. Open or closed is remembered for the whole run; it opens by itself while today's
/// sign-in is pending, until the player first uses the menu button.
/// </summary>
public sealed class Menu : Component
{
    public const float TOGGLE_DURATION = 0.1f;

    /// <summary>Shown at scale 1, hidden at scale 0; its origin is where it unfolds from.</summary>
    public SceneObject menuWindow = null!;

    public static ref Menu? instance => ref PlayerState.Current.menu;

    public static ref bool isShow => ref PlayerState.Current.menuIsShow;
    public static ref bool isClick => ref PlayerState.Current.menuIsClick;

    public TweenRef showTweener;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        var signIn = DailySignIn.instance ?? throw new InvalidOperationException("The hub has no DailySignIn for the menu to ask.");
        if (!signIn.isSignedInToday && !isClick) isShow = true;
        menuWindow.Transform.LocalScale = isShow ? Vector3.One : Vector3.Zero;
    }

    public void MenuBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        isClick = true;
        isShow = !isShow;
        showTweener.Kill();
        // A fresh tween from wherever the last one stood, always over the full duration.
        showTweener = menuWindow.Transform.TweenScale(isShow ? 1f : 0f, TOGGLE_DURATION).SetEase(Ease.Linear);
    }

}
