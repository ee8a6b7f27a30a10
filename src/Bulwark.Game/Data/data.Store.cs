/*
 * Keeps the player's saved state in a key-value store, with in-memory copies beside it:
 * currencies, progress, timestamps, shop lists, equipment, talents, team unlocks, chests and an
 * interrupted battle. Most plain numbers come in through ReadInt, which forces them into a
 * StoredRange, and lists pass through SaveCodec. Per-id values are read once into dictionaries and
 * answered from there, so a writer has to change the dictionary and the store together. The
 * currency writers add to the cached fields, so initBaseData has to run before them. ClearAllData
 * empties store and caches and then loads the defaults through the same readers.
 */
using System.Globalization;
using System.Numerics;

namespace Bulwark.Game.Data;

// The save-store half of data: every persisted value goes through here. Values written during a
// frame are committed together when the frame ends; writers that must not wait call Save().
public sealed partial class data
{
    /// <summary>
    /// The texts of these keys are the save format. Changing one makes every existing save read
    /// that value as absent, so the player gets the reader's default; odd spellings therefore have
    /// to stay.
    /// </summary>
    public const string GoldKey = "Gold";
    public const string DiamondKey = "Diamond";
    public const string EnergyKey = "Energy";
    public const string ADFreeKey = "ADFree";
    public const string FragmentKey = "Fragment";
    public const string BoxOneKey = "KeyBoxOne";
    public const string BoxTwoKey = "KeyBoxTwo";
    public const string GoldForShopKey = "GoldShop";
    public const string DiamondForShopKey = "DiamondShop";
    public const string FreeBoxOneKey = "FreeBoxOne";
    public const string FreeBoxTwoKey = "FreeBoxTwo";
    public const string NewGameKey = "newGame";
    public const string StageKey = "stage";
    public const string WaveKey = "wave";
    /// <summary>
    /// This is a key, not a team number: GetTeam and setTeam pass it to the store, and the number
    /// itself goes into the batttleTeam and teamSelect fields.
    /// </summary>
    public const string team = "teamSelect";
    public const string recordEngeryTime = "recordEngeryTime";
    public const string LastFreeClaimOne = "LastFreeClaim_0";
    public const string LastFreeClaimTwo = "LastFreeClaim_1";
    public const string GoodsType = "GoodsTypeList";
    public const string GoodsNum = "GoodsNumList";
    public const string GoodsQuality = "GoodsQualityList";
    public const string GoodsCost = "GoodsCostList";
    public const string GoodsScale = "GoodsScaleList";
    public const string hadGetUpSkill = "hadGetUpSkill";
    public const string MusicVolume = "MusicVolume";
    public const string SFXVolume = "SFXVolume";
    public const string BattleInterruptedKey = "BattleInterrupted";
    public const string BattleFinishedKey = "BattleFinished";
    public const string MoudleIdListKey = "MoudleIdList";
    public const string CardIdListKey = "CardIdList";
    public const string MoudlePosListKey = "MoudlePosList";
    public const string UseCubePosListKey = "UseCubePosList";
    public const string GetSkillPoolKey = "GetSkillPool";
    public const string SlierLevelKey = "SlierLevel";
    public const string SilverCoinKey = "SilverCoin";
    public const string AddSpaceTimeKey = "AddSpaceTime";
    public const string InterruptStageKey = "InterruptStage";
    public const string InterruptWaveKey = "InterruptWave";
    /// <summary>
    /// A stem, not a whole key: TeamUnlockKeyFor appends the team id, which gives
    /// "TeamUnlockData_2" for team 2.
    /// </summary>
    public const string TeamUnlockKey = "TeamUnlockData";

    /// <summary>
    /// Numbers inside keys and stored texts must come out the same under any system language, or a
    /// save written under one would not be found under another.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---- cached values ----
    public int coin, diamond, energy, adFree, fragment, keyOne, keyTwo;
    /// <summary>
    /// Positions on the shop ladders. initBaseData does not fill them; they hold a stored value
    /// once GetGoldForShop or GetDiamondForShop has run.
    /// </summary>
    public int coinForShop, diamondForShop;

    /// <summary>
    /// In these caches a missing id means "not read yet", not zero. The loaders fill them on demand
    /// with the value after its range check.
    /// </summary>
    public Dictionary<int, int> weaponInventory = new();
    public Dictionary<int, int> blueprintInventory = new();
    public Dictionary<int, int> equipInfo = new();
    public Dictionary<int, int> partLevel = new();
    public Dictionary<int, int> teamLevel = new();
    public Dictionary<int, int> hideRole = new();
    /// <summary>
    /// The outer key is the talent layer, the inner key the place within that layer, as in the
    /// stored key made by SkillKey.
    /// </summary>
    public Dictionary<int, Dictionary<int, int>> upgradeSkills = new();
    public Dictionary<int, List<int>> teamUnlockStatus = new();

    private static string F(string format, params object[] args) => string.Format(Inv, format, args);

    /// <summary>Fills the cached currencies (and the progress mirrors) from the store.</summary>
    public void initBaseData()
    {
        // These readers return the stored value without setting the field, so the assignments here
        // are what loads the totals the Add methods build on.
        coin = GetGold();
        diamond = GetDiamond();
        energy = GetEnergy();
        adFree = GetADFree();
        fragment = GetFragment();
        keyOne = GetKeyBoxOne();
        keyTwo = GetKeyBoxTwo();
        stage = ReadInt(StageKey, 1, StoredRanges.Stage);
        wave = ReadInt(WaveKey, 1, StoredRanges.Wave);
    }

