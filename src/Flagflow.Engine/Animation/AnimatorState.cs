namespace Flagflow.Engine.Animation;

/// <summary>One clip of an <see cref="Animator"/>: a duration and what it does to the scene at each normalized time.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float duration, Action<float> sample, bool loop = false)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
        Sample = sample;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    /// <summary>Applies the clip at normalized time 0..1.</summary>
    public Action<float> Sample { get; }
}
