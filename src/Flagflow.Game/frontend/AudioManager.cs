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
        // A few one-shot sources ready before the first flag falls.
        while (_idleOneShots.Count < OneShotsReady) _idleOneShots.Add(Object.AddComponent<AudioSource>());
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

    // One-shot sources are kept and reused once their time is up, so a flag knocked makes no garbage.
    private const int OneShotsReady = 4, OneShotsRoom = 32;
    private readonly List<AudioSource> _idleOneShots = new(OneShotsRoom);
    private readonly List<AudioSource> _liveOneShots = new(OneShotsRoom);
    private readonly List<double> _liveUntil = new(OneShotsRoom);

    /// <summary>A source outside the effect group, its volume fixed by the setting now, freed when its time is up.</summary>
    private void PlayOneShot(AudioClip clip, float lifetime)
    {
        AudioSource source;
        if (_idleOneShots.Count > 0)
        {
            source = _idleOneShots[^1];
            _idleOneShots.RemoveAt(_idleOneShots.Count - 1);
        }
        else source = Object.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = DataManager.isSoundMute ? 0f : 1f;
        source.Play();
        _liveOneShots.Add(source);
        _liveUntil.Add(Runtime.Clock.Time + Math.Max(0f, lifetime));
    }

    protected override void OnUpdate()
    {
        var now = Runtime.Clock.Time;
        for (int i = _liveOneShots.Count - 1; i >= 0; i--)
        {
            if (_liveUntil[i] > now) continue;
            var source = _liveOneShots[i];
            source.Stop();
            source.Clip = null;
            _liveOneShots.RemoveAt(i);
            _liveUntil.RemoveAt(i);
            if (!source.IsDestroyed) _idleOneShots.Add(source);
        }
    }

    /// <summary>The sources on this object now in use: the one-shots still within their time and the rest.</summary>
    public int OneShotCount => Object.GetComponents<AudioSource>().Count() - _idleOneShots.Count;
}