    /// <summary>
    /// Every stored number is read through here: a value outside its range reads as the nearest one
    /// inside it, and the first correction of each key is logged. The store itself is left as it is.
    /// </summary>
    private int ReadInt(string key, int defaultValue, StoredRange range)
    {
        // With stamina saved as 5000 and a range of 0 to 999, the caller gets 999 and the store
        // keeps 5000 until a writer replaces it. The log id contains the key, so each key is
        // reported separately.
        int v = prefs.GetInt(key, defaultValue);
        if (range.Holds(v)) return v;
        int c = range.Clamp(v);
        Log.Once("stored " + key, F("saved \"{0}\" holds {1}, outside {2} to {3}; read as {4}", key, v, range.Min, range.Max, c));
        return c;
    }

    /// <summary>The local clock as 100-ns ticks: what the timestamp keys hold.</summary>
    public long GetNowTicks() => World.Clock.NowTicks;

    /// <summary>Commits everything written so far at once.</summary>
    public void Save() => prefs.Save();

    // ---- currencies ----

    public void AddGold(int amount)
    {
        // The new total starts from the cached coin, not from the store. A negative amount spends
        // and stops at 0: 30 coins with -50 become 0, so whether the player can afford something
        // has to be settled before the call.
        coin = StoredRanges.Currency.Add(coin, amount);
        prefs.SetInt(GoldKey, coin);
        prefs.Save();
        Log.Debug(F("金币已添加，当前金币数量: {0}", coin));
        // The display is refreshed only while gameState is 0, and a missing view is skipped; the
        // total is already stored by then.
        if (gameState == 0) FindCurrencyView()?.initCoin(coin);
    }

    public void AddDiamond(int amount)
    {
        // Same rule as for gold: the cached total is the base, and the result stays between 0 and
        // the largest int.
        diamond = StoredRanges.Currency.Add(diamond, amount);
        prefs.SetInt(DiamondKey, diamond);
        prefs.Save();
        Log.Debug(F("钻石已添加，当前钻石数量: {0}", diamond));
        if (gameState == 0) FindCurrencyView()?.initDiamond(diamond);
    }

    /// <summary>Adds to the stamina, or sets it to <paramref name="amount"/> when <paramref name="isADD"/> is false.</summary>
    public void AddEnergy(int amount, bool isADD)
    {
        // Both paths end within 0 to 999: adding 10 to 995 gives 999, and setting -5 gives 0.
        energy = isADD ? StoredRanges.Energy.Add(energy, amount) : StoredRanges.Energy.Clamp(amount);
        prefs.SetInt(EnergyKey, energy);
        prefs.Save();
        Log.Debug(F("能量已添加，当前能量数量: {0}", energy));
    }

    /// <summary>
    /// Unlike gold and diamonds, no view is told of the new total here; the same goes for stamina,
    /// fragments and both kinds of key.
    /// </summary>
    public void AddADFree(int amount)
    {
        adFree = StoredRanges.Currency.Add(adFree, amount);
        prefs.SetInt(ADFreeKey, adFree);
        prefs.Save();
        Log.Debug(F("广告卷已添加，当前广告卷数量: {0}", adFree));
    }

    public void AddFragment(int amount)
    {
        fragment = StoredRanges.Currency.Add(fragment, amount);
        prefs.SetInt(FragmentKey, fragment);
        prefs.Save();
        Log.Debug(F("碎片已添加，当前碎片数量: {0}", fragment));
    }

    public void AddKeyBoxOne(int amount)
    {
        keyOne = StoredRanges.Currency.Add(keyOne, amount);
        prefs.SetInt(BoxOneKey, keyOne);
        prefs.Save();
        Log.Debug(F("药匙1已添加，当前数量: {0}", keyOne));
    }

    public void AddKeyBoxTwo(int amount)
    {
        keyTwo = StoredRanges.Currency.Add(keyTwo, amount);
        prefs.SetInt(BoxTwoKey, keyTwo);
        prefs.Save();
        Log.Debug(F("药匙2已添加，当前数量: {0}", keyTwo));
    }

    /// <summary>
    /// Replaces the ladder position instead of adding to it: passing 3 while 2 is stored leaves 3.
    /// The value is stored as given, and the range 0 to 4 is applied when GetGoldForShop reads it
    /// back.
    /// </summary>
    public void AddGoldForShop(int value)
    {
        coinForShop = value;
        prefs.SetInt(GoldForShopKey, value);
        prefs.Save();
        Log.Debug(F("金币商店状态: {0}", value));
    }

    /// <summary>
    /// Replaces the position, as for gold; the ladder range is applied by GetDiamondForShop.
    /// </summary>
    public void AddDiamondForShop(int value)
    {
        diamondForShop = value;
        prefs.SetInt(DiamondForShopKey, value);
        prefs.Save();
        Log.Debug(F("钻石商店状态: {0}", value));
    }

    /// <summary>
    /// Sets the flag to the value given. There is no cached field, so GetFreeBoxOne asks the store
    /// each time and reads anything above 1 as 1.
    /// </summary>
    public void AddFreeBoxOne(int value)
    {
        prefs.SetInt(FreeBoxOneKey, value);
        prefs.Save();
        Log.Debug("免费已设置，当前免费宝箱1数量: " + value.ToString(Inv));
    }

    public void AddFreeBoxTwo(int value)
    {
        prefs.SetInt(FreeBoxTwoKey, value);
        prefs.Save();
        Log.Debug("免费已设置，当前免费宝箱2数量: " + value.ToString(Inv));
    }

