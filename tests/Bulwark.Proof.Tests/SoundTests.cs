using Bulwark.AutoPlay;
using Bulwark.Engine.Audio;
using Bulwark.Game.Audio;
using Xunit.Abstractions;

namespace Bulwark.Proof.Tests;

public sealed class SoundTests(ITestOutputHelper output)
{
    /// <summary>Reads every clip it is asked to play, as a sound device loading it would.</summary>
    private sealed class ReadingAudio : IAudioBackend
    {
        public int Shots;
        public void PlayMusic(AudioClip clip, float volume, bool loop) => _ = clip.Samples;
        public void StopMusic() { }
        public void SetMusicVolume(float volume) { }
        public void PlayOneShot(AudioClip clip, float volume) { _ = clip.Samples; Shots++; }
        public void Update() { }
    }

    [Fact]
    public void EveryClipTheGameCanPlayIsCleanAndWithinItsFamilysLoudness()
    {
        var lib = new ClipLibrary();
        SoundBank.Register(lib);
        var rows = new List<Sounds.Row>();
        foreach (var name in Sounds.AllNames(Sounds.DefaultContentDir))
        {
            Assert.True(SoundBank.Ensure(lib, name), name);
            rows.Add(Sounds.Measure(lib.Get(name)!, MusicTracks.Loops(name)));
        }
        Sounds.Judge(rows);
        var bad = rows.Where(r => r.Faults.Count > 0).Select(r => r.Name + ": " + string.Join("; ", r.Faults)).ToList();
        foreach (var b in bad) output.WriteLine(b);
        Assert.Empty(bad);
    }

    [Fact]
    public void AfterTheWarmUpAFightSynthesisesNothingOnTheFrame()
    {
        var audio = new ReadingAudio();
        using var s = new GameSession(null, 7, audio: audio);
        var clips = s.World.Clips;
        // Made here, on the test's thread, rather than by the workers: the point is that the
        // warm-up's list covers every sound the fight plays, not how fast the machine is.
        foreach (var name in SoundBank.WarmUpOrder(clips, GameSession.Tables())) _ = clips.Get(name)!.Samples;
        int before = clips.MadeByCaller;
        var ahead = new HashSet<string>(clips.Names, StringComparer.Ordinal);
        s.Boot();
        var bot = new AutoPlayer();
        // Two minutes of the first battle: heroes shooting, monsters, skills, the hub's sounds before.
        BotRun.Until(s, bot, _ => false, 60 * 120);
        output.WriteLine($"{audio.Shots} shots, {before} clips made ahead");
        Assert.True(audio.Shots > 50, $"the fight played almost no sounds ({audio.Shots})");
        var late = clips.Names.Where(n => !ahead.Contains(n) && clips.Get(n)!.IsReady).ToList();
        Assert.True(before == clips.MadeByCaller, "made during the fight: " + string.Join(", ", late));
    }
}
