/*
 * Gives callers one shared handler whose per-event methods all play their clip through a single
 * one-shot path. Activation must come first, since it finds the audio source and publishes the
 * instance. Each frame then copies the stored switches into volumes, so a settings change needs
 * only to write the stored value.
 */
using Deadwave.Engine;

namespace Deadwave.Game;

/// <summary>
/// Plays the interface and result sounds and, every frame, applies the stored sound and music switches:
/// sound off silences everything (the listener), music off silences the background music source.
/// </summary>
public class SoundHandler : Behaviour
{
    public static SoundHandler? Instance { get => EngineRegistry.Get<SoundHandler>(); set => EngineRegistry.Set(value); }
    public AudioClip? _positiveBTnClick;
    public AudioClip? _negativeBtnClick;
    public AudioClip? _levelBtnClick;
    public AudioClip? _playSound;
    public AudioClip? _weaponChange;
    public AudioClip? _chapterChange;
    public AudioClip? _completeSound;
    public AudioClip? _failSound;
    public AudioSource? _uiAudio;
    public AudioSource? _backGroundMusic;

    protected override void OnActivate()
    {
        // Replaces any source assigned beforehand, with null when this object has none; OnStart
        // then logs the error and clips stay silent.
        _uiAudio = SceneObject.Get<AudioSource>();
        Instance = this;
    }

    protected override void OnStart()
    {
        if (_uiAudio == null) Log.Error($"scene requirement: SoundHandler on '{SceneObject.Transform.Path}' has no AudioSource on its object");
    }

    protected override void OnDestroy()
    {
        // A handler activated later may already hold the slot, so only the current holder clears
        // it.
        if (Instance == this) Instance = null;
    }

    protected override void OnFrame()
    {
        // Overwrites volumes set elsewhere: a direct SoundOff call lasts only until the next frame
        // if the stored switch is on.
        if (GameControlData.SoundSetting) SoundOn(); else SoundOff();
        if (GameControlData.MusicSetting) MusicOn(); else MusicOff();
    }

    void PlayOnce(AudioClip? clip)
    {
        if (clip != null) _uiAudio?.PlayOneShot(clip);
    }

    public void PlayCompleteSound() => PlayOnce(_completeSound);
    public void PlayFailedSound() => PlayOnce(_failSound);
    public void OnClickLevel() => PlayOnce(_levelBtnClick);
    public void OnButtonClickPositive() => PlayOnce(_positiveBTnClick);
    public void OnButtonClickNegative() => PlayOnce(_negativeBtnClick);
    public void OnClickPlay() => PlayOnce(_playSound);
    public void OnWeaponChange() => PlayOnce(_weaponChange);
    public void OnChapterChange() => PlayOnce(_chapterChange);

    public void SoundOff() => Engine.Audio.ListenerVolume = 0f;
    public void SoundOn() => Engine.Audio.ListenerVolume = 1f;

    public void MusicOff()
    {
        // Only the volume drops; the source is not stopped or paused.
        if (_backGroundMusic != null) _backGroundMusic.Volume = 0f;
    }

    public void MusicOn()
    {
        if (_backGroundMusic != null) _backGroundMusic.Volume = 1f;
    }
}
