/*
 * Tests the English catalogue of table texts, whose keys have the form table/id/field, and the
 * translated copy of the tables made from it. Tables() and English() load the shipped data afresh,
 * so a test can damage one catalogue entry and see what TableTexts reports. The copy is compared
 * with its source by reflection over the public fields, so new tables and fields are covered
 * without a change here.
 */
using System.Reflection;
using Bulwark.Game.Content;
using Bulwark.Game.Data;

namespace Bulwark.Game.Tests.Content;

public class TableTextsTests
{
    static readonly string ContentDir = Path.Combine(RepoRoot(), "content");

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
        throw new InvalidOperationException("Bulwark.sln not found above " + AppContext.BaseDirectory);
    }

    static ConfigTables Tables() => ConfigTables.LoadDirectory(ContentDir);

    /// <summary>
    /// Copied into a new dictionary because several tests remove or replace entries.
    /// </summary>
    static Dictionary<string, string> English() => new(TableTexts.LoadEnglish(ContentDir), StringComparer.Ordinal);

    [Fact]
    public void Shipped_english_covers_every_table_text()
    {
        var errors = ContentValidator.ValidateTableTexts(ContentDir);
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(30)));
    }

    [Fact]
    public void Shipped_english_has_no_chinese_left()
    {
        // Characters from U+2E80 up count as Chinese. That takes in full-width punctuation such as
        // '。' (U+3002) as well as the characters themselves, and also emoji, whose surrogates lie
        // higher.
        var chinese = English().Where(e => e.Value.Any(c => c >= '\u2E80')).Select(e => e.Key + ": " + e.Value).ToList();
        Assert.True(chinese.Count == 0, string.Join("\n", chinese.Take(20)));
    }

    /// <summary>
    /// Strips the extension because the bare name, such as heroInfo, is both the field of
    /// ConfigTables and the first part of a catalogue key.
    /// </summary>
    public static TheoryData<string> TableNames()
    {
        var data = new TheoryData<string>();
        foreach (var f in ConfigTables.FileNames) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    /// <summary>
    /// GetField returns null for a name without a public field, so the file names and the field
    /// names must agree.
    /// </summary>
    static FieldInfo Table(string name) => typeof(ConfigTables).GetField(name)!;

    /// <summary>
    /// Takes the field values out of the row objects. Keeping the rows themselves would compare
    /// them with themselves later and hide a change made in place.
    /// </summary>
    static object?[][] Snapshot(Array rows) =>
        rows.Cast<object>().Select(r => r.GetType().GetFields().Select(f => f.GetValue(r)).ToArray()).ToArray();

    [Theory]
    [MemberData(nameof(TableNames))]
    public void Translated_copy_changes_only_the_texts_and_leaves_the_chinese_alone(string table)
    {
        var source = Tables();
        var english = English();
        // Must be taken before Translate runs, or it would already hold any change made to the
        // source.
        var before = Snapshot((Array)Table(table).GetValue(source)!);

        var copy = TableTexts.Translate(source, english);

        var sourceRows = (Array)Table(table).GetValue(source)!;
        var copyRows = (Array)Table(table).GetValue(copy)!;
        Assert.Equal(before, Snapshot(sourceRows));
        Assert.Equal(sourceRows.Length, copyRows.Length);
        // A table without an entry in Fields has no player texts, so the empty list makes the loop
        // demand that all of its fields are equal.
        var texts = TableTexts.Fields.TryGetValue(table, out var t) ? t : [];
        for (int i = 0; i < sourceRows.Length; i++)
        {
            object a = sourceRows.GetValue(i)!, b = copyRows.GetValue(i)!;
            // A shared row object would let a later write to the copy reach the source too.
            Assert.NotSame(a, b);
            foreach (var f in a.GetType().GetFields())
            {
                if (!texts.Contains(f.Name))
                {
                    Assert.Equal(f.GetValue(a), f.GetValue(b));
                    continue;
                }
                string chinese = (string)f.GetValue(a)!;
                // Catalogue keys use the row's id, not its position in the array.
                int id = (int)a.GetType().GetField("id")!.GetValue(a)!;
                // An empty source text stays empty and needs no entry. For any other text the
                // lookup throws if the English is missing.
                string expected = chinese.Length == 0 ? "" : english[TableTexts.Key(table, id, f.Name)];
                Assert.Equal(expected, f.GetValue(b));
            }
        }
    }

    [Fact]
    public void A_text_without_english_stays_chinese_in_the_copy()
    {
        var source = Tables();
        var english = English();
        // Key 3 is an id while heroCard[3] below is a position; the test relies on the two being
        // the same in this table.
        english.Remove("heroCard/3/name");
        var copy = TableTexts.Translate(source, english);
        Assert.Equal(source.heroCard[3].name, copy.heroCard[3].name);
        // The neighbouring row shows that one gap does not stop the rest from being translated.
        Assert.Equal(english["heroCard/4/name"], copy.heroCard[4].name);
    }

    /// <summary>
    /// Each entry makes one change to a clean catalogue and must cause exactly one error. A text of
    /// blanks counts as missing, and a translation whose numbers do not match the source text is a
    /// fault. Unknown tables and ids are still reported under the names given in the key.
    /// </summary>
    public static TheoryData<string, string?, string, int, string, string> Faults => new()
    {
        // key changed, its new text (null = removed), expected table, row, field, words of the message
        { "heroCard/3/name", null, "heroCard", 3, "name", "no English text" },
        { "upSkill/12/explain", null, "upSkill", 12, "explain", "no English text" },
        { "refresh/700/stageName", "   ", "refresh", 700, "stageName", "no English text" },
        { "upSkill/12/explain", "All heroes +5% attack and HP.", "upSkill", 12, "explain", "numbers" },
        { "useSkill/0/explain", "Shields every hero for 30% of max HP.", "useSkill", 0, "explain", "numbers" },
        { "heroCard/99/name", "Nobody", "heroCard", 99, "name", "no row with id 99" },
        { "heroCard/3/showPic", "elephant", "heroCard", 3, "showPic", "not a text a player reads" },
        { "heroCard/3/nickname", "Jumbo", "heroCard", 3, "nickname", "no field \"nickname\"" },
        { "heroInfo/3/fileName", "x", "heroInfo", 3, "fileName", "not a text a player reads" },
        { "hero/3/name", "Jumbo", "hero", 3, "name", "no table \"hero\"" },
        { "selectSkill/0/contactHero", "Someone", "selectSkill", 0, "contactHero", "text is empty" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_of_the_english_names_table_row_and_field(string key, string? text, string table, int row, string field, string words)
    {
        var english = English();
        if (text is null) english.Remove(key);
        else english[key] = text;

        var errors = TableTexts.Check(Tables(), english);

        // Single depends on the shipped catalogue being free of errors, so a fault there fails
        // these cases as well.
        var e = Assert.Single(errors);
        Assert.Equal((table, row, field), (e.File, e.Row, e.Field));
        Assert.Contains(words, e.Message);
        Assert.Contains($"row {row}, field {field}", e.ToString());
    }

    [Fact]
    public void A_malformed_key_is_reported_as_the_catalogue_s()
    {
        var english = English();
        // The proper key heroCard/3/name stays in place, so the dotted key is the only fault and
        // no missing text is reported beside it.
        english["heroCard.3.name"] = "Mammoth";
        var e = Assert.Single(TableTexts.Check(Tables(), english));
        Assert.Contains("table/id/field", e.Message);
    }

    /// <summary>
    /// The third case matters because a reader that simply filled a dictionary could let the second
    /// value replace the first without notice.
    /// </summary>
    [Theory]
    [InlineData("[]", "expected one object")]
    [InlineData("{\"heroCard/3/name\": 3}", "key \"heroCard/3/name\": expected a text")]
    [InlineData("{\"heroCard/3/name\": \"Mammoth\", \"heroCard/3/name\": \"Elephant\"}", "given twice")]
    [InlineData("{\"heroCard/3/name\": \"Mammoth\"", "not valid JSON")]
    public void A_broken_catalogue_is_a_clear_error(string json, string words)
    {
        var e = Assert.Throws<ConfigException>(() => TableTexts.ParseCatalogue(json, "tables.json"));
        Assert.StartsWith("tables.json", e.Message);
        Assert.Contains(words, e.Message);
    }

    [Fact]
    public void A_missing_catalogue_is_reported_not_thrown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-tabletexts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // FileNames lists the tables but not the catalogue, so the new folder has everything
            // except tables.json.
            foreach (var f in ConfigTables.FileNames) File.Copy(Path.Combine(ContentDir, f), Path.Combine(dir, f));
            // One error for the file is expected, not one for each text left without English.
            var e = Assert.Single(ContentValidator.ValidateTableTexts(dir));
            Assert.Contains("tables.json", e.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
