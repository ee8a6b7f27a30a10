using System.Globalization;
using Bulwark.Engine.Audio;

namespace Bulwark.Game.Audio;

/// <summary>
/// Every sound of the game, by resource name ("sound/boss/bossNineSpear"), registered into the
/// engine's clip library as a generator; clips are synthesised on first use. Names that come
/// from the config tables follow the family patterns documented in CLIPS.md; a name that fits
/// a pattern is registered on demand (<see cref="Ensure"/>), anything else stays unknown and is
/// silent.
/// </summary>
public static class SoundBank
{
    public const string MusicFolder = "music/";
    public const string InterfaceFolder = "sound/ui/";
    public const string BattleFolder = "sound/battle/";
    public const string MonsterFolder = "sound/monster/";
    public const string BossFolder = "sound/boss/";
    public const string UseSkillFolder = "sound/useSkill/";
    public const string TeamFolder = "sound/team/";
    public const string VoiceFolder = "sound/voice/";

    /// <summary>Fixed interface sounds, in the order of the audio player's fields.</summary>
    public static readonly string[] InterfaceNames =
    [
        "touch", "upSkillNormal", "upSkillSpecialAndUpTeam", "removeWeapon", "smith", "smithSucess",
        "weaponUPAndRoleCompose", "wearWeapon", "box", "buy", "battle", "threeSkillUp", "step", "battleSelect",
    ];

    public static readonly string[] HeroVoiceNames = ["v102", "v105", "v108", "v110", "v113"];

    /// <summary>The battle sound the third boss's spell hits with.</summary>
    public const string BurstName = "tubao";

    /// <summary>Numbered variants registered up front for each kind ("arrow", "arrow1" .. "arrow9").</summary>
    public const int Variants = 9;

    /// <summary>Small monsters' voices "m1" .. "m30" are registered up front; any higher number also works.</summary>
    public const int NumberedMonsters = 30;

    public const int BossSkillCount = 10;

