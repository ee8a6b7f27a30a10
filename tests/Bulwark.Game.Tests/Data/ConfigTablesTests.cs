/*
 * Tests how ConfigTables turns JSON texts into typed records, and how exactly it reports a table
 * it cannot read. DataFixture.Texts supplies a text for each table, with the given ones put in
 * place of its own. Load takes such a dictionary and LoadDirectory reads the same file names from
 * a folder; both stop with a ConfigException that starts with the file's name.
 */
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Data;

public class ConfigTablesTests
{
    [Fact]
    public void Reads_fields_by_name_with_defaults_for_missing_keys()
    {
        var texts = DataFixture.Texts(
            ("heroInfo.json", """[{"id":0,"fileName":"archer","occupy":2,"scaleX":0.75,"voice":null},{"id":1}]"""),
            ("reduceShop.json", """[{"id":0,"coinScale":1.5,"costMin":10}]"""));
        var t = ConfigTables.Load(texts);

        Assert.Equal(2, t.heroInfo.Length);
        var h = t.heroInfo[0];
        Assert.Equal("archer", h.fileName);
        Assert.Equal(2.0, h.occupy);     // a JSON integer fills a double field
        Assert.Equal(0.75, h.scaleX);
        Assert.Equal("", h.voice);       // null reads as the empty text
        // The second row gives only an id: absent texts become empty and absent numbers 0, so code
        // that reads a record need not expect a null text.
        Assert.Equal("", t.heroInfo[1].fileName);
        Assert.Equal(0, t.heroInfo[1].HP);
        Assert.Equal(1.5, t.reduceShop[0].coinScale);
        Assert.Equal(10, t.reduceShop[0].costMin);
        Assert.Empty(t.weapon);
    }

    [Fact]
    public void File_names_cover_every_table_once_in_load_order()
    {
        Assert.Equal(17, ConfigTables.FileNames.Distinct().Count());
        // The order is part of the contract, because it decides which broken table gets reported.
        Assert.Equal("useFloorMoudle.json", ConfigTables.FileNames[0]);
        Assert.Equal("reduceShop.json", ConfigTables.FileNames[^1]);
        // Every field of ConfigTables has its file.
        var tableFields = typeof(ConfigTables).GetFields().Where(f => f.FieldType.IsArray).Select(f => f.Name + ".json");
        // Both sides are sorted and compared in full, so a table without a file, a file without a
        // table or a name listed twice fails here.
        Assert.Equal(tableFields.OrderBy(x => x), ConfigTables.FileNames.OrderBy(x => x));
    }

    /// <summary>
    /// Rows count from 0. The expected texts are only the start of the message, so some leave out
    /// the value found. 3000000000 is a valid JSON number but above the int limit of 2147483647,
    /// and the misspelt coinPerr must be refused, not skipped.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { "heroInfo.json", """[{"id":0},{"id":"x"}]""", "heroInfo.json row 1 field \"id\": expected a 32-bit integer, found the text \"x\"" },
        { "weapon.json", """[{"id":0,"quality":1.5}]""", "weapon.json row 0 field \"quality\": expected a 32-bit integer, found the number 1.5" },
        { "refresh.json", """[{"id":0,"wave":3000000000}]""", "refresh.json row 0 field \"wave\": expected a 32-bit integer" },
        { "monster.json", """[{"id":0,"scaleX":"big"}]""", "monster.json row 0 field \"scaleX\": expected a number" },
        { "item.json", """[{"id":0,"name":5}]""", "item.json row 0 field \"name\": expected a text, found the number 5" },
        { "box.json", """[{"id":0},{"id":1},{"id":2,"coinPerr":5}]""", "box.json row 2 field \"coinPerr\": box has no such field" },
        { "upSkill.json", """[{"id":0},7]""", "upSkill.json row 1: expected an object, found a number" },
        { "heroTeam.json", """{"id":0}""", "heroTeam.json: expected an array of heroTeam records, found an object" },
        { "useSkill.json", """[{"id":0,""", "useSkill.json: not valid JSON (line 1)" },
        { "selectSkill.json", "", "selectSkill.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_names_file_row_and_field(string file, string json, string expected)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(DataFixture.Texts((file, json))));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void The_first_broken_table_in_load_order_is_reported()
    {
        // The dictionary is given reduceShop first, yet monster is expected: loading follows
        // FileNames, where reduceShop is last, and not the order of the texts.
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(DataFixture.Texts(
            ("reduceShop.json", "[1]"), ("monster.json", "[2]"))));
        Assert.StartsWith("monster.json", e.Message);
    }

    [Fact]
    public void A_missing_table_is_named()
    {
        var texts = DataFixture.Texts();
        // The same incomplete set serves both halves of the test, first from memory and then as
        // files, where the message differs.
        texts.Remove("heroCard.json");
        Assert.Equal("heroCard.json: table text is missing", Assert.Throws<ConfigException>(() => ConfigTables.Load(texts)).Message);

        string dir = Path.Combine(Path.GetTempPath(), "bulwark-config-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var (name, text) in texts) File.WriteAllText(Path.Combine(dir, name), text);
            var e = Assert.Throws<ConfigException>(() => ConfigTables.LoadDirectory(dir));
            Assert.StartsWith("heroCard.json: file not found in ", e.Message);

            // Adding the one absent file makes the same folder load, which shows that nothing else
            // was wrong with it. The Chinese name also checks that UTF-8 text is read back
            // unchanged.
            File.WriteAllText(Path.Combine(dir, "heroCard.json"), """[{"id":0,"name":"盾卫"}]""");
            Assert.Equal("盾卫", ConfigTables.LoadDirectory(dir).heroCard[0].name);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
