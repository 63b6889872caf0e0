namespace Flagflow.Engine.Tweening;

public enum Ease
{
    /// <summary>The ease a tween gets when none is named: a gentle ease-out.</summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
    InOutBack,
}
