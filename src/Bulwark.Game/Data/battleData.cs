using System.Globalization;
using Bulwark.Engine;
using Bulwark.Game.Battle.Rules;

namespace Bulwark.Game.Data;

/// <summary>
/// The statistics of the team that goes into battle, on the persistent scene object "battleData":
/// team-level bases, what the equipment and the talents add, and each team's unlock flags.
/// Create it after "data".
/// </summary>
public sealed class battleData : Component
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.BattleData;

    public data myData = null!;
    public int level;
    public int selfHarm, selfHP, selfArmor;
    public int baseHarm, baseHP, baseArmor;
    public float harmRatio = 1, HPRatio = 1, armorRatio = 1;
    public int harm, HP, armor;
    public float attackSpeed = 1;
    public float critical;
    public float criticalHarm = 1.5f;
    public float dodge;
    public int energy = 100;
    public float energyRestore = 1;
    public float skillHarm = 1;
    public float coinRatio = 1, paperRatio = 1, frageRatio = 1;

    /// <summary>The full set worn (1-based set number), 0 = none.</summary>
    public int suitId;

    public weapon[] weaponData = [];
    public List<List<int>> TeamUnlocks = new();
    public int selectTeamId;
    public bool isChangeSelectTeam;

    protected override void Awake()
    {
        World.KeepAcrossScenes(Node);
        myData = Find<data>(data.NodeName) ?? throw new InvalidOperationException("battleData needs the \"data\" object to exist first");
        ReloadFromStore();
    }

    /// <summary>
    /// Reads everything again from the store: the statistics and every team's unlock flags, and drops a
    /// chosen-team note. Done at start, and after all data is erased so the old team's numbers go too.
    /// </summary>
    public void ReloadFromStore()
    {
        selectTeamId = 0;
        isChangeSelectTeam = false;
        cauculateBattleData();
        // Loaded at once rather than after a delay, so the first screen that asks already sees them.
        myData.InitializeTeamUnlocks();
        TeamUnlocks.Clear();
        for (int t = 0; t < myData.heroTeamData.Length; t++) TeamUnlocks.Add(myData.LoadTeamUnlocks(t));
    }

    private void RecomputeHarm() => harm = HeroStats.Scaled(harmRatio, baseHarm);
    private void RecomputeHP() => HP = HeroStats.Scaled(HPRatio, baseHP);
    private void RecomputeArmor() => armor = HeroStats.Scaled(armorRatio, baseArmor);

    /// <summary>
    /// Recomputes every statistic from the team level, the equipment and the talents. Returns what the
    /// equipment adds to damage, hit points and armour (each at least 0).
    /// </summary>
    public int[] cauculateBattleData()
    {
        if (weaponData.Length == 0) weaponData = myData.weaponData;
        int t = myData.GetTeam();
        level = myData.LoadTeamLevel(t);
        float g = HeroStats.LevelGain(level);

        harmRatio = HPRatio = armorRatio = 1;
        attackSpeed = energyRestore = skillHarm = coinRatio = paperRatio = frageRatio = 1;
        dodge = critical = 0;
        criticalHarm = HeroStats.BaseCriticalHarm;
        energy = 100;
        harm = HP = armor = 0;
        selfHP = (int)(g * HeroStats.TeamBaseHP);
        selfHarm = (int)(g * HeroStats.TeamBaseHarm);
        selfArmor = (int)(g * HeroStats.TeamBaseArmor);
        baseHP = selfHP;
        baseHarm = selfHarm;
        baseArmor = selfArmor;

        var setCounts = new Dictionary<int, int>();
        for (int slot = 0; slot < data.BodySlots; slot++)
        {
            int id = myData.LoadEquip(slot);
            if (id == -1) continue;
            if (id < 0 || id >= weaponData.Length)
            {
                Log.Error(F("equipped item {0} in body slot {1} does not exist; skipped", id, slot));
                continue;
            }
            var w = weaponData[id];
            int slotLevel = myData.LoadPartLevel(slot);
            setCounts[w.suit] = setCounts.GetValueOrDefault(w.suit) + 1;
            if (w.baseHP > 0)
            {
                baseHP += myData.getWeaponBaseData(slotLevel, 1, w.quality);
                RecomputeHP();
            }
            if (w.baseArmor > 0)
            {
                baseArmor += myData.getWeaponBaseData(slotLevel, 3, w.quality);
                RecomputeArmor();
            }
            if (w.baseAttack > 0)
            {
                baseHarm += myData.getWeaponBaseData(slotLevel, 2, w.quality);
                RecomputeHarm();
            }
            // An item carries the bonuses of every lower quality of itself.
            foreach (var r in myData.findRelevanceWeapon(w))
            {
                if (r.quality > w.quality) continue;
                AddBonuses(r);
            }
        }

        suitId = 0;
        for (int slot = 0; slot < data.BodySlots && suitId == FullSets.None; slot++)
        {
            int id = myData.LoadEquip(slot);
            if (id < 0 || id >= weaponData.Length) continue;
            int suit = weaponData[id].suit;
            if (setCounts.GetValueOrDefault(suit) > 3) suitId = suit;
        }

        var result = new[]
        {
            Math.Max(0, harm - selfHarm),
            Math.Max(0, HP - selfHP),
            Math.Max(0, armor - selfArmor),
        };

        var upSkills = myData.upSkillData;
        foreach (int id in myData.LoadHadGetUpSkill())
        {
            if (id < 0 || id >= upSkills.Length)
            {
                Log.Error(F("bought talent {0} does not exist; skipped", id));
                continue;
            }
            var u = upSkills[id];
            if (u.HP > 0) { HPRatio += u.HP / 100f; RecomputeHP(); }
            if (u.attack > 0) { harmRatio += u.attack / 100f; RecomputeHarm(); }
            if (u.armor > 0) { armorRatio += u.armor / 100f; RecomputeArmor(); }
            if (u.attackSpeed > 0) attackSpeed += u.attackSpeed / 100f;
            if (u.critical > 0) critical += u.critical / 100f;
            if (u.criticalHarm > 0) criticalHarm += u.criticalHarm / 100f;
        }

        // A team without equipment would otherwise keep 0 here and preview as 0 on the team screen.
        RecomputeHarm();
        RecomputeHP();
        RecomputeArmor();
        return result;
    }

    private void AddBonuses(weapon r)
    {
        if (r.HPPer > 0) { HPRatio += r.HPPer / 100f; RecomputeHP(); }
        if (r.armorPer > 0) { armorRatio += r.armorPer / 100f; RecomputeArmor(); }
        if (r.attackPer > 0) { harmRatio += r.attackPer / 100f; RecomputeHarm(); }
        if (r.dodgePer > 0) dodge += r.dodgePer / 100f;
        if (r.criticalPer > 0) critical += r.criticalPer / 100f;
        if (r.CHPer > 0) criticalHarm += r.CHPer / 100f;
        if (r.energyB > 0) energy += r.energyB;
        if (r.energyR > 0) energyRestore += r.energyR / 100f;
        if (r.skillPer > 0) skillHarm += r.skillPer / 100f;
        if (r.coinPer > 0) coinRatio += r.coinPer / 100f;
        if (r.wDrawingPer > 0) paperRatio += r.wDrawingPer / 100f;
        if (r.tDrawingPer > 0) frageRatio += r.tDrawingPer / 100f;
    }

    /// <summary>Chooses the battle team, stores it and recomputes.</summary>
    public void setChangeSelectTeam(int id)
    {
        selectTeamId = id;
        isChangeSelectTeam = true;
        myData.setTeam(id);
        cauculateBattleData();
    }

    /// <summary>The team chosen last, once; -1 when it was already read.</summary>
    public int getChangeSelectTeam()
    {
        if (!isChangeSelectTeam) return -1;
        isChangeSelectTeam = false;
        return selectTeamId;
    }

    public int getTeamUnlocks(int team, int location) => TeamUnlocks[team][location];

    public void recordTeamUnlocks(int team, int location)
    {
        TeamUnlocks[team][location] += 1;
        myData.SaveTeamUnlocks(team, TeamUnlocks[team]);
    }

    /// <summary>The team screen's preview of one hero: damage, hit points and armour.</summary>
    public int[] getHeroData(int occupyType, int heroType, int qualityType)
    {
        var (h, hp, a) = HeroStats.Preview(occupyType, heroType, qualityType, harm, HP, armor);
        return new[] { h, hp, a };
    }

    /// <summary>Changes one statistic by the hero units' change-type numbers (plus 19-25 for the team values).</summary>
    public void addRoleBattleData(int type, int intValue, float floatValue)
    {
        switch (type)
        {
            case 1: baseHarm += intValue; RecomputeHarm(); break;
            case 2: harmRatio += floatValue; RecomputeHarm(); break;
            case 3: baseHP += intValue; RecomputeHP(); break;
            case 4: HPRatio += floatValue; RecomputeHP(); break;
            case 5: attackSpeed += floatValue; break;
            case 6: baseArmor += intValue; RecomputeArmor(); break;
            case 7: armorRatio += floatValue; RecomputeArmor(); break;
            case 8: critical += floatValue; break;
            case 9: criticalHarm += floatValue; break;
            case 19: dodge += floatValue; break;
            case 20: energy += intValue; break;
            case 21: energyRestore += floatValue; break;
            case 22: skillHarm += floatValue; break;
            case 23: coinRatio += floatValue; break;
            case 24: paperRatio += floatValue; break;
            case 25: frageRatio += floatValue; break;
        }
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