    // The currency readers read the store itself; every writer above stores the new total at once.
    public int GetGold() => ReadInt(GoldKey, 0, StoredRanges.Currency);
    public int GetDiamond() => ReadInt(DiamondKey, 0, StoredRanges.Currency);
    /// <summary>
    /// A store without this key gives 20 stamina. Stamina used up is stored as 0, so an empty bar
    /// does not fall back to 20.
    /// </summary>
    public int GetEnergy() => ReadInt(EnergyKey, 20, StoredRanges.Energy);
    public int GetADFree() => ReadInt(ADFreeKey, 0, StoredRanges.Currency);
    /// <summary>
    /// A new player starts with 100 fragments, by this default and not by a stored value; the first
    /// AddFragment writes the total out.
    /// </summary>
    public int GetFragment() => ReadInt(FragmentKey, 100, StoredRanges.Currency);
    public int GetKeyBoxOne() => ReadInt(BoxOneKey, 0, StoredRanges.Currency);
    public int GetKeyBoxTwo() => ReadInt(BoxTwoKey, 0, StoredRanges.Currency);
    /// <summary>
    /// Reading also refreshes coinForShop, so the field holds the value after the range check: a
    /// stored 7 becomes 4 in both the result and the field.
    /// </summary>
    public int GetGoldForShop() => coinForShop = ReadInt(GoldForShopKey, 0, StoredRanges.Ladder);
    public int GetDiamondForShop() => diamondForShop = ReadInt(DiamondForShopKey, 0, StoredRanges.Ladder);
    public int GetFreeBoxOne() => ReadInt(FreeBoxOneKey, 0, StoredRanges.Flag);
    public int GetFreeBoxTwo() => ReadInt(FreeBoxTwoKey, 0, StoredRanges.Flag);

    /// <summary>0 exactly once per install (and marks the install as no longer new), 1 afterwards.</summary>
    public int GetNewGame()
    {
        // Read without a range, since any value but 0 means the install is no longer new. The
        // first call uses the answer up, so a caller that needs it twice has to keep it; after
        // ClearAllData the next call gives 0 again.
        int v = prefs.GetInt(NewGameKey, 0);
        if (v != 0) return v;
        prefs.SetInt(NewGameKey, 1);
        // Committed at once, so that a game closed right after the first call does not count as
        // new at the next start.
        prefs.Save();
        Log.Debug("结束新游戏状态");
        return 0;
    }

    // ---- progress ----

    public int GetStage() => stage = ReadInt(StageKey, 1, StoredRanges.Stage);

    /// <summary>
    /// Sets the stage, despite the name; nothing is added. The number is stored unchecked and
    /// forced into 1 to TotalStages + 1 at the next read.
    /// </summary>
    public void AddStage(int inStage)
    {
        stage = inStage;
        prefs.SetInt(StageKey, inStage);
        prefs.Save();
    }

    public int GetWave() => wave = ReadInt(WaveKey, 1, StoredRanges.Wave);

    /// <summary>
    /// Sets the wave in the same way; the range 1 to 20 is applied when GetWave or initBaseData
    /// reads it.
    /// </summary>
    public void AddWave(int inWave)
    {
        wave = inWave;
        prefs.SetInt(WaveKey, inWave);
        prefs.Save();
    }

    /// <summary>The battle team; a saved id that is not a team reads as team 0.</summary>
    public int GetTeam()
    {
        int t = prefs.GetInt(team, 0);
        // Team 0 passes without a look at the table, so an empty table brings no warning for it.
        // With five teams, a saved 5 or -1 reads as 0, not as the nearest team.
        if (t != 0 && (t < 0 || t >= heroTeamData.Length))
        {
            Log.Warn(F("saved battle team {0} does not exist; using team 0", t));
            // The store keeps the bad id, so the warning comes back with each call until setTeam
            // writes another.
            t = 0;
        }
        batttleTeam = t;
        teamSelect = t;
        Log.Debug(F("当前出征队伍: {0}", t));
        return t;
    }

    /// <summary>
    /// The id is not checked here but when GetTeam reads it. battleData calls this before it
    /// recomputes, because the recomputation takes the team from the store through GetTeam.
    /// </summary>
    public void setTeam(int teamId)
    {
        batttleTeam = teamId;
        teamSelect = teamId;
        prefs.SetInt(team, teamId);
        prefs.Save();
        Log.Debug(F("当前出征队伍: {0}", teamId));
    }

    // ---- timestamps ----

    public long getRecordEnergyTime() => ReadTicks(recordEngeryTime);
    public void setRecordEnergyTime(long time) => WriteTicks(recordEngeryTime, time, "能量倒计时时间: ");
    /// <summary>
    /// After a reset the reader returns 0, so 0 stands for "no time recorded".
    /// </summary>
    public void resetRecordEnergyTime() => DeleteAndSave(recordEngeryTime);

    public long getFreeTimeForBoxOne() => ReadTicks(LastFreeClaimOne);
    public void setFreeTimeForBoxOne(long time) => WriteTicks(LastFreeClaimOne, time, "免费已设置，当前免费宝箱1时间: ");
    public void resetFreeTimeForBoxOne() => DeleteAndSave(LastFreeClaimOne);

    public long getFreeTimeForBoxTwo() => ReadTicks(LastFreeClaimTwo);
    public void setFreeTimeForBoxTwo(long time) => WriteTicks(LastFreeClaimTwo, time, "免费已设置，当前免费宝箱2时间: ");
    public void resetFreeTimeForBoxTwo() => DeleteAndSave(LastFreeClaimTwo);

