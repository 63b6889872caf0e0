using Flagflow.Engine;
using Flagflow.Engine.Animation;

namespace Flagflow.Game.Frontend;

/// <summary>Wraps the animator that covers ("Start") and uncovers ("End") the screen during a scene switch.</summary>
public sealed class Transition : Component
{
    public Animator animator = null!;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"Transition on '{Object.Name}' has no animator.");
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
    }

    public void StartTrans() => animator.SetTrigger("Start");
    public void EndTrans() => animator.SetTrigger("End");
    public bool IsAnimationDone() => animator.NormalizedTime >= 1f;
}
