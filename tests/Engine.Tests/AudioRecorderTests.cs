/*
 * Checks the sound that an AudioRecorder writes to disk, along with the limiter and the music
 * ducking that shape it. Most tests attach a recorder to an engine, play generated clips while
 * stepping simulated time, and then read either the voices' gains or the WAV file itself. Clips of
 * constant level make the expected mix a plain sum, and sines test peaks. Where ReadLeft is used,
 * the recorder must be detached and disposed first, so that the file is complete.
 */
using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class AudioRecorderTests : IDisposable
{
    readonly string _path = Path.Combine(Path.GetTempPath(), "dw-rec-" + Guid.NewGuid().ToString("N") + ".wav");

    /// <summary>
    /// File.Delete accepts a missing file, which matters for the test that records to another path.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// A constant signal makes the mean of a time window equal to level times gain. For example,
    /// 0.25 s gives 2000 samples.
    /// </summary>
    static AudioClip Dc(string name, float seconds, float level) => new(name, 8000, Enumerable.Repeat(level, (int)(seconds * 8000)).ToArray());

    /// <summary>Left-channel samples of the written file, as -1..1.</summary>
    float[] ReadLeft()
    {
        var bytes = File.ReadAllBytes(_path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The header takes 44 bytes, and the size of the sample data stands at offset 40.
        int data = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, data);
        var left = new float[data / 4];
        // A frame is 4 bytes, a left and a right 16-bit sample, so the left one of frame i starts
        // at 44 + 4 * i. Dividing by 32767 maps full scale to 1.
        for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToInt16(bytes, 44 + 4 * i) / 32767f;
        return left;
    }

    /// <summary>
    /// Averages the samples between two times in seconds. Callers choose windows a little inside
    /// each section, so its edges do not blur the result.
    /// </summary>
    static float Mean(float[] s, double from, double to) =>
        s.Skip((int)(from * AudioRecorder.SampleRate)).Take((int)((to - from) * AudioRecorder.SampleRate)).Average();

    [Fact]
    public void MusicLoopsAShotEndsAndVolumesScaleWhatIsWritten()
    {
        using (var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true }))
        using (var rec = new AudioRecorder(_path))
        {
            e.Audio.Recorder = rec;
            e.Audio.MusicDuckDepth = 0f; // the plain sum of the gains; the ducking has its own test
            var o = new SceneObject("Sounds");
            var music = o.Add<AudioSource>(a => { a.Clip = Dc("loop", 0.25f, 0.2f); a.Loop = true; a.Group = AudioGroup.Music; });
            var shots = o.Add<AudioSource>();
            e.Scenes.Active.Add(o);
            e.Step();
            music.Play();
            shots.PlayOneShot(Dc("shot", 0.3f, 0.6f));
            e.StepSeconds(1f);                  // 0..1 s: music 0.2 under the shot 0.6 for its 0.3 s
            e.Audio.MusicVolume = 0.5f;
            e.StepSeconds(1f);                  // 1..2 s: music at half
            e.Audio.ListenerVolume = 0f;        // the sound switch off
            e.StepSeconds(0.5f);
            // Detached before the using block ends, so the engine no longer holds the recorder
            // when it is disposed and the file is read.
            e.Audio.Recorder = null;
        }
        var s = ReadLeft();
        // The steps add up to 2.5 s. The silent last half second counts too: muted sound is still
        // written.
        Assert.InRange(s.Length / (double)AudioRecorder.SampleRate, 2.45, 2.6);
        // 0.2 from the music plus 0.6 from the shot.
        Assert.Equal(0.8f, Mean(s, 0.05, 0.25), 2);
        Assert.Equal(0.2f, Mean(s, 0.4, 0.95), 2);  // the loop went on past its 0.25 s
        // The music's 0.2 at half volume.
        Assert.Equal(0.1f, Mean(s, 1.1, 1.95), 2);
        Assert.Equal(0f, Mean(s, 2.1, 2.45), 3);
    }

    /// <summary>
    /// Starts at phase 0 with samples at 44100 Hz. At 220 Hz a 1 s clip holds whole cycles, so
    /// looping it makes no jump at the seam.
    /// </summary>
    static AudioClip Sine(string name, float seconds, float hz, float level) =>
        new(name, 44100, Enumerable.Range(0, (int)(seconds * 44100)).Select(i => level * MathF.Sin(i * MathF.Tau * hz / 44100f)).ToArray());

    [Fact]
    public void A_fight_of_stacked_full_scale_shots_never_reaches_the_ceiling_and_the_quiet_after_it_is_untouched()
    {
        using (var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true }))
        using (var rec = new AudioRecorder(_path))
        {
            e.Audio.Recorder = rec;
            var o = new SceneObject("Fight");
            var shots = o.Add<AudioSource>();
            var bed = o.Add<AudioSource>(a => { a.Clip = Sine("bed", 1f, 220f, 0.25f); a.Loop = true; a.Group = AudioGroup.Music; });
            e.Scenes.Active.Add(o);
            e.Audio.MusicDuckDepth = 0f;
            e.Step();
            bed.Play();
            // At 0.4 s long and 0.1 s apart, up to four shots overlap: 4 * 0.95 + 0.25 is about 4
            // times full scale, which the limiter has to bring down.
            var shot = Sine("shot", 0.4f, 97f, 0.95f);
            // Twelve shots a tenth of a second apart: up to four at full scale on top of each other and the bed.
            for (int i = 0; i < 12; i++) { shots.PlayOneShot(shot); e.StepSeconds(0.1f); }
            // The last shot starts at 1.1 s and ends at 1.5 s; running on to 2.8 s leaves room for
            // the quiet window that starts at 2.3 s.
            e.StepSeconds(1.6f);
            e.Audio.Recorder = null;
            Assert.True(rec.Peak <= Limiter.DefaultCeiling + 1e-6f, $"peak {rec.Peak}");
        }
        var s = ReadLeft();
        float peak = s.Max(MathF.Abs);
        // The tolerance is wider than for rec.Peak because the file holds samples rounded to 16
        // bits.
        Assert.InRange(peak, 0.8f, Limiter.DefaultCeiling + 1e-4f); // turned down, not to a whisper
        // Once the shots are long gone the bed comes back at its own level.
        float bedPeak = s.Skip((int)(2.3 * AudioRecorder.SampleRate)).Take(AudioRecorder.SampleRate / 2).Max(MathF.Abs);
        Assert.Equal(0.25f, bedPeak, 2);
    }

    [Fact]
    public void The_limiter_leaves_a_quiet_signal_alone_and_stops_a_spike_before_it_leaves()
    {
        var lim = new Limiter(44100);
        int n = 4000, spikeAt = 2000;
        // Stereo samples are interleaved: frame i has its left sample at 2 * i and its right one
        // at 2 * i + 1.
        var buf = new float[2 * n];
        for (int i = 0; i < n; i++) buf[2 * i] = buf[2 * i + 1] = 0.3f * MathF.Sin(i * 0.05f);
        buf[2 * spikeAt] = 4f;          // a broken voice's spike
        // The NaN sits in the right channel one frame after the left spike, so both channels meet
        // bad input at nearly the same moment.
        buf[2 * (spikeAt + 1) + 1] = float.NaN;
        // Process overwrites the buffer, so the input is kept for comparison.
        var input = (float[])buf.Clone();
        lim.Process(buf, n);
        // The output runs this many frames late, which gives the limiter time to lower its gain
        // before a spike leaves.
        int lag = Limiter.LookAhead - 1;
        // Before the spike's look-ahead reaches it, the output is the input, late by the look-ahead.
        for (int i = lag; i < spikeAt; i++) Assert.Equal(input[2 * (i - lag)], buf[2 * i], 5);
        Assert.All(buf, x => Assert.True(MathF.Abs(x) <= Limiter.DefaultCeiling && !float.IsNaN(x), $"sample {x}"));
        // The spike of 4 comes out lag frames later, turned down to the ceiling itself and no
        // further.
        Assert.Equal(Limiter.DefaultCeiling, MathF.Abs(buf[2 * (spikeAt + lag)]), 3);
    }

    [Fact]
    public void Music_ducks_under_a_burst_of_fire_and_comes_back_after_it()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        using var rec = new AudioRecorder(_path);
        e.Audio.Recorder = rec;
        var o = new SceneObject("Sounds");
        var music = o.Add<AudioSource>(a => { a.Clip = Dc("loop", 0.5f, 0.2f); a.Loop = true; a.Group = AudioGroup.Music; });
        var shots = o.Add<AudioSource>();
        var step = o.Add<AudioSource>();
        e.Scenes.Active.Add(o);
        e.Step();
        music.Play();
        // Reads the gain applied to the music voice, which does not include the clip's own level:
        // it is 1 although the samples are 0.2.
        float MusicGain() => e.Audio.Voices.First(v => v.Source == music).Gain;
        e.StepSeconds(0.5f);
        Assert.Equal(1f, MusicGain(), 3);
        // Played at half volume, the 0.5 clip reaches only 0.25, too little to duck the music.
        step.PlayOneShot(Dc("step", 0.2f, 0.5f), 0.5f); // a sprinting footstep alone leaves the music be
        e.StepSeconds(0.2f);
        Assert.Equal(1f, MusicGain(), 3);
        // Shots of 0.3 s every 0.1 s overlap up to three deep, a sustained loudness that one
        // footstep does not reach.
        for (int i = 0; i < 6; i++) { shots.PlayOneShot(Dc("shot", 0.3f, 0.6f)); e.StepSeconds(0.1f); }
        float ducked = MusicGain();
        Assert.InRange(ducked, 0.4f, 0.7f);
        // Time for the ducking to let go: the music must return to its full gain, not just rise.
        e.StepSeconds(5f);
        Assert.Equal(1f, MusicGain(), 2);
    }

    /// <summary>
    /// The file is opened for reading while the recorder still writes to it, so the reader has to
    /// share write access.
    /// </summary>
    [Fact]
    public void The_header_counts_what_is_written_while_the_run_goes_on()
    {
        using var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true });
        using var rec = new AudioRecorder(_path);
        e.Audio.Recorder = rec;
        var o = new SceneObject("Sounds");
        o.Add<AudioSource>(a => { a.Clip = Dc("loop", 0.5f, 0.2f); a.Loop = true; a.PlayOnActivate = true; });
        e.Scenes.Active.Add(o);
        e.StepSeconds(2f);
        // What a reader finds if the process were killed now: a header whose sizes agree with the data up to
        // at most the last quarter second.
        using var f = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var head = new byte[44];
        f.ReadExactly(head);
        int data = BitConverter.ToInt32(head, 40), riff = BitConverter.ToInt32(head, 4);
        // The size at offset 4 leaves out the first 8 bytes of the file: 44 - 8 + data = data +
        // 36.
        Assert.Equal(data + 36, riff);
        // Whole stereo frames only, so a reader never ends on half a frame.
        Assert.Equal(0, data % 4);
        // The header may lag behind the frames recorded by up to a quarter second, but must never
        // claim more bytes than the file holds.
        Assert.InRange(data, (rec.Frames - AudioRecorder.SampleRate / 4) * 4, f.Length - 44);
    }

    [Fact]
    public void A_full_disk_stops_the_recording_with_one_error_and_the_run_goes_on()
    {
        // On systems without this device the test returns here and passes without recording.
        if (!File.Exists("/dev/full")) return; // the full device is how a full disk is had without filling one
        using var e = new GameEngine(new EngineSettings { EchoLog = false, CaptureLog = true, ThrowOnHookError = true });
        // The recorder gets the log because it reports a failed write there, and through Failure,
        // instead of throwing into the run.
        using (var rec = new AudioRecorder("/dev/full", e.Log))
        {
            e.Audio.Recorder = rec;
            var o = new SceneObject("Sounds");
            o.Add<AudioSource>(a => { a.Clip = Dc("loop", 0.5f, 0.2f); a.Loop = true; a.PlayOnActivate = true; });
            e.Scenes.Active.Add(o);
            e.StepSeconds(3f);
            Assert.NotNull(rec.Failure);
            e.Audio.Recorder = null;
        }
        e.StepSeconds(0.5f);
        // Three seconds of sound after the failure must not repeat the error.
        Assert.Equal(1, e.Log.Captured!.Count(l => l.Level == LogLevel.Error && l.Text.Contains("sound recording", StringComparison.Ordinal)));
        // 3 s with the failed recorder and 0.5 s without it: the engine's clock never stopped.
        Assert.True(e.Time.RealTime > 3.4);
    }
}
