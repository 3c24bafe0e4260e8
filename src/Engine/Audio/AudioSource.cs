using System.Numerics;

namespace Deadwave.Engine;

/// <summary>How a 3D sound fades with distance.</summary>
public enum RollOff
{
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,
    /// <summary>Inverse distance from the minimum distance, cut to silence at the maximum.</summary>
    Logarithmic,
}

/// <summary>
/// Plays clips from its object's position. 2D sounds (spatial blend 0) are heard the same everywhere; 3D ones
/// (blend 1) fade with distance from the listener and pan to its side. Voices run on real time, so interface
/// and result sounds are heard while the game is frozen; pausing the audio system pauses them all.
/// </summary>
/// <summary>The player's volume groups: music has its own, everything else is an effect.</summary>
public enum AudioGroup { Effects, Music }

public sealed class AudioSource : Behaviour
{
    float _volume = 1f, _pitch = 1f, _blend;
    float _min = 1f, _max = 500f;
    bool _warnedNoClip;

    public AudioClip? Clip { get; set; }

    public float Volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed (and pitch); 0.01..3.</summary>
    public float Pitch { get => _pitch; set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f); }

    public bool Loop { get; set; }

    /// <summary>Starts <see cref="Clip"/> each time the source becomes active.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>0 plain 2D .. 1 fully 3D.</summary>
    public float SpatialBlend { get => _blend; set => _blend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public float MinDistance { get => _min; set => _min = MathF.Max(0f, value); }
    public float MaxDistance { get => _max; set => _max = MathF.Max(0.001f, value); }

    public RollOff RollOff { get; set; } = RollOff.Linear;

    public bool Mute { get; set; }

    /// <summary>Which of the player's volumes scales this source.</summary>
    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>Kept for scenes that set it; pitch does not shift with speed.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>Whether any voice of this source is sounding.</summary>
    public bool IsPlaying => GameEngine.HasCurrent && Engine.Audio.IsPlaying(this);

    /// <summary>Seconds into the clip started by <see cref="Play"/>; 0 when it is not playing.</summary>
    public new float Time => GameEngine.HasCurrent ? Engine.Audio.MainVoiceTime(this) : 0f;

    /// <summary>Starts <see cref="Clip"/> from the start (restarting it if it is playing).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            if (!_warnedNoClip) { _warnedNoClip = true; Log.Warning($"audio source '{Transform.Path}' was told to play but has no clip"); }
            return;
        }
        if (!IsActiveAndEnabled) { Log.Warning($"audio source '{Transform.Path}' is inactive: cannot play \"{Clip.Name}\""); return; }
        Engine.Audio.StartVoice(this, Clip, 1f, main: true);
    }

    string? _path;
    Transform? _pathParent;
    string? _pathName;

    // The record of played sounds names the source; building the path on every shot would make garbage.
    internal string PathForRecord()
    {
        var parent = Transform.Parent;
        if (_path == null || parent != _pathParent || !ReferenceEquals(_pathName, SceneObject.Name))
        {
            _path = Transform.Path;
            _pathParent = parent;
            _pathName = SceneObject.Name;
        }
        return _path;
    }

    /// <summary>Plays a clip once over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) { Log.Warning($"audio source '{Transform.Path}' was given no clip to play once"); return; }
        if (!IsActiveAndEnabled) { Log.Warning($"audio source '{Transform.Path}' is inactive: cannot play \"{clip.Name}\""); return; }
        Engine.Audio.StartVoice(this, clip, float.IsNaN(volumeScale) ? 0f : MathF.Max(0f, volumeScale), main: false);
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        if (GameEngine.HasCurrent) Engine.Audio.StopVoices(this);
    }

    /// <summary>Gain from distance alone (1 for 2D sounds).</summary>
    public float DistanceGain(float distance)
    {
        float d3;
        if (distance <= _min) d3 = 1f;
        else if (distance >= _max) d3 = 0f;
        else if (RollOff == RollOff.Linear) d3 = 1f - (distance - _min) / MathF.Max(1e-6f, _max - _min);
        else d3 = _min > 0 ? _min / distance : 0f;
        return 1f - _blend + _blend * d3;
    }

    internal Vector3 WorldPosition => Transform.Position;

    protected internal override void OnActivate()
    {
        // The name for the record is made as the source goes live, not at its first sound in a fight.
        PathForRecord();
        if (PlayOnActivate && Clip != null) Play();
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnCopied()
    {
        _warnedNoClip = false;
        // The copy's parent reference points into the copy, which would pass for the original's path.
        _path = null;
    }
}
