using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests;

/// <summary>Labels in a world that fits them: a text too long for its box shows smaller, never breaking a word.</summary>
public class LabelFitTests
{
    // The headless measurer: Latin letters 0.55 em, spaces 0.3 em, CJK one em.
    private static Label Label(bool fit, string text, float w, float h, float size)
    {
        var world = new World { FitLabels = fit };
        return Ui.AddLabel(Ui.CreateRoot(world), "l", text, 0, 0, w, h, size);
    }

    [Theory]
    [InlineData("Start", 200, 40, 28, 28)]           // fits as it is
    [InlineData("Super reroll", 136, 40, 26, 20.8)]  // one line at a smaller size
    [InlineData("Floor piece", 60, 40, 26, 17.68)]   // two lines, each word whole
    [InlineData("Necklace", 30, 40, 26, 14.56)]      // no size down to the floor keeps the word inside: it stops at the floor (the layout tests catch it)
    [InlineData("开始战斗", 200, 40, 36, 36)]          // short Chinese keeps its size
    public void A_text_shrinks_until_every_word_fits_on_a_line(string text, float w, float h, float size, float shown)
    {
        var l = Label(true, text, w, h, size);
        Assert.Equal(shown, l.Block.FontSize, 2);
        Assert.Equal(size, l.AskedFontSize);
    }

    [Fact]
    public void Without_fitting_the_size_is_the_one_asked_for()
    {
        var l = Label(false, "Super reroll", 136, 40, 26);
        Assert.Equal(26, l.Block.FontSize);
        Assert.False(l.FitsBox(l.World.TextMeasurer));
    }

    [Fact]
    public void A_long_sentence_wraps_at_spaces_before_it_shrinks()
    {
        var l = Label(true, "Drag heroes onto the board. Place as many as you can.", 460, 140, 28);
        Assert.Equal(28, l.Block.FontSize);
        Assert.True(l.FitsBox(l.World.TextMeasurer));
        Assert.True(l.Block.LineCount >= 2);
    }

    [Fact]
    public void A_box_resized_after_its_text_is_fitted_again_when_drawn()
    {
        var l = Label(true, "Erase all data", 400, 60, 32);
        Assert.Equal(32, l.Block.FontSize);
        l.Size = new System.Numerics.Vector2(120, 60);
        l.World.BuildDrawListEachFrame = true;
        l.World.Step();
        Assert.True(l.Block.FontSize < 32);
        Assert.True(l.FitsBox(l.World.TextMeasurer));
    }

    [Theory]
    [InlineData("Floor piece", 0.55f * 5)]   // "piece"
    [InlineData("a\nbbbb cc", 0.55f * 4)]
    [InlineData("加地块", 1f)]                // CJK wraps between any two characters
    [InlineData("", 0f)]
    public void The_widest_word_is_what_wrapping_cannot_break(string text, float ems)
    {
        var b = new TextBlock { FontSize = 10 };
        b.Set(text);
        Assert.Equal(ems * 10, b.WidestWord(new ApproximateTextMeasurer()), 3);
    }

    [Fact]
    public void A_number_changed_every_frame_in_a_fitting_world_allocates_nothing()
    {
        var l = Label(true, "0", 120, 40, 28);
        var numbers = Enumerable.Range(0, 100).Select(i => (i * 37).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < 100; i++) l.Text = numbers[i];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) l.Text = numbers[i % 100];
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
