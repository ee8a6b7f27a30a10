using Bulwark.Engine.Audio;
using Bulwark.Game.Audio;

namespace Bulwark.Game.Tests.Audio;

/// <summary>How a one-shot is finished: no click at its start, no offset under its end, not cut while ringing, at its family's loudness.</summary>
public class ClipFinishTests
{
    private const int Rate = Synth.Rate;

    private static float OffsetAtEnd(float[] s)
    {
        int n = (int)(0.035f * Rate);
        double sum = 0;
        for (int i = s.Length - n; i < s.Length; i++) sum += s[i];
        return (float)(sum / n);
    }

    // A narrow pulse wave carries an offset that fades with its note: the case that left steps under the silence.
    public static TheoryData<string, Func<Synth, Synth>> Recipes => new()
    {
        { "narrow pulse, fading", s => s.Add(0, 0.2f, new Tone(Wave.Square, 220f, 1f, Envelope.Pluck(0.18f)).Pulse(0.15f)) },
        { "pulse held to the end", s => s.Add(0, 0.3f, new Tone(Wave.Square, 330f, 1f, Envelope.Organ).Pulse(0.2f)) },
        { "breath at full level", s => s.Noise(0, 0.25f, 1f, new Envelope(0f, 0.1f, 0.5f, 0.05f), 3000f) },
        { "low kick", s => s.Kick(0, 1f) },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void AOneShotStartsAtSilenceAndEndsWithoutAnOffset(string what, Func<Synth, Synth> recipe)
    {
        var clip = recipe(new Synth(0.3f, 1)).ToClip("sound/battle/test");
        var s = clip.Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f, $"{what}: first sample {s[0]}");
        Assert.True(MathF.Abs(OffsetAtEnd(s)) < 0.002f, $"{what}: offset {OffsetAtEnd(s)} under the final silence");
        Assert.Equal(0f, s[^1], 3);
    }

    [Fact]
    public void ANoteRingingPastTheNominalLengthIsNotCut()
    {
        // An echo that outlasts the clip's nominal 0.2 s rings out in the tail room.
        var clip = new Synth(0.2f, 1).Add(0, 0.15f, new Tone(Wave.Sine, 660f, 1f, Envelope.Pluck(0.14f))).Echo(0.12f, 0.5f).ToClip("sound/ui/test");
        Assert.True(clip.Length > 0.3f, $"length {clip.Length}");
        var s = clip.Samples;
        // The last 35 ms before the end are silence, so nothing was cut while sounding.
        int n = (int)(0.035f * Rate);
        float tail = 0;
        for (int i = s.Length - n; i < s.Length; i++) tail = MathF.Max(tail, MathF.Abs(s[i]));
        Assert.True(tail < 0.01f, $"tail peak {tail}");
    }

    [Fact]
    public void ASilentTailIsTrimmed()
    {
        var clip = new Synth(0.9f, 1).Add(0, 0.1f, new Tone(Wave.Sine, 440f, 1f, Envelope.Pluck(0.09f))).ToClip("sound/monster/test");
        Assert.InRange(clip.Length, 0.1f, 0.2f);
    }

    [Theory]
    [InlineData("sound/ui/a", "sound/ui/b")]
    [InlineData("sound/battle/a", "sound/battle/b")]
    public void ASharpClickAndALongPadOfOneFamilyAreEquallyLoud(string click, string pad)
    {
        var a = new Synth(0.1f, 1).Add(0, 0.06f, new Tone(Wave.Sine, 1400f, 1f, Envelope.Pluck(0.05f))).ToClip(click);
        var b = new Synth(1f, 1).Add(0, 0.9f, new Tone(Wave.Triangle, 330f, 0.3f, Envelope.Pad(0.2f, 0.3f))).ToClip(pad);
        float la = Loudness.Measure(a.Samples, Rate), lb = Loudness.Measure(b.Samples, Rate);
        Assert.True(MathF.Abs(la - lb) < 1f, $"click {la:0.0} dB, pad {lb:0.0} dB");
        Assert.True(MathF.Abs(la - Loudness.TargetDb(Loudness.FamilyOf(click))) < 1f);
        Assert.All(a.Samples.Concat(b.Samples), v => Assert.True(MathF.Abs(v) <= Loudness.PeakCeiling + 1e-6f));
    }

    [Theory]
    [InlineData("music/0", Loudness.Music)]
    [InlineData("sound/ui/touch", Loudness.Interface)]
    [InlineData("sound/useSkill/heal", Loudness.UseSkill)]
    [InlineData("sound/voice/v102", Loudness.Voice)]
    [InlineData("sound/team/t1", Loudness.Team)]
    [InlineData("elsewhere/x", Loudness.Other)]
    public void TheFamilyIsTheFolder(string path, string family) => Assert.Equal(family, Loudness.FamilyOf(path));

    [Theory]
    [InlineData(-20f, 0.1f, -14f, 2f)]      // 6 dB up: gain 2
    [InlineData(-20f, 0.5f, -14f, 1.78f)]   // held by the peak ceiling
    [InlineData(-240f, 0f, -14f, 0f)]       // silence stays silence
    public void TheGainMeetsTheTargetUnderTheCeiling(float measured, float peak, float target, float gain) =>
        Assert.Equal(gain, Loudness.Gain(measured, peak, target), 2);
}
