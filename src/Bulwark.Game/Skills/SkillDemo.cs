using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;

namespace Bulwark.Game.Skills;

/// <summary>
/// Developer aid for looking at the skills without playing up to them: with the environment
/// variable BULWARK_SKILL_DEMO set to "cards" the first wave starts by itself and the card panel
/// comes up a moment into the fight; set to "cast:ID" the first wave starts and active skill ID is
/// cast once monsters are on the field. Never attached otherwise.
/// </summary>
public sealed class SkillDemo : Component
{
    public const string Variable = "BULWARK_SKILL_DEMO";

    public string mode = "";
    public int castId = -1;
    private float fightTime;
    private bool started, done;

    public static void AttachIfAsked(World world)
    {
        var v = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(v)) return;
        var d = world.CreateNode("skillDemo").AddComponent<SkillDemo>();
        d.mode = v.StartsWith("cast:", StringComparison.Ordinal) ? "cast" : "cards";
        if (d.mode == "cast" && !int.TryParse(v.AsSpan(5), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out d.castId)) d.castId = 0;
    }

    // Monsters walk in from off the field; the cast is worth seeing once some have arrived.
    private static int Visible(Node monsters)
    {
        int n = 0;
        for (int i = 0; i < monsters.ChildCount; i++) if (monsters.GetChild(i).LocalPosition.X < 450) n++;
        return n;
    }

    protected override void Update()
    {
        if (done) return;
        var board = Find<gameReady>(gameReady.NodeName);
        if (board is null) return;
        if (!started)
        {
            if (!board.OpeningDone || board.IsMoving || board.IsFighting || board.readyButtonNode?.ActiveSelf != true) return;
            board.autoFormation();
            board.mainPicMove();
            started = board.IsFighting;
            return;
        }
        if (!board.IsFighting || board.IsMoving) return;
        fightTime += Time.DeltaTime;
        var monsters = World.Find(SceneObjects.MonsterNode);
        if (mode == "cards" && fightTime > 3f)
        {
            var pick = Find<heroSelectSkill>(heroSelectSkill.NodeName);
            if (pick is null) return;
            pick.sliderCount = pick.sliderCountMax[pick.slierLevel];
            pick.setSelectSlider();
            done = true;
        }
        else if (mode == "cast" && monsters is not null && Visible(monsters) >= 2)
        {
            World.FindComponent<ISkillCaster>(heroSkillUse.NodeName)?.useSkill(castId);
            done = true;
        }
    }
}
