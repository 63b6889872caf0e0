using System.Numerics;

namespace Flagflow.Engine.UI;

/// <summary>
/// Routes the pointer to the UI: a press goes to the topmost target under it (its press handlers run at once),
/// a release on the same button clicks it, and a drag that starts inside a scroll view scrolls it instead.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pixels the pointer may wander before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private readonly Runtime _rt;
    private SceneObject? _pressed;
    private ScrollView? _scroll;
    private Vector2 _pressPixel;
    private bool _dragging;
    private Slider? _slider;

    internal EventSystem(Runtime rt) { _rt = rt; }

    /// <summary>The control selected by the last press (the button just tapped).</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>Whether a UI target lies under <paramref name="pixel"/> (so a press there is the UI's, not the scene's).</summary>
    public bool IsOverUI(Vector2 pixel) => TargetUnder(pixel) is not null;

    internal void ProcessPointer()
    {
        var p = _rt.Pointer;
        if (_rt.InputBlocked)
        {
            // Whatever was pressed before the block is forgotten: its release must not click.
            _pressed = null; _scroll = null; _dragging = false; _slider = null;
            return;
        }
        if (p.Wheel != 0f)
        {
            var under = TargetUnder(p.Position);
            var sv = under?.GetComponentInParent<ScrollView>();
            sv?.ScrollBy(-p.Wheel * sv.WheelStep);
        }
        if (p.Pressed)
        {
            var hit = TargetUnder(p.Position);
            _pressed = hit is null ? null : PressTarget(hit);
            _scroll = hit?.GetComponentInParent<ScrollView>();
            _pressPixel = p.Position;
            _dragging = false;
            _slider = hit?.GetComponent<Slider>() is { Interactable: true } s ? s : null;
            if (_slider is not null) { _scroll = null; SlideTo(_slider, p.Position); }
            if (_pressed is not null)
            {
                if (_pressed.GetComponent<Button>() is not null) Selected = _pressed;
                foreach (var c in _pressed.Components.ToArray()) if (c.IsActiveAndEnabled) c.OnPointerPress();
            }
        }
        else if (p.Held && _slider is not null)
        {
            if (!_slider.IsDestroyed && _slider.IsActiveAndEnabled) SlideTo(_slider, p.Position);
        }
        else if (p.Held && _scroll is not null)
        {
            if (!_dragging && Vector2.Distance(p.Position, _pressPixel) > DragThreshold) _dragging = true;
            if (_dragging && p.Delta.Y != 0f && !_scroll.IsDestroyed)
                _scroll.ScrollBy(p.Delta.Y * _rt.Screen.CanvasHeight / _rt.Screen.Height);
        }
        if (p.Released)
        {
            var pressed = _pressed;
            var wasDrag = _dragging;
            _pressed = null; _scroll = null; _dragging = false; _slider = null;
            if (pressed is null || wasDrag || pressed.IsDestroyed) return;
            var button = pressed.GetComponent<Button>();
            if (button is null || !button.IsActiveAndEnabled || !button.Interactable) return;
            var hit = TargetUnder(p.Position);
            if (hit is null || PressTarget(hit) != pressed) return;
            if (!IsInteractable(pressed)) return;
            button.Click();
        }
    }

    /// <summary>Sets a slider from where the pointer stands along it.</summary>
    private void SlideTo(Slider slider, Vector2 pixel)
    {
        var canvas = UIDrawList.ScreenToCanvas(_rt.Screen, pixel);
        var t = slider.Transform;
        float width = slider.Width * MathF.Abs(t.WorldScale.X);
        if (width <= 0f) return;
        slider.SetFromFraction((canvas.X - (t.Position.X - width * 0.5f)) / width);
    }

    private SceneObject? TargetUnder(Vector2 pixel)
    {
        var items = UIDrawList.Build(_rt);
        var hit = UIDrawList.HitTest(items, UIDrawList.ScreenToCanvas(_rt.Screen, pixel));
        return hit?.Graphic.Object;
    }

    private static bool IsInteractable(SceneObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.Object.GetComponent<CanvasGroup>();
            if (g is { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }

    /// <summary>The nearest object at or above the hit one that handles presses: a button, else the hit object.</summary>
    private static SceneObject PressTarget(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<Button>() is not null) return t.Object;
        return hit;
    }
}