    public static string MusicName(int track) => MusicFolder + track.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers every fixed sound and the numbered variants of every family.</summary>
    public static void Register(ClipLibrary clips)
    {
        for (int i = 0; i < MusicTracks.Count; i++) Add(clips, MusicName(i));
        foreach (var n in InterfaceNames) Add(clips, InterfaceFolder + n);
        foreach (var n in BossSounds.Names) Add(clips, BossFolder + n);
        foreach (var n in HeroVoiceNames) Add(clips, VoiceFolder + n);
        Add(clips, BattleFolder + BurstName);
        foreach (var kind in EffectSounds.Kinds)
        {
            for (int v = 0; v <= Variants; v++)
            {
                string name = v == 0 ? kind : kind + v.ToString(CultureInfo.InvariantCulture);
                Add(clips, BattleFolder + name);
                Add(clips, UseSkillFolder + name);
            }
        }
        for (int b = 1; b <= BossSkillCount; b++) Add(clips, UseSkillFolder + "boss" + b.ToString(CultureInfo.InvariantCulture));
        for (int m = 1; m <= NumberedMonsters; m++) Add(clips, MonsterFolder + "m" + m.ToString(CultureInfo.InvariantCulture));
        foreach (var c in EffectSounds.Creatures)
        {
            for (int v = 0; v <= Variants; v++) Add(clips, MonsterFolder + (v == 0 ? c : c + v.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Every sound the game may play, in the order a player needs them: the hub's music and the
    /// interface first, then what a fight plays (the tables' battle, monster and skill sounds among
    /// them, registered here so the warm-up covers them), the boss sounds and the end stings last.
    /// </summary>
    public static List<string> WarmUpOrder(ClipLibrary clips, Data.ConfigTables tables)
    {
        foreach (var h in tables.heroInfo)
        {
            Ensure(clips, BattleFolder + h.soundBegin);
            Ensure(clips, BattleFolder + h.soundProcess);
            Ensure(clips, BattleFolder + h.soundBomb);
        }
        foreach (var m in tables.monster) Ensure(clips, MonsterFolder + m.voice);
        foreach (var u in tables.useSkill)
        {
            Ensure(clips, UseSkillFolder + u.clips);
            Ensure(clips, UseSkillFolder + u.aimClips);
        }
        foreach (var t in tables.heroTeam) Ensure(clips, TeamFolder + t.pic);
        string[] order =
        [
            MusicName(0), InterfaceFolder, VoiceFolder, MusicName(1), TeamFolder, BattleFolder, MonsterFolder,
            UseSkillFolder, MusicName(2), BossFolder, MusicName(3), MusicName(4),
        ];
        int Rank(string name)
        {
            for (int i = 0; i < order.Length; i++)
                if (name.StartsWith(order[i], StringComparison.Ordinal)) return i;
            return order.Length;
        }
        var names = clips.Names.ToList();
        names.Sort((a, b) => Rank(a) != Rank(b) ? Rank(a).CompareTo(Rank(b)) : string.CompareOrdinal(a, b));
        return names;
    }

    private static void Add(ClipLibrary clips, string path)
    {
        if (!TryMaker(path, out var maker)) throw new InvalidOperationException("no recipe for " + path);
        clips.Register(path, maker);
    }

    /// <summary>Registers a table-named sound that fits a family pattern; true when the name is playable.</summary>
    public static bool Ensure(ClipLibrary clips, string path)
    {
        if (clips.Has(path)) return true;
        if (!TryMaker(path, out var maker)) return false;
        clips.Register(path, maker);
        return true;
    }

    /// <summary>True when the game can play this resource name (for the content validator).</summary>
    public static bool IsKnown(string path) => TryMaker(path, out _);

    /// <summary>The generator for a resource name, when it fits one of the families.</summary>
    public static bool TryMaker(string path, out Func<AudioClip> maker)
    {
        maker = null!;
        if (string.IsNullOrEmpty(path)) return false;
        string clip = path;
        if (Under(path, MusicFolder, out var rest))
        {
            if (rest.Length == 1 && rest[0] >= '0' && rest[0] < '0' + MusicTracks.Count)
            {
                int track = rest[0] - '0';
                maker = () => MusicTracks.Make(track, clip);
                return true;
            }
            return false;
        }
        if (Under(path, InterfaceFolder, out rest))
        {
            if (Array.IndexOf(InterfaceNames, rest) < 0) return false;
            maker = () => EffectSounds.Interface(rest, clip);
            return true;
        }
        if (Under(path, VoiceFolder, out rest))
        {
            if (Array.IndexOf(HeroVoiceNames, rest) < 0) return false;
            maker = () => EffectSounds.HeroVoice(rest, clip);
            return true;
        }
        if (Under(path, BossFolder, out rest))
        {
            if (!BossSounds.TryParse(rest, out int boss, out var action)) return false;
            maker = () => BossSounds.Make(boss, action, clip);
            return true;
        }
        if (Under(path, BattleFolder, out rest))
        {
            if (rest == BurstName)
            {
                maker = () => EffectSounds.Burst(clip);
                return true;
            }
            var kind = EffectSounds.KindOf(rest);
            if (kind is null) return false;
            maker = () => EffectSounds.Attack(kind, clip, rest, big: false);
            return true;
        }
        if (Under(path, UseSkillFolder, out rest))
        {
            if (rest.StartsWith("boss", StringComparison.Ordinal)
                && int.TryParse(rest.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int b)
                && b >= 1 && b <= BossSkillCount)
            {
                maker = () => EffectSounds.BossSkill(b, clip);
                return true;
            }
            var kind = EffectSounds.KindOf(rest);
            if (kind is null) return false;
            maker = () => EffectSounds.Attack(kind, clip, rest, big: true);
            return true;
        }
        if (Under(path, MonsterFolder, out rest))
        {
            if (rest.Length > 1 && rest[0] == 'm'
                && int.TryParse(rest.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m >= 1)
            {
                var creature = EffectSounds.Creatures[(m - 1) % EffectSounds.Creatures.Length];
                maker = () => EffectSounds.Creature(creature, clip, rest);
                return true;
            }
            foreach (var c in EffectSounds.Creatures)
            {
                if (rest.StartsWith(c, StringComparison.OrdinalIgnoreCase))
                {
                    maker = () => EffectSounds.Creature(c, clip, rest);
                    return true;
                }
            }
            var kind = EffectSounds.KindOf(rest);
            if (kind is null) return false;
            maker = () => EffectSounds.Attack(kind, clip, rest, big: false);
            return true;
        }
        if (Under(path, TeamFolder, out rest))
        {
            // Every team picture gets its own fanfare, so a new team needs no new sound.
            maker = () => EffectSounds.TeamFanfare(rest, clip);
            return true;
        }
        return false;
    }

    private static bool Under(string path, string folder, out string rest)
    {
        if (path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal))
        {
            rest = path[folder.Length..];
            return rest.IndexOf('/') < 0;
        }
        rest = "";
        return false;
    }
}
