namespace Flagflow.Engine.UI;

/// <summary>The root of a UI tree on the reference canvas (as high as the game sets it), origin at the centre, y up.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; higher ones are on top and get the pointer first.</summary>
    public int SortingOrder;
}
