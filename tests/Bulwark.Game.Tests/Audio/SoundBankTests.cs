/*
 * Checks that the sounds made by SoundBank are usable, repeatable and found by name. The level,
 * length and repeatability tests read one sorted table of clips, filled on first use and kept for
 * the class; the others build their own ClipLibrary, because they ask whether a name can be
 * registered or found in a fresh one. Names reach a library in two ways: Register adds the fixed
 * set, while Ensure adds a single name on demand. The last two tests cover the envelope and the
 * name hash directly, without a library.
 */
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Bulwark.Game.Audio;

namespace Bulwark.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Static because xUnit creates a new test object per test, so an instance field would
    /// synthesise the whole set again each time. The ordinal sort fixes the order in which failures
    /// show up, whatever order the library lists its names in.
    /// </summary>
    private static readonly Lazy<(string Name, AudioClip Clip)[]> all = new(() =>
    {
        var lib = new ClipLibrary();
        SoundBank.Register(lib);
        return lib.Names.OrderBy(n => n, StringComparer.Ordinal).Select(n => (n, lib.Get(n)!)).ToArray();
    });

    [Fact]
    public void EveryRegisteredClipIsAudibleFiniteAndAtASensibleLevel()
    {
        foreach (var (name, clip) in all.Value)
        {
            Assert.Equal(name, clip.Name);
            Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
            Assert.NotEmpty(clip.Samples);
            float peak = 0;
            double energy = 0;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s), name + " has a non-finite sample");
                peak = MathF.Max(peak, MathF.Abs(s));
                energy += s * s;
            }
            // The small allowance covers float rounding in a clip scaled right up to the ceiling.
            // The lower bound catches clips that are technically not empty but too faint to hear.
            Assert.InRange(peak, 0.1f, Loudness.PeakCeiling + 1e-6f);
            // Not a lone click: some sound over the clip.
            Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.01, name + " is nearly silent");
        }
    }

    [Fact]
    public void EffectsAreShortAndMusicTracksAreLong()
    {
        foreach (var (name, clip) in all.Value)
        {
            // The order of the branches matters: looping tracks are also in the music folder, so
            // they must be taken out before the folder test, or they would be held to the 3.5
            // second limit of the stings.
            if (MusicTracks.Loops(name)) Assert.InRange(clip.Length, 8f, 20f);
            // The victory and defeat stings: the end screen should not wait on them.
            else if (name.StartsWith(SoundBank.MusicFolder, StringComparison.Ordinal)) Assert.InRange(clip.Length, 1f, 3.5f);
            else Assert.InRange(clip.Length, 0.05f, 2.2f);
        }
    }

    [Fact]
    public void SameNameGivesTheSameSamples()
    {
        // A second library starts empty, so its clips are built again rather than taken from the
        // shared table. The samples must match exactly, with no tolerance.
        var again = new ClipLibrary();
        SoundBank.Register(again);
        foreach (var (name, clip) in all.Value) Assert.Equal(clip.Samples, again.Get(name)!.Samples);
    }

    [Theory]
    [InlineData("sound/battle/arrow1", "sound/battle/arrow2")]
    [InlineData("sound/battle/fire", "sound/useSkill/fire")]
    [InlineData("sound/monster/m1", "sound/monster/m2")]
    [InlineData("sound/boss/bossOneAppear", "sound/boss/bossTwoAppear")]
    [InlineData("sound/team/team1", "sound/team/team2")]
    [InlineData("sound/ui/touch", "sound/ui/buy")]
    public void DifferentNamesSoundDifferent(string a, string b)
    {
        // Only Ensure is called here, so both clips come from the on-demand path. Clips of
        // different lengths also count as different.
        var lib = new ClipLibrary();
        Assert.True(SoundBank.Ensure(lib, a));
        Assert.True(SoundBank.Ensure(lib, b));
        var x = lib.Get(a)!.Samples;
        var y = lib.Get(b)!.Samples;
        Assert.False(x.AsSpan().SequenceEqual(y));
    }

    /// <summary>
    /// Paths are joined from the bank's own folder and name lists, so a name added to one of those
    /// lists is tested without an edit here. The literal ones cover families without such a list.
    /// </summary>
    public static TheoryData<string> GameNamedSounds()
    {
        var d = new TheoryData<string>();
        for (int i = 0; i < 5; i++) d.Add(SoundBank.MusicName(i));
        foreach (var n in SoundBank.InterfaceNames) d.Add(SoundBank.InterfaceFolder + n);
        foreach (var n in BossSounds.Names) d.Add(SoundBank.BossFolder + n);
        foreach (var n in SoundBank.HeroVoiceNames) d.Add(SoundBank.VoiceFolder + n);
        d.Add("sound/battle/tubao");
        d.Add("sound/monster/m1");
        foreach (var n in new[] { "boss1", "boss5", "boss9" }) d.Add(SoundBank.UseSkillFolder + n);
        return d;
    }

    [Theory]
    [MemberData(nameof(GameNamedSounds))]
    public void EveryNamedSoundOfTheGameIsRegistered(string path)
    {
        var lib = new ClipLibrary();
        SoundBank.Register(lib);
        Assert.True(lib.Has(path));
    }

    [Theory]
    [InlineData("sound/battle/arrow_fire", true)]
    [InlineData("sound/battle/Thunder12", true)]
    [InlineData("sound/useSkill/healBig", true)]
    [InlineData("sound/monster/m417", true)]
    [InlineData("sound/monster/growlDeep", true)]
    [InlineData("sound/team/anyTeamPicture", true)]
    [InlineData("sound/battle/banana", false)]
    [InlineData("sound/boss/bossElevenAppear", false)]
    [InlineData("sound/boss/bossOneDance", false)]
    [InlineData("sound/useSkill/boss11", false)]
    [InlineData("sound/monster/m0", false)]
    [InlineData("sound/voice/v999", false)]
    [InlineData("sound/ui/click", false)]
    [InlineData("music/5", false)]
    [InlineData("sound/battle/", false)]
    [InlineData("sound/battle/a/b", false)]
    [InlineData("", false)]
    public void TableNamesFollowTheFamilyPatterns(string path, bool known)
    {
        // The three answers must agree: for a refused name Ensure returns false and also leaves
        // nothing behind in the library, which Has would reveal.
        Assert.Equal(known, SoundBank.IsKnown(path));
        var lib = new ClipLibrary();
        Assert.Equal(known, SoundBank.Ensure(lib, path));
        Assert.Equal(known, lib.Has(path));
        if (known) Assert.NotEmpty(lib.Get(path)!.Samples);
    }

    [Fact]
    public void LoopingTracksJoinWithoutAJump()
    {
        var lib = new ClipLibrary();
        SoundBank.Register(lib);
        foreach (int track in new[] { 0, 1, 2 })
        {
            var s = lib.Get(SoundBank.MusicName(track))!.Samples;
            // The step across the loop point is no bigger than the steps inside the track.
            float maxStep = 0;
            // The largest step between neighbouring samples sets the limit for this track. If it
            // is 0.2, a last sample of 0.05 followed by a first sample of -0.1 passes, since that
            // step is 0.15.
            for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= maxStep, $"track {track} clicks at its loop point");
        }
    }

    [Fact]
    public void EnvelopeRisesHoldsAndReleasesToSilence()
    {
        // The sound lasts 1 here, so the release of 0.2 begins at 0.8. The reading at 0.5
        // therefore falls in the held part, after the rise and the fall to 0.5 have ended at 0.2.
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, e.At(0f, 1f));
        Assert.Equal(1f, e.At(0.1f, 1f), 3);
        Assert.Equal(0.5f, e.At(0.5f, 1f), 3);
        Assert.Equal(0f, e.At(1f, 1f), 3);
    }

    [Fact]
    public void HashIsStableAcrossRuns()
    {
        // FNV-1a of "a" is a published constant; a runtime-randomised hash would break determinism.
        Assert.Equal(0xE40C292Cu, Synth.Hash("a"));
    }
}
