using System.Globalization;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Content;

namespace Bulwark.Game.Data;

/// <summary>
/// The persistent game-data object on the scene object "data": the config tables and their lookups,
/// the run-time selection fields, the advertisement gateway and (in data.Store.cs) the save store.
/// The host must call <see cref="ConfigSource.Provide"/> for the world before adding this component.
/// </summary>
public sealed partial class data : Component
{
    /// <summary>The scene object this component lives on.</summary>
    public const string NodeName = SceneObjects.Data;

    public const int TotalStages = FixedRefs.Stages;
    public const int BoxesPerStage = 3;

    /// <summary>Body slots of the equipment, 0-5.</summary>
    public const int BodySlots = 6;

    /// <summary>The advertisement channel that has advertisements and reports.</summary>
    public const string MainAdChannel = "AdChannelMain";

    // ---- tables (shared rows; never modified after loading) ----
    public useFloorMoudle[] useFloorMoudleData = [];
    public heroCard[] heroCardData = [];
    public heroInfo[] heroInfoData = [];
    public heroMoudle[] heroMoudleData = [];
    public monster[] monsterData = [];
    public refresh[] refreshData = [];
    public heroTeam[] heroTeamData = [];
    public selectSkill[] selectSkillData = [];
    public upSkill[] upSkillData = [];
    public useSkill[] useSkillData = [];
    public weapon[] weaponData = [];
    public weaponBaseData[] weaponBaseData = [];
    public monsterHP[] monsterHPData = [];
    public monsterHarm[] monsterHarmData = [];
    public box[] boxData = [];
    public item[] itemData = [];
    public reduceShop[] reduceShopData = [];

    // ---- run-time fields ----
    public int batttleTeam;
    public int teamSelect;
    public int stage = 1;
    public int wave = 1;
    public int selectStage = 1;
    public int selectWave = 1;
    public int maxWave = 1;
    public bool canDie = true;
    public int gameState;
    public bool isInGame;
    public string ADTYPE = "";
    public bool isTest = true;

    /// <summary>The advertisement service used outside test mode on the main channel.</summary>
    public IAdService AdService = ImmediateAdService.Instance;

    private ConfigTables? tables;
    private IPrefs prefs = null!;

    protected override void Awake()
    {
        World.KeepAcrossScenes(Node);
        prefs = World.Prefs;
        initBaseData();
        UseTables(ConfigSource.For(World)
            ?? throw new ConfigException("no config tables were provided for this world before \"data\" was created"));
    }

    /// <summary>Takes the rows of these tables (the language's copy when the player switches language).</summary>
    public void UseTables(ConfigTables source)
    {
        tables = source;
        readUseFloorMoudle();
        readHeroCard();
        readHeroInfo();
        readHeroMoudle();
        readMonsterInfo();
        readRefreshInfo();
        readHeroTeam();
        readSelectSkill();
        readUpSkill();
        readUseSkill();
        readWeapon();
        readWeaponBaseData();
        readMonsterHP();
        readMonsterHarm();
        readBox();
        readItem();
        readReduceShop();
    }

    private ConfigTables Tables => tables ?? throw new InvalidOperationException("config tables not loaded");

    public void readUseFloorMoudle() => useFloorMoudleData = Tables.useFloorMoudle;
    public void readHeroCard() => heroCardData = Tables.heroCard;
    public void readHeroInfo() => heroInfoData = Tables.heroInfo;
    public void readHeroMoudle() => heroMoudleData = Tables.heroMoudle;
    public void readMonsterInfo() => monsterData = Tables.monster;
    public void readRefreshInfo() => refreshData = Tables.refresh;

    public void readHeroTeam()
    {
        heroTeamData = Tables.heroTeam;
        Log.Debug("heroTeamData length: " + heroTeamData.Length.ToString(CultureInfo.InvariantCulture));
    }

    public void readSelectSkill() => selectSkillData = Tables.selectSkill;
    public void readUpSkill() => upSkillData = Tables.upSkill;
    public void readUseSkill() => useSkillData = Tables.useSkill;
    public void readWeapon() => weaponData = Tables.weapon;
    public void readWeaponBaseData() => weaponBaseData = Tables.weaponBaseData;
    public void readMonsterHP() => monsterHPData = Tables.monsterHP;
    public void readMonsterHarm() => monsterHarmData = Tables.monsterHarm;
    public void readBox() => boxData = Tables.box;
    public void readItem() => itemData = Tables.item;
    public void readReduceShop() => reduceShopData = Tables.reduceShop;

