using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Audio;
using TestPeers;

namespace Orvex.Bench;

/// <summary>
/// One headless frame with looping players on the silent backend: clips of 0.2 to 1.1 s, so several
/// loops wrap and start their voice over in every frame. The frame without players gives the fixed
/// cost of the frame itself.
/// </summary>
[MemoryDiagnoser]
public class AudioFrameBench
{
    private HeadlessHost? m_Host;

    [Params(0, 200)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        new SceneObject("ears").AddComponent<AudioListener>();
        var clips = new AudioClip[10];
        for (int i = 0; i < clips.Length; i++) clips[i] = AudioClip.FromBytes("c" + i, SoundFiles.Wav(0.2 + i * 0.1, 22050));
        for (int i = 0; i < Players; i++)
        {
            var player = new SceneObject("p" + i).AddComponent<AudioPlayer>();
            player.Clip = clips[i % clips.Length];
            player.Loop = true;
            player.Volume = 0.5f + i % 5 * 0.1f;
            player.Play();
        }
        m_Host.Step(120);
    }

    [Benchmark]
    public void Frame() => m_Host!.Step();

    [GlobalCleanup]
    public void Cleanup() => m_Host?.Dispose();
}
