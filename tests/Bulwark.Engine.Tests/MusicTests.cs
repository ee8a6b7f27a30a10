/*
 * Checks the music mixer and the clip library: SilentAudio takes the play, stop and volume calls,
 * and Render pulls samples from its mixer by hand. The mixer moves on as a test reads from it, so
 * a Render carries on where the one before it ended. The clips hold one constant value, which
 * makes an output sample a direct reading of the gain.
 */
using Bulwark.Engine.Audio;

namespace Bulwark.Engine.Tests;

public class MusicTests
{
    private const int Rate = AudioClip.DefaultSampleRate;

    private static AudioClip Constant(string name, float value, float seconds) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * Rate)).ToArray());

    private static float[] Render(SilentAudio audio, float seconds)
    {
        var buf = new float[(int)(seconds * Rate)];
        audio.Mixer.Read(buf);
        return buf;
    }

    private static float MaxStep(float[] s)
    {
        float max = 0;
        // Largest jump between neighbouring samples, the measure of a click; fewer than two
        // samples give 0.
        for (int i = 1; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i] - s[i - 1]));
        return max;
    }

    [Fact]
    public void AChangeOfTrackFadesTheOldOneOutAndTheNewOneIn()
    {
        var audio = new SilentAudio();
        IAudioBackend device = audio;
        device.PlayMusic(Constant("a", 0.5f, 10), 1f, loop: true);
        var settled = Render(audio, 0.5f);
        Assert.Equal(0.5f, settled[^1], 3);

        device.PlayMusic(Constant("b", -0.5f, 10), 1f, loop: true);
        var change = Render(audio, 0.5f);
        // No step: the sum of the fading pair moves smoothly from +0.5 to -0.5.
        float fadeSamples = MusicMixer.FadeSeconds * Rate;
        // A swing of 1.0 spread evenly over the fade steps by 1 / fadeSamples, so the bound allows
        // 2.5 times that, while a hard cut would step by 1.0.
        Assert.True(MaxStep(change) < 2.5f / fadeSamples, $"step {MaxStep(change)} at the change");
        Assert.True(MathF.Abs(settled[^1] - change[0]) < 2.5f / fadeSamples);
        // Half-way through the fade both are at half level; after it only the new one sounds.
        Assert.Equal(0f, change[(int)(fadeSamples / 2)], 2);
        Assert.Equal(-0.5f, change[(int)fadeSamples + 10], 3);
        Assert.Equal("b", audio.Mixer.TrackName);
    }

    [Fact]
    public void StoppingFadesInsteadOfCuttingMidWaveform()
    {
        var audio = new SilentAudio();
        audio.PlayMusic(Constant("a", 0.8f, 10), 1f, loop: true);
        Render(audio, 0.3f);
        audio.StopMusic();
        var tail = Render(audio, 0.3f);
        Assert.True(tail[0] > 0.7f, "the music stopped at once");
        Assert.True(MaxStep(tail) < 0.001f);
        // An exact zero needs the fade to finish inside the 0.3 s rendered.
        Assert.Equal(0f, tail[^1]);
        Assert.False(audio.Mixer.Playing);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.25f)]
    public void APlayOnceTrackEndsAtItsLastSampleAndALoopStartsAgain(bool loop, float afterEnd)
    {
        var audio = new SilentAudio();
        audio.PlayMusic(Constant("sting", 0.25f, 1f), 1f, loop);
        var s = Render(audio, 1.5f);
        // The clip is Rate samples long, so these two reads fall just before and just after its
        // end.
        Assert.Equal(0.25f, s[Rate - 10], 3);
        Assert.Equal(afterEnd, s[Rate + 100], 3);
        Assert.Equal(loop, audio.Mixer.Playing);
    }

    [Fact]
    public void AVolumeChangeGlidesAndATrackNotMadeYetWaitsInSilence()
    {
        var made = new ManualResetEventSlim();
        var lib = new ClipLibrary();
        // The factory blocks until made is set, so a mixer that asked for samples in the first
        // Render would hang the test thread.
        lib.Register("slow", () => { made.Wait(); return Constant("slow", 0.5f, 2f); });
        var audio = new SilentAudio();
        audio.PlayMusic(lib.Get("slow")!, 1f, loop: true);
        Assert.All(Render(audio, 0.2f), v => Assert.Equal(0f, v));
        lib.WarmUp(["slow"]);
        made.Set();
        for (int i = 0; i < 200 && lib.WarmingUp; i++) Thread.Sleep(10);
        Assert.False(lib.WarmingUp, "the warm-up worker never finished");
        // Lets the fade-in finish, so the glide measured next is the volume's alone, from 0.5 to
        // 0.5 * 0.5 = 0.25.
        Render(audio, 0.3f);
        audio.SetMusicVolume(0.5f);
        var glide = Render(audio, 0.1f);
        Assert.True(MaxStep(glide) < 0.01f);
        Assert.Equal(0.25f, glide[^1], 3);
        Assert.Equal(1, lib.MadeByWarmUp);
        Assert.Equal(0, lib.MadeByCaller);
    }

    [Fact]
    public void AClipIsMadeOnceWhoeverAsksFirstAndNamingItMakesNothing()
    {
        int calls = 0;
        var lib = new ClipLibrary();
        lib.Register("x", () => { Interlocked.Increment(ref calls); return Constant("x", 0.1f, 0.1f); });
        var clip = lib.Get("x")!;
        // Get hands out the clip without running the factory; the first read of Samples runs it
        // and later reads reuse the result.
        Assert.Equal(0, calls);
        Assert.False(clip.IsReady);
        Assert.Equal((int)(0.1f * Rate), clip.Samples.Length);
        Assert.Same(clip, lib.Get("x"));
        _ = lib.Get("x")!.Samples;
        Assert.Equal(1, calls);
        Assert.Equal(1, lib.MadeByCaller);
    }
}
