/*
 * Folds the battle's state into one 64-bit FNV-1a number, so two runs can be compared by a single
 * value. Of walks the world in a fixed order and feeds each value to a private Fnv accumulator.
 * Order counts: the same values added in another sequence give another hash. A part absent from
 * the scene is skipped.
 */
using System.Numerics;
using Bulwark.Engine;
using Bulwark.Game.Battle;

namespace Bulwark.Proof;

/// <summary>
/// A fingerprint of the battle: wave, silver, skill energy, every live monster's position and HP,
/// every hero's HP, and the random source's state. Floats enter by their bits, so any drift shows.
/// </summary>
public static class StateHash
{
    public static ulong Of(World world)
    {
        var h = new Fnv();
        var m = world.FindComponent<manage>("manage");
        if (m is not null)
        {
            h.Add(m.stage); h.Add(m.wave); h.Add(m.silverCoin); h.Add(m.skillEnergy);
        }
        var monsters = world.Find("monster");
        if (monsters is not null)
            for (int i = 0; i < monsters.ChildCount; i++)
            {
                var n = monsters.GetChild(i);
                // Inactive nodes add nothing, not even their position.
                if (!n.ActiveSelf) continue;
                h.Add(n.Position);
                if (n.GetComponent<monsterControl>() is { } mc) h.Add(mc.HP);
            }
        var board = world.FindComponent<Bulwark.Game.Board.gameReady>("gameReady");
        if (board is not null)
            for (int i = 0; i < board.roleNode.ChildCount; i++)
            {
                var rm = board.roleNode.GetChild(i).GetComponent<Bulwark.Game.Board.roleMoudle>();
                if (rm is null) continue;
                // The id goes in even when the module holds no units.
                h.Add(rm.moudleInfo.id);
                for (int k = 0; k < rm.roleNode.ChildCount; k++)
                {
                    var unit = rm.roleNode.GetChild(k);
                    h.Add(unit.Position);
                    if (unit.GetComponent<roleControl>() is { } rc) h.Add(rc.HP);
                }
            }
        var s = world.Random.State;
        h.Add(s.Item1); h.Add(s.Item2); h.Add(s.Item3); h.Add(s.Item4);
        return h.Value;
    }

    private struct Fnv
    {
        /// <summary>
        /// Zero means nothing added yet; the first Add swaps in the FNV offset basis, so a default
        /// struct works without a constructor.
        /// </summary>
        private ulong v;
        public ulong Value => v == 0 ? 14695981039346656037UL : v;
        public void Add(ulong x)
        {
            if (v == 0) v = 14695981039346656037UL;
            // Takes eight bytes, lowest first: 0x0102 feeds 2, 1, then six zeros.
            for (int i = 0; i < 8; i++) { v ^= (byte)(x >> (i * 8)); v *= 1099511628211UL; }
        }
        /// <summary>
        /// Going through uint avoids sign extension: -1 enters as 0x00000000FFFFFFFF.
        /// </summary>
        public void Add(int x) => Add(unchecked((ulong)(uint)x));
        public void Add(uint x) => Add((ulong)x);
        public void Add(float x) => Add(BitConverter.SingleToUInt32Bits(x));
        public void Add(double x) => Add(BitConverter.DoubleToUInt64Bits(x));
        public void Add(Vector3 p) { Add(p.X); Add(p.Y); Add(p.Z); }
    }
}
