using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;

namespace Flagflow.Game.Frontend;

/// <summary>
/// A small key cap or pad button beside a button, saying what presses it: it follows the device used last
/// (nothing for the mouse).
/// </summary>
public sealed class PromptCap : Component
{
    /// <summary>The action whose key is shown for the keyboard, and the one whose button is shown for a pad.</summary>
    public string keyAction = "";
    public string padAction = "";
    public Text label = null!;

    private InputDevice? _shown;
    private bool _covered;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (_shown != Runtime.Input.LastDevice || _covered != Covered()) Refresh();
    }

    /// <summary>
    /// Whether something (a panel's dimmer) lies over the button the cap labels: its key does nothing then, and
    /// the cap goes with the button rather than stand out over the dimmer.
    /// </summary>
    private bool Covered()
    {
        if (Runtime.Input.LastDevice == InputDevice.Pointer || Transform.Parent is not { } button) return false;
        var p = button.Position;
        var top = UIDrawList.HitTest(UIDrawList.Build(Runtime), new System.Numerics.Vector2(p.X, p.Y));
        for (var t = top?.Graphic.Object.Transform; t is not null; t = t.Parent)
            if (t == button) return false;
        return true;
    }

    private void Refresh()
    {
        var device = Runtime.Input.LastDevice;
        _shown = device;
        _covered = Covered();
        var text = _covered ? null : Controls.PromptFor(device == InputDevice.Pad ? padAction : keyAction, device);
        bool show = text is not null;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.SetActive(show);
        if (GetComponent<Image>() is { } back) back.Enabled = show;
        if (show) label.Content = text!;
    }
}
