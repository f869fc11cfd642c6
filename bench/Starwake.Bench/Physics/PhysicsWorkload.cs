namespace Starwake.Bench.Physics;

/// <summary>
/// One seeded trigger workload shared by every implementation: <see cref="Bullets"/> small moving trigger circles and
/// <see cref="Targets"/> static trigger circles. Bullets never interact with bullets, targets never with targets.
/// Bullet density is constant (about 40 per square unit, the game's 10,000 in a 12 × 20 field); the field grows so
/// each target keeps at least 4 square units. Steps are <see cref="Dt"/> long; before every run of steps the bullets
/// turn back, so repeated runs stay in a bounded area and the workload is steady.
/// </summary>
public sealed class PhysicsWorkload
{
    public const float Dt = 0.02f;
    public const float BulletRadius = 0.08f;

    public PhysicsWorkload(int bullets, int targets, int seed = 20240601)
    {
        Bullets = bullets;
        Targets = targets;
        float area = MathF.Max(bullets / 40f, targets * 4f);
        Width = MathF.Sqrt(area * 9f / 16f);
        Height = MathF.Sqrt(area * 16f / 9f);
        var rnd = new Random(seed);

        BulletX = new float[bullets]; BulletY = new float[bullets];
        BulletVx = new float[bullets]; BulletVy = new float[bullets];
        for (int i = 0; i < bullets; i++)
        {
            BulletX[i] = (rnd.NextSingle() - 0.5f) * Width;
            BulletY[i] = (rnd.NextSingle() - 0.5f) * Height;
            float a = rnd.NextSingle() * MathF.Tau, speed = 1f + rnd.NextSingle() * 5f;
            BulletVx[i] = MathF.Cos(a) * speed;
            BulletVy[i] = MathF.Sin(a) * speed;
        }

        TargetX = new float[targets]; TargetY = new float[targets]; TargetR = new float[targets];
        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(targets * Width / Height)));
        int rows = (targets + cols - 1) / cols;
        float cw = Width / cols, ch = Height / rows;
        for (int i = 0; i < targets; i++)
        {
            int cx = i % cols, cy = i / cols;
            TargetX[i] = -Width / 2 + (cx + 0.5f + (rnd.NextSingle() - 0.5f) * 0.5f) * cw;
            TargetY[i] = -Height / 2 + (cy + 0.5f + (rnd.NextSingle() - 0.5f) * 0.5f) * ch;
            TargetR[i] = 0.25f + rnd.NextSingle() * 0.2f;
        }
    }

    public int Bullets { get; }
    public int Targets { get; }
    public float Width { get; }
    public float Height { get; }
    public float[] BulletX { get; }
    public float[] BulletY { get; }
    public float[] BulletVx { get; }
    public float[] BulletVy { get; }
    public float[] TargetX { get; }
    public float[] TargetY { get; }
    public float[] TargetR { get; }

    /// <summary>
    /// Runs the three implementations on one workload and checks that every step begins the same (bullet, target)
    /// contacts. The engine and the raw loop move, then look; Aether looks (from where the previous step left the
    /// bodies), then moves. So Aether's step k + 1 sees what the others see in step k, and its first step sees the
    /// start; the others' first step has no step before it. Steps 2… are compared. Prints a line per case; false on
    /// any difference.
    /// </summary>
    public static bool VerifySameOverlaps(TextWriter? output = null)
    {
        output ??= Console.Out;
        const int steps = 40, turnEvery = 10;
        bool ok = true;
        foreach (var (n, m) in new[] { (1000, 16), (1000, 256), (10_000, 16), (10_000, 256), (30_000, 64) })
        {
            var w = new PhysicsWorkload(n, m);
            var engine = new EngineTriggerSim(w, record: true);
            var raw = new RawTriggerSim(w, record: true);
            var aether = new AetherTriggerSim(w, record: true);
            var e = Record(steps, turnEvery, engine.TurnBack, engine.Step, engine.TakeBegun);
            var f = Record(steps, turnEvery, raw.TurnBack, raw.Step, raw.TakeBegun);
            var a = Record(steps + 1, turnEvery, aether.TurnBack, aether.Step, aether.TakeBegun);

            int total = 0, differ = 0;
            for (int k = 2; k <= steps; k++)
            {
                var ek = e[k - 1];
                var fk = f[k - 1];
                var ak = a[k];
                total += ek.Count;
                if (ek.SetEquals(fk) && ek.SetEquals(ak)) continue;
                if (++differ <= 3)
                    output.WriteLine($"  step {k}: engine {ek.Count}, raw {fk.Count}, aether {ak.Count}; " +
                        $"engine-only vs aether [{string.Join(" ", ek.Except(ak).Take(4))}] aether-only [{string.Join(" ", ak.Except(ek).Take(4))}] " +
                        $"engine-only vs raw [{string.Join(" ", ek.Except(fk).Take(4))}] raw-only [{string.Join(" ", fk.Except(ek).Take(4))}]");
            }
            bool same = differ == 0 && total > 0 && raw.Overflow == 0 && engine.Hits == raw.Hits;
            ok &= same;
            output.WriteLine($"{(same ? "same" : "DIFFERENT")}: {n} bullets × {m} targets, steps 2–{steps}: {total} contacts begun" +
                (differ > 0 ? $", {differ} steps differ" : "") + (raw.Overflow > 0 ? $", raw overflow {raw.Overflow}" : ""));
        }
        return ok;
    }

    private static List<HashSet<(int, int)>> Record(int steps, int turnEvery, Action turnBack, Action step, Func<HashSet<(int, int)>> take)
    {
        var list = new List<HashSet<(int, int)>>(steps);
        for (int k = 0; k < steps; k++)
        {
            if (k % turnEvery == 0) turnBack();
            step();
            list.Add(take());
        }
        return list;
    }
}
