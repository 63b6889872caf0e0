using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;

namespace Flagflow.Game.Frontend;

/// <summary>
/// Esc (or the pad's B) presses this button when it is the topmost back button on screen: an open panel's close button in the
/// hub, the home button in a level. Buttons hidden by scale, alpha or a non-interactive group are passed over.
/// </summary>
public sealed class BackKey : Component
{
    public const string KeyName = "Escape";

    protected override void OnUpdate()
    {
        if (!Runtime.Input.Pressed(Controls.Cancel)) return;
        if (Topmost(Runtime) != this) return;
        Runtime.Input.Consume(Controls.Cancel);
        // Pressed from the keyboard, it still gives the feel of a press.
        GetComponent<BtnAni>()?.Press();
        GetComponent<Button>()!.Click();
    }

    /// <summary>The back button drawn highest among those the pointer could press now, if any.</summary>
    public static BackKey? Topmost(Runtime rt)
    {
        var items = UIDrawList.Build(rt);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (it.Alpha <= 0f || !it.Interactable || !it.BlocksPointer || it.Size.X <= 0f || it.Size.Y <= 0f) continue;
            var key = it.Graphic.Object.GetComponent<BackKey>();
            if (key is not { IsActiveAndEnabled: true }) continue;
            if (key.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true }) return key;
        }
        return null;
    }
}
