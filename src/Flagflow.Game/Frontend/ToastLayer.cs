using Flagflow.Engine;

namespace Flagflow.Game.Frontend;

/// <summary>
/// Marks the canvas of the scene on screen that toasts rise over; the scene's setup puts it there, so the
/// toasts, which outlive every scene, never look a canvas up by its name.
/// </summary>
public sealed class ToastLayer : Component
{
    public static ref ToastLayer? current => ref PlayerState.Current.toastLayer;

    protected override void OnCreate() => current = this;

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