    /// <summary>
    /// Ticks are kept as text because a 32-bit int would hold less than four minutes of 100-ns
    /// steps.
    /// </summary>
    private long ReadTicks(string key)
    {
        string text = prefs.GetString(key, "0");
        // Accepts digits with an optional leading sign, which is what WriteTicks produces; blanks,
        // decimals or group separators count as damage.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out long ticks)) return ticks;
        Log.Error("转换失败，重置时间戳");
        // With the key gone, the next read finds the "0" default and does not log the same damage
        // again.
        prefs.DeleteKey(key);
        return 0;
    }

    private void WriteTicks(string key, long ticks, string logPrefix)
    {
        string text = ticks.ToString(Inv);
        prefs.SetString(key, text);
        prefs.Save();
        Log.Debug(logPrefix + text);
    }

    /// <summary>
    /// Deleting, rather than writing a zero, brings the reader's own default back: after
    /// ClearAddSpaceTime, LoadAddSpaceTime gives 3 and not 0.
    /// </summary>
    private void DeleteAndSave(string key)
    {
        prefs.DeleteKey(key);
        prefs.Save();
    }

    // ---- shop goods lists ----

    public void setGoodsType(IReadOnlyList<int> list) => WriteText(GoodsType, SaveCodec.JoinInts(list));
    /// <summary>
    /// Each shop list has its own key and its own commit, so changing several of them takes several
    /// commits.
    /// </summary>
    public void setGoodsNum(IReadOnlyList<int> list) => WriteText(GoodsNum, SaveCodec.JoinInts(list));
    public void setGoodsQuality(IReadOnlyList<int> list) => WriteText(GoodsQuality, SaveCodec.JoinInts(list));
    public void setGoodsCost(IReadOnlyList<int> list) => WriteText(GoodsCost, SaveCodec.JoinInts(list));
    public void setGoodsScale(IReadOnlyList<float> list) => WriteText(GoodsScale, SaveCodec.JoinFloats(list));

    public List<int> getGoodsType() => ReadShopInts(GoodsType);
    public List<int> getGoodsNum() => ReadShopInts(GoodsNum);
    public List<int> getGoodsQuality() => ReadShopInts(GoodsQuality);
    public List<int> getGoodsCost() => ReadShopInts(GoodsCost);
    public List<float> getGoodsScale() => prefs.HasKey(GoodsScale) ? SaveCodec.ParseFloatsSkipping(prefs.GetString(GoodsScale)) : new List<float>();

    public void resetGoodsType() => DeleteAndSave(GoodsType);
    public void resetGoodsNum() => DeleteAndSave(GoodsNum);
    public void resetGoodsQuality() => DeleteAndSave(GoodsQuality);
    public void resetGoodsCost() => DeleteAndSave(GoodsCost);
    public void resetGoodsScale() => DeleteAndSave(GoodsScale);

    /// <summary>
    /// A missing key gives a new empty list, not null, so callers can count it without a check.
    /// </summary>
    private List<int> ReadShopInts(string key) => prefs.HasKey(key) ? SaveCodec.ParseIntsSkipping(prefs.GetString(key)) : new List<int>();

    /// <summary>
    /// Commits at once, so the parts of the battle snapshot, which have to land together, must not
    /// be written through here.
    /// </summary>
    private void WriteText(string key, string text)
    {
        prefs.SetString(key, text);
        prefs.Save();
    }

    /// <summary>A strict integer list; a damaged text is logged and read as absent (the empty list).</summary>
    private List<int> ReadIntList(string key)
    {
        string text = prefs.GetString(key);
        if (SaveCodec.TryParseInts(text, out var list)) return list;
        // The damaged text stays in the store, so each load reports it again until a writer
        // replaces it or a clear removes it.
        Log.Error(F("saved list \"{0}\" is damaged and is ignored: {1}", key, text));
        return list;
    }

    // ---- equipment counts, slots and levels ----

    public int LoadWeaponQuantity(int weaponId) => LoadCached(weaponInventory, "Weapon_", weaponId, 0, StoredRanges.Count);

    /// <summary>Adds to an item count, never below 0. The stored count is read first when it is not cached yet.</summary>
    public void AddWeaponQuantity(int weaponId, int quantity)
    {
        // Loading first means the sum starts from the value after its range check: a saved -3
        // reads as 0, and adding 2 stores 2. Taking away more than there is stores 0.
        int v = StoredRanges.Count.Add(LoadWeaponQuantity(weaponId), quantity);
        weaponInventory[weaponId] = v;
        prefs.SetInt(Key("Weapon_", weaponId), v);
        prefs.Save();
    }

    public int LoadBlueprintQuantity(int blueprintId) => LoadCached(blueprintInventory, "Blueprint_", blueprintId, 0, StoredRanges.Count);

    /// <summary>
    /// Blueprints have their own cache and key prefix, so item 7 and blueprint 7 are counted apart,
    /// under "Weapon_7" and "Blueprint_7".
    /// </summary>
    public void AddBlueprintQuantity(int blueprintId, int quantity)
    {
        int v = StoredRanges.Count.Add(LoadBlueprintQuantity(blueprintId), quantity);
        blueprintInventory[blueprintId] = v;
        prefs.SetInt(Key("Blueprint_", blueprintId), v);
        prefs.Save();
    }

