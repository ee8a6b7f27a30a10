using Bulwark.Game.Content;
using Bulwark.Game.Hub;
using Bulwark.Game.Presentation;

namespace Bulwark.Game.Tests.Rules;

public class SharedRulesTests
{
    [Theory]
    [InlineData(0, "零")]
    [InlineData(10, "十")]
    [InlineData(1010, "一千零一十")]
    [InlineData(100000, "十万")]
    [InlineData(110000, "十万一万")]      // the compound units read as they are written, not as in speech
    [InlineData(100000000, "一亿")]
    [InlineData(-3, "")]                   // no stage is negative: nothing rather than a number without its sign
    [InlineData(int.MinValue, "")]
    [InlineData(1234567890, "1234567890")] // past 亿 the digits stay instead of losing the top place
    [InlineData(int.MaxValue, "2147483647")]
    public void Chinese_numerals_in_every_caption(int n, string text)
    {
        Assert.Equal(text, ChineseNumerals.Format(n));
        Assert.Equal(text, main.ConvertToChineseNumber(n));
    }

    [Theory]
    [InlineData("boss1", 1)]
    [InlineData("boss10", 10)]
    [InlineData("boss11", 0)]
    [InlineData("boss0", 0)]
    [InlineData("boss01", 0)]
    [InlineData("boss", 0)]
    [InlineData("bossy", 0)]
    [InlineData("slime1", 0)]
    public void Big_boss_names(string fileName, int index) => Assert.Equal(index, FixedRefs.BigBossIndex(fileName));

    [Fact]
    public void The_validator_checks_every_row_the_tutorial_offers()
    {
        var offered = FixedRefs.TutorialOffers.SelectMany(kind => kind).ToHashSet();
        Assert.Equal(offered.OrderBy(o => o.Row), ContentValidator.TutorialOffers);
        Assert.Equal(offered.Select(o => o.Card).Distinct().Order(), ContentValidator.StartingTeamCards.Order());
    }
}
