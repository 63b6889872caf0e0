namespace Flagflow.Engine.UI;

/// <summary>The root of a UI tree on the reference canvas (as high as the game sets it), origin at the centre, y up.</summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; higher ones are on top and get the pointer first.</summary>
    public int SortingOrder;
}

/// <summary>Draws this subtree (and hit-tests it) at its own order, above or below the rest of its canvas.</summary>
public sealed class SortingOverride : Component
{
    public int Order;
}

/// <summary>Fades and blocks a subtree: alpha multiplies into every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    /// <summary>When false the subtree's graphics let the pointer through.</summary>
    public bool BlocksPointer = true;
    /// <summary>When false the subtree's buttons do not click.</summary>
    public bool Interactable = true;
}

/// <summary>A highlight ring drawn around the graphic on the same object while enabled.</summary>
public sealed class Outline : Component
{
    public Color Color = new(1f, 0.85f, 0.3f);
    public float Width = 6f;
}
