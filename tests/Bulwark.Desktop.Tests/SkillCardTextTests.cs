/*
 * Builds the real card for each row of the skill table and measures its labels with the shipped
 * font. The font and tables load lazily and are shared by the cases, while each case gets a world
 * of its own. Tables, templates and the data node are set up and stepped before the card is
 * created and filled, and the labels are measured last.
 */
using Bulwark.Desktop.Text;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;

namespace Bulwark.Desktop.Tests;

/// <summary>Every shipped skill description, laid out with the shipped font, stays inside its box on the card.</summary>
public class SkillCardTextTests
{
    private static readonly Lazy<TrueTypeFont> Font = new(() => TrueTypeFont.Load(RepoFiles.CommittedFont));
    private static readonly Lazy<ConfigTables> Tables = new(() => ConfigTables.LoadDirectory(Path.Combine(RepoFiles.Root, "content")));

    /// <summary>
    /// Passes just the id, and the test finds the row again with Single, so a duplicate id fails
    /// there.
    /// </summary>
    public static IEnumerable<object[]> Skills() => Tables.Value.selectSkill.Select(s => new object[] { s.id });

    [Theory]
    [MemberData(nameof(Skills))]
    public void The_description_fits_between_the_icon_and_the_reach_line(int id)
    {
        // The world measures with the same font as the checks below, so both agree on widths.
        var world = new World(new WorldOptions { TextMeasurer = Font.Value });
        ConfigSource.Provide(world, Tables.Value);
        SkillTemplates.Register(world, Tables.Value);
        world.CreateNode("data").AddComponent<data>();
        world.Step();
        var card = world.Templates.Instantiate(SkillTemplates.CardPath, Ui.CreateRoot(world))!;
        var row = Tables.Value.selectSkill.Single(s => s.id == id);
        card.GetComponent<selectSkillContent>()!.initSkillInfo(row, true);
        var explain = card.Find("explain")!.GetComponent<Label>()!;
        // Filled by WrappedHeight with the laid-out pieces, which the loop below checks for
        // sideways overflow with half a unit of tolerance.
        var runs = new List<LaidGlyphRun>();
        explain.Block.Size = explain.Size; // as drawing does
        float height = explain.Block.WrappedHeight(Font.Value, runs);
        Assert.True(height <= explain.Size.Y, $"{row.name}: {explain.Block.LineCount} lines at {explain.Block.FontSize} need {height:0} of {explain.Size.Y}");
        foreach (var r in runs)
            Assert.True(r.X >= -0.5f && r.X + Font.Value.Measure(r.Text, explain.Block.FontSize) <= explain.Size.X + 0.5f, row.name + ": a line runs out of the box");
        // Fitting by shrinking the text below the label's minimum size does not count.
        Assert.True(explain.Block.FontSize >= explain.MinFontSize);
        var aim = card.Find("aimExplain")!.GetComponent<Label>()!;
        Assert.True(aim.Block.PreferredWidth(Font.Value) <= aim.Size.X, row.name + ": the reach line runs out of its box");
        var name = card.Find("skillName")!.GetComponent<Label>()!;
        Assert.True(name.Block.PreferredWidth(Font.Value) <= name.Size.X, row.name + ": the name runs out of its box");
    }
}
