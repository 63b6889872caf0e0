namespace Flagflow.Engine.UI;

/// <summary>
/// A horizontal bar with a value in 0..1. While <see cref="Interactable"/>, the pointer sets it by pressing or
/// dragging along the bar and the focus moves it by <see cref="Step"/>; the value moves in whole steps.
/// </summary>
public sealed class Slider : Graphic
{
    public Slider() { PointerTarget = false; }
    private float _value;
    public float Value { get => _value; set => _value = Math.Clamp(value, 0f, 1f); }
    public Color FillColor = new(0.4f, 0.8f, 0.5f);

    private bool _interactable;
    /// <summary>Whether the player may move it; a display bar (a loading bar) is not.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; PointerTarget = value; }
    }

    /// <summary>The value's step, for the keys and for the pointer alike.</summary>
    public float Step = 0.05f;

    private List<Action<float>> _onChanged = new();
    public void AddListener(Action<float> handler) => _onChanged.Add(handler);

    /// <summary>Moves by whole steps, as a key or pad press does.</summary>
    public void Nudge(int steps) => Set(Value + steps * Step);

    /// <summary>Sets the value from a point along the bar (0 at its left end, 1 at its right).</summary>
    public void SetFromFraction(float fraction) => Set(fraction);

    private void Set(float v)
    {
        if (Step > 0f) v = MathF.Round(v / Step) * Step;
        v = Math.Clamp(v, 0f, 1f);
        if (MathF.Abs(v - _value) < 1e-5f) return;
        _value = v;
        foreach (var h in _onChanged.ToArray()) h(v);
    }

    protected internal override void OnCopied() => _onChanged = new List<Action<float>>(_onChanged);
}
