namespace Deadwave.Engine;

/// <summary>The sound output the window host provides: native voices started, steered each frame and stopped.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of a clip at a gain (0..1), pan (-1 left .. 1 right) and pitch; returns its handle.</summary>
    int Start(AudioClip clip, bool loop, float gain, float pan, float pitch);

    void Update(int voice, float gain, float pan, float pitch);

    void Stop(int voice);

    void SetPaused(bool paused);
}

/// <summary>One sound that was started: what, from where, how loud, when (unscaled seconds).</summary>
public readonly record struct PlayedSound(string Clip, string Source, float Volume, double Time);
