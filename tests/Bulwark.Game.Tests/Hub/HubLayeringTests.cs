/*
 * Checks for three hub dialogs that the drawn parts of the stage panel's chests come earlier in
 * the draw list than the dialog's `Dim` node, so the dialog paints over them. Each case opens the
 * hub on a seed with an interrupted battle, brings up its dialog, builds the draw list and scans
 * it.
 */
using Bulwark.Engine;
using Bulwark.Game.Data;
using Bulwark.Game.Hub;

namespace Bulwark.Game.Tests.Hub;

public class HubLayeringTests
{
    // The stage panel's chests are animated parts; every dialog of the hub must cover all of them.
    [Theory]
    [InlineData("interruptUI")]
    [InlineData("setNode")]
    [InlineData("clearConfirm")]
    public void Every_hub_dialog_draws_above_the_stage_panels_chests(string dialog)
    {
        var f = new HubFixture(p =>
        {
            p.SetInt(help.HelpKey, 1);
            p.SetInt(data.StageKey, 3);
            p.SetInt(data.BattleInterruptedKey, 1);
        });
        var hub = f.OpenHub();
        // `interruptUI` needs no case, because the seeded interruption already opens it; the
        // others close it first.
        switch (dialog)
        {
            case "setNode": hub.interruptUI!.SetActive(false); hub.openSet(); break;
            case "clearConfirm": hub.interruptUI!.SetActive(false); hub.openSet(); hub.askClearAllData(); break;
        }
        f.World.StepSeconds(0.5f);
        f.World.Draw.Build();
        var draw = f.World.Draw;
        var dim = f.World.Find(dialog)!.Find("Dim")!;
        Assert.True(dim.ActiveInHierarchy);
        int dimAt = draw.IndexOfOwner(dim);
        int chestParts = 0;
        foreach (var slot in hub.boxNodeForStage!)
            for (int i = 0; i < draw.Count; i++)
            {
                var owner = draw[i].Owner;
                if (owner is null || !(owner == slot || owner.IsChildOf(slot!))) continue;
                chestParts++;
                Assert.True(i < dimAt, owner.Name + " draws over " + dialog);
            }
        // Without this count the test would pass with no chest drawn at all.
        Assert.True(chestParts > 0, "no chest drawn on the stage panel");
    }
}