    /// <summary>Hands the cached gold and diamonds to the hub for display.</summary>
    public void initForMain()
    {
        var view = FindCurrencyView();
        if (view is null) return;
        view.initCoin(coin);
        view.initDiamond(diamond);
    }

    private ICurrencyView? FindCurrencyView() => World.Find(SceneObjects.Main)?.GetComponent<ICurrencyView>();

    // ---- lookups ----

    public heroInfo getHeroInfo(int id) => heroInfoData[id];
    public heroInfo[] getHeroInfoAll() => heroInfoData;
    public heroCard[] getHeroCard() => heroCardData;
    public heroCard getHeroCardInfo(int id) => heroCardData[id];
    public string getShowPic(int id) => heroCardData[id].showPic;
    public useFloorMoudle[] getUseFloorMoudle() => useFloorMoudleData;
    public heroMoudle[] getReadHeroMoudle() => heroMoudleData;
    public monster getMonsterInfo(int id) => monsterData[id];
    public heroTeam getHeroTeamData() => heroTeamData[batttleTeam];
    public heroTeam[] getAllTeamData() => heroTeamData;
    public box getBoxData(int id) => boxData[id];
    public weapon getWeaponData(int id) => weaponData[id];
    public weapon[] getWeaponDataAll() => weaponData;
    public item[] GetItemDataAll() => itemData;
    public reduceShop[] getReduceShopData() => reduceShopData;
    public refresh[] getRefreshInfoAll() => refreshData;

    /// <summary>HP of an ordinary monster in a wave (1-20) of the selected stage; 0 outside 1-20.</summary>
    public int getMonsterHP(int myWave)
    {
        Log.Debug("selectStage: " + selectStage.ToString(CultureInfo.InvariantCulture));
        if (myWave < 1 || myWave > 20) return 0;
        var r = monsterHPData[selectStage - 1];
        return myWave switch
        {
            1 => r.HPWave1, 2 => r.HPWave2, 3 => r.HPWave3, 4 => r.HPWave4, 5 => r.HPWave5,
            6 => r.HPWave6, 7 => r.HPWave7, 8 => r.HPWave8, 9 => r.HPWave9, 10 => r.HPWave10,
            11 => r.HPWave11, 12 => r.HPWave12, 13 => r.HPWave13, 14 => r.HPWave14, 15 => r.HPWave15,
            16 => r.HPWave16, 17 => r.HPWave17, 18 => r.HPWave18, 19 => r.HPWave19, _ => r.HPWave20,
        };
    }

    /// <summary>Damage of an ordinary monster in a wave (1-20) of the selected stage; 0 outside 1-20.</summary>
    public int getMonsterHarm(int myWave)
    {
        if (myWave < 1 || myWave > 20) return 0;
        var r = monsterHarmData[selectStage - 1];
        return myWave switch
        {
            1 => r.harmWave1, 2 => r.harmWave2, 3 => r.harmWave3, 4 => r.harmWave4, 5 => r.harmWave5,
            6 => r.harmWave6, 7 => r.harmWave7, 8 => r.harmWave8, 9 => r.harmWave9, 10 => r.harmWave10,
            11 => r.harmWave11, 12 => r.harmWave12, 13 => r.harmWave13, 14 => r.harmWave14, 15 => r.harmWave15,
            16 => r.harmWave16, 17 => r.harmWave17, 18 => r.harmWave18, 19 => r.harmWave19, _ => r.harmWave20,
        };
    }

    /// <summary>
    /// Sets <see cref="maxWave"/> to the last wave of the selected stage. It starts again from 1 each
    /// call: carrying the old value over would let a short stage run into waves it has no rows for.
    /// </summary>
    public void getMaxWave() => maxWave = MaxWaveOf(selectStage);

    /// <summary>The last wave of a stage in the refresh table (1 when the stage has no rows).</summary>
    public int MaxWaveOf(int stage)
    {
        int max = 1;
        foreach (var r in refreshData)
        {
            if (r.stage == stage && r.wave > max) max = r.wave;
        }
        return max;
    }

    /// <summary>The twenty layouts repeat: stage 21 plays layout 1, stage 40 layout 20.</summary>
    public static int FoldStage(int stage)
    {
        int l = stage % 20;
        return l == 0 ? 20 : l;
    }

