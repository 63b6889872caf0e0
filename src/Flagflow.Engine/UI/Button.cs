namespace Flagflow.Engine.UI;

/// <summary>Clicks when the pointer is pressed and released on it. Handlers are bound in the scene setup.</summary>
public sealed class Button : Component
{
    private List<Action> _onClick = new();
    public bool Interactable = true;

    public void AddListener(Action handler) => _onClick.Add(handler);
    public void RemoveAllListeners() => _onClick.Clear();
    public int ListenerCount => _onClick.Count;

    /// <summary>Runs the handlers as a click would.</summary>
    public void Click()
    {
        foreach (var h in _onClick.ToArray()) h();
    }

    protected internal override void OnCopied() => _onClick = new List<Action>(_onClick);
}

/// <summary>Lets the pointer (drag or wheel) move <see cref="Content"/> vertically; the graphic on this object is the viewport.</summary>
public sealed class ScrollView : Component
{
    public Transform? Content;
    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float WheelStep = 160f;
    private List<Action> _onScrolled = new();

    public void AddScrollListener(Action handler) => _onScrolled.Add(handler);

    /// <summary>Moves the content by dy canvas units and tells the listeners.</summary>
    public void ScrollBy(float dy)
    {
        if (Content is null || dy == 0f) return;
        Content.LocalPosition.Y += dy;
        foreach (var h in _onScrolled.ToArray()) h();
    }

    protected internal override void OnCopied() => _onScrolled = new List<Action>(_onScrolled);
}
