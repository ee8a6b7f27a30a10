using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.UI;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Hub.Chests;

/// <summary>How a chest's contents were drawn; kinds of chest object.</summary>
public enum boxType
{
    stageBox = 0,
    openBox = 1,
    shopBox = 2,
}

/// <summary>A blueprint reward icon: the item's picture and its count.</summary>
public sealed class rewardPaperPic : Component
{
    public void initPaperPic(string pic, int num)
    {
        var image = Node.Find("pic")?.GetComponent<Image>();
        var sprite = string.IsNullOrEmpty(pic) ? null : GameArt.Icon(World, "icon/item/" + pic);
        // A missing picture keeps the template's own.
        if (image is not null && sprite is not null) image.Sprite = sprite;
        var label = Node.Find("num")?.GetComponent<Label>();
        if (label is not null) label.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A currency reward icon (gold, diamonds, fragments): the amount.</summary>
public sealed class rewardCost : Component
{
    public void initCost(int num)
    {
        var label = Node.Find("num")?.GetComponent<Label>();
        if (label is not null) label.Text = "x" + num.ToString(CultureInfo.InvariantCulture);
    }
}
