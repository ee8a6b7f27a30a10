/*
 * Opens a hub and a battle rig side by side and compares their music and sound sliders property by
 * property, so a restyle of one screen alone fails here.
 */
using Bulwark.Engine.UI;
using Bulwark.Game.Hub;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Hub;

public class SliderLookTests
{
    // The same two volume settings, in the hub and in the battle, look the same.
    [Fact]
    public void The_battle_settings_sliders_look_like_the_hubs()
    {
        var f = new HubFixture(p => p.SetInt(Bulwark.Game.Data.help.HelpKey, 1));
        var hub = f.OpenHub();
        var rig = new BattleRig();
        var pairs = new[] { (hub.musicSlider!, rig.Manage.musicSlider!), (hub.sfxSlider!, rig.Manage.sfxSlider!) };
        foreach (var (a, b) in pairs)
        {
            // Without this check two sliders that both lack a handle sprite would pass as equal.
            Assert.NotNull(a.HandleSprite);
            Assert.Equal(a.HandleSprite!.Name, b.HandleSprite?.Name);
            Assert.Equal(a.Background, b.Background);
            Assert.Equal(a.Fill, b.Fill);
            Assert.Equal(a.Handle, b.Handle);
            // Only the height has to match; the width may follow each screen's layout.
            Assert.Equal(a.Size.Y, b.Size.Y);
        }
    }
}
