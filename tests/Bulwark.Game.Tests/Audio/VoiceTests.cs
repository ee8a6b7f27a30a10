/*
 * Checks the sound player, voice, in a headless world whose audio device records what it is asked
 * to play. Each test builds a Rig, calls the player, steps the world when time matters, and then
 * compares the recorded shots, the music state and the log with what it expects. Effect volumes
 * are the stored setting times a factor given by the caller, and music has a fixed factor of its
 * own. Repeated skill sounds and footsteps run as routines on scaled game time, so those tests
 * compare times to within whole frames. The last tests cover the player's life: one per world,
 * kept across scene changes.
 */
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Audio;

namespace Bulwark.Game.Tests.Audio;

public class VoiceTests
{
    /// <summary>
    /// One world with its player, recording device and store. The clip library behind it is static,
    /// so clips are synthesised once for the test class while worlds, volumes and shots stay
    /// separate per test.
    /// </summary>
    private sealed class Rig
    {
        public readonly World World;
        public readonly SilentAudio Audio = new();
        public readonly MemoryPrefs Prefs;
        public readonly voice Voice;

        // Synthesising the music for every test would dominate the run; the clips are shared instead.
        private static readonly ClipLibrary shared = MakeShared();

        private static ClipLibrary MakeShared()
        {
            var lib = new ClipLibrary();
            SoundBank.Register(lib);
            return lib;
        }

        /// <summary>
        /// Pass the reopened store of an earlier rig to imitate a restart. The seed matters only to
        /// tests that depend on random draws, such as the footsteps.
        /// </summary>
        public Rig(MemoryPrefs? prefs = null, int seed = 1)
        {
            Prefs = prefs ?? new MemoryPrefs();
            World = new World(new WorldOptions { Prefs = Prefs, Audio = Audio, Seed = seed });
            SoundBank.Register(World.Clips);
            // Registers each name again with a factory that hands out the shared clip, so this
            // world does not synthesise its own. It has to happen before the player is created,
            // because the player takes its fixed clips from this library.
            foreach (var name in shared.Names) World.Clips.Register(name, () => shared.Get(name)!);
            Voice = voice.Create(World);
            // Runs one frame before the test starts, so times read from the rig are taken after
            // the player's first frame.
            World.Step();
        }

        /// <summary>Steps frame by frame and notes the scaled time at which each new shot was played.</summary>
        public List<(double Time, string Name, float Volume)> Record(float seconds, int alreadyAt = -1)
        {
            var seen = new List<(double, string, float)>();
            // The count says how many shots to treat as already seen. Pass 1 to skip a shot played
            // directly by the call under test, or 0 to include it, stamped with the time of the
            // first recorded frame. Left out, everything played so far is skipped.
            int count = alreadyAt >= 0 ? alreadyAt : Audio.Shots.Count;
            int frames = (int)MathF.Ceiling(seconds / GameTime.Step);
            for (int f = 0; f < frames; f++)
            {
                World.Step();
                // Reads the clock after the step, so a shot carries the time of the frame that
                // played it. The inner loop picks up several shots from the same frame.
                for (; count < Audio.Shots.Count; count++) seen.Add((World.Time.TimeD, Audio.Shots[count].Name, Audio.Shots[count].Volume));
            }
            return seen;
        }
    }

    /// <summary>
    /// The tolerance for shot times, and the unit to which AfterWait rounds.
    /// </summary>
    private const float Frame = GameTime.Step;

    // ---------------------------------------------------------------- volumes

    [Fact]
    public void AFreshStoreGivesFullVolumes()
    {
        var r = new Rig();
        Assert.Equal(1f, r.Voice.MusicVolume);
        Assert.Equal(1f, r.Voice.SFXVolume);
    }

    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    public void VolumesAreClampedAndSurviveARestart(float set, float expected)
    {
        // The setters must clamp before storing, since the later checks read the raw stored
        // numbers as well as the properties. Zero is a valid setting and must not be taken for a
        // missing one.
        var r = new Rig();
        r.Voice.SetMusicVolume(set);
        r.Voice.SetSFXVolume(set);
        Assert.Equal(expected, r.Voice.MusicVolume);
        Assert.Equal(expected, r.Voice.SFXVolume);
        r.World.Step(); // the store commits at the end of the frame

        var again = new Rig(r.Prefs.Reopen());
        Assert.Equal(expected, again.Voice.MusicVolume);
        Assert.Equal(expected, again.Voice.SFXVolume);
        // The fallback of -1 lies outside the valid range, so a key that was never written cannot
        // pass as a stored volume.
        Assert.Equal(expected, again.Prefs.GetFloat("MusicVolume", -1f));
        Assert.Equal(expected, again.Prefs.GetFloat("SFXVolume", -1f));
    }

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void ADamagedStoredVolumeReadsAsAValidOne(float stored, float expected)
    {
        // Writes straight to the store to get round the clamping setters. NaN needs its own case
        // because an ordinary clamp passes it through; here it has to read as full volume.
        var prefs = new MemoryPrefs();
        prefs.SetFloat("MusicVolume", stored);
        prefs.SetFloat("SFXVolume", stored);
        prefs.Save();
        var r = new Rig(prefs.Reopen());
        Assert.Equal(expected, r.Voice.MusicVolume);
        Assert.Equal(expected, r.Voice.SFXVolume);
    }

