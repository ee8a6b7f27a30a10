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
        Assert.Equal(expected, GameArt.Icon(w, path) is not null);
    }

    [Fact]
    public void DifferentNamesPaintDifferentIconsAndTheSameNameTheSamePixels()
    {
        var a = GameArt.Icon(new World(), "icon/selectSkill/attack")!.Rasterize().Pixels;
        var again = GameArt.Icon(new World(), "icon/selectSkill/attack")!.Rasterize().Pixels;
        var b = GameArt.Icon(new World(), "icon/selectSkill/armor")!.Rasterize().Pixels;
        Assert.Equal(a, again);
        Assert.NotEqual(a, b);
    }
}
