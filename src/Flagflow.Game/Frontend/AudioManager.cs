using Flagflow.Engine;
using Flagflow.Engine.Audio;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;

namespace Flagflow.Game.Frontend;

/// <summary>Music, sound effects and the haptics that go with them, for the whole run.</summary>
public sealed class AudioManager : Component
{
    public static ref AudioManager instance => ref PlayerState.Current.audioManager;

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
        // A few one-shot sources ready before the first flag falls.
        while (_idleOneShots.Count < OneShotsReady) _idleOneShots.Add(Object.AddComponent<AudioSource>());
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
        FreeEndedOneShots();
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
        source.Volume = DataManager.isSoundMute || isAway ? 0f : DataManager.soundVolume / 100f;
        source.Play();
        _liveOneShots.Add(source);
        _liveUntil.Add(Runtime.Clock.Time + Math.Max(0f, lifetime));
    }

    private void FreeEndedOneShots()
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
