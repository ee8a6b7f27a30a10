/*
 * Checks that icon paths are recognised, that equipment icons match the shipped weapon table, and
 * that painting depends on the name alone. Paths go through GameArt in fresh worlds, while table
 * rows are matched by the ending of their Chinese names.
 */
using Bulwark.Engine;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Tests.Art;

public class IconArtTests
{
    [Theory]
    [InlineData("icon/selectSkill/attack", true)]
    [InlineData("icon/useSkill/3", true)]
    [InlineData("icon/weapon/suit2_part5", true)]
    [InlineData("roleHead/archer", true)]
    [InlineData("rolePic/team0", true)]
    [InlineData("icon/selectSkill/", false)]
    [InlineData("gamePrefab/role/x/y", false)]
    public void IconPathsAreRecognised(string path, bool expected)
    {
        Assert.Equal(expected, GameArt.IsIconPath(path));
        var w = new World();
        // Recognition and painting must agree: a rejected path, such as a folder with no name
        // after it, yields null.
        Assert.Equal(expected, GameArt.Icon(w, path) is not null);
    }

    // The tables name each body part; the icon drawn for that part must show the same thing.
    [Theory]
    [InlineData("长剑", "sword")]
    [InlineData("头盔", "helmet")]
    [InlineData("铠甲", "armor")]
    [InlineData("护手", "glove")]
    [InlineData("项链", "necklace")]
    [InlineData("战靴", "boot")]
    public void EachBodyPartsIconShowsWhatItsNameSays(string word, string icon)
    {
        var rows = Bulwark.Game.Tests.Hub.HubFixture.LoadShipped().weapon.Where(r => r.name.EndsWith(word, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        foreach (var r in rows) Assert.Equal(icon, IconArt.PartIcon(r.part));
        int part = rows[0].part;
        // Part numbers start at 1, hence the index shift. PartNames calls the sword's slot 武器
        // rather than 长剑; the other five words match directly.
        Assert.Equal(word[^2..] == "长剑" ? "武器" : word, Bulwark.Game.Hub.Equipment.EquipmentRules.PartNames[part - 1]);
    }

    [Fact]
    public void DifferentNamesPaintDifferentIconsAndTheSameNameTheSamePixels()
    {
        // Separate worlds keep one world's sprite from being handed back as the second result.
        var a = GameArt.Icon(new World(), "icon/selectSkill/attack")!.Rasterize().Pixels;
        var again = GameArt.Icon(new World(), "icon/selectSkill/attack")!.Rasterize().Pixels;
        var b = GameArt.Icon(new World(), "icon/selectSkill/armor")!.Rasterize().Pixels;
        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
    }
}
