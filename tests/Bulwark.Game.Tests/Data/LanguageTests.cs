/*
 * Checks the choice of language, from the stored value through the hub's captions to the
 * catalogue's error messages. Tests of the whole hub go through the Hub helper, which fills a
 * store, provides the shipped catalogue and any command-line language, and only then opens the
 * hub. The others need no hub: they use a bare World, StageCaption or Catalogue directly. The
 * shipped catalogue is loaded once and shared, while each test has its own world and store.
 */
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.Hub;

namespace Bulwark.Game.Tests.Data;

public class LanguageTests
{
    /// <summary>
    /// Lazy, so the content directory is read on first use and only by the tests that need the
    /// shipped texts.
    /// </summary>
    private static readonly Lazy<Catalogue> shipped = new(() => Catalogue.LoadDirectory(HubFixture.ContentDir()));

    /// <summary>A hub over this store, in the language the store (or the command line) names.</summary>
    private static HubFixture Hub(MemoryPrefs? store = null, GameLanguage? commandLine = null)
    {
        // A new store gets HelpKey set to 1 here; a caller that passes its own store has to set it
        // there.
        var f = store is null ? new HubFixture(p => p.SetInt(help.HelpKey, 1)) : new HubFixture(p => Copy(store, p));
        // Catalogue and command-line language go in before OpenHub, because the captions are built
        // in the language known at that moment.
        Language.Of(f.World).Provide(shipped.Value);
        Language.Of(f.World).CommandLine = commandLine;
        f.OpenHub();
        return f;
    }

    /// <summary>
    /// Copies committed entries only, so a store prepared by a test must be saved before it is
    /// handed to Hub.
    /// </summary>
    private static void Copy(MemoryPrefs from, MemoryPrefs to)
    {
        foreach (var (k, v) in from.Committed)
        {
            if (v.Kind == PrefKind.Int) to.SetInt(k, v.Int);
            else if (v.Kind == PrefKind.Float) to.SetFloat(k, v.Float);
            else to.SetString(k, v.Text ?? "");
        }
    }

    private static string BattleCaption(HubFixture f) =>
        f.Hub.battleBtnUnlock!.Find("Text")!.GetComponent<Label>()!.Text;

    [Fact]
    public void The_settings_choice_applies_at_once_and_survives_a_restart()
    {
        var f = Hub();
        Assert.Equal("开始战斗", BattleCaption(f));
        f.Hub.openSet();
        f.Hub.chooseLanguage(GameLanguage.English);
        // The hub is built again in English at once, its settings open where the player left them.
        f.World.Step(3);
        Assert.Equal("Battle", BattleCaption(f));
        Assert.True(f.Hub.setNode!.ActiveInHierarchy);
        Assert.Equal("Stage 1", f.Hub.stageNum!.Text);
        Assert.Equal("en", f.Prefs.Committed[Language.StoreKey].Text);

        // A new start over the same store is English from its first frame.
        var again = Hub(f.Prefs.Reopen());
        Assert.True(Language.Of(again.World).IsEnglish);
        Assert.Equal("Battle", BattleCaption(again));
    }

    [Fact]
    public void The_command_line_wins_over_the_store_for_its_run_and_is_not_saved()
    {
        var store = new MemoryPrefs();
        store.SetString(Language.StoreKey, "en");
        store.SetInt(help.HelpKey, 1);
        // Without this Save the entries would not be in Committed, and Copy would carry nothing
        // over.
        store.Save();
        var f = Hub(store, commandLine: GameLanguage.Chinese);
        Assert.Equal("开始战斗", BattleCaption(f));
        // Forces out pending writes, so a command-line choice written to the store by mistake
        // would show in the next check.
        f.Prefs.Save();
        Assert.Equal("en", f.Prefs.Committed[Language.StoreKey].Text);
    }

