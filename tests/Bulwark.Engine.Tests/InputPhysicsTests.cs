/*
 * Drives pointer input, trigger contacts and coordinate conversion through a World and checks what
 * comes out. Pointer calls are made first and their results read after Step, from the log
 * components on the nodes or from the touch state. The physics tests place colliders, step, and
 * read the enter, stay and exit events or the contact count. The last tests convert points between
 * world, canvas and window, on a canvas whose centre is (360, 640).
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;

namespace Bulwark.Engine.Tests;

public class InputPhysicsTests
{
    /// <summary>
    /// Both images are 200 wide, so "under" covers canvas x 260 to 460 and "over" 310 to 510, each
    /// with y from 540 to 740. "over" is added later and so draws on top where they overlap.
    /// </summary>
    private static (World, Node, PointerLog, PointerLog) TwoOverlappingButtons()
    {
        var w = new World();
        var ui = Ui.CreateRoot(w);
        var under = Ui.AddImage(ui, "under", null, 0, 0, 200, 200);
        var over = Ui.AddImage(ui, "over", null, 50, 0, 200, 200);
        return (w, ui, under.Node.AddComponent<PointerLog>(), over.Node.AddComponent<PointerLog>());
    }

    [Fact]
    public void PointerEventsGoToTheTopmostObjectByDrawOrder()
    {
        var (w, _, under, over) = TwoOverlappingButtons();
        // Canvas centre is (360, 640); x 400 is inside both, x 300 only inside "under".
        w.Input.PointerDown(0, new Vector2(400, 640));
        w.Input.PointerUp(0, new Vector2(400, 640));
        w.Input.PointerDown(0, new Vector2(300, 640));
        w.Input.PointerUp(0, new Vector2(300, 640));
        // Both taps are handed in before any frame runs, so the input has to keep their order and
        // lose none of the four calls. The logs are read after four frames.
        w.Step(4);
        Assert.Equal(new[] { "down:over", "up:over", "click:over" }, over.Events);
        Assert.Equal(new[] { "down:under", "up:under", "click:under" }, under.Events);
    }

    [Fact]
    public void EndedTouchIsVisibleWhenPointerUpFiresAndGoneNextFrame()
    {
        var (w, _, _, over) = TwoOverlappingButtons();
        w.Input.PointerDown(0, new Vector2(400, 640));
        w.Step();
        Assert.Equal(TouchPhase.Began, w.Input.GetTouch(0).Phase);
        w.Input.PointerUp(0, new Vector2(400, 640));
        w.Step();
        // The log notes the touch phase at the moment its up event arrives, which shows that a
        // handler can still read the ended touch; one frame later the count is 0.
        Assert.Equal(new[] { TouchPhase.Ended }, over.PhaseAtUp);
        w.Step();
        Assert.Equal(0, w.Input.TouchCount);
    }

    [Fact]
    public void DragSequenceThroughTheSameInputPath()
    {
        var (w, _, _, over) = TwoOverlappingButtons();
        w.Input.PointerDown(0, new Vector2(400, 640));
        w.Step();
        for (int i = 1; i <= 5; i++)
        {
            // The moves run from x 420 to 500, all inside "over", one to a frame, so each gives
            // one drag event.
            w.Input.PointerMove(0, new Vector2(400 + i * 20, 640));
            w.Step();
            Assert.Equal(TouchPhase.Moved, w.Input.GetTouch(0).Phase);
        }
        // The release lies at 600, beyond the right edge of "over" at 510, yet the end of the drag
        // still goes to the object that was pressed. The count of five shows that the release adds
        // no drag of its own.
        w.Input.PointerUp(0, new Vector2(600, 640));
        w.Step();
        Assert.Equal("down:over", over.Events[0]);
        Assert.Contains("begindrag", over.Events);
        Assert.Equal(5, over.Events.Count(e => e == "drag"));
        Assert.Equal("enddrag", over.Events[^1]);
        Assert.DoesNotContain("click:over", over.Events); // a drag is not a tap
    }

    [Fact]
    public void LosingFocusCancelsTheTouch()
    {
        var (w, _, _, over) = TwoOverlappingButtons();
        w.Input.PointerDown(0, new Vector2(400, 640));
        w.Step();
        w.Input.CancelAll();
        w.Step();
        Assert.Equal(TouchPhase.Canceled, w.Input.GetTouch(0).Phase);
        // A cancelled touch still sends up, so a pressed object can let go, but no click follows.
        Assert.Equal(new[] { "down:over", "up:over" }, over.Events);
    }

    [Fact]
    public void ButtonPlaysPressSoundFirstAndIgnoresPressesWhenNotInteractable()
    {
        var w = new World();
        var log = new List<string>();
        // The sound hook and the click handler write to one list, so the list shows their order as
        // well as their number.
        w.ButtonPressSound = () => log.Add("touch");
        var ui = Ui.CreateRoot(w);
        var b = Ui.AddButton(ui, "ok", null, 0, 0, 100, 60, "确定", onClick: () => log.Add("click"));
        w.Input.PointerDown(0, new Vector2(360, 640));
        w.Input.PointerUp(0, new Vector2(360, 640));
        w.Step(2);
        Assert.Equal(new[] { "touch", "click" }, log);
        b.Interactable = false;
        w.Input.PointerDown(0, new Vector2(360, 640));
        w.Input.PointerUp(0, new Vector2(360, 640));
        w.Step(2);
        // The count stays at the 2 entries of the first tap: a button that is not interactable
        // gives neither sound nor click.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void TriggersEnterStayExitAndReenterAfterReenable()
    {
        var w = new World();
        var arrow = w.CreateNode("arrow");
        var box = arrow.AddComponent<Collider>();
        box.Size = new Vector2(0.2f, 0.2f);
        var log = arrow.AddComponent<TriggerLog>();
        var monster = w.CreateNode("monster");
        // The monster is solid and stays where it was made, at the origin; the arrow is what moves
        // in and out of contact.
        monster.AddComponent<Collider>().IsTrigger = false;

        arrow.LocalPosition = new Vector3(-3, 0, 0);
        w.Step();
        Assert.Empty(log.Events);
        arrow.LocalPosition = new Vector3(0.3f, 0, 0);
        w.Step();
        w.Step();
        // The first step in contact gives enter and the next gives stay, so a contact never
        // reports both in one step.
        Assert.Equal(new[] { "enter:monster", "stay:monster" }, log.Events);
        box.Enabled = false;
        // Disabling the collider sends exit at once, with no step in between, whereas the new
        // enter after enabling waits for the next step.
        Assert.Equal("exit:monster", log.Events[^1]);
        w.Step();
        box.Enabled = true;
        w.Step();
        Assert.Equal("enter:monster", log.Events[^1]);
        arrow.LocalPosition = new Vector3(3, 0, 0);
        w.Step();
        Assert.Equal("exit:monster", log.Events[^1]);
    }

    [Theory]
    // x of a stray collider: saturates the cell number, overflows it, is not a number, or is merely far out
    [InlineData(1.1e9f)]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(2e5f)]
    public async Task A_collider_far_out_of_the_world_is_not_paired_and_the_step_ends(float x)
    {
        var w = new World();
        var arrow = w.CreateNode("arrow");
        arrow.AddComponent<Collider>().Size = new Vector2(0.2f, 0.2f);
        var log = arrow.AddComponent<TriggerLog>();
        var monster = w.CreateNode("monster");
        monster.AddComponent<Collider>().IsTrigger = false;
        var stray = w.CreateNode("stray");
        stray.AddComponent<Collider>();
        stray.LocalPosition = new Vector3(x, 0, 0);
        // Endless before: the cell loop never ended. Run where a hang shows as a failure, not a stuck run.
        var step = Task.Run(() => w.Step(3));
        var first = await Task.WhenAny(step, Task.Delay(TimeSpan.FromSeconds(10)));
        Assert.True(first == step, "the physics step never ended");
        // Arrow and monster are left where they were made and overlap from the first step: three
        // steps give one enter and two stays. The stray must not disturb that pair, whatever its
        // x.
        Assert.Equal(new[] { "enter:monster", "stay:monster", "stay:monster" }, log.Events);
        Assert.Equal(1, w.Physics.ContactCount);
    }

    [Fact]
    public void LayerMasksKeepProjectilesFromTouchingEachOther()
    {
        var w = new World();
        for (int i = 0; i < 3; i++)
        {
            var p = w.CreateNode("p" + i);
            var c = p.AddComponent<Collider>();
            c.Layer = 1;
            // The mask has just bit 2 set, so a projectile on layer 1 accepts layer 2 and not its
            // own.
            c.Mask = 1u << 2;
        }
        var m = w.CreateNode("m");
        var mc = m.AddComponent<Collider>();
        mc.Layer = 2;
        w.Step();
        // Four colliders in one place make six pairs. The three between projectiles are masked
        // out, and the three with m remain.
        Assert.Equal(3, w.Physics.ContactCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 700)]
    public void WindowToCanvasIsTheSameAtAnyWindowSize(int width, int height)
    {
        // 540 by 960 has the canvas's own proportions of 720 by 1280, while 1000 by 700 is far
        // wider, so the second case needs room left over at the sides.
        var lb = new Letterbox(width, height);
        var cam = new World().Cameras.Main;
        var world = new Vector2(1.5f, -2f);
        var canvas = cam.WorldToScreen(world);
        // One world unit is 100 canvas pixels, measured from the centre: 360 + 1.5 * 100 = 510 and
        // 640 - 2 * 100 = 440.
        Assert.Equal(new Vector2(510, 440), canvas);
        var window = lb.CanvasToWindow(canvas);
        LifecycleTests.AssertNear(canvas, lb.WindowToCanvas(window), 1e-3f);
        LifecycleTests.AssertNear(world, cam.ScreenToWorld(lb.WindowToCanvas(window)), 1e-4f);
        // The canvas's top-left corner is at the letterbox offset.
        LifecycleTests.AssertNear(new Vector2(lb.OffsetX, lb.OffsetY), lb.CanvasToWindow(new Vector2(0, 1280)), 1e-3f);
        Assert.Equal(new Vector2(0.5f, 0.5f), cam.WorldToViewport(Vector2.Zero));
    }

    [Fact]
    public void InterfaceUnitsAreCanvasPixels()
    {
        var w = new World();
        var ui = Ui.CreateRoot(w);
        var n = Ui.Child(ui, "x", 100, -200);
        // Offsets count from the canvas centre with y upward: 360 + 100 = 460 and 640 - 200 = 440.
        Assert.Equal(new Vector2(460, 440), Ui.ScreenPoint(n));
    }
}
