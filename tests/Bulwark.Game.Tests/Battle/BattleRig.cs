using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Audio;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Engine.Anim;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Battle;

/// <summary>A headless world with the persistent objects and the battle scene, stepped by frames.</summary>
internal sealed class BattleRig
{
    private static ConfigTables? shipped;

    public World World { get; private set; } = null!;
    public MemoryPrefs Prefs { get; private set; }
    public data Data { get; private set; } = null!;
    public battleData Team { get; private set; } = null!;
    public ConfigTables Tables { get; }
    public Bulwark.Engine.Audio.SilentAudio Audio { get; } = new();

    public BattleRig(ConfigTables? tables = null, int seed = 7, MemoryPrefs? prefs = null, int stage = 1, Action<data>? beforeBattle = null, bool load = true)
    {
        Tables = tables ?? Shipped();
        Prefs = prefs ?? TutorialDone();
        Start(seed, stage, beforeBattle, load);
    }

    private void Start(int seed, int stage, Action<data>? beforeBattle, bool load)
    {
        World = new World(new WorldOptions { Seed = seed, Prefs = Prefs, Audio = Audio });
        World.BuildDrawListEachFrame = false;
        ConfigSource.Provide(World, Tables);
        Data = World.CreateNode("data").AddComponent<data>();
        Team = World.CreateNode("battleData").AddComponent<battleData>();
        voice.Create(World);
        Data.selectStage = stage;
        beforeBattle?.Invoke(Data);
        BattleScene.Register(World);
        if (load)
        {
            World.Scenes.Load(BattleScene.Name);
            World.Step();
        }
    }

    /// <summary>A store past the battle tutorial, whose fixed offers name rows the small tables do not have.</summary>
    public static MemoryPrefs TutorialDone()
    {
        var p = new MemoryPrefs();
        p.SetInt(gameReady.HelpKey, 99);
        p.SetInt(Bulwark.Game.Data.help.UseSkillHelpKey, 1);
        p.SetInt(Bulwark.Game.Data.help.SelectSkillHelpKey, 1);
        return p;
    }

    /// <summary>The shipped tables, found by walking up to the solution.</summary>
    public static ConfigTables Shipped()
    {
        if (shipped is not null) return shipped;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("Bulwark.sln not found above the test folder");
        return shipped = ConfigTables.LoadDirectory(Path.Combine(dir.FullName, "content"));
    }

    public T Get<T>(string name) where T : class => World.FindComponent<T>(name) ?? throw new InvalidOperationException(name + " missing");
    public manage Manage => Get<manage>("manage");
    public game Game => Get<game>("game");
    public gameReady Board => Get<gameReady>("gameReady");
    public refreshMonster Spawner => Get<refreshMonster>("refreshMonster");
    public Node Monsters => World.Find("monster")!;

    public void Seconds(float s) => World.StepSeconds(s);

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool Until(Func<bool> cond, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (cond()) return true;
            World.Step();
        }
        return cond();
    }

    /// <summary>Builds the board at once instead of waiting for the opening parade.</summary>
    public BattleRig SkipOpening()
    {
        var b = Board;
        World.Step();
        b.SkipOpening();
        World.Step();
        return this;
    }

    /// <summary>A monster of a row taken from its pool and put on the field at a container-local point, past its start delay.</summary>
    public monsterControl Spawn(int monsterId, float x, float y, bool settle = true)
    {
        var info = Data.getMonsterInfo(monsterId);
        int pool = Spawner.creatMonsterPool(info.fileName);
        var n = Spawner.getMonster(pool, info, false)!;
        n.SetParent(Monsters, false);
        n.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        var mc = n.GetComponent<monsterControl>()!;
        if (settle)
        {
            mc.time = 0;
            mc.beginTime = 0;
            mc.hadAim = true;
            mc.myAimId = -3;
        }
        return mc;
    }

    /// <summary>A hero unit of a row, standing on a module at a board-local point and listed as a fighter.</summary>
    public roleControl Hero(int moudleId, float x, float y, bool fight = true)
    {
        var m = World.Templates.Instantiate("gameReady/roleMoudle", Board.roleNode)!;
        m.LocalPosition = new System.Numerics.Vector3(x, y, 0);
        var rm = m.GetComponent<roleMoudle>()!;
        rm.InitRoleMoudle(Data.heroMoudleData[moudleId], 0, false);
        Board.PlaceOnBoard(rm);
        var unit = rm.roleNode.GetChild(0);
        var rc = unit.GetComponent<roleControl>()!;
        if (fight)
        {
            rc.listId = Game.role.Count;
            Game.role.Add(unit);
            Game.isLive.Add(true);
            rc.isBeginGame = true;
            rc.initMyCritical();
        }
        return rc;
    }

    public Bulwark.Game.Bosses.bossControl Boss => Get<Bulwark.Game.Bosses.bossControl>("bossControl");

    /// <summary>Closes a boss introduction that may be closed; true when it did.</summary>
    public bool CloseBossIntro()
    {
        if (!Boss.canClose) return false;
        Boss.closeBossAppear();
        return true;
    }

    public void WaitForBoard() => Assert.True(Until(() => Board.OpeningDone, 10), "the opening never ended");
}
