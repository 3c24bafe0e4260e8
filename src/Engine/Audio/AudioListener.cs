namespace Deadwave.Engine;

/// <summary>The ear: 3D sounds are heard from this object's position and facing.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnActivate() => Engine.Audio.SetListener(this);
    protected internal override void OnDeactivate() => Engine.Audio.ClearListener(this);
}
