using Deadwave.Engine;

namespace Deadwave.Engine.Tests;

public sealed class AudioRecorderTests : IDisposable
{
    readonly string _path = Path.Combine(Path.GetTempPath(), "dw-rec-" + Guid.NewGuid().ToString("N") + ".wav");

    public void Dispose() => File.Delete(_path);

    static AudioClip Dc(string name, float seconds, float level) => new(name, 8000, Enumerable.Repeat(level, (int)(seconds * 8000)).ToArray());

    /// <summary>Left-channel samples of the written file, as -1..1.</summary>
    float[] ReadLeft()
    {
        var bytes = File.ReadAllBytes(_path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int data = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, data);
        var left = new float[data / 4];
        for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToInt16(bytes, 44 + 4 * i) / 32767f;
        return left;
    }

    static float Mean(float[] s, double from, double to) =>
        s.Skip((int)(from * AudioRecorder.SampleRate)).Take((int)((to - from) * AudioRecorder.SampleRate)).Average();

    [Fact]
    public void MusicLoopsAShotEndsAndVolumesScaleWhatIsWritten()
    {
        using (var e = new GameEngine(new EngineSettings { EchoLog = false, ThrowOnHookError = true }))
        using (var rec = new AudioRecorder(_path))
        {
            e.Audio.Recorder = rec;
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
            e.Audio.Recorder = null;
        }
        var s = ReadLeft();
        Assert.InRange(s.Length / (double)AudioRecorder.SampleRate, 2.45, 2.6);
        Assert.Equal(0.8f, Mean(s, 0.05, 0.25), 2);
        Assert.Equal(0.2f, Mean(s, 0.4, 0.95), 2);  // the loop went on past its 0.25 s
        Assert.Equal(0.1f, Mean(s, 1.1, 1.95), 2);
        Assert.Equal(0f, Mean(s, 2.1, 2.45), 3);
    }
}
