using Bulwark.Engine;
using Bulwark.Game.Presentation.Art;

namespace Bulwark.Game.Tests.Art;

public class ContactSheetTests
{
    /// <summary>Every page of the sheet paints something; with BULWARK_ART_DIR set the pages are written as PNGs to look at.</summary>
    [Fact]
    public void Pages_render_and_cover_the_canvas()
    {
        string? dir = Environment.GetEnvironmentVariable("BULWARK_ART_DIR");
        for (int page = 0; page < ArtSheetScene.Pages; page++)
        {
            var world = new World();
            ArtSheetScene.Build(world, page);
            var img = SoftRaster.Render(world);
            int opaque = 0;
            for (int i = 3; i < img.Length; i += 4) if (img[i] > 200) opaque++;
            Assert.True(opaque > 720 * 1280 * 0.9, $"page {page} leaves most of the canvas empty");
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
                SoftRaster.WritePng(Path.Combine(dir, $"art{page + 1}.png"), img, 720, 1280);
            }
        }
    }
}
