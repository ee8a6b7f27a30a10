/*
 * Holds the shipped content tables to the rules of ContentValidator and proves that the validator
 * notices damage. The tests read the real files from the repository's content folder, either
 * validating them as they stand or changing an in-memory copy first. An error is matched by its
 * file, row and field, where the row is the index in the JSON array and -1 stands for the whole
 * file. The expected rows and values are tied to the shipped data, so a content edit that moves
 * rows can require new numbers here. The last tests pass the validator a callback that decides
 * which resource paths exist.
 */
using System.Text.Json.Nodes;
using Bulwark.Game.Content;

namespace Bulwark.Game.Tests.Content;

public class ContentValidatorTests
{
    /// <summary>
    /// Set by a static initializer, so a failure to find the repository fails the tests of this
    /// class with a type initialization error that wraps RepoRoot's exception.
    /// </summary>
    static readonly string ContentDir = Path.Combine(RepoRoot(), "content");

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest parent holding Bulwark.sln, so
    /// the tests work from whatever build output depth they run in.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
        throw new InvalidOperationException("Bulwark.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads the files anew on each call and returns a fresh dictionary, so a test may replace or
    /// remove entries without touching another test or the disk. Keys carry the extension, as in
    /// "item.json".
    /// </summary>
    static Dictionary<string, string> Shipped() =>
        ContentSchema.TableNames.ToDictionary(n => n + ".json", n => File.ReadAllText(Path.Combine(ContentDir, n + ".json")));

    [Fact]
    public void Shipped_tables_pass()
    {
        var errors = ContentValidator.ValidateDirectory(ContentDir);
        // Assert.True with a joined text is used so that a failure prints up to 30 errors, one to
        // a line.
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(30)));
    }

    [Fact]
    public void Shipped_tables_are_what_the_generator_writes()
    {
        // The comparison is exact, so a hand edit of a table, or even a change of whitespace or
        // line endings, fails until the generator produces the same text.
        foreach (var (name, text) in Bulwark.ContentGen.Program.Generate())
            Assert.True(text == File.ReadAllText(Path.Combine(ContentDir, name + ".json")),
                $"content/{name}.json differs from tools/ContentGen's output; run: dotnet run --project tools/ContentGen");
        // The catalogue's constant already includes its extension, so no ".json" is added here as
        // it is for the tables.
        Assert.True(Bulwark.ContentGen.Program.GenerateEnglish() == File.ReadAllText(Path.Combine(ContentDir, Bulwark.ContentGen.Program.EnglishCatalogueFile)),
            $"content/{Bulwark.ContentGen.Program.EnglishCatalogueFile} differs from tools/ContentGen's output; run: dotnet run --project tools/ContentGen");
    }

    /// <summary>A shipped table with one field of one row replaced by a JSON value.</summary>
    static Dictionary<string, string> Broken(string table, int row, string field, string json)
    {
        var texts = Shipped();
        var rows = JsonNode.Parse(texts[table + ".json"])!.AsArray();
        // The row is a position in the array, not an id. The new value is parsed as JSON, so
        // "\"2\"" puts in the text 2 where a number is expected, while "4" puts in the number 4.
        rows[row]![field] = JsonNode.Parse(json);
        texts[table + ".json"] = rows.ToJsonString();
        return texts;
    }

    /// <summary>
    /// The expected field can differ from the changed one when a rule ties two fields together:
    /// attackType 4 in heroInfo row 70 is reported at flyEffect, and moveSpeedC 20 in selectSkill
    /// row 14 at dizzy. Renaming a file in useFloorMoudle is reported for the whole file, hence row
    /// -1.
    /// </summary>
    public static TheoryData<string, int, string, string, int, string> BrokenFields => new()
    {
        // table, row, field, new value, expected row (-1 = whole file), expected field
        { "heroInfo", 5, "level", "\"2\"", 5, "level" },
        { "heroInfo", 10, "voice", "\"v999\"", 10, "voice" },
        { "heroInfo", 70, "attackType", "4", 70, "flyEffect" },
        { "heroCard", 3, "showPic", "\"nobody\"", 3, "showPic" },
        { "heroMoudle", 83, "moudleName", "\"m_archer\"", 83, "moudleName" },
        { "heroMoudle", 121, "moudleLevel", "3", 121, "moudleLevel" },
        { "heroMoudle", 70, "posX1", "50", 70, "posX1" },
        { "heroTeam", 0, "memberId3", "5", 0, "memberId3" },
        { "heroTeam", 1, "skillId2", "99", 1, "skillId2" },
        { "monster", 54, "type", "1", 54, "type" },
        { "monster", 45, "fileName", "\"boss3\"", 45, "fileName" },
        { "refresh", 0, "monster1", "44", 0, "monster1" },
        { "refresh", 300, "sum", "3", 300, "sum" },
        { "refresh", 7, "boss1", "0", 7, "boss1" },
        { "refresh", 2, "location1", "10", 2, "location1" },
        { "box", 3, "maxPaperType", "7", 3, "maxPaperType" },
        { "box", 15, "sureWeaponId", "999", 15, "sureWeaponId" },
        { "item", 2, "type", "2", 2, "type" },
        { "weapon", 10, "upId", "50", 10, "upId" },
        { "weaponBaseData", 30, "attack3", "0", 30, "attack3" },
        { "selectSkill", 13, "duration", "0", 13, "duration" },
        { "selectSkill", 14, "moveSpeedC", "20", 14, "dizzy" },
        { "selectSkill", 0, "selectTime", "2", 0, "selectTime" },
        { "selectSkill", 21, "unlockLevel1", "2", 21, "unlockLevel1" },
        { "useSkill", 4, "delay", "0", 4, "delay" },
        { "useSkill", 1, "beginEffect", "\"\"", 1, "beginEffect" },
        { "upSkill", 0, "interval", "0", 0, "interval" },
        { "upSkill", 13, "threePosition", "0", 13, "threePosition" },
        { "upSkill", 19, "unlockNum", "4", 19, "unlockNum" },
        { "useFloorMoudle", 3, "fileName", "\"type9\"", -1, "fileName" },
        { "monsterHP", 40, "HPWave5", "1", 40, "HPWave5" },
        // the second boss's wave (stage 2, wave 10) holds a whole lift of its wave; a plain boss wave none
        { "monsterHP", 1, "HPWave10", "1201", 1, "HPWave10" },
        { "monsterHP", 2, "HPWave10", "1290", 2, "HPWave10" },
        { "monsterHarm", 60, "harmWave2", "999999", 60, "harmWave2" },
        { "reduceShop", 4, "weaponQuality", "9", 4, "weaponQuality" },
        { "reduceShop", 0, "coinScale", "\"big\"", 0, "coinScale" },
        // numbers that pass their type but break the game
        { "heroInfo", 3, "scaleX", "1e300", 3, "scaleX" },
        { "monster", 2, "scaleY", "0.001", 2, "scaleY" },
        { "heroInfo", 8, "interval", "-1", 8, "interval" },
        { "heroInfo", 8, "delayTime", "0", 8, "delayTime" },
        { "heroInfo", 12, "harm", "2147483647", 12, "harm" },
        { "heroInfo", 12, "HP", "0", 12, "HP" },
        { "box", 4, "maxCoinNum", "2147483647", 4, "maxCoinNum" },
        { "useSkill", 2, "clipsInterval", "-0.5", 2, "clipsInterval" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void A_broken_field_is_named_by_file_row_and_field(string table, int row, string field, string json, int expectedRow, string expectedField)
    {
        var errors = ContentValidator.Validate(Broken(table, row, field, json));
        // Contains rather than Single, because one bad value may break several rules and further
        // errors are allowed.
        Assert.Contains(errors, e => e.File == table && e.Row == expectedRow && e.Field == expectedField);
        string shown = errors.First(e => e.File == table && e.Row == expectedRow && e.Field == expectedField).ToString();
        // The row part is left out for whole-file errors: row 5 gives "file heroInfo.json, row 5,
        // ", while -1 gives just "file useFloorMoudle.json, ".
        Assert.StartsWith($"file {table}.json, " + (expectedRow >= 0 ? $"row {expectedRow}, " : ""), shown);
    }

    [Fact]
    public void A_later_stage_that_stops_repeating_its_layout_is_reported()
    {
        // Stage 21 repeats layout 1; its first wave sits after the 20 layouts' rows.
        var texts = Shipped();
        var rows = JsonNode.Parse(texts["refresh.json"])!.AsArray();
        // Finds the row's index at run time, and throws if no row has stage 21. The same index is
        // expected back in the error.
        int first = rows.Select((r, i) => (r, i)).First(x => (int)x.r!["stage"]! == 21).i;
        // 59 and 41 add up to 100, so what gets reported is not that these two fail to make 100.
        rows[first]!["percent1"] = 59;
        rows[first]!["percent2"] = 41;
        texts["refresh.json"] = rows.ToJsonString();
        var errors = ContentValidator.Validate(texts);
        Assert.Contains(errors, e => e.File == "refresh" && e.Row == first && e.Field == "percent1");
    }

    [Fact]
    public void A_table_file_that_is_a_folder_is_reported_as_such()
    {
        // The random suffix keeps runs at the same time from sharing a folder.
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var (name, text) in Shipped()) File.WriteAllText(Path.Combine(dir, name), text);
            // The file has to go first, since a folder cannot be created where a file of that name
            // exists.
            File.Delete(Path.Combine(dir, "monster.json"));
            Directory.CreateDirectory(Path.Combine(dir, "monster.json"));
            var errors = ContentValidator.ValidateDirectory(dir);
            // Single also demands that tables referring to monsters add no follow-on errors once
            // the monster table cannot be read.
            var e = Assert.Single(errors);
            Assert.Equal("monster", e.File);
            Assert.Contains("is a folder", e.Message);
            // File.Exists returns false for a folder, so a plain existence check would call the
            // table missing and send the reader looking for the wrong fault.
            Assert.DoesNotContain("missing", e.ToString());
        }
        finally
        {
            // The recursive flag is needed because the folder still holds the copied tables and
            // the monster.json folder.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Missing_unknown_and_malformed_are_reported_without_throwing()
    {
        // Puts four kinds of damage into one set of texts: a removed field, an extra field, a
        // table cut off in mid-object and an absent table. Finding all of them shows that
        // validation carries on after a table it cannot parse.
        var texts = Shipped();
        var item = JsonNode.Parse(texts["item.json"])!.AsArray();
        item[1]!.AsObject().Remove("pic");
        item[2]!["colour"] = "red";
        texts["item.json"] = item.ToJsonString();
        texts["box.json"] = "[{\"id\": 0,";
        texts.Remove("upSkill.json");

        var errors = ContentValidator.Validate(texts);

        Assert.Contains(errors, e => e is { File: "item", Row: 1, Field: "pic" } && e.Message.Contains("missing"));
        Assert.Contains(errors, e => e is { File: "item", Row: 2, Field: "colour" } && e.Message.Contains("unknown"));
        Assert.Contains(errors, e => e is { File: "box", Row: -1 } && e.Message.Contains("malformed"));
        // The full text is compared here: an error for the whole file has no row part, and an
        // error without a field shows "-".
        Assert.Contains(errors, e => e is { File: "upSkill", Row: -1 } && e.ToString() == "file upSkill.json, field -: file is missing");
    }

    [Fact]
    public void A_missing_resource_is_named_by_the_row_that_uses_it()
    {
        // The callback answers whether a resource exists, and here it denies just two paths. The
        // count of 2 below therefore also shows that each of these paths is reported once and that
        // nothing else is wrong.
        var errors = ContentValidator.ValidateDirectory(ContentDir, path => path != "gamePrefab/monster/boss7" && path != "icon/useSkill/6");
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e is { File: "monster", Row: 48, Field: "fileName" });
        // The icon is reported at id, unlike the monster's template, which is reported at
        // fileName.
        Assert.Contains(errors, e => e is { File: "useSkill", Row: 6, Field: "id" });
    }

    [Fact]
    public void Names_list_holds_every_resource_the_tables_name()
    {
        var asked = new HashSet<string>();
        // Add returns false for a path seen before, and the validator would take that as a missing
        // resource; "|| true" makes the callback only record.
        ContentValidator.ValidateDirectory(ContentDir, path => asked.Add(path) || true);
        // Takes the text between the first pair of backticks of each bullet: a line that starts "-
        // `sound/x`" yields sound/x. The 3 skips the dash, the space and the opening backtick.
        var listed = File.ReadAllLines(Path.Combine(RepoRoot(), "tools", "ContentGen", "NAMES.md"))
            .Where(l => l.StartsWith("- `", StringComparison.Ordinal))
            .Select(l => l[3..l.IndexOf('`', 3)])
            .ToHashSet();
        // Without this the next check would pass on an empty set if the validator stopped asking
        // for resources.
        Assert.NotEmpty(asked);
        // Checks one direction only: NAMES.md may list names that no table uses.
        Assert.DoesNotContain(asked, p => !listed.Contains(p));
    }
}
