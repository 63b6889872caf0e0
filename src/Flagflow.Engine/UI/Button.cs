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
