namespace Flagflow.Engine;

/// <summary>Keys pressed during this frame, by name ("Escape", "Enter", ...). The host feeds them.</summary>
public sealed class Keys
{
    private readonly HashSet<string> _next = new(StringComparer.Ordinal);
    private readonly HashSet<string> _now = new(StringComparer.Ordinal);

    public void Feed(string key) => _next.Add(key);
    public bool WasPressed(string key) => _now.Contains(key);

    /// <param name="blocked">Keys pressed while input is blocked are dropped, not saved up for later.</param>
    internal void BeginFrame(bool blocked = false)
    {
        _now.Clear();
        if (!blocked) _now.UnionWith(_next);
        _next.Clear();
    }
}
