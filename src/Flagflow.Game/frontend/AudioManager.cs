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
        foreach (var s in EffectSources()) _effectBase[s] = s.Volume;
        UpdateMusicState();
        UpdateSoundState();
        UpdateVolume();
    }

    /// <summary>The track's own volume (hub 0.4, level 0.2) before the player's music volume scales it.</summary>
    private float _musicBase = 1f;
    /// <summary>Each effect source's volume from the scene setup, before the sound volume scales it.</summary>
    private readonly Dictionary<AudioSource, float> _effectBase = new();
    /// <summary>Whether the window is away and the game has gone quiet for it.</summary>
    public bool isAway;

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
        _musicBase = volume;
        BGMSource.Volume = volume * DataManager.musicVolume / 100f;
        BGMSource.Play();
        if (isAway) BGMSource.Pause();
    }

    private IEnumerable<AudioSource> EffectSources() =>
        new[] { clickSource, switchSource, rewardSource, victorySource, failureSource, dragSource, letSource }.Where(s => s is not null);

    /// <summary>Applies the two volume sliders: the track's volume and every effect's, each scaled from its own.</summary>
    public void UpdateVolume()
    {
        BGMSource.Volume = _musicBase * DataManager.musicVolume / 100f;
        foreach (var (source, volume) in _effectBase) source.Volume = volume * DataManager.soundVolume / 100f;
    }

    // The window in the background: the game goes quiet (and a level pauses) until it has the focus again.
    protected override void OnUpdate()
    {
        bool away = !Runtime.HasFocus && !DataManager.isBackgroundPauseOff;
        if (away == isAway) return;
        isAway = away;
        if (away)
        {
            PauseBGM();
            MuteSound();
            PauseMenu.instance?.OpenForFocusLoss();
        }
        else if (AdMobManager.instance is not { isAdOnScreen: true })
        {
            ContinueBGM();
            UpdateSoundState();
        }
    }

    public void UpdateMusicState() => BGMSource.Mute = DataManager.isMusicMute;
    public void UpdateSoundState() => soundSourceParent.SetActive(!DataManager.isSoundMute && !isAway);
    public void MuteSound() => soundSourceParent.SetActive(false);
    public void PauseBGM() => BGMSource.Pause();

    public void ContinueBGM()
    {
        BGMSource.Pause();
        BGMSource.Resume();
    }

    /// <summary>
    /// The haptic is requested even while sounds are muted; Setting turns haptics on and off
    /// separately through Haptics.Enabled.
    /// </summary>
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
        source.Volume = DataManager.isSoundMute || isAway ? 0f : DataManager.soundVolume / 100f;
        source.Play();
        ScheduleCall("RemoveOneShot", lifetime, () => SceneObject.Destroy(source));
    }

    /// <summary>The one-shot sources now alive (for the output and tests).</summary>
    public int OneShotCount => Object.GetComponents<AudioSource>().Count();
}
