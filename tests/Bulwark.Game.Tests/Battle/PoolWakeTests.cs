using Bulwark.Engine;
using Bulwark.Game.Battle;

namespace Bulwark.Game.Tests.Battle;

/// <summary>Monsters made ahead at a wave's start wake when the fight takes them: that wake must
/// allocate nothing, or steady play pays for every monster first used mid-wave.</summary>
public class PoolWakeTests
{
    [Theory]
    [InlineData(1)] // the plain walker
    [InlineData(3)] // a boss of the same kit
    public void A_monster_made_ahead_wakes_without_allocating(int monsterId)
    {
        var rig = new BattleRig().SkipOpening();
        var info = rig.Data.getMonsterInfo(monsterId);
        var holder = rig.World.CreateNode("madeAhead", rig.Monsters.Parent);
        holder.SetActive(false);
        // The first of a kind pays once for what every one of its kind shares; the next must not.
        var first = rig.World.Templates.Instantiate("gamePrefab/monster/" + info.fileName, holder)!;
        var next = rig.World.Templates.Instantiate("gamePrefab/monster/" + info.fileName, holder)!;
        first.SetParent(rig.Monsters, false);
        first.SetParent(holder, false); // and back, so the field's child list has room for the next

        long before = GC.GetAllocatedBytesForCurrentThread();
        next.SetParent(rig.Monsters, false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(next.ActiveInHierarchy);
        Assert.NotNull(next.GetComponent<monsterControl>()!.myAnimation);
        Assert.True(bytes == 0, $"waking a pooled {info.fileName} allocated {bytes} bytes");
    }

    [Fact]
    public void A_hero_falling_mid_fight_writes_its_line_without_allocating()
    {
        var rig = new BattleRig().SkipOpening();
        for (int i = 0; i < 3; i++) rig.Hero(1, -100 + i * 100, 0, fight: false);
        rig.Game.initRoleList();
        int last = rig.Game.getRoleList().Count - 1;
        Assert.True(last >= 2);
        rig.Game.setDeadForRole(0, false); // the first line pays for the log's own warm-up

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Game.setDeadForRole(last, false);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(rig.Game.roleIsLive(last));
        Assert.True(bytes == 0, $"a hero's death line allocated {bytes} bytes");
    }
}
