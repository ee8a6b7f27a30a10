/*
 * Writes small scripts to temporary files and attaches them to a world, checking that a good one
 * yields null and timed touches, and a bad one yields an error naming its line.
 */
using System.Numerics;
using Bulwark.Desktop.Host;
using Bulwark.Engine;

namespace Bulwark.Desktop.Tests;

public class InputScriptTests
{
    private static string Write(string text)
    {
        var f = Path.Combine(Path.GetTempPath(), "bulwark-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(f, text);
        return f;
    }

    [Fact]
    public void A_script_feeds_timed_presses_through_the_input_queue()
    {
        var world = new World();
        world.BuildDrawListEachFrame = false;
        Assert.Null(InputScript.Attach(world, Write("# a drag half-way\n0.1 drag 100 200 300 200 0.5\n")));
        world.StepSeconds(0.2f);
        Assert.Equal(1, world.Input.TouchCount);
        // About 0.7 seconds have now passed. The drag has reached its end point, but a drag does
        // not lift the finger, so the touch must still be there and not ended.
        world.StepSeconds(0.5f);
        Assert.Equal(new Vector2(300, 200), world.Input.GetTouch(0).Position);
        Assert.NotEqual(TouchPhase.Ended, world.Input.GetTouch(0).Phase);
    }

    [Theory]
    [InlineData("down 1 2", "line 1: needs a time and an action")]
    [InlineData("1 jump 1 2", "line 1: unknown action jump")]
    [InlineData("1 down x 2", "line 1: bad number")]
    [InlineData("1 key Nope", "line 1: unknown key")]
    public void A_bad_line_is_named(string line, string error)
    {
        // The world is never stepped, so the error has to come from reading the script, before any
        // action is due.
        Assert.Equal(error, InputScript.Attach(new World(), Write(line)));
    }
}
