using Bulwark.ContentGen;
using Bulwark.Game.Bosses;
using Bulwark.Game.Data;
using Bulwark.Game.Tests.Content;

namespace Bulwark.Game.Tests.Bosses;

/// <summary>
/// The guarded bosses' waves hold lifted hit points (sturdier soldiers and summons) while the bosses
/// themselves keep theirs: the shipped table and the bosses' multipliers must agree on the factor.
/// </summary>
public class GuardWaveTests
{
    // Each boss with the hit-point multiplier it has against an unlifted wave.
    [Theory]
    [InlineData("boss1", 2.5f), InlineData("boss2", 5f), InlineData("boss3", 6.5f), InlineData("boss6", 4.5f), InlineData("boss10", 4f)]
    public void Every_boss_wave_carries_the_lift_its_boss_divides_by_and_the_boss_keeps_its_hit_points(string file, float multiplier)
    {
        var t = ConfigTables.LoadDirectory(ShippedTablesLoadTests.ContentDir())!;
        int lift = BossRules.GuardWaveLift(file), seen = 0;
        Assert.Equal(Monsters.GuardWaveLift.GetValueOrDefault(file, 1), lift);
        foreach (var r in t.refresh)
        {
            if (r.isbigBoss != 1 || t.monster[r.boss1].fileName != file) continue;
            seen++;
            int lifted = HPWave(t.monsterHP[r.stage - 1], r.wave), plain = Monsters.HP(r.stage, r.wave);
            Assert.Equal(plain * lift, lifted);
            // The big boss's hit points as the battle computes them, against the unlifted wave's.
            int S = (int)(r.sum * 1.2f);
            long boss = (long)(BossTemplates.Difficulty(file) * (S * lifted));
            long before = (long)(multiplier * (S * plain));
            Assert.InRange(boss, before - S, before + S);
            // The wave before it stays an ordinary wave.
            Assert.Equal(Monsters.HP(r.stage, r.wave - 1), HPWave(t.monsterHP[r.stage - 1], r.wave - 1));
        }
        Assert.Equal(10, seen);
    }

    private static int HPWave(monsterHP row, int wave) =>
        (int)typeof(monsterHP).GetField("HPWave" + wave)!.GetValue(row)!;
}