    /// <summary>The item in a body slot, -1 when empty; a saved id that is not an item reads as empty.</summary>
    public int LoadEquip(int locationId)
    {
        if (equipInfo.TryGetValue(locationId, out int cached)) return cached;
        int v = prefs.GetInt(Key("equipInfo_", locationId), -1);
        // -1 is a valid value and means empty. Clamping through ReadInt would turn a bad id into
        // the nearest real item and equip something the player never chose, so it becomes -1
        // instead.
        if (v < -1 || v >= weaponData.Length)
        {
            Log.Error(F("saved item {0} in body slot {1} does not exist; the slot reads as empty", v, locationId));
            v = -1;
        }
        // The corrected value is cached too, so a bad id is reported once per slot until the cache
        // is cleared or the slot is filled anew.
        equipInfo[locationId] = v;
        Log.Debug(F("装备部位 {0} 编号: {1}", locationId, v));
        return v;
    }

    public void AddEquip(int locationId, int weaponId)
    {
        // A refused id changes neither the cache nor the store; -1 is let through and empties the
        // slot. Ids past the end of the item table are not checked here; battleData tests the
        // range itself before it looks an item up.
        if (weaponId < -1)
        {
            Log.Error("-1为空，装备编号不能小于-1");
            return;
        }
        equipInfo[locationId] = weaponId;
        prefs.SetInt(Key("equipInfo_", locationId), weaponId);
        prefs.Save();
        Log.Debug(F("装备部位 {0} 编号: {1}", locationId, weaponId));
    }

    public int LoadPartLevel(int locationId)
    {
        if (partLevel.TryGetValue(locationId, out int cached)) return cached;
        // The upper limit is the number of rows in weaponBaseData, so that table has to be loaded
        // before the first call: with no rows the range is 1 to 1, and level 1 would be cached for
        // the slot.
        int v = ReadInt(Key("partLevel_", locationId), 1, SlotLevels);
        partLevel[locationId] = v;
        Log.Debug(F("装备部位等级 {0} 等级: {1}", locationId, v));
        return v;
    }

    /// <summary>Raises a body slot's level; the stored level is read first when it is not cached yet.</summary>
    public void AddPartLevel(int locationId, int level)
    {
        // The argument is the number of levels to add, not the level to reach. With 50 rows in the
        // table, level 49 plus 3 gives 50.
        int v = SlotLevels.Add(LoadPartLevel(locationId), level);
        partLevel[locationId] = v;
        prefs.SetInt(Key("partLevel_", locationId), v);
        prefs.Save();
        Log.Debug(F("装备部位等级 {0} 等级: {1}", locationId, v));
    }

    /// <summary>A team's level; 0 = not owned yet. Team 0 starts owned at level 1.</summary>
    public int LoadTeamLevel(int teamId)
    {
        if (teamLevel.TryGetValue(teamId, out int cached)) return cached;
        // The same saved 0 reads differently by team: team 0 has a lower limit of 1 and gets level
        // 1, while another team stays at 0, not owned.
        int v = ReadInt(Key("teamLevel_", teamId), teamId == 0 ? 1 : 0, StoredRanges.TeamLevel(teamId));
        teamLevel[teamId] = v;
        Log.Debug(F("队伍等级 {0} 等级: {1}", teamId, v));
        return v;
    }

    /// <summary>
    /// Adds levels, so an amount of 1 turns a team that reads 0 into one owned at level 1.
    /// battleData keeps its own copy of the level until cauculateBattleData runs again.
    /// </summary>
    public void AddTeamLevel(int teamId, int level)
    {
        int v = StoredRanges.TeamLevel(teamId).Add(LoadTeamLevel(teamId), level);
        teamLevel[teamId] = v;
        prefs.SetInt(Key("teamLevel_", teamId), v);
        prefs.Save();
        Log.Debug(F("队伍等级 {0} 等级: {1}", teamId, v));
    }

    /// <summary>Slot levels are rows of the level table.</summary>
    private StoredRange SlotLevels => StoredRanges.SlotLevel(weaponBaseData.Length);

    /// <summary>
    /// The first read settles the value for later calls, and a default is cached as well without
    /// being stored. A change made to the store directly would go unseen, so writers also set the
    /// cache.
    /// </summary>
    private int LoadCached(Dictionary<int, int> cache, string prefix, int id, int defaultValue, StoredRange range)
    {
        if (cache.TryGetValue(id, out int cached)) return cached;
        int v = ReadInt(Key(prefix, id), defaultValue, range);
        cache[id] = v;
        return v;
    }

    private static string Key(string prefix, int id) => prefix + id.ToString(Inv);

    /// <summary>
    /// Returns a copy, which the caller may change or walk through while counts change. It holds
    /// the ids read or written since the cache was last emptied; a stored count nobody has asked
    /// for yet is not in it. The four methods below work alike.
    /// </summary>
    public Dictionary<int, int> GetAllWeaponData() => new(weaponInventory);
    public Dictionary<int, int> GetAllBlueprintData() => new(blueprintInventory);
    public Dictionary<int, int> GetAllEquipy() => new(equipInfo);
    public Dictionary<int, int> GetAllPartLevel() => new(partLevel);
    public Dictionary<int, int> GetAllTeamLevel() => new(teamLevel);

    public void ClearAllWeaponData() => ClearCached(weaponInventory, "Weapon_", null);
    public void ClearAllBlueprintData() => ClearCached(blueprintInventory, "Blueprint_", "所有图纸数据已清除！");
    public void ClearAllEquip() => ClearCached(equipInfo, "equipInfo_", "装备信息已清除！");
    public void ClearAllPartLevel() => ClearCached(partLevel, "partLevel_", "装备部位等级已清除！");
    public void ClearAllTeamLevel() => ClearCached(teamLevel, "teamLevel_", "队伍等级已清除！");

