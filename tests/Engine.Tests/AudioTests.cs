/*
 * Checks playback bookkeeping without a sound device: which voices exist, how loud they are, what
 * the played log records and which listener hears. Source puts a configured AudioSource into the
 * active scene, the test plays clips and steps the engine, and the voices are then read from
 * e.Audio. Where calls to the output matter, FakeBackend is attached first and records them in
 * order.
 */
using System.Numerics;
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class AudioTests
{
    static GameEngine NewEngine() => new(new EngineSettings { EchoLog = false, ThrowOnHookError = true });

    /// <summary>
    /// The samples are all silent, since only the length counts here: 0.3 s is 3000 samples at
    /// 10000 Hz.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 10000, new float[(int)(seconds * 10000)]);

    /// <summary>
    /// The setup runs while the component is added, before the object enters the scene, so that
    /// PlayOnActivate and the clip are in place when the source becomes active.
    /// </summary>
    static AudioSource Source(GameEngine e, string name, Vector3 at = default, Action<AudioSource>? setup = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var s = o.Add<AudioSource>(x => setup?.Invoke(x));
        e.Scenes.Active.Add(o);
        return s;
    }

    /// <summary>
    /// Records starts, stops and pauses in order, and keeps the latest gain of each voice still
    /// running. Voice numbers count up from 0 and are not reused, so a number in Calls identifies
    /// one start.
    /// </summary>
    sealed class FakeBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<int, float> Gain = new();
        int _next;
        public int Start(AudioClip clip, bool loop, float gain, float pan, float pitch) { Calls.Add("start " + clip.Name); Gain[_next] = gain; return _next++; }
        /// <summary>
        /// Not added to Calls, because updates would bury the starts and stops that tests compare.
        /// </summary>
        public void Update(int voice, float gain, float pan, float pitch) => Gain[voice] = gain;
        public void Stop(int voice) { Calls.Add("stop " + voice); Gain.Remove(voice); }
        public void SetPaused(bool paused) => Calls.Add("paused " + paused);
    }

    [Fact]
    public void Listener_volume_zero_silences_every_source()
    {
        using var e = NewEngine();
        var backend = new FakeBackend();
        e.Audio.Backend = backend;
        var music = Source(e, "Music", setup: s => { s.Clip = Clip("Loop", 2); s.Loop = true; s.PlayOnActivate = true; });
        var ui = Source(e, "Ui");
        ui.PlayOneShot(Clip("Click", 0.5f), 0.5f);
        e.Step();
        // The music comes first because it started on activation, before the one-shot was played.
        Assert.Equal(new[] { 1f, 0.5f }, e.Audio.Voices.Select(v => v.Gain));

        e.Audio.ListenerVolume = 0;
        e.Step();
        Assert.All(e.Audio.Voices, v => Assert.Equal(0f, v.Gain));
        Assert.All(backend.Gain.Values, g => Assert.Equal(0f, g));
        Assert.True(music.IsPlaying); // silent, not stopped: turning sound on brings the music back

        e.Audio.ListenerVolume = 1;
        e.Step();
        // Back at full gain in the same voice, with nothing played again.
        Assert.Equal(1f, e.Audio.Voices[0].Gain);
    }

    [Fact]
    public void A_copied_source_is_named_by_its_own_place_in_the_played_log()
    {
        using var e = NewEngine();
        var soldier = e.Scenes.Active.Create("Soldier");
        var gun = new SceneObject("Gun", soldier.Transform).Add<AudioSource>();
        var truck = e.Scenes.Active.Create("Truck");
        var shot = Clip("Shot", 0.01f);
        e.Step();
        gun.PlayOneShot(shot);
        var copy = soldier.Copy(parent: truck.Transform);
        copy.Transform.Find("Gun")!.SceneObject.Get<AudioSource>()!.PlayOneShot(shot);
        // The copy plays from under the truck, so its entry must show the full path there and not
        // the name of the source it was copied from.
        Assert.Equal(new[] { "Soldier/Gun", "Truck/Soldier/Gun" }, e.Audio.Played.Select(p => p.Source));
    }

    [Fact]
    public void The_played_log_keeps_recording_without_allocating_once_full()
    {
        using var e = NewEngine();
        var gun = Source(e, "Gun");
        var shot = Clip("Shot", 0.01f);
        void Frame()
        {
            gun.PlayOneShot(shot);
            e.Step();
        }
        // Past the log's length, so the steady part includes dropping its oldest entries.
        for (int i = 0; i < 2100; i++) Frame();
        // The lowest of three measurements counts, so a one-time allocation by the runtime in one
        // window does not fail the test.
        long quietest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Frame();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, quietest);
        // 2100 warm-up frames plus 3 * 300 measured ones. The count includes entries already
        // dropped from the log.
        Assert.Equal(3000, e.Audio.PlayedCount);
        Assert.Equal(("Shot", "Gun"), (e.Audio.Played[^1].Clip, e.Audio.Played[^1].Source));
    }

    [Fact]
    public void One_shots_overlap_and_are_recorded()
    {
        using var e = NewEngine();
        var gun = Source(e, "Gun");
        var shot = Clip("Shot", 0.3f);
        gun.PlayOneShot(shot);
        e.StepSeconds(0.1f);
        gun.PlayOneShot(shot, 0.5f);
        e.Step();
        Assert.Equal(2, e.Audio.Voices.Count);
        Assert.Equal(new[] { ("Shot", "Gun", 1f), ("Shot", "Gun", 0.5f) }, e.Audio.Played.Select(p => (p.Clip, p.Source, p.Volume)));
        // The first shot is now more than 0.35 s old and has passed its 0.3 s; the second is about
        // 0.05 s short of its end.
        e.StepSeconds(0.25f);
        Assert.Single(e.Audio.Voices); // the first has ended, the second goes on
        e.StepSeconds(0.2f);
        Assert.False(gun.IsPlaying);
    }

    [Fact]
    public void Looping_plays_on_and_sounds_run_while_the_game_is_frozen()
    {
        using var e = NewEngine();
        var loop = Source(e, "Music", setup: s => { s.Clip = Clip("Loop", 0.5f); s.Loop = true; });
        var jingle = Source(e, "Jingle", setup: s => s.Clip = Clip("Win", 0.5f));
        loop.Play();
        jingle.Play();
        e.Time.Scale = 0; // a result screen froze the game
        e.StepSeconds(0.3f);
        Assert.InRange(jingle.Time, 0.28f, 0.32f);
        e.StepSeconds(0.4f);
        // 0.7 s have passed in real time, beyond the 0.5 s jingle, although game time stands
        // still.
        Assert.False(jingle.IsPlaying);
        Assert.True(loop.IsPlaying);
        Assert.InRange(loop.Time, 0.18f, 0.22f); // 0.7 s into a 0.5 s loop

        // Unlike a time scale of 0, this pause does stop sounds: the playing position must not
        // move at all.
        e.Audio.Paused = true;
        float t = loop.Time;
        e.StepSeconds(1f);
        Assert.Equal(t, loop.Time);
        e.Audio.Paused = false;

        // Deactivating the object ends its sound, even a looping one.
        loop.SceneObject.SetActive(false);
        Assert.False(loop.IsPlaying);
    }

    /// <summary>
    /// The expected gain is 1 - blend * (distance - 1) / 9, with the fraction held between 0 and 1.
    /// At 5.5 the fraction is 0.5, so a blend of 1 gives 0.5 and a blend of 0.5 gives 0.75.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f)]    // inside the minimum distance
    [InlineData(1f, 5.5f, 0.5f)]  // halfway from 1 to 10
    [InlineData(1f, 10f, 0f)]     // at the maximum
    [InlineData(0.5f, 5.5f, 0.75f)] // half 3D: half the fade
    [InlineData(0f, 50f, 1f)]     // 2D ignores distance
    public void Three_d_sounds_fade_linearly_to_the_maximum_distance(float blend, float distance, float gain)
    {
        using var e = NewEngine();
        var ear = new SceneObject("Ear");
        ear.Add<AudioListener>();
        e.Scenes.Active.Add(ear);
        var zombie = Source(e, "Zombie", new Vector3(distance, 0, 0), s => { s.SpatialBlend = blend; s.MinDistance = 1; s.MaxDistance = 10; s.RollOff = RollOff.Linear; });
        zombie.PlayOneShot(Clip("Groan", 1));
        e.Step();
        var v = Assert.Single(e.Audio.Voices);
        Assert.Equal(gain, v.Gain, 3);
        // A 2D sound has no direction and a silent one no audible side, so pan is checked only for
        // the other rows.
        if (blend > 0 && gain > 0) Assert.True(v.Pan > 0, "a sound to the right pans right");
    }

    [Fact]
    public void A_silent_runs_gains_follow_the_source_when_read()
    {
        // No backend is attached, so nothing but the reads below asks for the gains.
        using var e = NewEngine();
        var ear = new SceneObject("Ear");
        ear.Add<AudioListener>();
        e.Scenes.Active.Add(ear);
        var zombie = Source(e, "Zombie", new Vector3(5.5f, 0, 0), s => { s.SpatialBlend = 1; s.MinDistance = 1; s.MaxDistance = 10; s.RollOff = RollOff.Linear; s.Loop = true; });
        zombie.Clip = Clip("Groan", 5);
        zombie.Play();
        e.Step();
        Assert.Equal(0.5f, e.Audio.Voices[0].Gain, 3);
        // At the minimum distance the fade has not begun, so the gain must rise from 0.5 to 1.
        zombie.Transform.Position = new Vector3(1f, 0, 0);
        e.Step();
        e.Step();
        Assert.Equal(1f, e.Audio.Voices[0].Gain, 3);
        e.Audio.MasterVolume = 0.5f;
        // No step follows the volume change: the gain is up to date when it is read.
        Assert.Equal(0.5f, e.Audio.Voices[0].Gain, 3);
    }

    [Fact]
    public void Stopping_and_destroying_end_voices_on_the_backend()
    {
        using var e = NewEngine();
        var backend = new FakeBackend();
        e.Audio.Backend = backend;
        var s = Source(e, "S", setup: x => x.Clip = Clip("A", 5));
        s.Play();
        // Play on a source that is already playing stops voice 0 and starts voice 1.
        s.Play(); // restarts: one voice
        Assert.Single(e.Audio.Voices);
        s.PlayOneShot(Clip("B", 5));
        e.Step();
        SceneObject.Destroy(s.SceneObject);
        e.Step();
        Assert.Empty(e.Audio.Voices);
        // The one-shot is voice 2, and destroying the object stops it before voice 1, the newest
        // first. Pause calls are filtered out because they say nothing about voices.
        Assert.Equal(new[] { "start A", "stop 0", "start A", "start B", "stop 2", "stop 1" }, backend.Calls.Where(c => !c.StartsWith("paused")));
    }

    [Fact]
    public void When_the_newest_listener_goes_the_one_before_it_hears_again()
    {
        using var e = NewEngine();
        var first = e.Scenes.Active.Create("Eye").Add<AudioListener>();
        var second = e.Scenes.Active.Create("BulletCam").Add<AudioListener>();
        // The listener activated last is the one that hears.
        Assert.Same(second, e.Audio.Listener);
        second.SceneObject.SetActive(false);
        Assert.Same(first, e.Audio.Listener);
        first.SceneObject.SetActive(false);
        // With no active listener left the property is null, not the last one used.
        Assert.Null(e.Audio.Listener);
    }
}
