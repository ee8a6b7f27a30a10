/*
 * Compares a game whose seeded progress was erased through the hub with a game that never had any.
 * `Played` fills the store before the world is built, and the test then walks the hub so that
 * values held in memory change as well. After the erase both games stand in the battle scene,
 * where `Snapshot` turns the committed store, two persistent objects and the voice volumes into
 * lines of text through `Describe` and `Render`. The two sets of lines are compared in both
 * directions, so a failure names the values that differ.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Hub;

public class EraseTests
{
    /// <summary>A player well into the game: stage 7, a second team chosen and levelled, gear, talents, quiet volumes.</summary>
    private static void Played(MemoryPrefs p)
    {
        p.SetInt(help.HelpKey, 1);
        p.SetInt(help.TeamHelpKey, 1);
        p.SetInt(data.StageKey, 7);
        p.SetInt(data.WaveKey, 3);
        p.SetInt(data.GoldKey, 5000);
        p.SetInt(data.DiamondKey, 300);
        p.SetInt(data.EnergyKey, 9);
        p.SetInt(data.team, 1);
        p.SetInt("teamLevel_0", 4);
        p.SetInt("teamLevel_1", 3);
        p.SetInt("equipInfo_0", 2);
        p.SetInt("partLevel_0", 4);
        p.SetInt("Weapon_5", 2);
        p.SetInt("Skill_L0_S0", 3);
        p.SetString(data.hadGetUpSkill, "0");
        p.SetString("TeamUnlockData_1", "2,1,1,1");
        p.SetFloat("MusicVolume", 0.3f);
        p.SetFloat("SFXVolume", 0.2f);
    }

    [Fact]
    public void Erasing_all_data_leaves_exactly_what_a_fresh_install_has_in_memory_and_in_the_store()
    {
        var fresh = new HubFixture();
        fresh.Boot();
        Assert.True(fresh.StepUntilScene(SceneFlow.Battle));

        var f = new HubFixture(Played);
        var hub = f.OpenHub();
        // Stage 7 is stored and selected on opening, so one press left makes `selectStage` 6, a
        // change the erase has to undo in memory too.
        hub.leftSwitchStage();
        var sw = f.World.FindComponent<mainSwitch>(mainSwitch.NodeName)!;
        sw.selectForTeam();
        f.World.Step();
        sw.selectForUp();
        f.World.Step();
        sw.selectForBattle();
        f.World.Step();
        Assert.Equal(6, f.Data.selectStage);
        Assert.Equal(3, f.World.FindComponent<battleData>("battleData")!.level);

        hub.openSet();
        hub.askClearAllData();
        hub.clearAllData();
        // A fresh player goes straight into the first battle.
        Assert.True(f.StepUntilScene(SceneFlow.Battle));

        // `Except` is a set difference and works one way only, so both directions are needed: one
        // finds values the erase lost, the other values it left behind.
        var want = Snapshot(fresh).Split('\n');
        var got = Snapshot(f).Split('\n');
        var onlyFresh = want.Except(got).ToArray();
        var onlyErased = got.Except(want).ToArray();
        Assert.True(onlyFresh.Length == 0 && onlyErased.Length == 0,
            "a fresh install has:\n" + string.Join("\n", onlyFresh) + "\nafter the erase:\n" + string.Join("\n", onlyErased));
    }

    private static string Snapshot(HubFixture f)
    {
        // One step lets pending writes reach `Committed`, which is read below.
        f.World.Step();
        var sb = new StringBuilder();
        foreach (var (k, v) in f.Prefs.Committed.OrderBy(e => e.Key, StringComparer.Ordinal))
            sb.Append("store ").Append(k).Append(" = ").Append(v.Kind).Append(' ').Append(v.Int).Append(' ').Append(v.Float.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(v.Text).Append('\n');
        Describe(sb, f.Data);
        Describe(sb, f.World.FindComponent<battleData>("battleData")!);
        var player = Bulwark.Game.Audio.voice.Of(f.World)!;
        sb.Append("voice ").Append(player.MusicVolume.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(player.SFXVolume.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Every field of a persistent object holding numbers, texts or collections of them (the shared tables left out).</summary>
    private static void Describe(StringBuilder sb, object o)
    {
        // The flags take in private fields and the backing fields of auto-properties, but
        // `DeclaredOnly` leaves out those of base classes.
        var flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var field in o.GetType().GetFields(flags).OrderBy(x => x.Name, StringComparer.Ordinal))
        {
            if (field.FieldType.IsArray) continue;
            // A null result means a type `Render` does not handle, and the field is dropped; a
            // field holding null still yields the text "null" and is compared.
            if (Render(field.GetValue(o)) is { } text) sb.Append(o.GetType().Name).Append('.').Append(field.Name).Append(" = ").Append(text).Append('\n');
        }
    }

    /// <summary>
    /// The order of the arms matters: strings and dictionaries are enumerable too, so they must
    /// match before the last collection arm. Dictionary entries are sorted by their rendered key,
    /// so insertion order does not count (keys 2 and 10 give 10 first), while lists keep their
    /// order.
    /// </summary>
    private static string? Render(object? v) => v switch
    {
        null => "null",
        string s => s,
        IFormattable n when v.GetType().IsPrimitive || v.GetType().IsEnum => n.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IDictionary d => "{" + string.Join(",", d.Keys.Cast<object>().Select(k => (Render(k), Render(d[k]))).OrderBy(e => e.Item1, StringComparer.Ordinal).Select(e => e.Item1 + ":" + e.Item2)) + "}",
        IEnumerable e => "[" + string.Join(",", e.Cast<object>().Select(Render)) + "]",
        _ => null,
    };
}
