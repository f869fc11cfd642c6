using Starwake.Engine;
using Starwake.Engine.Hosting;
using Starwake.Engine.Storage;
using Starwake.Game.Composition.Scenes;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Flow;
using Starwake.Game.Player;
using Starwake.Game.Session;
using Starwake.Game.Waves;

namespace Starwake.Balance;

/// <summary>What one Classic level cost the bot.</summary>
/// <param name="Hits">Separate times the ship lost health (a beam held on the ship counts once per contact).</param>
/// <param name="Seconds">Game seconds from the level's start to the next level's.</param>
/// <param name="MaxBullets">Most enemy bullets inside the visible field at once.</param>
/// <param name="Deaths">Times the ship was shot down (it is revived at once, so the level goes on).</param>
/// <param name="FirstDeath">Seconds into the level of the first death; NaN if it survived.</param>
public readonly record struct LevelStats(int Seed, int Level, int Hits, float Seconds, int MaxBullets, int Deaths, float FirstDeath);

/// <summary>The real game booted headless as the desktop boots it, played by the dodging bot.</summary>
public sealed class BalanceRun
{
    private const float FrameSeconds = 1f / 60f;
    private readonly World _world;
    private readonly HeadlessHost _host;
    private readonly DodgingBot _bot = new();
    private readonly int _seed;

    public BalanceRun(int seed)
    {
        _seed = seed;
        _world = new World(new WorldOptions
        {
            Seed = seed, RethrowHookExceptions = false, Prefs = PrefStore.InMemory(),
            ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        new GameScenes().Register(_world);
        _host = GameScenes.BootHeadless(_world);
    }

    private UIManager Ui => GameSession.Of(_world).Screens ?? throw new InvalidOperationException("no screens");
    private PlaneController Ship => (PlaneController)(Ui.player ?? throw new InvalidOperationException("no ship"));
    private GenEnemy Left => (GenEnemy)(Ui.genEnemy_Left ?? throw new InvalidOperationException("no spawner"));
    private GenEnemy? Right => Ui.genEnemy_Right as GenEnemy;
    private static bool Shown(Entity? e) => e is { ActiveInHierarchy: true };

    /// <summary>Levels (from 1) whose wave row sends a boss on either side, as the spawners loaded the table.</summary>
    public SortedSet<int> BossLevels()
    {
        var levels = new SortedSet<int>();
        foreach (var table in new[] { Left.data, Right?.data })
        {
            if (table == null) continue;
            for (int k = 0; k < table.LevelCount; k++)
                if (table.count[k] > 0 && table.idEnemy[k] is >= EnemyTemplates.FirstBoss and < EnemyTemplates.FirstLine)
                    levels.Add(k + 1);
        }
        return levels;
    }

    /// <summary>Plays Classic from level 1 until the win screen (or <paramref name="lastLevel"/>), reviving the ship at once after each death.</summary>
    public List<LevelStats> PlayClassic(int lastLevel = 99, float maxGameSeconds = 12_000f)
    {
        var rows = new List<LevelStats>();
        Ui.PressedButtonClassic();
        while (!Ship.Entity.ActiveSelf || !Ship.CanController) { if (!Frame(out _)) break; if (_world.Time.Now > 10f) break; }
        int level = Left.level;
        float start = _world.Time.Now, firstDeath = float.NaN;
        int hits = 0, deaths = 0, maxBullets = 0;
        float lastHp = Ship.preHP;
        bool hurting = false;
        while (_world.Time.Now < maxGameSeconds)
        {
            bool alive = Ship.Entity.ActiveSelf;
            Frame(out int inView);
            maxBullets = Math.Max(maxBullets, inView);
            float hp = Ship.preHP;
            bool hurt = alive && hp < lastHp - 1e-4f;
            if (hurt && !hurting) hits++;
            hurting = hurt;
            if (alive && !Ship.Entity.ActiveSelf && hp <= 0f)
            {
                deaths++;
                if (float.IsNaN(firstDeath)) firstDeath = _world.Time.Now - start;
            }
            if (Shown(Ui.gameOverPanel)) Ship.HoiSinh(true);
            lastHp = Ship.preHP;
            bool won = Shown(Ui.winPanel);
            if (Left.level != level || won)
            {
                rows.Add(new LevelStats(_seed, level + 1, hits, _world.Time.Now - start, maxBullets, deaths, firstDeath));
                if (won || level + 1 >= lastLevel) break;
                level = Left.level;
                start = _world.Time.Now;
                hits = deaths = maxBullets = 0;
                firstDeath = float.NaN;
            }
        }
        return rows;
    }

    /// <summary>Plays Freestyle until the first death (no revival); the game seconds survived, capped.</summary>
    public float PlayFreestyle(float capSeconds = 900f)
    {
        Ui.PressedButtonFreestyle();
        while (!Ship.Entity.ActiveSelf || !Ship.CanController) { Frame(out _); if (_world.Time.Now > 10f) break; }
        float start = _world.Time.Now;
        while (_world.Time.Now - start < capSeconds)
        {
            Frame(out _);
            if (!Ship.Entity.ActiveSelf) break;
        }
        return _world.Time.Now - start;
    }

    private bool Frame(out int bulletsInView)
    {
        _bot.Steer(_world, Ship.Entity);
        _host.Step();
        bulletsInView = 0;
        foreach (var b in _world.FindAllWithTag("EnemyBullet"))
        {
            var p = b.Position;
            if (b.ActiveInHierarchy && MathF.Abs(p.X) <= 2.82f && MathF.Abs(p.Y) <= 5f) bulletsInView++;
        }
        return true;
    }
}
