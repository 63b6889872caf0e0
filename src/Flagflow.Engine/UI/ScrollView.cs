namespace Flagflow.Engine.UI;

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
