using System.Collections.Immutable;
using System.Text;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Editor;

/// <summary>
/// A small window that asks for a line of text (a level's name, a file to export to): what is typed goes into
/// its field, Backspace takes the last character back, Enter or OK answers, Esc or Cancel leaves it.
/// </summary>
public sealed class TextAsk : Component
{
    public const int MaxLength = 200;

    public SceneObject window = null!;
    public Text prompt = null!;
    public Text field = null!;

    private static readonly ImmutableArray<string> FieldActions =
        [Controls.Delete, Controls.Undo, Controls.Redo, Controls.Duplicate, Controls.TurnLeft, Controls.TurnRight, Controls.Restart, Controls.Play];

    private string _typed = "";
    private int _limit = MaxLength;
    private Action<string>? _done;
    private IReadOnlySet<int>? _glyphs;

    public bool IsOpen => window.ActiveSelf;

    public void Ask(string promptTerm, string initial, int limit, Action<string> done)
    {
        _typed = initial;
        _limit = limit;
        _done = done;
        prompt.Content = Localization.Text(promptTerm);
        Show();
        window.SetActive(true);
    }

    private void Show() => field.Content = _typed + "|";

    protected override void OnUpdate()
    {
        if (!IsOpen || Runtime.InputBlocked) return;
        var typed = Runtime.Keys.Typed;
        if (typed.Length > 0) Append(typed);
        if (Runtime.Keys.WasPressed("Backspace") && _typed.Length > 0)
            _typed = _typed[..^(char.IsLowSurrogate(_typed[^1]) && _typed.Length > 1 ? 2 : 1)];
        Show();
        // Letters typed into the field are no commands.
        var input = Runtime.Input;
        foreach (var a in FieldActions) input.Consume(a);
        if (Runtime.Keys.WasPressed("Enter")) { input.Consume(FocusSystem.Submit); OkOnclick(); }
    }

    /// <summary>
    /// Takes what was typed up to the limit. The fonts hold only printable ASCII and the game's own texts, so a
    /// character they cannot draw is not taken: the name shows as it will be kept.
    /// </summary>
    private void Append(string typed)
    {
        _glyphs ??= ShippedGlyphs.Of(Localization.Current);
        var text = new StringBuilder(_typed);
        foreach (var rune in typed.EnumerateRunes())
        {
            var one = rune.ToString();
            if (!ShippedGlyphs.CanDraw(one, _glyphs)) continue;
            if (text.Length + one.Length > _limit) break;
            text.Append(one);
        }
        _typed = text.ToString();
    }

    public void OkOnclick()
    {
        window.SetActive(false);
        var text = _typed.Trim();
        var done = _done;
        _done = null;
        if (text.Length > 0) done?.Invoke(text);
    }

    public void CancelOnclick()
    {
        window.SetActive(false);
        _done = null;
    }

    /// <summary>The window: a prompt, the field and OK / Cancel, hidden until asked.</summary>
    public static TextAsk Build(Transform c, string name)
    {
        var ask = UiKit.Node(c, name).AddComponent<TextAsk>();
        var panel = UiKit.Box(c, name + "Panel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0.6f), ImageShape.Rect);
        panel.Object.AddComponent<SortingOverride>().Order = 60;
        var w = UiKit.Box(panel.Transform, name + "Window", 0, 60, 900, 560, UiKit.Paper, ImageShape.Rounded, 56f).Transform;
        ask.prompt = UiKit.Label(w, "Prompt", 0, 180, 820, 110, 52, UiKit.Ink);
        var back = UiKit.Box(w, "FieldBack", 0, 30, 820, 120, Color.White, ImageShape.Rounded, 24f);
        back.PointerTarget = false;
        ask.field = UiKit.Label(back.Transform, "Field", 0, 0, 790, 110, 44, UiKit.Ink);
        ask.field.Bold = false;
        var ok = UiKit.Button(w, "OkBtn", 200, -170, 340, 130, UiKit.Green, "Ok", ask.OkOnclick);
        var cancel = UiKit.Button(w, "CancelBtn", -200, -170, 340, 130, UiKit.Muted, "Cancel", ask.CancelOnclick);
        cancel.AddComponent<BackKey>();
        ok.AddComponent<DefaultFocus>();
        ok.AddComponent<RightToLeft>();
        cancel.AddComponent<RightToLeft>();
        ask.window = panel.Object;
        panel.Object.SetActive(false);
        return ask;
    }
}
