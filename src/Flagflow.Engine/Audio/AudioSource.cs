namespace Flagflow.Engine.Audio;

/// <summary>
/// Plays one clip. Its play position advances with unscaled time whether or not anything is heard, so a muted
/// track keeps running and a missing sound device changes nothing but what is heard.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Mute;
    public bool Loop;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Play position in seconds.</summary>
    public float Time { get; set; }
    /// <summary>Raised each time playback starts from the beginning (for the output backend and tests).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Whether a listener would hear it now: playing, active, unmuted and with volume.</summary>
    public bool IsAudible => IsPlaying && !IsPaused && IsActiveAndEnabled && !Mute && Volume > 0f && Clip is not null;

    public void Play()
    {
        IsPlaying = Clip is not null;
        IsPaused = false;
        Time = 0f;
        PlayCount++;
    }

    public void Pause() { if (IsPlaying) IsPaused = true; }

    /// <summary>Resumes where it was paused; starts it from the beginning if it is not playing at all.</summary>
    public void Resume()
    {
        if (IsPlaying && IsPaused) { IsPaused = false; return; }
        if (!IsPlaying) Play();
    }

    public void Stop() { IsPlaying = false; IsPaused = false; Time = 0f; }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || IsPaused || Clip is null) return;
        Time += Runtime.Clock.UnscaledDeltaTime;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0f) Time %= Clip.Length;
        else { IsPlaying = false; Time = 0f; }
    }
}
