using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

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

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (_shown != Runtime.Input.LastDevice) Refresh();
    }

    private void Refresh()
    {
        var device = Runtime.Input.LastDevice;
        _shown = device;
        var text = Controls.PromptFor(device == InputDevice.Pad ? padAction : keyAction, device);
        bool show = text is not null;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.SetActive(show);
        if (GetComponent<Image>() is { } back) back.Enabled = show;
        if (show) label.Content = text!;
    }
}
