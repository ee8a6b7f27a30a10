using System.Collections;
using Bulwark.Engine;
using Bulwark.Engine.Audio;
using Bulwark.Game.Data;

namespace Bulwark.Game.Audio;

/// <summary>Hero voice lines, loaded the first time each is said.</summary>
public sealed class voiceClip
{
    public AudioClip? v102, v105, v108, v110, v113;
}

/// <summary>
/// The one audio player of the game, on the persistent scene object "voice": one music track at
/// a time, any number of overlapping effects, the two volume settings, and a few scripted
/// sequences (footsteps, repeated skill sounds).
/// </summary>
public sealed class voice : Component
{
    public const string NodeName = SceneObjects.Voice;
    public const string MusicVolumeKey = "MusicVolume";
    public const string SFXVolumeKey = "SFXVolume";

    /// <summary>Music sits well under the effects: it plays at this share of its setting.</summary>
    public const float MusicShare = 0.35f;

    public AudioSource musicSource = null!;
    public AudioSource sfxSource = null!;
    public AudioClip?[] musicClips = [];
    public AudioClip? touchClip, upSkillNormalClip, upSkillSpecialAndUpTeamClip, removeWeaponClip, smithClip, smithSucessClip,
        weaponUPAndRoleComposeClip, wearWeaponClip, boxClip, buyClip, battleClip, threeSkillUp, stepClip, battleSelect;

    /// <summary>The living audio player of this world, if it has one.</summary>
    public static voice? Of(World world) => world.Services.Find<voice>() is { } v && Alive(v) ? v : null;

    // Made here rather than only on start so a voice line asked for in the creating frame finds it.
    public voiceClip voiceClips = new();
    public readonly List<string> battleAudioName = new();
    public readonly List<AudioClip?> battleAudioClips = new();
    public readonly List<string> monsterAudioName = new();
    public readonly List<AudioClip?> monsterAudioClips = new();
    public readonly List<string> bossAudioName = new();
    public readonly List<AudioClip?> bossAudioClips = new();
    public float MusicVolume = 1f;
    public float SFXVolume = 1f;

    private bool duplicate;

    /// <summary>
    /// Creates the audio player the way its scene template does: the object, the component and
    /// the music and interface clips from the clip library. When one already lives in this
    /// world, the new copy removes itself and the living one is returned.
    /// </summary>
    public static voice Create(World world)
    {
        var node = world.CreateNode(NodeName);
        var v = node.AddComponent<voice>();
        if (v.duplicate) return Of(world)!;
        v.LoadTemplateClips();
        return v;
    }

    private void LoadTemplateClips()
    {
        var clips = World.Clips;
        musicClips = new AudioClip?[MusicTracks.Count];
        for (int i = 0; i < musicClips.Length; i++) musicClips[i] = clips.Get(SoundBank.MusicName(i));
        AudioClip? Ui(string n) => clips.Get(SoundBank.InterfaceFolder + n);
        touchClip = Ui("touch");
        upSkillNormalClip = Ui("upSkillNormal");
        upSkillSpecialAndUpTeamClip = Ui("upSkillSpecialAndUpTeam");
        removeWeaponClip = Ui("removeWeapon");
        smithClip = Ui("smith");
        smithSucessClip = Ui("smithSucess");
        weaponUPAndRoleComposeClip = Ui("weaponUPAndRoleCompose");
        wearWeaponClip = Ui("wearWeapon");
        boxClip = Ui("box");
        buyClip = Ui("buy");
        battleClip = Ui("battle");
        threeSkillUp = Ui("threeSkillUp");
        stepClip = Ui("step");
        battleSelect = Ui("battleSelect");
    }

    protected override void Awake()
    {
        // One player per world: a second copy (each scene template brings one) removes itself.
        if (Of(World) is { } living && living != this)
        {
            duplicate = true;
            Enabled = false;
            World.Destroy(Node);
            return;
        }
        World.Services.Set(this);
        World.KeepAcrossScenes(Node);
        ReloadVolumes();
        musicSource = new AudioSource(World.Audio, Time, loop: true);
        sfxSource = new AudioSource(World.Audio, Time, loop: false);
    }

