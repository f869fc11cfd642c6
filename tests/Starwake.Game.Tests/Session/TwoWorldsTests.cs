using System.Globalization;
using System.Text;
using Starwake.Engine;
using Starwake.Game.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Patterns;
using Starwake.Game.Session;
using Starwake.Game.Tests.Soak;

namespace Starwake.Game.Tests.Session;

/// <summary>
/// Two real game worlds (booted through the loading scene, real ship, spawners and templates) in one process: each
/// run is the same whether it plays alone or beside the other, frame by frame interleaved or on another thread.
/// </summary>
public sealed class TwoWorldsTests
{
    private const int Frames = 2400; // 40 s of play
    private const int SampleEvery = 20;

    private sealed record Run(int Seed, int Mode);

    private static readonly Run ClassicRun = new(21, GameMode.Classic);
    private static readonly Run FreestyleRun = new(7, GameMode.Freestyle);

    public enum Schedule { Interleaved, TwoThreads }

    [Theory]
    [InlineData(Schedule.Interleaved)]
    [InlineData(Schedule.TwoThreads)]
    public void Two_game_worlds_side_by_side_play_the_same_runs_as_each_alone(Schedule schedule)
    {
        string classicAlone = Play(Start(ClassicRun));
        string freestyleAlone = Play(Start(FreestyleRun));

        var a = Start(ClassicRun);
        var b = Start(FreestyleRun);
        string classicBeside, freestyleBeside = "";
        if (schedule == Schedule.Interleaved)
        {
            var ta = new Trace(a);
            var tb = new Trace(b);
            for (int i = 0; i < Frames; i++)
            {
                ta.Frame(i);
                tb.Frame(i);
            }
            classicBeside = ta.Finish();
            freestyleBeside = tb.Finish();
        }
        else
        {
            Exception? fault = null;
            var other = new Thread(() =>
            {
                try { freestyleBeside = Play(b); }
                catch (Exception e) { fault = e; }
            });
            other.Start();
            classicBeside = Play(a);
            other.Join();
            Assert.Null(fault);
        }

        Assert.NotEqual(classicAlone, freestyleAlone); // the two runs really differ
        Assert.Equal(classicAlone, classicBeside);
        Assert.Equal(freestyleAlone, freestyleBeside);
        // Each world kept its own session: its own ship, screens and manager.
        var sa = GameSession.Of(a.World);
        var sb = GameSession.Of(b.World);
        Assert.NotSame(sa, sb);
        Assert.Same(a.Ship, sa.Ship);
        Assert.Same(b.Ship, sb.Ship);
        Assert.Equal([a.Right, a.Left], sa.Spawners); // woke when the run began, right first
        Assert.Equal([b.Right, b.Left], sb.Spawners);
        Assert.Same(a.World, sa.Screens!.World);
        Assert.Same(b.World, sb.Manager!.World);
    }

    private static SoakGame Start(Run run)
    {
        var g = new SoakGame(run.Seed);
        if (run.Mode == GameMode.Classic) g.Ui.PressedButtonClassic();
        else g.Ui.PressedButtonFreestyle();
        return g;
    }

    private static string Play(SoakGame g)
    {
        var t = new Trace(g);
        for (int i = 0; i < Frames; i++) t.Frame(i);
        return t.Finish();
    }

    // What a run did, sampled: clock, ship, score, level, enemies, flying bullets and every live entity's place.
    private sealed class Trace(SoakGame g)
    {
        private readonly StringBuilder _text = new();

        public void Frame(int i)
        {
            g.Frame(revive: true);
            if (i % SampleEvery != 0) return;
            var ship = g.Ship;
            _text.Append(g.World.Time.FrameCount).Append(' ').Append(g.World.Time.Now.ToString("R", CultureInfo.InvariantCulture))
                .Append(" ship ").Append(ship.Entity.ActiveSelf).Append(' ').Append(ship.Entity.Position)
                .Append(" hp ").Append(ship.preHP.ToString("R", CultureInfo.InvariantCulture)).Append(" coin ").Append(ship.coin)
                .Append(" level ").Append(g.Left.level).Append('/').Append(g.Right.level)
                .Append(" enemies ").Append(g.World.FindComponents<EnemyController>().Count)
                .Append(" flying ").Append(ShotPatternKit.FlyingBulletCount(g.World))
                .Append(" end ").Append(GameSession.Of(g.World).IsEndGame)
                .Append(" places ").Append(Places(g.World).ToString("x16", CultureInfo.InvariantCulture)).Append('\n');
        }

        public string Finish()
        {
            foreach (var e in g.Log.Entries) _text.Append(e.Level).Append(": ").Append(e.Message).Append('\n');
            return _text.ToString();
        }
    }

    // FNV-1a over names, activity and position bits of every live entity, in hierarchy order.
    private static ulong Places(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(int v) { h = (h ^ (uint)v) * 1099511628211UL; }
        void Walk(Entity e)
        {
            Mix(e.Name.GetHashCode(StringComparison.Ordinal) & 0x7fffffff);
            Mix(e.ActiveSelf ? 1 : 0);
            var p = e.Position;
            Mix(BitConverter.SingleToInt32Bits(p.X));
            Mix(BitConverter.SingleToInt32Bits(p.Y));
            foreach (var c in e.Children) Walk(c);
        }
        foreach (var r in world.Scenes.LiveRoots()) Walk(r);
        return h;
    }
}
