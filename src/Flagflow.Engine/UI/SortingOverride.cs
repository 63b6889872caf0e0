namespace Flagflow.Engine.UI;

/// <summary>Draws this subtree (and hit-tests it) at its own order, above or below the rest of its canvas.</summary>
public sealed class SortingOverride : Component
{
    public int Order;
}
