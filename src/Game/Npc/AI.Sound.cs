/*
 * Plays voice clips at slightly varied pitch and loops footsteps at the pace SetSpeed leaves in
 * stepInterval.
 */
using System.Collections;
using Deadwave.Engine;
using Deadwave.Kits;

namespace Deadwave.Game;

// The NPC's voice (orders, jokes, taunts, alerts) and its footsteps.
public partial class AI
{
    /// <summary>
    /// OnActivate starts jokePlaying at minus twice the clip length, so a 3 s joke gives -6 + 3 =
    /// -3, already past.
    /// </summary>
    bool VoiceFree => jokeFx == null || jokePlaying + jokeFx.Length < Now;

    void Voice(AudioClip? clip, float volume)
    {
        if (clip == null || vocalFx == null || !vocalFx.IsActiveAndEnabled) return;
        vocalFx.Pitch = Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.PlayOneShot(clip, volume);
    }

    void VoiceFrom(IReadOnlyList<AudioClip> clips, float volume)
    {
        if (clips.Count > 0) Voice(clips[Random.Range(0, clips.Count)], volume);
    }

    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Count > 0 && stepInterval > 0f && footstepsFx != null && footstepsFx.IsActiveAndEnabled)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[Random.Range(0, footSteps.Count)]);
            }
            // Standing still sets stepInterval to -1, so the loop polls each frame and steps
            // promptly on moving; a pace change waits out the current interval.
            if (stepInterval > 0f) yield return Wait.Seconds(stepInterval);
            else yield return Wait.NextFrame;
        }
    }
}
