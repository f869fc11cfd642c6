/*
 * Builds a run of demo stages, one for each entry in a table of bullet patterns, and hands them to
 * a director. Build prepares the arena and a single target, then Stages lists the patterns by
 * family; AddFamily gives each entry its own emitter and wraps it in a stage. The emitters are
 * made up front and stay inactive until their stage's Enter switches them on. The target and the
 * bullet field are shared, so each Enter sets both instead of relying on what the last stage left.
 * A family's number is its index in Families and also its stages' Group.
 */
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// The bullet-pattern showcase: every pattern kind fired from an emitter in turn, grouped in families (fans,
/// circles, spirals, random sprays, aimed kinds at a moving target, pictures). Each kind is one stage; leaving a
/// stage stops its emitter and clears the field.
/// </summary>
public static class PatternShowcase
{
    public const string Heading = "Bullet patterns";

    /// <summary>Seconds a stray bullet may fly before it returns to the pool if no edge took it.</summary>
    public const float AutoRelease = 8f;

    /// <summary>Where the downward-firing emitters sit (under the caption band).</summary>
    public static readonly Vec2 TopEmitter = new(0f, 2.6f);

    /// <summary>Where the all-round emitters sit.</summary>
    public static readonly Vec2 MidEmitter = new(0f, 0.9f);

    /// <summary>Where the homing kind sits, off to the side so its bullets must turn.</summary>
    public static readonly Vec2 SideEmitter = new(-1.7f, 2.6f);

    /// <summary>Centre of the target dummy's sway for the aimed kinds.</summary>
    public static readonly Vec2 TargetCentre = new(0f, -3.2f);

    /// <summary>The family names, in order.</summary>
    public static IReadOnlyList<string> Families { get; } =
        ["Lines & fans", "Circles", "Spirals", "Random sprays", "Aimed fans", "Aimed & homing", "Pictures"];

    /// <summary>
    /// Builds the showcase in <paramref name="world"/> (camera at its default place) and returns its director, which
    /// begins at the first stage of family <paramref name="startFamily"/> (0-based, clamped).
    /// </summary>
    public static ShowcaseDirector Build(World world, int startFamily = 0)
    {
        ShowcaseArena.Backdrop(world, SpriteIds.Bg2);
        ShowcaseArena.Edges(world);
        // Made before the stages, because each lock-on pattern receives its reference to this
        // entity while the stages are being built.
        var target = Target(world);
        var stages = Stages(world, target);
        // An index out of range is pulled to the nearest family: -1 gives 0, and 9 gives 6, the
        // last of the seven.
        int family = Math.Clamp(startFamily, 0, Families.Count - 1);
        // Stages lie in family order, so the first match opens the family: family 1 starts at
        // index 6, after the six kinds of family 0. FindIndex returns -1 for a family without
        // stages, and Max turns that into the first stage.
        int start = Math.Max(0, stages.FindIndex(s => s.Group == family));
        return ShowcaseArena.Director(world, Heading, stages, start);
    }

