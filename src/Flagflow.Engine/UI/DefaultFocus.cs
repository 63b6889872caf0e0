namespace Flagflow.Engine.UI;

/// <summary>Marks the control that takes the focus when its panel comes up (else the first in reading order does).</summary>
public sealed class DefaultFocus : Component
{
}
