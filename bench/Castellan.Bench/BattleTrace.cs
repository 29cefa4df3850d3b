using Castellan.Engine;
using Castellan.Game.Battle;

namespace Castellan.Bench;

/// <summary>
/// "battle-trace UNITS FRAMES [fights]": runs a benchmark battle (settled for a tenth of the usual frames, so
/// that the packs are still moving) and prints, every 20 frames, a fingerprint of what the player would see of
/// its units: positions, sprites, their scales, colours and mirroring, health. Two builds that print the same
/// lines play the battle the same way; a speed change must not change a line.
/// </summary>
public static class BattleTrace
{
    public static int Run(string[] args)
    {
        int units = args.Length > 0 ? int.Parse(args[0]) : 300;
        int frames = args.Length > 1 ? int.Parse(args[1]) : 600;
        bool fights = args.Length > 2 && args[2] == "fights";
        using var battle = new BenchBattle(units, settleFrames: BenchBattle.SettleFrames / 10, fights: fights);
        var all = EngineObject.FindObjectsOfType<UnitController>();
        for (int f = 1; f <= frames; f++)
        {
            battle.Frame();
            if (f % 20 != 0) continue;
            var hash = new Fingerprint();
            foreach (var u in all)
            {
                hash.Add(u.Transform.Position);
                hash.Add(u.Health);
                hash.Add(u.IsDied);
                if (u._spriteRenderer is { } r)
                {
                    hash.Add(r.Transform.LocalScale);
                    hash.Add(r.Color);
                    hash.Add(r.FlipX);
                    hash.Add(r.Sprite?.Name);
                }
            }
            Console.WriteLine($"{f}: {hash.Value:x16}");
        }
        return 0;
    }

    /// <summary>A hash that is the same in every process (the runtime's own is seeded per process).</summary>
    private struct Fingerprint
    {
        public ulong Value;

        private void Mix(ulong bits) => Value = (Value ^ bits) * 0x100000001b3UL + 0x9e3779b97f4a7c15UL;

        public void Add(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        public void Add(bool b) => Mix(b ? 1UL : 2UL);
        public void Add(System.Numerics.Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }
        public void Add(string? s)
        {
            if (s == null) { Mix(3); return; }
            foreach (var ch in s) Mix(ch);
        }
    }
}
