using Bulwark.Engine;
using Bulwark.Engine.Drawing;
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
        world.Step(60);

        Assert.Equal(0, world.Log.ErrorCount);
        int quads = 0;
        var texts = new List<DrawItem>();
        for (int i = 0; i < world.Draw.Count; i++)
        {
            var it = world.Draw[i];
            if (it.Kind == DrawKind.Quad) quads++;
            else texts.Add(it);
        }
        Assert.True(quads >= GalleryScene.MoverCount, $"{quads} quads");
        foreach (var (text, color) in GalleryScene.Qualities)
            Assert.Contains(texts, t => t.Text!.Plain == text && t.Color == color);
    }

    [Fact]
    public void Gallery_sprites_move()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        GalleryScene.Register(world);
        world.Scenes.LoadNow(GalleryScene.Name);
        world.Step();
        var movers = world.Find("Field")!.Children.Where(c => c.Name.StartsWith("mover", StringComparison.Ordinal)).ToList();
        var before = movers.Select(m => m.Position2).ToList();
        world.Step(30);
        int moved = movers.Select((m, i) => (m.Position2 - before[i]).Length() > 0.05f).Count(x => x);
        Assert.True(moved > movers.Count * 0.9, $"{moved} of {movers.Count} moved");
    }
}
