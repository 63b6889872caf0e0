namespace Flagflow.Engine.Fluid;

/// <summary>
/// A marker the ball fluid looks for on scene objects. It counts while it is enabled; removing or disabling it
/// takes effect from the very next step.
/// </summary>
public abstract class FluidPart : Component
{
    internal bool Live;

    protected internal override void OnEnable()
    {
        if (Live) return;
        Live = true;
        FluidSystem.Of(Runtime).Attach(this);
    }

    protected internal override void OnDisable() => Off();

    protected internal override void OnDestroy() => Off();

    protected internal override void OnCopied() => Live = false;

    private void Off()
    {
        if (!Live) return;
        Live = false;
        FluidSystem.Of(Runtime).Detach(this);
    }
}