    /// <summary>
    /// The match is exact: "EN" is refused although "en" is valid.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("")]
    [InlineData("EN")]
    public void A_stored_value_naming_no_language_shows_Chinese_is_reported_and_is_kept(string stored)
    {
        var store = new MemoryPrefs();
        store.SetString(Language.StoreKey, stored);
        store.SetInt(help.HelpKey, 1);
        store.Save();
        var f = Hub(store);
        Assert.False(Language.Of(f.World).IsEnglish);
        Assert.Equal("开始战斗", BattleCaption(f));
        Assert.True(f.Log.Contains("stored language"), "the bad value was not reported");
        f.Prefs.Save();
        // The bad value is still there after a save, so reading it neither repairs nor deletes it.
        Assert.Equal(stored, f.Prefs.Committed[Language.StoreKey].Text);
    }

    [Fact]
    public void Erasing_all_data_keeps_the_language()
    {
        var f = Hub();
        f.Hub.chooseLanguage(GameLanguage.English);
        f.World.Step(3);
        GameBoot.EraseAllData(f.World);
        Assert.Equal("en", f.Prefs.Committed[Language.StoreKey].Text);
        // StageKey is gone, which shows that the erase really ran and spared the language.
        Assert.False(f.Prefs.Committed.ContainsKey(data.StageKey));
    }

    /// <summary>
    /// Chinese has different words for the battle and hub captions and writes the number in
    /// characters, with 零 filling the empty tens place of 101. English uses the same caption for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Chinese, 1, "第一关", "第一章", "通过第一章解锁")]
    [InlineData(GameLanguage.Chinese, 101, "第一百零一关", "第一百零一章", "通过第一百零一章解锁")]
    [InlineData(GameLanguage.English, 1, "Stage 1", "Stage 1", "Clear stage 1 to unlock")]
    [InlineData(GameLanguage.English, 100, "Stage 100", "Stage 100", "Clear stage 100 to unlock")]
    public void Stage_captions_read_in_the_language(GameLanguage language, int stage, string battle, string hub, string unlock)
    {
        var world = new World(new WorldOptions());
        Language.Of(world).Provide(shipped.Value);
        Language.Of(world).Set(language);
        Assert.Equal(battle, StageCaption.Battle(world, stage));
        Assert.Equal(hub, StageCaption.Hub(world, stage));
        Assert.Equal(unlock, StageCaption.UnlockedBy(world, stage));
    }

    /// <summary>
    /// Zero is still written as a number; only the negative one gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.Chinese, -1, "")]
    [InlineData(GameLanguage.English, -1, "")]
    [InlineData(GameLanguage.English, 0, "0")]
    [InlineData(GameLanguage.Chinese, 0, "零")]
    public void Caption_numbers_outside_the_stages(GameLanguage language, int n, string expected)
        => Assert.Equal(expected, StageCaption.Number(language, n));

    /// <summary>
    /// A repeated key is refused, where a plain dictionary load could let the last entry win
    /// unnoticed.
    /// </summary>
    [Theory]
    [InlineData("[]", "must be one JSON object")]
    [InlineData("{\"返回\": 3}", "\"返回\" must be a text")]
    [InlineData("{\"返回\": \"  \"}", "\"返回\" has an empty text")]
    [InlineData("{\"返回\": \"Back\", \"返回\": \"Return\"}", "\"返回\" is given twice")]
    [InlineData("{\"返回\": ", "not valid JSON")]
    public void A_broken_catalogue_names_its_file_and_key(string json, string expected)
    {
        // The path only labels the error, since the JSON text is passed in directly.
        var e = Assert.Throws<ConfigException>(() => Catalogue.Parse(json, "lang/en/ui.json"));
        Assert.StartsWith("lang/en/ui.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Format_holes_fill_in_either_language_and_a_missing_entry_shows_as_written()
    {
        var world = new World(new WorldOptions());
        Language.Of(world).Provide(new Catalogue(new Dictionary<string, string> { ["{0}出击"] = "{0}, go!" }, new Dictionary<string, string>()));
        // Chinese needs no entry: the key itself is the format, so 圣光 goes straight into its hole.
        Assert.Equal("圣光出击", world.F("{0}出击", "圣光"));
        Language.Of(world).Set(GameLanguage.English);
        Assert.Equal("Holy, go!", world.F("{0}出击", "Holy"));
        // English is active here and has no such entry, so the key comes back unchanged.
        Assert.Equal("未收录", world.T("未收录"));
    }
}
