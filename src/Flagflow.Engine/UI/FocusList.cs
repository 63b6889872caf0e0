namespace Flagflow.Engine.UI;

/// <summary>
/// Controls that the focus walks in order rather than by where they stand (the nodes of a long scrolling map):
/// Up and Down go to the next and previous item, Page Up and Page Down by <see cref="PageSize"/>, Home and End to
/// the ends; Tab treats the whole list as one stop. Items off screen may take the focus; a scroll view above them
/// is scrolled to keep the focused one between <see cref="ViewBottom"/> and <see cref="ViewTop"/> (canvas units).
/// </summary>
public sealed class FocusList : Component
{
    public List<SceneObject> Items = new();
    public int PageSize = 5;
    public float ViewTop = 700f;
    public float ViewBottom = -700f;
    /// <summary>Whether "Up" goes to the next item (a map that climbs) or the previous one (a list read downwards).</summary>
    public bool UpIsNext = true;

    /// <summary>The item that last had the focus: Tab coming back to the list returns to it.</summary>
    public SceneObject? Remembered { get; internal set; }

    protected internal override void OnCopied() => Items = new List<SceneObject>(Items);
}