    [Fact]
    public void MusicPlaysAtAThirdOfItsSettingAndFollowsTheSlider()
    {
        // With a factor of 0.35, a setting of 0.8 reaches the device as 0.28. Moving the slider to
        // 0.5 changes the playing track to 0.175 at once, and the next track starts at that same
        // level.
        var r = new Rig();
        r.Voice.SetMusicVolume(0.8f);
        r.Voice.PlayMusic(0, true);
        Assert.Equal("music/0", r.Audio.MusicName);
        Assert.Equal(0.8f * 0.35f, r.Audio.MusicVolume, 5);

        r.Voice.SetMusicVolume(0.5f);
        Assert.Equal(0.5f * 0.35f, r.Audio.MusicVolume, 5);

        r.Voice.PlayMusic(2, true);
        Assert.Equal("music/2", r.Audio.MusicName);
        Assert.Equal(0.5f * 0.35f, r.Audio.MusicVolume, 5);
    }

    [Fact]
    public void TheSliderDoesNotTouchTheDeviceWhileNoMusicPlays()
    {
        // With no track playing, the new setting is only remembered: the device stays at 0 until
        // PlayMusic applies 0.3 times 0.35.
        var r = new Rig();
        r.Voice.SetMusicVolume(0.3f);
        Assert.Null(r.Audio.MusicName);
        Assert.Equal(0f, r.Audio.MusicVolume);
        r.Voice.PlayMusic(1, true);
        Assert.Equal(0.3f * 0.35f, r.Audio.MusicVolume, 5);
    }