    private void ClearCached(Dictionary<int, int> cache, string prefix, string? logLine)
    {
        // The keys to delete are built from the cached ids, so this has to come before the cache
        // is emptied. There is no commit here; the deletions go out with the frame's other
        // changes.
        foreach (var id in cache.Keys) prefs.DeleteKey(Key(prefix, id));
        cache.Clear();
        if (logLine is not null) Log.Debug(logLine);
    }

    // ---- talents ----

    private static string SkillKey(int layer, int skillId) => F("Skill_L{0}_S{1}", layer, skillId);

    /// <summary>
    /// Not committed on its own, so a state and the list from SaveHadGetUpSkill reach the store
    /// together when both are set in one frame.
    /// </summary>
    public void SetSkillState(int layer, int skillId, int state)
    {
        if (!upgradeSkills.TryGetValue(layer, out var states)) upgradeSkills[layer] = states = new Dictionary<int, int>();
        states[skillId] = state;
        prefs.SetInt(SkillKey(layer, skillId), state);
        Log.Debug(F("Saved: Layer {0} Skill {1} = {2}", layer, skillId, state));
    }

    public int GetSkillState(int layer, int skillId)
    {
        // Even a read adds the layer when it is missing, so this must not be called while walking
        // through upgradeSkills.
        if (!upgradeSkills.TryGetValue(layer, out var states)) upgradeSkills[layer] = states = new Dictionary<int, int>();
        if (states.TryGetValue(skillId, out int cached)) return cached;
        int v = ReadInt(SkillKey(layer, skillId), 0, StoredRanges.TalentState);
        states[skillId] = v;
        return v;
    }

    /// <summary>
    /// Loads the whole grid, so 3 layers of 4 give 12 states in layers 0 to 2. Each of these layers
    /// gets a new dictionary filled from the store; cached layers from maxLayer upwards are left
    /// alone.
    /// </summary>
    public void InitializeSkills(int maxLayer, int skillsPerLayer)
    {
        for (int layer = 0; layer < maxLayer; layer++)
        {
            var states = new Dictionary<int, int>();
            for (int s = 0; s < skillsPerLayer; s++) states[s] = ReadInt(SkillKey(layer, s), 0, StoredRanges.TalentState);
            upgradeSkills[layer] = states;
        }
    }

    public void ClearAllSkills()
    {
        // Deletes the keys of the cached states. The list of bought talents has a key of its own
        // and is not touched here.
        foreach (var (layer, states) in upgradeSkills)
        {
            foreach (var s in states.Keys) prefs.DeleteKey(SkillKey(layer, s));
        }
        upgradeSkills.Clear();
        prefs.Save();
    }

    /// <summary>
    /// A copy, so changes to it do not reach the cache. An unknown layer gives an empty result and,
    /// unlike in GetSkillState, is not added.
    /// </summary>
    public Dictionary<int, int> GetLayerSnapshot(int layer)
        => upgradeSkills.TryGetValue(layer, out var states) ? new Dictionary<int, int>(states) : new Dictionary<int, int>();

    public void SaveHadGetUpSkill(IReadOnlyList<int> list) => prefs.SetString(hadGetUpSkill, SaveCodec.JoinInts(list));

    /// <summary>
    /// The ids of the talents bought, one per tree node owned. A damaged list is rebuilt from the
    /// per-talent states (kept apart from it), so the next purchase does not overwrite every talent
    /// bought before with a list of one.
    /// </summary>
    public List<int> LoadHadGetUpSkill()
    {
        string text = prefs.GetString(hadGetUpSkill);
        if (SaveCodec.TryParseInts(text, out var list)) return list;
        if (damagedTalentList != text)
        {
            damagedTalentList = text;
            Log.Error(F("saved list \"{0}\" is damaged; rebuilt from the talent states: {1}", hadGetUpSkill, text));
        }
        // Two numberings meet here: the layer and position find the stored state, while the list
        // receives the id of the record placed there. The state under "Skill_L2_S1" thus decides
        // whether the id of the record at layer 2, position 1 is added.
        var layers = Hub.Talents.TalentTree.Place(upSkillData);
        for (int layer = 0; layer < layers.Length; layer++)
        {
            for (int p = 0; p < layers[layer].Length; p++)
            {
                // Positions without a record are skipped. The ids come out in tree order, not in
                // the order of purchase, and are not written back until SaveHadGetUpSkill is
                // called.
                if (layers[layer][p] is { } rec && GetSkillState(layer, p) >= Hub.Talents.TalentTree.Owned) list.Add(rec.id);
            }
        }
        return list;
    }

    // The damaged text last reported, so each recompute does not report it again.
    private string? damagedTalentList;

    // ---- team unlock flags ----

    private static string TeamUnlockKeyFor(int teamId) => F("{0}_{1}", TeamUnlockKey, teamId);

    /// <summary>
    /// Builds a new list on each call, because callers change what they get: battleData raises the
    /// flags in place. Team 0 starts with one flag set, the other teams with two.
    /// </summary>
    private static List<int> DefaultTeamUnlocks(int teamId) => teamId == 0 ? new List<int> { 1, 0, 0, 0 } : new List<int> { 1, 1, 0, 0 };

