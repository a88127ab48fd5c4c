using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

public class AudioDeviceTests
{
    /// <summary>The kit's clips live for the whole process; a device opened after another one closed must play them afresh.</summary>
    [Fact]
    public void A_clip_heard_on_a_closed_device_plays_again_on_the_next()
    {
        using var host = new TestHost();
        var rt = host.Rt;
        var samples = new float[4410];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.06f) * 0.2f;
        var clip = new AudioClip("beep", samples);
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;

        for (int device = 0; device < 2; device++)
        {
            using var audio = new RaylibAudio(rt.Log);
            if (!audio.Available) return; // no sound device on this machine: nothing to check
            source.Play();
            source.PlayOneShot(clip);
            host.Step();
            audio.Sync(rt);
            Assert.NotNull(clip.BackendData);
            source.Stop();
            host.Step();
            audio.Sync(rt);
        }
        Assert.Null(clip.BackendData);
    }
}
