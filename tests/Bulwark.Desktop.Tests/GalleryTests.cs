/*
 * Runs the gallery scene without a window and judges it by its draw list, node tree, log and
 * reaction to pointer input. Each test makes its own world with the same seed, registers the
 * scene, loads it by name and steps the world before reading anything. Registration has to come
 * before loading, because the scene is looked up by name. Input is queued between steps, and its
 * effect is read after a later step.
 */
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Scenes;

namespace Bulwark.Desktop.Tests;

public class GalleryTests
{
    [Fact]
    public void Gallery_builds_and_runs_headless_without_errors()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        GalleryScene.Register(world);
        Assert.True(world.Scenes.LoadNow(GalleryScene.Name));
        world.Step(90);

        Assert.Equal(0, world.Log.ErrorCount);
        // Splits the draw list by kind. Whatever is not a quad is treated as text, and the search
        // below reads its Text without a null check.
        int quads = 0;
        var texts = new List<DrawItem>();
        for (int i = 0; i < world.Draw.Count; i++)
        {
            var it = world.Draw[i];
            if (it.Kind == DrawKind.Quad) quads++;
            else texts.Add(it);
        }
        // Other widgets draw quads as well, so the mover count is a lower bound and not an exact
        // figure.
        Assert.True(quads >= GalleryScene.MoverCount, $"{quads} quads");
        // One item must match on both caption and colour. The right text in another quality's
        // colour does not count.
        foreach (var (text, color) in GalleryScene.Qualities)
            Assert.Contains(texts, t => t.Text!.Plain == text && t.Color == color);
    }

    [Fact]
    public void Gallery_shows_every_widget_and_logs_clip_events()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        GalleryScene.Register(world);
        world.Scenes.LoadNow(GalleryScene.Name);
        // The clips must play far enough to raise their events, since the log is searched for them
        // below.
        world.Step(90);

        var canvas = world.Find("Canvas")!;
        Assert.NotNull(canvas.GetComponentInChildren<Slider>());
        Assert.NotNull(canvas.GetComponentInChildren<ScrollView>());
        Assert.NotNull(canvas.GetComponentInChildren<Button>());
        Assert.Contains(world.Draw.ItemsUnder(canvas), it => it.Clipped);   // the scroll view clips its rows
        Assert.True(world.Log.Contains("gallery clip event: Hero attack hit"), "hero hit event not logged");
        Assert.True(world.Log.Contains("gallery clip event: Monster move step"), "monster step event not logged");
        // Damage numbers float over the stage.
        Assert.Contains(world.Draw.ItemsUnder(world.Find("Stage")!.FindDeep("numbers")!), it => it.Kind == DrawKind.Text);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Gallery_buttons_and_slider_work_through_the_pointer()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        GalleryScene.Register(world);
        world.Scenes.LoadNow(GalleryScene.Name);
        world.Step(2);

        // Tap the pause button at its canvas position: the game pauses and the caption changes.
        var pause = world.Find("Pause")!;
        var at = Ui.ScreenPoint(pause);
        // Press and release at the same point with a step between them, so the world sees a held
        // pointer first and a tap after it.
        world.Input.PointerDown(0, at);
        world.Step();
        world.Input.PointerUp(0, at);
        world.Step(2);
        Assert.True(world.Time.IsPausedBy(GalleryScene.PauseReason));
        Assert.Equal("继续", pause.GetComponentInChildren<Label>()!.Text);

        // Drag the slider to its right end.
        var slider = world.Find("Speed")!.GetComponent<Slider>()!;
        var rect = slider.ScreenRect();
        world.Input.PointerDown(0, rect.Center);
        world.Step();
        // Moves 20 units past the right edge, so the slider has to clamp to MaxValue. The caption
        // check below also pins that maximum at 3.0.
        world.Input.PointerMove(0, new System.Numerics.Vector2(rect.XMax + 20, rect.Center.Y));
        world.Step();
        world.Input.PointerUp(0, new System.Numerics.Vector2(rect.XMax + 20, rect.Center.Y));
        world.Step();
        Assert.Equal(slider.MaxValue, slider.Value, 3);
        Assert.Equal("速度 ×3.0", world.Find("SpeedText")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Gallery_sprites_move()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        GalleryScene.Register(world);
        world.Scenes.LoadNow(GalleryScene.Name);
        world.Step();
        var movers = world.Find("Field")!.Children.Where(c => c.Name.StartsWith("mover", StringComparison.Ordinal)).ToList();
        // Positions are paired with movers by index, so the same list must serve both readings.
        var before = movers.Select(m => m.Position2).ToList();
        world.Step(30);
        // A mover counts once it is more than 0.05 from its start after 30 steps. The 90 percent
        // bar tolerates a few that end near where they began, and an empty list fails because 0 is
        // not greater than 0.
        int moved = movers.Select((m, i) => (m.Position2 - before[i]).Length() > 0.05f).Count(x => x);
        Assert.True(moved > movers.Count * 0.9, $"{moved} of {movers.Count} moved");
    }
}