    [Theory]
    [InlineData(3, false, true)]
    [InlineData(4, false, true)]
    [InlineData(0, true, false)]
    public void AOnceTrackEndsAfterItsLengthEvenWhilePaused(int track, bool loop, bool ends)
    {
        var r = new Rig();
        r.Voice.PlayMusic(track, loop);
        float length = r.Voice.musicClips[track]!.Length;
        r.World.Time.Pause("settings"); // music runs on real time
        r.World.StepSeconds(length - 0.1f);
        Assert.Equal(SoundBank.MusicName(track), r.Audio.MusicName);
        Assert.True(r.Voice.musicSource.isPlaying);
        // Moves from 0.1 seconds before the end of the clip to 0.1 seconds after it, so the two
        // readings of isPlaying lie on either side of the end. The looping row must still report
        // playing.
        r.World.StepSeconds(0.2f);
        // The device ends a play-once track at its last sample (the mixer's tests show it); the
        // source only stops counting it as playing, and never cuts what the device still holds.
        Assert.Equal(SoundBank.MusicName(track), r.Audio.MusicName);
        Assert.Equal(loop, r.Audio.MusicLoops);
        Assert.Equal(!ends, r.Voice.musicSource.isPlaying);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void AnUnknownTrackIsSilentAndLoggedOnce(int track)
    {
        // The valid tracks are 0 to 4, so -1 and 5 are the nearest wrong numbers on each side. A
        // wrong number must leave the current track playing, and asking twice must add one log
        // line only.
        var r = new Rig();
        r.Voice.PlayMusic(0, true);
        r.Voice.PlayMusic(track, true);
        r.Voice.PlayMusic(track, true);
        Assert.Equal("music/0", r.Audio.MusicName);
        Assert.Single(r.World.Log.Lines(), l => l.Contains("music track not found: " + track, StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- fixed sounds

    public static TheoryData<string, string> FixedSounds() => new()
    {
        { nameof(voice.PlayTouch), "touch" },
        { nameof(voice.PlayUpSkillNormal), "upSkillNormal" },
        { nameof(voice.PlayUpSkillSpecialAndUpTeam), "upSkillSpecialAndUpTeam" },
        { nameof(voice.PlayRemoveWeapon), "removeWeapon" },
        { nameof(voice.PlaySmith), "smith" },
        { nameof(voice.PlaySmithSucess), "smithSucess" },
        { nameof(voice.PlayWeaponUPAndRoleCompose), "weaponUPAndRoleCompose" },
        { nameof(voice.PlayWearWeapon), "wearWeapon" },
        { nameof(voice.PlayBox), "box" },
        { nameof(voice.PlayBuy), "buy" },
        { nameof(voice.PlayBattle), "battle" },
        { nameof(voice.PlayThreeSkillUp), "threeSkillUp" },
        { nameof(voice.PlayBattleSelect), "battleSelect" },
    };

    [Theory]
    [MemberData(nameof(FixedSounds))]
    public void EachFixedSoundPlaysItsClipAtTheEffectVolume(string method, string clip)
    {
        var r = new Rig();
        r.Voice.SetSFXVolume(0.6f);
        // Looks the method up by the name in the row, so it has to be public and take no
        // arguments. The rows use nameof, which makes a renamed method a compile error instead of
        // a null lookup here.
        typeof(voice).GetMethod(method)!.Invoke(r.Voice, null);
        var shot = Assert.Single(r.Audio.Shots);
        Assert.Equal(SoundBank.InterfaceFolder + clip, shot.Name);
        Assert.Equal(0.6f, shot.Volume, 5);
    }

    [Fact]
    public void EveryFixedClipFieldIsFilled()
    {
        var r = new Rig();
        var v = r.Voice;
        AudioClip?[] fixedClips =
        [
            v.touchClip, v.upSkillNormalClip, v.upSkillSpecialAndUpTeamClip, v.removeWeaponClip, v.smithClip, v.smithSucessClip,
            v.weaponUPAndRoleComposeClip, v.wearWeaponClip, v.boxClip, v.buyClip, v.battleClip, v.threeSkillUp, v.stepClip, v.battleSelect,
        ];
        Assert.All(fixedClips, Assert.NotNull);
        Assert.Equal(5, v.musicClips.Length);
        Assert.All(v.musicClips, Assert.NotNull);
        // An empty log shows that filling the fields met no missing clip, which a null check on
        // the listed fields alone would not show for other lookups.
        Assert.Empty(r.World.Log.Lines());
    }

    [Fact]
    public void ANewEffectVolumeAppliesToTheNextEffectOnly()
    {
        // The device keeps the volume each shot was played with, so the first entry stays at 1
        // after the setting changes.
        var r = new Rig();
        r.Voice.PlayTouch();
        r.Voice.SetSFXVolume(0.25f);
        r.Voice.PlayTouch();
        Assert.Equal([1f, 0.25f], r.Audio.Shots.Select(s => s.Volume));
    }

    // ---------------------------------------------------------------- named families

    public static TheoryData<string, string, string> Families() => new()
    {
        { "battle", "arrow1", "sound/battle/arrow1" },
        { "battle", "tubao", "sound/battle/tubao" },
        { "monster", "m1", "sound/monster/m1" },
        { "boss", "bossNineSpear", "sound/boss/bossNineSpear" },
        { "boss", "stepMin", "sound/boss/stepMin" },
    };

    /// <summary>
    /// Lets one test body serve three families. The lists are the player's own, fetched before the
    /// first play, so the names and clips it adds later show up in them. Any unknown family falls
    /// through to boss, so a new family needs its own arm.
    /// </summary>
    private static (Action<string, float> Play, List<string> Names, List<AudioClip?> Clips) Family(voice v, string family) => family switch
    {
        "battle" => (v.playBattleAudio, v.battleAudioName, v.battleAudioClips),
        "monster" => (v.playMonsterAudio, v.monsterAudioName, v.monsterAudioClips),
        _ => (v.playBossAudio, v.bossAudioName, v.bossAudioClips),
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void NamedSoundsPlayAtEffectVolumeTimesTheirFactorAndAreCachedOnce(string family, string name, string path)
    {
        var r = new Rig();
        r.Voice.SetSFXVolume(0.5f);
        var (play, names, clips) = Family(r.Voice, family);
        play(name, 0.3f);
        play(name, 1f);
        // The volumes are 0.5 times 0.3 and 0.5 times 1, rounded because the comparison of the
        // pairs is exact.
        Assert.Equal([(path, 0.15f), (path, 0.5f)], r.Audio.Shots.Select(s => (s.Name, MathF.Round(s.Volume, 5))));
        Assert.Equal([name], names);
        // The name list and the clip list grow together, so after two plays each holds one entry.
        // The cached clip must be the library's own object, not a second copy.
        Assert.Same(r.World.Clips.Get(path), Assert.Single(clips));
    }

    [Theory]
    [InlineData("battle")]
    [InlineData("monster")]
    [InlineData("boss")]
    public void AMissingNamedSoundIsSilentCachedAsMissingAndLoggedOnce(string family)
    {
        var r = new Rig();
        var (play, names, clips) = Family(r.Voice, family);
        // The first call stores the name with a null clip, and the second finds that entry, so it
        // neither searches nor logs again. The empty name is dropped before the cache, which is
        // why the list still holds one name.
        play("noSuchSound", 1f);
        play("noSuchSound", 1f);
        play("", 1f);
        Assert.Empty(r.Audio.Shots);
        Assert.Equal(["noSuchSound"], names);
        Assert.Null(Assert.Single(clips));
        Assert.Single(r.World.Log.Lines(), l => l.Contains("sound clip not found: sound/" + family + "/noSuchSound", StringComparison.Ordinal));
    }

    [Fact]
    public void ATableNamedSoundOutsideTheRegisteredVariantsStillPlays()
    {
        var r = new Rig();
        r.Voice.playBattleAudio("fireball_big", 1f);
        Assert.Equal("sound/battle/fireball_big", Assert.Single(r.Audio.Shots).Name);
        Assert.Empty(r.World.Log.Lines());
    }

    [Fact]
    public void TheTeamSoundPlaysAtItsFactor()
    {
        var r = new Rig();
        r.Voice.SetSFXVolume(0.8f);
        r.Voice.playTeamAppearAudio("team3", 0.5f);
        var shot = Assert.Single(r.Audio.Shots);
        Assert.Equal("sound/team/team3", shot.Name);
        Assert.Equal(0.4f, shot.Volume, 5);
    }

    [Theory]
    [InlineData("v102")]
    [InlineData("v105")]
    [InlineData("v108")]
    [InlineData("v110")]
    [InlineData("v113")]
    public void TheFiveHeroVoicesPlayAndAreKept(string name)
    {
        var r = new Rig();
        r.Voice.SetSFXVolume(0.5f);
        r.Voice.PlayVoice(name, 0.2f);
        r.Voice.PlayVoice(name, 0.2f);
        Assert.Equal(2, r.Audio.Shots.Count);
        Assert.All(r.Audio.Shots, s => Assert.Equal(("sound/voice/" + name, 0.1f), (s.Name, MathF.Round(s.Volume, 5))));
        // Each field of voiceClip has the same name as its voice, so the row's name also finds the
        // field by reflection.
        var field = typeof(voiceClip).GetField(name)!;
        Assert.Same(r.World.Clips.Get("sound/voice/" + name), field.GetValue(r.Voice.voiceClips));
    }

    [Theory]
    [InlineData("v101")]
    [InlineData("")]
    [InlineData("V102")]
    public void AnyOtherVoiceNamePlaysAndLoadsNothing(string name)
    {
        // The rows are an unlisted number, an empty name and a wrong capital, which shows that
        // matching is case-sensitive. Unlike a missing battle or monster sound, an unknown voice
        // is ignored without a log line.
        var r = new Rig();
        r.Voice.PlayVoice(name, 1f);
        Assert.Empty(r.Audio.Shots);
        var vc = r.Voice.voiceClips;
        Assert.All(new[] { vc.v102, vc.v105, vc.v108, vc.v110, vc.v113 }, Assert.Null);
        Assert.Empty(r.World.Log.Lines());
    }

    // ---------------------------------------------------------------- skill sounds

    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(2f, -1, 1)]
    [InlineData(0.5f, 3, 3)]
    [InlineData(1f, 1, 1)]
    public void SkillSoundsRepeatTheirCountAtTheirInterval(float interval, int times, int expectedShots)
    {
        // A count of 0 or -1 still plays the sound once. The count is the total number of plays,
        // so a count of 3 means the first sound and two repeats.
        var r = new Rig();
        double start = r.World.Time.TimeD;
        r.Voice.playUseSkillAudio("heal", interval, times);
        // The first shot is played inside the call itself, so it is skipped and the list holds
        // only the repeats. That is why entry 0 is expected one interval after the start and not
        // at the start.
        var shots = r.Record(3f, alreadyAt: 1);
        Assert.Equal(expectedShots, r.Audio.Shots.Count);
        Assert.All(r.Audio.Shots, s => Assert.Equal("sound/useSkill/heal", s.Name));
        // The first plays at once, the rest one interval apart.
        for (int i = 0; i < shots.Count; i++) Assert.Equal(start + (i + 1) * interval, shots[i].Time, Frame);
    }

    [Fact]
    public void AnIntervalOfFiveOrMoreMeansOneClipLength()
    {
        var r = new Rig();
        float length = r.World.Clips.Get("sound/useSkill/boss1")!.Length;
        double start = r.World.Time.TimeD;
        r.Voice.playUseSkillAudio("boss1", 6f, 3);
        // Three clip lengths and a second more leave time for a wrong extra repeat to show up, as
        // well as for the two expected ones.
        var later = r.Record(length * 3 + 1f, alreadyAt: 1);
        Assert.Equal(3, r.Audio.Shots.Count);
        Assert.Equal(2, later.Count);
        Assert.Equal(start + length, later[0].Time, Frame);
        // Each wait resumes on the first frame at or after its end, so two waits may run two frames over.
        Assert.Equal(start + 2 * length, later[1].Time, 2 * Frame);
    }

    [Fact]
    public void RepeatedSkillSoundsHoldWhileTheGameIsPausedAndFollowTheSpeed()
    {
        var r = new Rig();
        r.Voice.playUseSkillAudio("thunder", 1f, 3);
        Assert.Single(r.Audio.Shots);
        r.World.Time.Pause("skillPick");
        // Three real seconds would be enough for both repeats if the waits ran on real time, so a
        // single shot here shows that they stop with the game.
        r.World.StepSeconds(3f);
        Assert.Single(r.Audio.Shots);
        r.World.Time.Resume("skillPick");
        r.World.Time.BaseScale = 2f;
        // Double speed turns 1.05 seconds into 2.1 scaled ones. The extra 0.1 covers the two waits
        // of 1 second each ending on a whole frame.
        r.World.StepSeconds(1.05f); // two scaled seconds
        Assert.Equal(3, r.Audio.Shots.Count);
    }

    [Fact]
    public void SkillSoundsReadTheEffectVolumeAtEachPlay()
    {
        var r = new Rig();
        // The first sound plays inside this call, before the volume changes. The second comes half
        // a second later and has to read the new setting, not one kept from the start.
        r.Voice.playUseSkillAudio("buff", 0.5f, 2);
        r.Voice.SetSFXVolume(0.5f);
        r.World.StepSeconds(0.6f);
        Assert.Equal([1f, 0.5f], r.Audio.Shots.Select(s => s.Volume));
    }

    [Fact]
    public void AMissingSkillSoundIsSilentAndLoggedOnce()
    {
        var r = new Rig();
        // An unchanged routine count shows that a missing clip ends the call before any repeat is
        // scheduled, even with a count of 3.
        int routines = r.World.Routines.Count;
        r.Voice.playUseSkillAudio("nothingLikeThis", 1f, 3);
        r.Voice.playUseSkillAudio("nothingLikeThis", 0f, 0);
        Assert.Equal(routines, r.World.Routines.Count);
        r.World.StepSeconds(2f);
        Assert.Empty(r.Audio.Shots);
        Assert.Single(r.World.Log.Lines(), l => l.Contains("sound/useSkill/nothingLikeThis", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- footsteps

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void FootstepsComeInThreeBurstsOfThreeToFiveSteps(int seed)
    {
        var r = new Rig(seed: seed);
        r.Voice.SetSFXVolume(0.8f);
        double start = r.World.Time.TimeD;
        r.Voice.PlayStep();
        // Eight seconds cover the longest case: 15 gaps of up to 0.4 and two pauses of up to 0.5
        // make 7 seconds, plus the rounding to frames.
        var later = r.Record(8f, alreadyAt: 1);

        // The same draws from the same seed, in the order the sequence makes them.
        var rnd = new GameRandom(seed);
        // The prediction holds only while nothing draws from the player's generator before
        // PlayStep, and while the draws keep this order: step count, then volume and gap for each
        // step, then the pause. An extra draw shifts all later values.
        var expected = new List<(double Time, float Volume)>();
        double t = start;
        for (int burst = 0; burst < 3; burst++)
        {
            // The upper bound is exclusive for whole numbers, so this gives 3, 4 or 5.
            int steps = rnd.Range(3, 6);
            Assert.InRange(steps, 3, 5);
            for (int i = 0; i < steps; i++)
            {
                expected.Add((t, rnd.Range(0.5f, 1f) * 0.8f));
                // A gap also follows the last step of a burst, so the pause comes on top of it.
                // Each wait is rounded up separately: two waits of 2.3 frames take 3 and 3, six
                // frames in all, not the five that their sum would need.
                t = AfterWait(t, rnd.Range(0.1f, 0.4f));
            }
            if (burst < 2) t = AfterWait(t, rnd.Range(0.2f, 0.5f));
        }
        Assert.Equal(expected.Count, r.Audio.Shots.Count);
        Assert.All(r.Audio.Shots, s => Assert.Equal("sound/ui/step", s.Name));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Volume, r.Audio.Shots[i].Volume, 5);
            // The first shot was skipped when recording, so expected entry i matches recorded
            // entry i - 1.
            if (i > 0) Assert.Equal(expected[i].Time, later[i - 1].Time, 1e-4);
        }
        // The routine must have ended by itself, including the gap after the very last step.
        Assert.Equal(0, r.World.Routines.Count);
    }

    /// <summary>A wait resumes on the first frame at or after its end, and the next wait counts from there.</summary>
    private static double AfterWait(double from, float seconds)
        => from + Math.Ceiling((seconds - 1e-6) / Frame) * Frame;

    [Fact]
    public void FootstepsAreTheSameForTheSameSeed()
    {
        List<(double, string, float)> Run()
        {
            var r = new Rig(seed: 9);
            r.Voice.PlayStep();
            var shots = r.Record(8f, alreadyAt: 0);
            // Three bursts of 3 to 5 steps give 9 to 15 shots. The range check also keeps two
            // empty lists from passing as equal.
            Assert.InRange(shots.Count, 9, 15);
            return shots;
        }
        Assert.Equal(Run(), Run());
    }

    // ---------------------------------------------------------------- lifecycle

    [Fact]
    public void ASecondPlayerRemovesItselfAndTheFirstLivesOn()
    {
        var r = new Rig();
        var second = voice.Create(r.World);
        Assert.Same(r.Voice, second);
        Assert.Same(r.Voice, voice.Of(r.World));
        // The surplus node is counted only after a frame has passed, and nodes that are no longer
        // alive are left out.
        r.World.Step();
        Assert.Same(r.Voice, r.World.FindComponent<voice>("voice"));
        Assert.Single(r.World.Roots, n => n.Name == "voice" && Node.Alive(n));
        r.Voice.PlayTouch();
        Assert.Single(r.Audio.Shots);
    }

    [Fact]
    public void ThePlayerSurvivesSceneChangesAndKeepsPlaying()
    {
        var r = new Rig();
        // The main scene makes no player and the battle scene makes one, so the test covers both a
        // scene without a player and one that brings a duplicate.
        r.World.Scenes.Register("main", w => w.CreateNode("main"));
        r.World.Scenes.Register("battle", w => voice.Create(w));
        r.World.Scenes.Load("main");
        r.World.Step();
        r.Voice.PlayMusic(0, true);
        r.World.Scenes.Load("battle"); // its copy of the player removes itself
        r.World.Step(2);
        Assert.True(Component.Alive(r.Voice));
        Assert.Same(r.Voice, voice.Of(r.World));
        Assert.Same(r.Voice, r.World.FindComponent<voice>("voice"));
        Assert.Equal("music/0", r.Audio.MusicName);
        // A sound with a repeat shows that the surviving player can still run routines after the
        // scene change, not only that its object exists.
        r.Voice.playUseSkillAudio("heal", 0.5f, 2);
        r.World.StepSeconds(0.6f);
        Assert.Equal(2, r.Audio.Shots.Count);
    }

    [Fact]
    public void APlayerOfAnotherWorldDoesNotBlockANewOne()
    {
        // Both worlds are alive together, so a single static player shared by all worlds would
        // fail here.
        var first = new Rig();
        var second = new Rig();
        Assert.NotSame(first.Voice, second.Voice);
        Assert.Same(second.Voice, voice.Of(second.World));
        Assert.False(second.Voice.IsDestroyed);
        // Each world keeps its own player: the first is not replaced by the second.
        Assert.Same(first.Voice, voice.Of(first.World));
        Assert.False(first.Voice.IsDestroyed);
    }
}
