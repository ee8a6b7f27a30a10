/*
 * Declares, for each config table, which field names a row carries and whether each is an int, a
 * double or a text. Build runs once, when the static class is initialised, and turns compact field
 * lists into the Fields dictionary through Parse. ContentValidator walks TableNames to find the
 * tables and then looks each name up in Fields, so the two must hold the same names. A field added
 * to a table's JSON has to be added to its list here as well, or the validator reports it as
 * unknown.
 */
namespace Bulwark.Game.Content;

public enum FieldType { Int, Double, Text }

/// <summary>Field names and types of the seventeen config tables, in the order the game loads them.</summary>
public static class ContentSchema
{
    /// <summary>
    /// A name added here needs an entry in Build too: ContentValidator indexes Fields with each of
    /// these names, and a missing key would throw instead of being reported as a fault.
    /// </summary>
    public static readonly string[] TableNames =
    {
        "useFloorMoudle", "heroCard", "heroInfo", "heroMoudle", "monster", "refresh", "heroTeam", "selectSkill",
        "upSkill", "useSkill", "weapon", "weaponBaseData", "monsterHP", "monsterHarm", "box", "item", "reduceShop",
    };

    public static readonly IReadOnlyDictionary<string, IReadOnlyList<(string Name, FieldType Type)>> Fields = Build();

    static Dictionary<string, IReadOnlyList<(string, FieldType)>> Build()
    {
        var t = new Dictionary<string, IReadOnlyList<(string, FieldType)>>();
        // addValue is a double because it holds a buff strength for some addType values, but for
        // addType 6 and 7 it carries a heroInfo row number, which the validator checks to be
        // whole.
        t["heroInfo"] = Parse("id fileName:s folder:s level heroType occupy:d scaleX:d scaleY:d HP armor aim attackType flyType flyNum passNum distance range interval:d harm addType addValue:d beginEffect:s flySpeed reduceSpeed flyEffect:s isRotation bombEffect:s judge:s delayTime:d beginOffsetX beginOffsetY endOffsetX endOffsetY bombOffsetX bombOffsetY voice:s soundBegin:s soundProcess:s soundBomb:s");
        t["heroCard"] = Parse("id name:s quality heroType moudleName:s showPic:s heroId1 heroId2 heroId3 heroId4");
        // The groups of posX, posY and hero describe one cell each; a module whose shape has fewer
        // cells keeps a negative hero in the groups left over.
        t["heroMoudle"] = Parse("id moudleName:s moudleLevel quality nextId modulType posX1 posY1 hero1 posX2 posY2 hero2 posX3 posY3 hero3 posX4 posY4 hero4");
        t["heroTeam"] = Parse("id teamName:s isHeroSkill leaderId memberId1 memberId2 memberId3 memberId4 memberId5 memberId6 memberId7 skillId1 skillId2 skillId3 pic:s");
        t["useFloorMoudle"] = Parse("id fileName:s isNormal isAD isSpecialAD");
        t["monster"] = Parse("id monsterName:s fileName:s type scaleX:d scaleY:d special attackType distance attackSpeed delayTime:d speed flySpeed flyEffect:s bombEffect:s voice:s");
        t["refresh"] = Parse("id stageName:s map:s stage wave openBoxId isbigBoss sum monster1 monster2 monster3 monster4 monster5 percent1 percent2 percent3 percent4 percent5 boss1 boss2 node1 node2 location1 location2");
        t["box"] = Parse("id boxName:s boxLevel isSure sureWeaponId weaponPer minWeaponNum maxWeaponNum weaponPer1 weaponPer2 weaponPer3 weaponPer4 diamondPer minDiamondNum maxDiamondNum coinPer minCoinNum maxCoinNum paperPer minPaperType maxPaperType minPaperNum maxPaperNum fragPer minFragNum maxFragNum");
        t["useSkill"] = Parse("id name:s belong cost aim harmSelf restore harm dead shield attack attackSpeed armor critical moveSpeedE attackE dizzy delay explain:s beginEffect:s continues effectLocation offsetX offsetY bodyEffect:s bodyLocation bodyOffsetX:d bodyOffsetY:d buff:s buffLocation buffOffsetX:d buffOffsetY:d clips:s clipsInterval:d clipsTimes aimClips:s");
        t["selectSkill"] = Parse("id name:s contactHero:s quality isGeneral belong1 unlockLevel1 belong2 unlockLevel2 belong3 unlockLevel3 selectTime pointType pointHero1:s pointHero2:s pointHero3:s pointHero4:s pointHero5:s attackF attackSpeedF HPF armorF criticalF criticalHarmF bulletNum passNum bulletRange range attackE moveSpeedE HPE armorE specialType moveSpeedC dizzy effectPer duration icon:s explain:s");
        t["upSkill"] = Parse("id name:s pic:s bPosition interval isThree threePosition unlockNum isTeam teamId HP attack armor attackSpeed critical criticalHarm unlockEffect explain:s");
        t["weapon"] = Parse("id name:s pic:s upId quality suit suitName:s part baseHP baseArmor baseAttack HPPer armorPer dodgePer attackPer criticalPer CHPer energyB energyR skillPer coinPer wDrawingPer tDrawingPer");
        t["weaponBaseData"] = Parse("level HP1 HP2 HP3 HP4 HP5 HP6 attack1 attack2 attack3 attack4 attack5 attack6 armor1 armor2 armor3 armor4 armor5 armor6 coinCost paperCost");
        t["item"] = Parse("id name:s type pic:s");
        // Expands to stage, HPWave1, HPWave2 and so on to HPWave20. The validator's PerStage
        // rebuilds the same names from a prefix and a wave number, so prefix and count must agree
        // with it.
        t["monsterHP"] = Parse("stage " + string.Join(" ", Enumerable.Range(1, 20).Select(w => "HPWave" + w)));
        t["monsterHarm"] = Parse("stage " + string.Join(" ", Enumerable.Range(1, 20).Select(w => "harmWave" + w)));
        t["reduceShop"] = Parse("id coinPer coinMin coinMax coinScale:d energyPer energyMin energyMax energyScale:d scrollPer scrollMin scrollMax scrollScale:d fragPer fragMin fragMax fragScale:d adPer adMin adMax adScale:d keyPer keyQuality keyMin keyMax keyScale:d weaponPer weaponQuality weaponScale:d costMin costMax");
        return t;
    }

    /// <summary>"name" is an int field, "name:d" a double, "name:s" a text.</summary>
    static (string, FieldType)[] Parse(string fields) =>
        fields.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(f =>
        {
            // "scaleX:d" has its colon at index 6 and gives "scaleX" with Double; "pic:s" gives
            // "pic" with Text, as does a suffix other than d.
            int colon = f.IndexOf(':');
            if (colon < 0) return (f, FieldType.Int);
            return (f[..colon], f[(colon + 1)..] == "d" ? FieldType.Double : FieldType.Text);
        }).ToArray();
}
