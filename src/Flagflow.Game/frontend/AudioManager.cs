using Flagflow.Engine;
using Flagflow.Engine.Audio;

namespace Flagflow.Game;

/// <summary>Music, sound effects and the haptics that go with them, for the whole run.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager instance = null!;

    public AudioSource BGMSource = null!;
    public AudioClip mainBGM = null!;
    public AudioClip gameBGM = null!;
    /// <summary>The level tracks, taken in turn by level number; <see cref="gameBGM"/> is the one now chosen.</summary>
    public AudioClip[] gameBGMTracks = [];
    public AudioSource clickSource = null!;
    public AudioSource switchSource = null!;
    public AudioSource rewardSource = null!;
    public AudioSource victorySource = null!;
    public AudioSource failureSource = null!;
    public AudioSource dragSource = null!;
    public AudioSource letSource = null!;
    public AudioClip emissionSound = null!;
    public AudioClip flagSound = null!;
    public SceneObject soundSourceParent = null!;

    protected override void OnCreate()
    {
        CrossScene.Claim(ref instance, this);
    }

    protected override void OnStart()
    {
        UpdateMusicState();
        UpdateSoundState();
    }

    public void PlayMainBGM() => PlayMusic(mainBGM, 0.4f);
    public void PlayGameBGM()
    {
        if (gameBGMTracks.Length > 0) gameBGM = GameBGMFor(Config.curLevelNum);
        PlayMusic(gameBGM, 0.2f);
    }

    /// <summary>Level 1 plays the first track, level 2 the second, and so on round, so an evening hears them all.</summary>
    public AudioClip GameBGMFor(int levelNumber)
    {
        int n = gameBGMTracks.Length;
        return gameBGMTracks[(((levelNumber - 1) % n) + n) % n];
    }

    private void PlayMusic(AudioClip clip, float volume)
    {
        BGMSource.Clip = clip;
        BGMSource.Volume = volume;
        BGMSource.Play();
    }

    public void UpdateMusicState() => BGMSource.Mute = DataManager.isMusicMute;
    public void UpdateSoundState() => soundSourceParent.SetActive(!DataManager.isSoundMute);
    public void MuteSound() => soundSourceParent.SetActive(false);
    public void PauseBGM() => BGMSource.Pause();

    public void ContinueBGM()
    {
        BGMSource.Pause();
        BGMSource.Resume();
    }

    public void PlayClickSound() { clickSource.Play(); Haptics.Play(Haptics.Kind.Selection); }
    public void PlaySwitchSound() { switchSource.Play(); Haptics.Play(Haptics.Kind.MediumImpact); }
    public void PlayRewardSound() { rewardSource.Play(); Haptics.Play(Haptics.Kind.MediumImpact); }
    public void PlayVictorySound() { victorySource.Play(); Haptics.Play(Haptics.Kind.Success); }
    public void PlayFailureSound() { failureSource.Play(); Haptics.Play(Haptics.Kind.Failure); }
    public void PlayDragSound() => dragSource.Play();
    public void PlayLetSound() => letSource.Play();

    public void PlayEmissionSound() => PlayOneShot(emissionSound, 3f);

    public void PlayFlagSound()
    {
        PlayOneShot(flagSound, 2f);
        Haptics.Play(Haptics.Kind.MediumImpact);
    }

    /// <summary>A fresh source outside the effect group, its volume fixed by the setting now, removed by timer.</summary>
    private void PlayOneShot(AudioClip clip, float lifetime)
    {
        var source = Object.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = DataManager.isSoundMute ? 0f : 1f;
        source.Play();
        ScheduleCall("RemoveOneShot", lifetime, () => SceneObject.Destroy(source));
    }

    /// <summary>The one-shot sources now alive (for the output and tests).</summary>
    public int OneShotCount => Object.GetComponents<AudioSource>().Count();
}