    /// <summary>
    /// The four unlock flags of a team. Without a stored list, or with a damaged one, the defaults;
    /// a stored list of another length is cut or filled up from the defaults to four flags.
    /// </summary>
    public List<int> LoadTeamUnlocks(int teamId)
    {
        var defaults = DefaultTeamUnlocks(teamId);
        string key = TeamUnlockKeyFor(teamId);
        string text = prefs.GetString(key);
        if (text.Length == 0) return defaults;
        if (!SaveCodec.TryParseInts(text, out var flags))
        {
            Log.Error(F("saved list \"{0}\" is damaged and is ignored: {1}", key, text));
            return defaults;
        }
        if (flags.Count != 4)
        {
            Log.Warn(F("saved list \"{0}\" has {1} flags instead of 4: {2}", key, flags.Count, text));
            // The first four flags are kept, and missing ones come from the same position in the
            // defaults: a stored 0, 1 for team 3 becomes 0, 1, 0, 0.
            if (flags.Count > 4) flags.RemoveRange(4, flags.Count - 4);
            while (flags.Count < 4) flags.Add(defaults[flags.Count]);
        }
        return flags;
    }

    /// <summary>Stores the default flags for every team that has none yet.</summary>
    public void InitializeTeamUnlocks()
    {
        bool wrote = false;
        for (int t = 0; t < heroTeamData.Length; t++)
        {
            string key = TeamUnlockKeyFor(t);
            // A key that exists is left alone even when its text is damaged; LoadTeamUnlocks deals
            // with that when it reads.
            if (prefs.HasKey(key)) continue;
            prefs.SetString(key, SaveCodec.JoinInts(DefaultTeamUnlocks(t)));
            wrote = true;
        }
        if (wrote) prefs.Save();
    }

    public void SaveTeamUnlocks(int teamId, IReadOnlyList<int> unlocks) => prefs.SetString(TeamUnlockKeyFor(teamId), SaveCodec.JoinInts(unlocks));

    /// <summary>
    /// Goes through the team table, so it needs no cached list to find the keys. The flags
    /// battleData holds stay as they are until its ReloadFromStore, which also stores the defaults
    /// again.
    /// </summary>
    public void ClearTeamUnlocks()
    {
        for (int t = 0; t < heroTeamData.Length; t++) prefs.DeleteKey(TeamUnlockKeyFor(t));
        teamUnlockStatus.Clear();
    }

    // ---- stage reward chests ----

    private static bool IsStageBox(int stage, int boxIndex) => stage >= 1 && stage <= TotalStages && boxIndex >= 0 && boxIndex < BoxesPerStage;

    /// <summary>
    /// Stages count from 1 and boxes from 0, so the first chest of the first stage is
    /// "Stage_1_Box_0".
    /// </summary>
    private static string BoxKey(int stage, int boxIndex) => F("Stage_{0}_Box_{1}", stage, boxIndex);

    public void SaveBoxData(int stage, int boxIndex, int state)
    {
        // Ignoring other numbers keeps the stored keys within the set that ClearAllBoxData walks
        // through.
        if (!IsStageBox(stage, boxIndex)) return;
        prefs.SetInt(BoxKey(stage, boxIndex), state);
        prefs.Save();
    }

    /// <summary>
    /// A stage or box that does not exist gives 0, the same as a chest with nothing stored.
    /// </summary>
    public int LoadBoxData(int stage, int boxIndex) => IsStageBox(stage, boxIndex) ? prefs.GetInt(BoxKey(stage, boxIndex), 0) : 0;

    public void ClearAllBoxData()
    {
        for (int s = 1; s <= TotalStages; s++)
        {
            for (int b = 0; b < BoxesPerStage; b++) prefs.DeleteKey(BoxKey(s, b));
        }
    }

    // ---- interrupted-battle snapshot ----
    // The board writes the whole snapshot in one frame and the store commits it when the frame
    // ends, so a crash never leaves the flag set over half a snapshot. These writers therefore do
    // not flush on their own.

    public void SaveMoudleData(IReadOnlyList<int> moudleIdList, IReadOnlyList<int> cardIdList, IReadOnlyList<Vector2> moudlePosList)
    {
        // Between the parts of a snapshot, nothing that commits may be called, neither Save() nor
        // a writer such as AddGold: it would commit the half written so far.
        prefs.SetString(MoudleIdListKey, SaveCodec.JoinInts(moudleIdList));
        prefs.SetString(CardIdListKey, SaveCodec.JoinInts(cardIdList));
        prefs.SetString(MoudlePosListKey, SaveCodec.JoinPositions(moudlePosList));
    }

    /// <summary>
    /// Each list is checked on its own, so damage to one empties that one alone and the lists can
    /// come back with different lengths.
    /// </summary>
    public List<int> LoadMoudleIdList() => ReadIntList(MoudleIdListKey);
    public List<int> LoadCardIdList() => ReadIntList(CardIdListKey);
    public List<Vector2> LoadMoudlePosList() => SaveCodec.ParsePositions(prefs.GetString(MoudlePosListKey));

    public void ClearMoudleData()
    {
        prefs.DeleteKey(MoudleIdListKey);
        prefs.DeleteKey(CardIdListKey);
        prefs.DeleteKey(MoudlePosListKey);
        // One commit covers all three deletions, where DeleteAndSave would make three.
        prefs.Save();
    }

    public void SaveUseCubePosList(IReadOnlyList<Vector2> positions) => prefs.SetString(UseCubePosListKey, SaveCodec.JoinPositions(positions));
    public List<Vector2> LoadUseCubePosList() => SaveCodec.ParsePositions(prefs.GetString(UseCubePosListKey));
    public void ClearUseCubePosList() => DeleteAndSave(UseCubePosListKey);

