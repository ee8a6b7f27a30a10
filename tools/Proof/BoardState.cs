using System.Globalization;
using System.Text;
using Bulwark.Engine;
using Bulwark.Engine.Prefs;
using Bulwark.Game.Battle;
using Bulwark.Game.Board;
using Bulwark.Game.Data;
using Bulwark.Game.Skills;

namespace Bulwark.Proof;

/// <summary>
/// What an interrupted battle must bring back, as one canonical line: stage, wave, modules (id,
/// card, position), floor cells, silver, add-floor count, picked skills and the bar level. Read
/// either from the live board or from the store, written the same way so the two compare as text.
/// Floor cells are written to the canvas pixel: the game stores them as world positions, and a cell
/// put back at one reads back a float step away, which is the same cell.
/// </summary>
public static class BoardState
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The live board, with positions written by the store's own codec.</summary>
    public static string Live(World world)
    {
        var board = world.FindComponent<gameReady>("gameReady") ?? throw new InvalidOperationException("no board");
        var manage = world.FindComponent<manage>("manage")!;
        var skills = world.FindComponent<heroSelectSkill>("heroSelectSkill");
        var ids = new List<int>();
        var cards = new List<int>();
        var pos = new List<System.Numerics.Vector2>();
        for (int i = 0; i < board.roleNode.ChildCount; i++)
        {
            var rm = board.roleNode.GetChild(i).GetComponent<roleMoudle>();
            if (rm is null) continue;
            ids.Add(rm.moudleInfo.id);
            cards.Add(rm.myCardId);
            pos.Add(rm.moudelPos);
        }
        var floor = new List<System.Numerics.Vector2>();
        for (int i = 0; i < board.useFloor.ChildCount; i++) floor.Add(board.useFloor.GetChild(i).Position2);
        return Line(manage.stage, manage.wave, SaveCodec.JoinInts(ids), SaveCodec.JoinInts(cards), SaveCodec.JoinPositions(pos),
            Cells(floor), manage.silverCoin, board.addSpaceTime, SaveCodec.JoinInts(skills?.getSkillPool ?? new List<int>()),
            skills?.slierLevel ?? 0);
    }

    /// <summary>The snapshot in the store; null when no battle is marked as interrupted.</summary>
    public static string? Stored(IPrefs prefs)
    {
        if (prefs.GetInt(data.BattleInterruptedKey, 0) != 1) return null;
        return Line(prefs.GetInt(data.InterruptStageKey, -1), prefs.GetInt(data.InterruptWaveKey, -1),
            prefs.GetString(data.MoudleIdListKey, "?"), prefs.GetString(data.CardIdListKey, "?"), prefs.GetString(data.MoudlePosListKey, "?"),
            Cells(SaveCodec.ParsePositions(prefs.GetString(data.UseCubePosListKey, ""))), prefs.GetInt(data.SilverCoinKey, -1), prefs.GetInt(data.AddSpaceTimeKey, -1),
            prefs.GetString(data.GetSkillPoolKey, "?"), prefs.GetInt(data.SlierLevelKey, -1));
    }

    /// <summary>Faults that make a stored snapshot unusable: missing keys or lists that disagree with each other.</summary>
    public static string? Fault(IPrefs prefs)
    {
        if (prefs.GetInt(data.BattleInterruptedKey, 0) != 1) return null;
        foreach (var k in new[] { data.MoudleIdListKey, data.CardIdListKey, data.MoudlePosListKey, data.UseCubePosListKey, data.SilverCoinKey,
                     data.AddSpaceTimeKey, data.InterruptStageKey, data.InterruptWaveKey, data.SlierLevelKey, data.GetSkillPoolKey })
            if (!prefs.HasKey(k)) return "snapshot key " + k + " missing";
        int ids = Count(prefs.GetString(data.MoudleIdListKey)), cards = Count(prefs.GetString(data.CardIdListKey));
        int pos = Count(prefs.GetString(data.MoudlePosListKey), '|'), floor = Count(prefs.GetString(data.UseCubePosListKey), '|');
        if (ids != cards || ids != pos) return string.Create(Inv, $"snapshot lists disagree: {ids} ids, {cards} cards, {pos} positions");
        if (ids == 0) return "snapshot with no module";
        if (floor == 0) return "snapshot with no floor cell";
        return null;
    }

    // One canvas pixel is a hundredth of a world unit.
    private static string Cells(IEnumerable<System.Numerics.Vector2> cells)
        => SaveCodec.JoinPositions(cells.Select(c => new System.Numerics.Vector2(MathF.Round(c.X * 100f) / 100f, MathF.Round(c.Y * 100f) / 100f)));

    private static int Count(string text, char sep = ',') => text.Length == 0 ? 0 : text.Split(sep).Length;

    private static string Line(int stage, int wave, string ids, string cards, string pos, string floor, int silver, int space, string skills, int bar)
        => string.Create(Inv, $"stage={stage};wave={wave};ids={ids};cards={cards};pos={pos};floor={floor};silver={silver};space={space};skills={skills};bar={bar}");

    /// <summary>A short fingerprint of a line for log output.</summary>
    public static string Digest(string line)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(line)) { h ^= b; h *= 1099511628211UL; }
        return h.ToString("x16", Inv);
    }
}