    // The moving target of the aimed kinds: the ship's look, tagged like the ship so the kinds find it by tag.
    private static Entity Target(World world)
    {
        var e = world.CreateEntity("TargetDummy");
        e.Tag = PlaneController.PlayerTag;
        e.Position = new Vec3(TargetCentre.X, TargetCentre.Y, 0f);
        e.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.PlayerShip, Size = new Vec2(0.9f, 0.9f), Tint = new Color(0.75f, 1f, 0.85f, 0.9f), Order = 3 });
        e.AddComponent(new Sway { Centre = TargetCentre, Amplitude = 1.9f, Period = 5f });
        // Starts out of play; each stage's Enter then shows it for the aiming kinds and hides it
        // for the others.
        e.SetActive(false);
        return e;
    }

    /// <summary>
    /// The order of the Family calls is the order of the stages. In each entry Speed becomes the
    /// bullet speed, After the delay on the controller's shot entry, At the emitter's place and
    /// Duration the length of the stage. The group must be a valid index in Families, which
    /// supplies the title.
    /// </summary>
    private static List<ShowcaseStage> Stages(World world, Entity target)
    {
        var stages = new List<ShowcaseStage>();
        void Family(int group, string detail, params (string Name, BaseShot Shot, EntityTemplate Bullet, float Speed, float After, Vec2 At, float Duration)[] kinds)
            => AddFamily(stages, world, target, group, detail, kinds);

        // An angle of 180 points down the screen. Bullet counts of the multi-way kinds are whole
        // multiples of _WayNum, so no line is left incomplete: NwayShot's 21 bullets make 3 lines
        // of 7, and the 6 gaps of 13 degrees between 7 ways open a fan of 78 degrees.
        Family(0, "One line at a time, or fans of several ways; speed shifts, waves and sine paths",
            ("LinearShot", new LinearShot { _Angle = 180f, _BetweenDelay = 0.06f, _BulletNum = 10 }, EnemyBullets.NeedleOrange, 5f, 0.5f, TopEmitter, 2.5f),
            ("NwayShot", new NwayShot { _WayNum = 7, _BetweenAngle = 13f, _BulletNum = 21, _NextLineDelay = 0.12f }, EnemyBullets.OrangeSmall, 3f, 0.9f, TopEmitter, 3f),
            ("SpreadNwayShot", new SpreadNwayShot { _WayNum = 9, _BetweenAngle = 11f, _DiffSpeed = 0.5f, _BulletNum = 36 }, EnemyBullets.OrangeSmall, 2.2f, 1.1f, TopEmitter, 3.5f),
            ("OverTakeNwayShot", new OverTakeNwayShot { _WayNum = 7, _BetweenAngle = 12f, _DiffSpeed = 0.35f, _ShiftAngle = 3f, _BulletNum = 35, _NextLineDelay = 0.06f }, EnemyBullets.MagentaSmall, 2.2f, 1.2f, TopEmitter, 3.5f),
            ("WavingNwayShot", new WavingNwayShot { _WayNum = 5, _BetweenAngle = 9f, _WaveRangeSize = 70f, _WaveSpeed = 12f, _BulletNum = 60, _NextLineDelay = 0.07f }, EnemyBullets.OrangeSmall, 3f, 0.3f, TopEmitter, 3.5f),
            ("SinWaveBulletNwayShot", new SinWaveBulletNwayShot { _WayNum = 5, _BetweenAngle = 22f, _WaveRangeSize = 70f, _WaveSpeed = 14f, _BulletNum = 25, _NextLineDelay = 0.18f }, EnemyBullets.MagentaSmall, 2.4f, 0.5f, TopEmitter, 3.5f));
        // Centring the hole on 180 degrees is what turns the gap downward. CircleShot's 28 bullets
        // stand about 12.9 degrees apart (360 / 28).
        Family(1, "Whole rings at once; the holed kind leaves a gap toward the bottom",
            ("CircleShot", new CircleShot { _BulletNum = 28 }, EnemyBullets.MagentaLarge, 2.3f, 0.55f, MidEmitter, 3.5f),
            ("HoleCircleShot", new HoleCircleShot { _BulletNum = 40, _HoleCenterAngle = 180f, _HoleSize = 70f }, EnemyBullets.OrangeLarge, 2.3f, 0.5f, MidEmitter, 3.5f));
        // SpiralShot turns 14 degrees a bullet, so its 80 bullets sweep 1120 degrees, a little
        // over three turns, in about 2 seconds at 0.025 a bullet. Where arms carry fans, the count
        // divides by both: 4 arms of 3 ways take 12 bullets at a time, and 144 makes 12 such
        // volleys.
        Family(2, "Arms that turn a little with every bullet: one arm, several arms, fans on arms",
            ("SpiralShot", new SpiralShot { _ShiftAngle = 14f, _BetweenDelay = 0.025f, _BulletNum = 80 }, EnemyBullets.MagentaSmall, 2.6f, 0.1f, MidEmitter, 3.5f),
            ("SpiralMultiShot", new SpiralMultiShot { _SpiralWayNum = 4, _ShiftAngle = 9f, _BetweenDelay = 0.07f, _BulletNum = 120 }, EnemyBullets.OrangeSmall, 2.4f, 0.1f, MidEmitter, 3.5f),
            ("SpiralNwayShot", new SpiralNwayShot { _WayNum = 3, _BetweenAngle = 9f, _ShiftAngle = 17f, _BulletNum = 90, _NextLineDelay = 0.09f }, EnemyBullets.MagentaSmall, 2.5f, 0.1f, MidEmitter, 3.5f),
            ("SpiralMultiNwayShot", new SpiralMultiNwayShot { _SpiralWayNum = 4, _WayNum = 3, _BetweenAngle = 7f, _ShiftAngle = 7f, _BulletNum = 144, _NextLineDelay = 0.12f }, EnemyBullets.OrangeSmall, 2.3f, 0.1f, MidEmitter, 3.5f));
        // RandomShot is centred on 180 degrees and sprays downward from the top, while the two
        // turning kinds fire all round and so sit in the middle. Keep each Min at or below its
        // Max, since the pair bounds the random range.
        Family(3, "Random directions, speeds and gaps within a range, plain or turning",
            ("RandomShot", new RandomShot { _RandomCenterAngle = 180f, _RandomRangeSize = 130f, _RandomSpeedMin = 1.6f, _RandomSpeedMax = 4f, _RandomDelayMin = 0.01f, _RandomDelayMax = 0.04f, _BulletNum = 60 }, EnemyBullets.OrangeSmall, 2f, 0.3f, TopEmitter, 3.5f),
            ("RandomSpiralShot", new RandomSpiralShot { _ShiftAngle = 21f, _RandomRangeSize = 40f, _RandomSpeedMin = 1.5f, _RandomSpeedMax = 3.2f, _RandomDelayMin = 0.015f, _RandomDelayMax = 0.04f, _BulletNum = 80 }, EnemyBullets.MagentaSmall, 2f, 0.2f, MidEmitter, 3.5f),
            ("RandomSpiralMultiShot", new RandomSpiralMultiShot { _SpiralWayNum = 4, _ShiftAngle = 11f, _RandomRangeSize = 30f, _RandomSpeedMin = 1.5f, _RandomSpeedMax = 3.2f, _RandomDelayMin = 0.02f, _RandomDelayMax = 0.05f, _BulletNum = 120 }, EnemyBullets.OrangeSmall, 2f, 0.2f, MidEmitter, 3.5f));
        // No target is named in these entries: AddFamily passes each pattern to AimAt, which fills
        // it in.
        Family(4, "Fans whose centre points at the target (the moving ship below) as they fire",
            ("NwayLockOnShot", new NwayLockOnShot { _WayNum = 5, _BetweenAngle = 11f, _BulletNum = 15, _NextLineDelay = 0.12f }, EnemyBullets.MagentaSmall, 3.2f, 0.6f, TopEmitter, 3f),
            ("SpreadNwayLockOnShot", new SpreadNwayLockOnShot { _WayNum = 7, _BetweenAngle = 10f, _DiffSpeed = 0.5f, _BulletNum = 28 }, EnemyBullets.OrangeSmall, 2.4f, 0.8f, TopEmitter, 3f),
            ("OverTakeNwayLockOnShot", new OverTakeNwayLockOnShot { _WayNum = 5, _BetweenAngle = 12f, _DiffSpeed = 0.4f, _BulletNum = 25, _NextLineDelay = 0.06f }, EnemyBullets.MagentaSmall, 2.4f, 0.9f, TopEmitter, 3f),
            ("WavingNwayLockOnShot", new WavingNwayLockOnShot { _Aiming = true, _WayNum = 3, _BetweenAngle = 8f, _WaveRangeSize = 50f, _WaveSpeed = 12f, _BulletNum = 45, _NextLineDelay = 0.07f }, EnemyBullets.OrangeSmall, 3f, 0.3f, TopEmitter, 3f),
            ("SinWaveBulletNwayLockOnShot", new SinWaveBulletNwayLockOnShot { _WayNum = 3, _BetweenAngle = 18f, _WaveRangeSize = 60f, _WaveSpeed = 14f, _BulletNum = 15, _NextLineDelay = 0.2f }, EnemyBullets.MagentaSmall, 2.6f, 0.5f, TopEmitter, 3f));
        // HoleCircleLockOnShot gives no _HoleCenterAngle, unlike HoleCircleShot above, because it
        // is handed a target instead.
        Family(5, "Aimed at the target when they fire (or all the time), or homing on it in flight",
            ("LinearLockOnShot", new LinearLockOnShot { _Aiming = true, _BetweenDelay = 0.09f, _BulletNum = 8 }, EnemyBullets.NeedleMagenta, 5f, 0.4f, TopEmitter, 3f),
            ("RandomLockOnShot", new RandomLockOnShot { _RandomRangeSize = 40f, _RandomSpeedMin = 2f, _RandomSpeedMax = 4f, _RandomDelayMin = 0.02f, _RandomDelayMax = 0.05f, _BulletNum = 30 }, EnemyBullets.OrangeSmall, 2f, 0.3f, TopEmitter, 3f),
            ("HoleCircleLockOnShot", new HoleCircleLockOnShot { _BulletNum = 36, _HoleSize = 60f }, EnemyBullets.MagentaLarge, 2.4f, 0.7f, MidEmitter, 3f),
            ("HomingShot", new HomingShot { _HomingAngleSpeed = 45f, _BetweenDelay = 0.2f, _BulletNum = 6 }, EnemyBullets.OrangeLarge, 2.4f, 0.6f, SideEmitter, 3.5f));
        // Each name starts with the class name and a space, so the caption and the emitter's name
        // can cut the picture off. The speed is 2.4 throughout, which the spacing chosen in Paint
        // counts on.
        Family(6, "Pictures read from text assets: each * a bullet, one row per line, bottom row first",
            ("PaintShot \u2014 \"star\"", Paint(new PaintShot(), "star"), EnemyBullets.OrangeSmall, 2.4f, 2.4f, TopEmitter, 3.2f),
            ("PaintShot \u2014 \"skull\"", Paint(new PaintShot(), "skull"), EnemyBullets.MagentaSmall, 2.4f, 2.4f, TopEmitter, 3.2f),
            ("PaintShot \u2014 \"wing\"", Paint(new PaintShot(), "wing"), EnemyBullets.OrangeSmall, 2.4f, 2.4f, TopEmitter, 3.2f),
            ("PaintLockOnShot \u2014 \"heart\" at the target", Paint(new PaintLockOnShot(), "heart"), EnemyBullets.MagentaSmall, 2.4f, 2.4f, TopEmitter, 3.2f));
        return stages;
    }

    /// <summary>
    /// Sets up the given pattern in place and returns the same object, so the call fits inside a
    /// table entry. A PaintLockOnShot passes through as a PaintShot but keeps its runtime type,
    /// which AimAt matches later.
    /// </summary>
    private static PaintShot Paint(PaintShot shot, string picture)
    {
        shot._PaintDataText = picture;
        // Columns about as far apart as rows a few units out, so the fan bends the picture little.
        shot._BetweenAngle = 2.6f;
        // At speed 2.4 rows follow each other 2.4 * 0.09 = 0.216 units apart. Columns 2.6 degrees
        // apart reach the same spacing about 4.8 units from the emitter; nearer they are tighter,
        // farther out wider. Change the speed, the delay or the angle alone and the picture
        // stretches.
        shot._NextLineDelay = 0.09f;
        return shot;
    }

    /// <summary>
    /// Appends one stage for each entry. The lambdas capture the emitter and the aimed flag of
    /// their own pass through the loop, so each stage drives its own emitter, while the target is
    /// common to them all.
    /// </summary>
    private static void AddFamily(List<ShowcaseStage> stages, World world, Entity target, int group, string detail,
        (string Name, BaseShot Shot, EntityTemplate Bullet, float Speed, float After, Vec2 At, float Duration)[] kinds)
    {
        // Cuts each name at its first space and drops repeats, so the four picture entries list
        // only PaintShot and PaintLockOnShot in the caption.
        string members = string.Join(" \u00b7 ", kinds.Select(k => k.Name.Split(' ')[0]).Distinct());
        foreach (var k in kinds)
        {
            var emitter = Emitter(world, k.Name, k.Shot, k.Bullet, k.Speed, k.After, k.At);
            // Settled once, at build time: the call stores the target in the pattern, and the flag
            // later tells Enter whether to show it.
            bool aimed = AimAt(k.Shot, target);
            stages.Add(new ShowcaseStage
            {
                Title = Families[group],
                Name = k.Name,
                Detail = $"{members}\n{detail}",
                Duration = k.Duration,
                Group = group,
                Enter = _ =>
                {
                    // The field is cleared and the target settled before firing starts, so the
                    // first aimed shot already has its target in play. The emitter was built
                    // inactive and is switched on before its routine is started.
                    ShowcaseArena.ReleaseAllBullets(world);
                    target.SetActive(aimed);
                    emitter.Entity.SetActive(true);
                    ShotPatternKit.StartShotRoutine(emitter);
                },
                Exit = _ =>
                {
                    // Firing stops before the field is cleared; the other way round, a shot could
                    // still follow the clearing. The target is left as it is, because the next
                    // Enter sets it either way.
                    emitter.StopShotRoutine();
                    emitter.Entity.SetActive(false);
                    ShowcaseArena.ReleaseAllBullets(world);
                },
                Status = () => $"{ShotPatternKit.FlyingBulletCount(world)} bullets in flight",
            });
        }
    }

    // Points a lock-on kind at the target; false for kinds that do not aim.
    private static bool AimAt(BaseShot shot, Entity target)
    {
        // Matches on the runtime type. A new aiming kind needs a case here: one that falls through
        // to the default gets no target, and its stage keeps the target hidden, without any error.
        switch (shot)
        {
            case LinearLockOnShot s: s._TargetTransform = target; return true;
            case NwayLockOnShot s: s._TargetTransform = target; return true;
            case SpreadNwayLockOnShot s: s._TargetTransform = target; return true;
            case OverTakeNwayLockOnShot s: s._TargetTransform = target; return true;
            case WavingNwayLockOnShot s: s._TargetTransform = target; return true;
            case SinWaveBulletNwayLockOnShot s: s._TargetTransform = target; return true;
            case RandomLockOnShot s: s._TargetTransform = target; return true;
            case HoleCircleLockOnShot s: s._TargetTransform = target; return true;
            case HomingShot s: s._TargetTransform = target; return true;
            case PaintLockOnShot s: s._TargetTransform = target; return true;
            default: return false;
        }
    }

    // An inactive emitter: the pod's look on a child, a looping controller and the pattern on the same entity.
    private static ShotController Emitter(World world, string name, BaseShot shot, EntityTemplate bullet, float speed, float after, Vec2 at)
    {
        // Takes the first word only, so the three PaintShot stages have emitters of the same name.
        // Reach an emitter through the returned controller, not by its name.
        var e = world.CreateEntity("Emitter_" + name.Split(' ')[0]);
        e.Position = new Vec3(at.X, at.Y, 0f);
        // The pod's art points its barrel along +x: turned to point down the screen.
        var look = world.CreateEntity("Look", e);
        // Only the child is turned; the entity that carries the pattern keeps its own rotation, so
        // the picture's turn does not enter into the firing angles.
        look.LocalEulerAngles = new Vec3(0f, 0f, -90f);
        // Drawn over the bullets, so that fresh ones come out from under it.
        look.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.BossPod, Size = new Vec2(0.8f, 0.8f), SortingLayer = SortingLayers.Foreground, Order = 10 });
        // These settings are written after the pattern's initialiser has run, so a bullet, speed
        // or auto-release given there would be overwritten. Set them through the table entry or
        // AutoRelease.
        shot._BulletTemplate = bullet;
        shot._BulletSpeed = speed;
        shot._UseAutoRelease = true;
        shot._AutoReleaseTime = AutoRelease;
        e.AddComponent(shot);
        var controller = e.AddComponent(new ShotController { _Loop = true });
        // The list holds this one pattern, which _Loop repeats for as long as the stage runs.
        controller._ShotList.Add(new ShotInfo { _ShotObj = shot, _AfterDelay = after });
        // Every emitter exists from the start, so one left active would show in other stages.
        e.SetActive(false);
        return controller;
    }
}
