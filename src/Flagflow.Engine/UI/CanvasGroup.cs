namespace Flagflow.Engine.UI;

/// <summary>Fades and blocks a subtree: alpha multiplies into every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    /// <summary>When false the subtree's graphics let the pointer through.</summary>
    public bool BlocksPointer = true;
    /// <summary>When false the subtree's buttons do not click.</summary>
    public bool Interactable = true;
}