    public void SaveGetSkillPool(IReadOnlyList<int> list) => prefs.SetString(GetSkillPoolKey, SaveCodec.JoinInts(list));
    public List<int> LoadGetSkillPool() => ReadIntList(GetSkillPoolKey);
    public void ClearGetSkillPool() => DeleteAndSave(GetSkillPoolKey);

    public void SaveSlierLevel(int level) => prefs.SetInt(SlierLevelKey, level);
    public int LoadSlierLevel() => prefs.GetInt(SlierLevelKey, 0);
    public void ClearSlierLevel() => DeleteAndSave(SlierLevelKey);

    public void SaveSilverCoin(int n) => prefs.SetInt(SilverCoinKey, n);
    public int LoadSilverCoin() => prefs.GetInt(SilverCoinKey, 0);
    public void ClearSilverCoin() => DeleteAndSave(SilverCoinKey);

    public void SaveAddSpaceTime(int n) => prefs.SetInt(AddSpaceTimeKey, n);
    /// <summary>
    /// Without a stored value this gives 3, while the level and the silver coins above start from
    /// 0.
    /// </summary>
    public int LoadAddSpaceTime() => prefs.GetInt(AddSpaceTimeKey, 3);
    public void ClearAddSpaceTime() => DeleteAndSave(AddSpaceTimeKey);

    /// <summary>
    /// These keys are separate from StageKey and WaveKey, so noting an interrupted battle does not
    /// move the player's progress.
    /// </summary>
    public void SaveInterruptStageAndWave(int stage, int wave)
    {
        prefs.SetInt(InterruptStageKey, stage);
        prefs.SetInt(InterruptWaveKey, wave);
    }

    /// <summary>The interrupted battle's stage; a saved stage without monster rows reads as stage 1.</summary>
    public int LoadInterruptStage()
    {
        int s = prefs.GetInt(InterruptStageKey, 1);
        // Stages count from 1, so the last valid one equals the number of rows: with 30 rows, 30
        // is accepted and 31 reads as 1.
        if (s < 1 || s > monsterHPData.Length)
        {
            Log.Error(F("saved interrupted stage {0} does not exist; using stage 1", s));
            return 1;
        }
        return s;
    }

    /// <summary>The interrupted battle's stage and wave as stored, unchecked: the snapshot check judges them.</summary>
    public (int Stage, int Wave) StoredInterruptStageAndWave() => (prefs.GetInt(InterruptStageKey, 1), prefs.GetInt(InterruptWaveKey, 1));

    /// <summary>The interrupted battle's wave; a saved wave below 1 reads as wave 1.</summary>
    public int LoadInterruptWave()
    {
        int w = prefs.GetInt(InterruptWaveKey, 1);
        if (w < 1)
        {
            Log.Error(F("saved interrupted wave {0} does not exist; using wave 1", w));
            return 1;
        }
        return w;
    }

    /// <summary>
    /// Once deleted, both values read as 1, which is also a real stage and wave, so they cannot
    /// tell whether a battle was interrupted; LoadBattleInterrupted answers that.
    /// </summary>
    public void ClearInterruptStageAndWave()
    {
        prefs.DeleteKey(InterruptStageKey);
        prefs.DeleteKey(InterruptWaveKey);
        prefs.Save();
    }

    public void SaveBattleInterrupted(int flag) => prefs.SetInt(BattleInterruptedKey, flag);
    /// <summary>
    /// Exactly 1 means interrupted; any other stored number reads as false.
    /// </summary>
    public bool LoadBattleInterrupted() => prefs.GetInt(BattleInterruptedKey, 0) == 1;
    public void ClearBattleInterrupted() => DeleteAndSave(BattleInterruptedKey);

    /// <summary>Set once a battle reaches its end screen; the first scene then always opens the hub.</summary>
    public void SaveBattleFinished() => prefs.SetInt(BattleFinishedKey, 1);
    public bool LoadBattleFinished() => prefs.GetInt(BattleFinishedKey, 0) == 1;

    // ---- everything ----

    /// <summary>
    /// Deletes every stored key and brings every cache and run-time field back to what a fresh install
    /// holds: nothing read or chosen before the erase may reach the new game (its first battle would be
    /// fought at the stage last shown, with the old team's levels and equipment).
    /// </summary>
    public void ClearAllData()
    {
        // The store has to be emptied before initBaseData reads it further down, or the old totals
        // would come straight back.
        prefs.DeleteAll();
        // The per-id caches answer before the store does, so anything left in them would outlive
        // the erase.
        weaponInventory.Clear();
        blueprintInventory.Clear();
        equipInfo.Clear();
        partLevel.Clear();
        teamLevel.Clear();
        hideRole.Clear();
        upgradeSkills.Clear();
        teamUnlockStatus.Clear();
        damagedTalentList = null;
        batttleTeam = teamSelect = 0;
        stage = wave = 1;
        selectStage = selectWave = maxWave = 1;
        canDie = true;
        isInGame = false;
        coinForShop = diamondForShop = 0;
        // With every key gone this loads the defaults, among them 0 gold, 20 stamina, 100
        // fragments and stage 1.
        initBaseData();
        if (gameState == 0)
        {
            var view = FindCurrencyView();
            view?.initCoin(coin);
            view?.initDiamond(diamond);
        }
        // Commits the erase at once. battleData holds its own statistics and unlock flags, so its
        // ReloadFromStore has to run after this method.
        prefs.Save();
    }
}
