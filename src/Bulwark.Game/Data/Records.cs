// Config records: plain field holders filled from the JSON tables by field name.
// Rows are looked up by array position, so every table lists its rows in id order from 0.
namespace Bulwark.Game.Data;

/// <summary>One hero unit kind at one star level.</summary>
public sealed class heroInfo
{
    public int id;
    public string fileName = "";
    public string folder = "";
    public int level;
    public int heroType;
    public double occupy;
    public double scaleX, scaleY;
    public int HP;
    public int armor;
    public int aim;
    public int attackType;
    public int flyType;
    public int flyNum;
    public int passNum;
    public int distance;
    public int range;
    public double interval;
    public int harm;
    public int addType;
    public double addValue;
    public string beginEffect = "";
    public int flySpeed;
    public int reduceSpeed;
    public string flyEffect = "";
    public int isRotation;
    public string bombEffect = "";
    public string judge = "";
    public double delayTime;
    public int beginOffsetX, beginOffsetY, endOffsetX, endOffsetY, bombOffsetX, bombOffsetY;
    public string voice = "";
    public string soundBegin = "";
    public string soundProcess = "";
    public string soundBomb = "";
}

/// <summary>A hero card: the unit of team membership and of the board's offers.</summary>
public sealed class heroCard
{
    public int id;
    public string name = "";
    public int quality;
    public int heroType;
    public string moudleName = "";
    public string showPic = "";
    public int heroId1, heroId2, heroId3, heroId4;
}

/// <summary>One module shape at one merge level.</summary>
public sealed class heroMoudle
{
    public int id;
    public string moudleName = "";
    public int moudleLevel;
    public int quality;
    public int nextId;
    public int modulType;
    public int posX1, posY1, hero1;
    public int posX2, posY2, hero2;
    public int posX3, posY3, hero3;
    public int posX4, posY4, hero4;
}

/// <summary>A hero team: leader, seven members and three active skills.</summary>
public sealed class heroTeam
{
    public int id;
    public string teamName = "";
    public int isHeroSkill;
    public int leaderId;
    public int memberId1, memberId2, memberId3, memberId4, memberId5, memberId6, memberId7;
    public int skillId1, skillId2, skillId3;
    public string pic = "";
}

/// <summary>An extra floor piece for the board.</summary>
public sealed class useFloorMoudle
{
    public int id;
    public string fileName = "";
    public int isNormal;
    public int isAD;
    public int isSpecialAD;
}

/// <summary>One monster kind (ordinary, boss, big boss or elite).</summary>
public sealed class monster
{
    public int id;
    public string monsterName = "";
    public string fileName = "";
    public int type;
    public double scaleX, scaleY;
    public int special;
    public int attackType;
    public int distance;
    public int attackSpeed;
    public double delayTime;
    public int speed;
    public int flySpeed;
    public string flyEffect = "";
    public string bombEffect = "";
    public string voice = "";
}

/// <summary>One wave of one stage layout.</summary>
public sealed class refresh
{
    public int id;
    public string stageName = "";
    public string map = "";
    public int stage;
    public int wave;
    public int openBoxId;
    public int isbigBoss;
    public int sum;
    public int monster1, monster2, monster3, monster4, monster5;
    public int percent1, percent2, percent3, percent4, percent5;
    public int boss1, boss2;
    public int node1, node2;
    public int location1, location2;
}

/// <summary>A chest kind and its loot odds.</summary>
public sealed class box
{
    public int id;
    public string boxName = "";
    public int boxLevel;
    public int isSure;
    public int sureWeaponId;
    public int weaponPer;
    public int minWeaponNum, maxWeaponNum;
    public int weaponPer1, weaponPer2, weaponPer3, weaponPer4;
    public int diamondPer, minDiamondNum, maxDiamondNum;
    public int coinPer, minCoinNum, maxCoinNum;
    public int paperPer, minPaperType, maxPaperType, minPaperNum, maxPaperNum;
    public int fragPer, minFragNum, maxFragNum;
}