    /// <summary>The row of a wave of the selected stage's layout, or null when the layout has no such wave.</summary>
    public refresh? getRefreshInfo(int myWave)
    {
        int layout = FoldStage(selectStage);
        foreach (var r in refreshData)
        {
            if (r.stage == layout && r.wave == myWave) return r;
        }
        return null;
    }

    public refresh? getRefreshInfoForSelect() => getRefreshInfo(selectWave);

    /// <summary>
    /// Base equipment value at a slot level: type 1 HP, 2 attack, 3 armour (by quality 1-6),
    /// 4 the gold and 5 the blueprints to reach the next level.
    /// </summary>
    public int getWeaponBaseData(int level, int type, int quality)
    {
        var r = weaponBaseData[level - 1];
        switch (type)
        {
            case 1:
                return quality switch { 1 => r.HP1, 2 => r.HP2, 3 => r.HP3, 4 => r.HP4, 5 => r.HP5, 6 => r.HP6, _ => 0 };
            case 2:
                return quality switch { 1 => r.attack1, 2 => r.attack2, 3 => r.attack3, 4 => r.attack4, 5 => r.attack5, 6 => r.attack6, _ => 0 };
            case 3:
                return quality switch { 1 => r.armor1, 2 => r.armor2, 3 => r.armor3, 4 => r.armor4, 5 => r.armor5, 6 => r.armor6, _ => 0 };
            case 4:
                return r.coinCost;
            case 5:
                return r.paperCost;
            default:
                return 0;
        }
    }

    public List<weapon> getWeaponDataByQuality(int quality)
    {
        var list = new List<weapon>();
        foreach (var w in weaponData) if (w.quality == quality) list.Add(w);
        return list;
    }

    public List<item> getItemDataByType(int type)
    {
        var list = new List<item>();
        foreach (var i in itemData) if (i.type == type) list.Add(i);
        return list;
    }

    /// <summary>The same item (set and body slot) across qualities 1-6, lowest first; missing qualities are skipped.</summary>
    public List<weapon> findRelevanceWeapon(weapon data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var list = new List<weapon>();
        for (int q = 1; q <= 6; q++)
        {
            foreach (var w in weaponData)
            {
                if (w.quality == q && w.suit == data.suit && w.part == data.part)
                {
                    list.Add(w);
                    break;
                }
            }
        }
        return list;
    }

    // ---- helpers ----

    /// <summary>Short display text: 999, 1.5k, 2.0m. Always with a point, whatever the machine's culture.</summary>
    public string FormatNumber(int num) => FormatNumberText(num);

    public static string FormatNumberText(int num)
    {
        var inv = CultureInfo.InvariantCulture;
        if (num > 999999) return (num / 1000000f).ToString("0.0", inv) + "m";
        if (num < 1000) return num.ToString(inv);
        return (num / 1000f).ToString("0.0", inv) + "k";
    }

    public string GetADTYPE() => ADTYPE;
    public bool GetIsTest() => isTest;

    /// <summary>
    /// Asks for a rewarded advertisement. The callback runs at most once: true = watched, grant the reward.
    /// In test mode it runs at once with true; on a channel without advertisements it never runs.
    /// </summary>
    public void ShowAd(Action<bool>? onResult)
    {
        if (isTest)
        {
            Log.Debug("ShowAd isTest mode, skipping ad display.");
            onResult?.Invoke(true);
            return;
        }
        if (ADTYPE != MainAdChannel) return;
        bool answered = false;
        AdService.ShowRewarded(watched =>
        {
            if (answered) return;
            answered = true;
            onResult?.Invoke(watched);
        });
    }

    /// <summary>Reports a finished stage (the reporting service only logs on the desktop).</summary>
    public void GameEndUpload(int stage)
    {
        if (ADTYPE != MainAdChannel) return;
        Log.Debug("GameEndUpload stage: " + stage.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reports a stage entered (0), won (1), lost (3) or left for the hub (4).</summary>
    public void stageInOrOut(int stage, int type)
    {
        if (ADTYPE != MainAdChannel) return;
        Log.Debug("stageInOrOut stage: " + stage.ToString(CultureInfo.InvariantCulture) + " type: " + type.ToString(CultureInfo.InvariantCulture));
    }
}