    protected override void Start()
    {
        voiceClips ??= new voiceClip();
    }

    protected override void Update() => musicSource.Tick();

    protected override void OnDestroy()
    {
        if (World.Services.Find<voice>() != this) return;
        musicSource?.Stop();
        World.Services.Remove(this);
    }

    /// <summary>The volumes as the store holds them (after all data is erased: the defaults).</summary>
    public void ReloadVolumes()
    {
        MusicVolume = ReadVolume(MusicVolumeKey);
        SFXVolume = ReadVolume(SFXVolumeKey);
        if (musicSource is { isPlaying: true }) musicSource.volume = MusicVolume * MusicShare;
    }

    private float ReadVolume(string key)
    {
        // A stored value is not trusted: a damaged one reads as the default, an out-of-range one is clamped.
        float v = World.Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    // ---------------------------------------------------------------- volumes and music

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Math.Clamp(volume, 0f, 1f);
        if (musicSource.isPlaying) musicSource.volume = MusicVolume * MusicShare;
        World.Prefs.SetFloat(MusicVolumeKey, MusicVolume);
    }

    /// <summary>Effects already sounding keep their volume; the next one uses the new value.</summary>
    public void SetSFXVolume(float volume)
    {
        SFXVolume = Math.Clamp(volume, 0f, 1f);
        World.Prefs.SetFloat(SFXVolumeKey, SFXVolume);
    }

    public void PlayMusic(int clipId, bool isloop)
    {
        var clip = clipId >= 0 && clipId < musicClips.Length ? musicClips[clipId] : null;
        if (clip is null)
        {
            Log.Once("music:" + clipId, "music track not found: " + clipId);
            return;
        }
        musicSource.loop = isloop;
        musicSource.clip = clip;
        musicSource.volume = MusicVolume * MusicShare;
        musicSource.Play();
    }

    // ---------------------------------------------------------------- named families

    private AudioClip? Load(string path)
    {
        SoundBank.Ensure(World.Clips, path);
        return World.Clips.Get(path);
    }

    private void PlayCached(List<string> names, List<AudioClip?> clips, string folder, string AudioName, float coe)
    {
        if (string.IsNullOrEmpty(AudioName)) return;
        int i = names.IndexOf(AudioName);
        AudioClip? clip;
        if (i >= 0) clip = clips[i];
        else
        {
            // A missing sound is remembered as missing, so it costs one lookup and one log line.
            clip = Load(folder + AudioName);
            names.Add(AudioName);
            clips.Add(clip);
        }
        sfxSource.PlayOneShot(clip, SFXVolume * coe);
    }

    public void playBattleAudio(string AudioName, float coe)
        => PlayCached(battleAudioName, battleAudioClips, SoundBank.BattleFolder, AudioName, coe);

    public void playMonsterAudio(string AudioName, float coe)
        => PlayCached(monsterAudioName, monsterAudioClips, SoundBank.MonsterFolder, AudioName, coe);

    public void playBossAudio(string AudioName, float coe)
        => PlayCached(bossAudioName, bossAudioClips, SoundBank.BossFolder, AudioName, coe);

    /// <summary>
    /// A skill sound, once (<paramref name="times"/> ≤ 0) or <paramref name="times"/> times with
    /// <paramref name="interval"/> seconds after each; an interval of 5 or more means "one clip length".
    /// </summary>
    public void playUseSkillAudio(string AudioName, float interval, int times)
    {
        if (string.IsNullOrEmpty(AudioName)) return;
        var clip = Load(SoundBank.UseSkillFolder + AudioName);
        if (clip is null) return;
        if (times <= 0)
        {
            sfxSource.PlayOneShot(clip, SFXVolume);
            return;
        }
        if (interval >= 5f) interval = clip.Length;
        StartRoutine(RepeatSkillSound(clip, interval, times));
    }