/// <summary>An active skill cast with battle energy.</summary>
public sealed class useSkill
{
    public int id;
    public string name = "";
    public int belong;
    public int cost;
    public int aim;
    public int harmSelf, restore, harm, dead, shield;
    public int attack, attackSpeed, armor, critical;
    public int moveSpeedE, attackE;
    public int dizzy;
    public int delay;
    public string explain = "";
    public string beginEffect = "";
    public int continues;
    public int effectLocation, offsetX, offsetY;
    public string bodyEffect = "";
    public int bodyLocation;
    public double bodyOffsetX, bodyOffsetY;
    public string buff = "";
    public int buffLocation;
    public double buffOffsetX, buffOffsetY;
    public string clips = "";
    public double clipsInterval;
    public int clipsTimes;
    public string aimClips = "";
}

/// <summary>An upgrade offered by the in-battle skill pick.</summary>
public sealed class selectSkill
{
    public int id;
    public string name = "";
    public string contactHero = "";
    public int quality;
    public int isGeneral;
    public int belong1, unlockLevel1, belong2, unlockLevel2, belong3, unlockLevel3;
    public int selectTime;
    public int pointType;
    public string pointHero1 = "", pointHero2 = "", pointHero3 = "", pointHero4 = "", pointHero5 = "";
    public int attackF, attackSpeedF, HPF, armorF, criticalF, criticalHarmF;
    public int bulletNum, passNum, bulletRange, range;
    public int attackE, moveSpeedE, HPE, armorE;
    public int specialType, moveSpeedC, dizzy, effectPer, duration;
    public string icon = "";
    public string explain = "";
}

/// <summary>A talent bought in the hub.</summary>
public sealed class upSkill
{
    public int id;
    public string name = "";
    public string pic = "";
    public int bPosition, interval, isThree, threePosition;
    public int unlockNum;
    public int isTeam;
    public int teamId;
    public int HP, attack, armor, attackSpeed, critical, criticalHarm;
    public int unlockEffect;
    public string explain = "";
}

/// <summary>An equipment item.</summary>
public sealed class weapon
{
    public int id;
    public string name = "";
    public string pic = "";
    public int upId;
    public int quality;
    public int suit;
    public string suitName = "";
    public int part;
    public int baseHP, baseArmor, baseAttack;
    public int HPPer, armorPer, dodgePer, attackPer, criticalPer, CHPer;
    public int energyB, energyR;
    public int skillPer, coinPer, wDrawingPer, tDrawingPer;
}

/// <summary>Base equipment values at one slot level (row position = level - 1).</summary>
public sealed class weaponBaseData
{
    public int level;
    public int HP1, HP2, HP3, HP4, HP5, HP6;
    public int attack1, attack2, attack3, attack4, attack5, attack6;
    public int armor1, armor2, armor3, armor4, armor5, armor6;
    public int coinCost;
    public int paperCost;
}

/// <summary>A goods item; kind 1 are the blueprints, one per body slot.</summary>
public sealed class item
{
    public int id;
    public string name = "";
    public int type;
    public string pic = "";
}

/// <summary>Ordinary monster HP per wave of one stage (row position = stage - 1).</summary>
public sealed class monsterHP
{
    public int stage;
    public int HPWave1, HPWave2, HPWave3, HPWave4, HPWave5, HPWave6, HPWave7, HPWave8, HPWave9, HPWave10;
    public int HPWave11, HPWave12, HPWave13, HPWave14, HPWave15, HPWave16, HPWave17, HPWave18, HPWave19, HPWave20;
}

/// <summary>Ordinary monster damage per wave of one stage (row position = stage - 1).</summary>
public sealed class monsterHarm
{
    public int stage;
    public int harmWave1, harmWave2, harmWave3, harmWave4, harmWave5, harmWave6, harmWave7, harmWave8, harmWave9, harmWave10;
    public int harmWave11, harmWave12, harmWave13, harmWave14, harmWave15, harmWave16, harmWave17, harmWave18, harmWave19, harmWave20;
}

/// <summary>One row of the daily discount shop.</summary>
public sealed class reduceShop
{
    public int id;
    public int coinPer, coinMin, coinMax;
    public double coinScale;
    public int energyPer, energyMin, energyMax;
    public double energyScale;
    public int scrollPer, scrollMin, scrollMax;
    public double scrollScale;
    public int fragPer, fragMin, fragMax;
    public double fragScale;
    public int adPer, adMin, adMax;
    public double adScale;
    public int keyPer, keyQuality, keyMin, keyMax;
    public double keyScale;
    public int weaponPer, weaponQuality;
    public double weaponScale;
    public int costMin, costMax;
}
