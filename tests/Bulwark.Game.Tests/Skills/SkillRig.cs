/*
 * Builds skill rows and battle tables for tests and drives skill picking through a BattleRig. The
 * row builders feed Tables, whose result replaces lists in the shared battle fixture. The
 * extension methods then work on a running rig: they fetch its skill components, stand a card's
 * module on the board, or count kills and tap the cards that come up.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;
using Bulwark.Game.Tests.Battle;

namespace Bulwark.Game.Tests.Skills;

/// <summary>Small skill tables on top of the battle fixture, and helpers to stand cards on the board.</summary>
internal static class SkillRig
{
    /// <summary>
    /// Quality cycles with the id: 0 to 3 give 1 to 4, and id 4 gives 1 again. The three belong
    /// fields stay at -1, where Belonging puts its b1.
    /// </summary>
    public static selectSkill General(int id, int selectTime = 0, int pointType = 1, int attackF = 0) => new()
    {
        id = id, name = "通用" + id, quality = 1 + id % 4, isGeneral = 1, belong1 = -1, belong2 = -1, belong3 = -1,
        unlockLevel1 = 1, unlockLevel2 = 1, unlockLevel3 = 1, selectTime = selectTime, pointType = pointType, attackF = attackF,
        icon = "attack", explain = "说明" + id,
    };

    public static selectSkill Belonging(int id, int b1, int b2 = -1, int b3 = -1, int selectTime = 0) => new()
    {
        id = id, name = "专属" + id, quality = 3, isGeneral = 0, belong1 = b1, belong2 = b2, belong3 = b3,
        unlockLevel1 = 1, unlockLevel2 = 1, unlockLevel3 = 1, selectTime = selectTime, pointType = 1, attackF = 5,
        icon = "command", explain = "说明" + id,
    };

    public static useSkill Active(int id, int aim = 1, string beginEffect = "skill_warCry", int continues = 2, string bodyEffect = "", string buff = "",
        int delay = 8, int cost = 60) => new()
    {
        id = id, name = "技能" + id, cost = cost, aim = aim, delay = delay, explain = "e", beginEffect = beginEffect, continues = continues,
        effectLocation = 1, bodyEffect = bodyEffect, bodyLocation = 1, buff = buff, buffLocation = 1, clips = "", aimClips = "",
    };

    /// <summary>
    /// Null picks give four general skills with ids 0 to 3, while null actives keep the fixture's
    /// own useSkill rows.
    /// </summary>
    public static ConfigTables Tables(selectSkill[]? picks = null, useSkill[]? actives = null)
    {
        var t = BattleTables.Make();
        t.selectSkill = picks ?? new[] { General(0), General(1), General(2), General(3) };
        if (actives is not null) t.useSkill = actives;
        return t;
    }

    public static heroSelectSkill Pick(this BattleRig rig) => rig.Get<heroSelectSkill>("heroSelectSkill");
    public static heroSkillUse Caster(this BattleRig rig) => rig.Get<heroSkillUse>(heroSkillUse.NodeName);

    /// <summary>A module of card <paramref name="cardId"/> standing on the board.</summary>
    public static roleMoudle Card(this BattleRig rig, int cardId, float x = 0, float y = 0)
    {
        var m = rig.World.Templates.Instantiate("gameReady/roleMoudle", rig.Board.roleNode)!;
        m.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        var rm = m.GetComponent<roleMoudle>()!;
        // Only the level 1 row named "m" plus the card id matches, so card 3 needs "m3". With no
        // such row the index is -1 and the array access below throws.
        int moudle = Array.FindIndex(rig.Data.heroMoudleData, h => h.moudleName == "m" + cardId && h.moudleLevel == 1);
        rm.InitRoleMoudle(rig.Data.heroMoudleData[moudle], cardId, false);
        rig.Board.PlaceOnBoard(rm);
        return rm;
    }

    /// <summary>Taps a card on show.</summary>
    public static void Tap(this heroSelectSkill pick, int card) => pick.selectSkillUI[card].GetComponent<selectSkillContent>()!.touchSelf();

    /// <summary>Kills counted one by one; the first card is taken whenever the cards come up. Returns the picks made.</summary>
    public static int Kill(this heroSelectSkill pick, int kills)
    {
        int picks = 0;
        for (int i = 0; i < kills; i++)
        {
            // One call counts one kill. The selection is checked after each call, so a pick is
            // made before the next kill is counted.
            pick.setSelectSlider();
            if (!pick.IsSelecting) continue;
            pick.Tap(0);
            picks++;
        }
        return picks;
    }
}
