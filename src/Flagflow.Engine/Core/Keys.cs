using System.Text;

namespace Flagflow.Engine;

/// <summary>
/// Keys pressed during this frame, by name ("Escape", "Enter", "Ctrl+Z", ...), the text typed and the files
/// dropped onto the window in it. The host feeds them.
/// </summary>
public sealed class Keys
{
    /// <summary>Typed text one frame may carry; a stuck source cannot grow it without bound.</summary>
    public const int MaxTypedPerFrame = 256;

    private readonly HashSet<string> _next = new(StringComparer.Ordinal);
    private readonly HashSet<string> _now = new(StringComparer.Ordinal);
    private readonly StringBuilder _nextText = new();
    private readonly List<string> _nextDrops = new();
    private readonly List<string> _drops = new();

    public void Feed(string key) => _next.Add(key);
    public bool WasPressed(string key) => _now.Contains(key);

    /// <summary>Characters typed (after the keyboard layout), for text fields.</summary>
    public void FeedText(string text)
    {
        foreach (var c in text)
            if (_nextText.Length < MaxTypedPerFrame && !char.IsControl(c)) _nextText.Append(c);
    }

    public void FeedDrop(string path) => _nextDrops.Add(path);

    /// <summary>What was typed this frame ("" most frames).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>Paths of the files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> Dropped => _drops;

    /// <param name="blocked">Keys pressed while input is blocked are dropped, not saved up for later.</param>
    internal void BeginFrame(bool blocked = false)
    {
        _now.Clear();
        if (!blocked) _now.UnionWith(_next);
        _next.Clear();
        Typed = blocked || _nextText.Length == 0 ? "" : _nextText.ToString();
        _nextText.Clear();
        _drops.Clear();
        // A file dropped while a scene switches waits for the next frame that takes input.
        if (!blocked) { _drops.AddRange(_nextDrops); _nextDrops.Clear(); }
    }
}