    private IEnumerator RepeatSkillSound(AudioClip clip, float interval, int times)
    {
        for (int i = 0; i < times; i++)
        {
            sfxSource.PlayOneShot(clip, SFXVolume);
            yield return Wait.Seconds(interval);
        }
    }

    public void playTeamAppearAudio(string teamName, float coe)
    {
        if (string.IsNullOrEmpty(teamName)) return;
        sfxSource.PlayOneShot(Load(SoundBank.TeamFolder + teamName), SFXVolume * coe);
    }

    /// <summary>One of the five hero voice lines; any other name plays and loads nothing.</summary>
    public void PlayVoice(string clip, float volume)
    {
        var v = voiceClips;
        AudioClip? line;
        switch (clip)
        {
            case "v102": line = v.v102 ??= Load(SoundBank.VoiceFolder + "v102"); break;
            case "v105": line = v.v105 ??= Load(SoundBank.VoiceFolder + "v105"); break;
            case "v108": line = v.v108 ??= Load(SoundBank.VoiceFolder + "v108"); break;
            case "v110": line = v.v110 ??= Load(SoundBank.VoiceFolder + "v110"); break;
            case "v113": line = v.v113 ??= Load(SoundBank.VoiceFolder + "v113"); break;
            default: return;
        }
        sfxSource.PlayOneShot(line, SFXVolume * volume);
    }

    // ---------------------------------------------------------------- fixed interface sounds

    public void PlayTouch() => sfxSource.PlayOneShot(touchClip, SFXVolume);
    public void PlayUpSkillNormal() => sfxSource.PlayOneShot(upSkillNormalClip, SFXVolume);
    public void PlayUpSkillSpecialAndUpTeam() => sfxSource.PlayOneShot(upSkillSpecialAndUpTeamClip, SFXVolume);
    public void PlayRemoveWeapon() => sfxSource.PlayOneShot(removeWeaponClip, SFXVolume);
    public void PlaySmith() => sfxSource.PlayOneShot(smithClip, SFXVolume);
    public void PlaySmithSucess() => sfxSource.PlayOneShot(smithSucessClip, SFXVolume);
    public void PlayWeaponUPAndRoleCompose() => sfxSource.PlayOneShot(weaponUPAndRoleComposeClip, SFXVolume);
    public void PlayWearWeapon() => sfxSource.PlayOneShot(wearWeaponClip, SFXVolume);
    public void PlayBox() => sfxSource.PlayOneShot(boxClip, SFXVolume);
    public void PlayBuy() => sfxSource.PlayOneShot(buyClip, SFXVolume);
    public void PlayBattle() => sfxSource.PlayOneShot(battleClip, SFXVolume);
    public void PlayThreeSkillUp() => sfxSource.PlayOneShot(threeSkillUp, SFXVolume);
    public void PlayBattleSelect() => sfxSource.PlayOneShot(battleSelect, SFXVolume);

    // ---------------------------------------------------------------- footsteps

    /// <summary>Footsteps while the heroes walk onto the board: three bursts of 3 to 5 steps.</summary>
    public void PlayStep() => footsteps = StartRoutine(Footsteps());

    /// <summary>Stops the footsteps (a skipped opening has nobody walking).</summary>
    public void StopStep() => StopRoutine(footsteps);

    private Routine? footsteps;

    private IEnumerator Footsteps()
    {
        for (int burst = 0; burst < 3; burst++)
        {
            int steps = Random.Range(3, 6);
            for (int i = 0; i < steps; i++)
            {
                sfxSource.PlayOneShot(stepClip, Random.Range(0.5f, 1f) * SFXVolume);
                yield return Wait.Seconds(Random.Range(0.1f, 0.4f));
            }
            if (burst < 2) yield return Wait.Seconds(Random.Range(0.2f, 0.5f));
        }
    }
}
