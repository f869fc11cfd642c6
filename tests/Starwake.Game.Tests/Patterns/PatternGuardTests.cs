/*
 * Checks the rules around Shot that the pattern kinds share: refused values, a missing target or
 * template, repeated calls while busy, aiming, the finish callback and being switched off. Make
 * builds a kind from its type name and Place puts it into a rig's world, so the theories can run
 * from lists of names. The tests then call Shot, step the rig and read three things: the bullets
 * in rig.Fired, the warnings in rig.Log and the pattern's _Shooting flag. A new concrete subclass
 * of BaseShot needs an arm in Make.
 */
using Starwake.Engine;
using Starwake.Game.Patterns;

namespace Starwake.Game.Tests.Patterns;

public sealed class PatternGuardTests
{
    /// <summary>Every pattern kind, made with values that fire over several frames.</summary>
    public static BaseShot Make(string kind) => kind switch
    {
        nameof(CircleShot) => new CircleShot { _BulletNum = 4 },
        nameof(HoleCircleShot) => new HoleCircleShot { _BulletNum = 4 },
        nameof(LinearShot) => new LinearShot { _BulletNum = 4, _BetweenDelay = 0.2f },
        nameof(HomingShot) => new HomingShot { _BulletNum = 4, _BetweenDelay = 0.2f },
        nameof(NwayShot) => new NwayShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(SpreadNwayShot) => new SpreadNwayShot { _BulletNum = 4, _WayNum = 2 },
        nameof(OverTakeNwayShot) => new OverTakeNwayShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(SinWaveBulletNwayShot) => new SinWaveBulletNwayShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(WavingNwayShot) => new WavingNwayShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(SpiralShot) => new SpiralShot { _BulletNum = 4, _BetweenDelay = 0.2f },
        nameof(SpiralMultiShot) => new SpiralMultiShot { _BulletNum = 4, _SpiralWayNum = 2, _BetweenDelay = 0.2f },
        nameof(SpiralNwayShot) => new SpiralNwayShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(SpiralMultiNwayShot) => new SpiralMultiNwayShot { _BulletNum = 4, _WayNum = 1, _SpiralWayNum = 2, _NextLineDelay = 0.2f },
        nameof(RandomShot) => new RandomShot { _BulletNum = 4, _RandomDelayMin = 0.2f, _RandomDelayMax = 0.2f },
        nameof(RandomSpiralShot) => new RandomSpiralShot { _BulletNum = 4, _RandomDelayMin = 0.2f, _RandomDelayMax = 0.2f },
        nameof(RandomSpiralMultiShot) => new RandomSpiralMultiShot { _BulletNum = 4, _SpiralWayNum = 2, _RandomDelayMin = 0.2f, _RandomDelayMax = 0.2f },
        nameof(PaintShot) => new PaintShot { _PaintDataText = "vee", _NextLineDelay = 0.2f },
        nameof(LinearLockOnShot) => new LinearLockOnShot { _BulletNum = 4, _BetweenDelay = 0.2f },
        nameof(NwayLockOnShot) => new NwayLockOnShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(RandomLockOnShot) => new RandomLockOnShot { _BulletNum = 4, _RandomDelayMin = 0.2f, _RandomDelayMax = 0.2f },
        nameof(SpreadNwayLockOnShot) => new SpreadNwayLockOnShot { _BulletNum = 4, _WayNum = 2 },
        nameof(SinWaveBulletNwayLockOnShot) => new SinWaveBulletNwayLockOnShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(WavingNwayLockOnShot) => new WavingNwayLockOnShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(HoleCircleLockOnShot) => new HoleCircleLockOnShot { _BulletNum = 4 },
        nameof(OverTakeNwayLockOnShot) => new OverTakeNwayLockOnShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f },
        nameof(PaintLockOnShot) => new PaintLockOnShot { _PaintDataText = "vee", _NextLineDelay = 0.2f },
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>
    /// Hangs the pattern on a child of an entity that carries a ShotController. The values from
    /// Make are already set when the component is added.
    /// </summary>
    private static BaseShot Place(PatternRig rig, BaseShot shot)
    {
        var owner = rig.World.CreateEntity("Shooter");
        owner.AddComponent(new ShotController());
        // Fills in the rig's bullet only where none is set, so a test that wants a missing
        // template has to clear it after Place.
        shot._BulletTemplate ??= rig.Bullet;
        rig.World.CreateEntity(shot.GetType().Name, owner).AddComponent(shot);
        return shot;
    }

    [Fact]
    public void There_are_twenty_six_kinds_and_the_table_covers_every_one()
    {
        // Reflection finds the concrete kinds, so a new one breaks the count here even if nobody
        // lists it. Make throws for a name it lacks, and comparing type names catches an arm that
        // builds the wrong kind.
        var kinds = typeof(BaseShot).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(BaseShot)) && !t.IsAbstract).Select(t => t.Name).Order().ToArray();
        Assert.Equal(26, kinds.Length);
        foreach (var k in kinds) Assert.Equal(k, Make(k).GetType().Name);
    }

    /// <summary>
    /// Each row names a kind, the full warning and one change that spoils otherwise valid values,
    /// so only that check can refuse the shot. Negative numbers are refused like zero. For
    /// PaintShot a null name and a name that cannot be loaded give the same message.
    /// </summary>
    public static TheoryData<string, string, Action<BaseShot>> FailedChecks => new()
    {
        { nameof(CircleShot), "Cannot shot because BulletNum or BulletSpeed is not set.", s => s._BulletNum = 0 },
        { nameof(HoleCircleShot), "Cannot shot because BulletNum or BulletSpeed is not set.", s => s._BulletSpeed = 0f },
        { nameof(LinearShot), "Cannot shot because BulletNum or BulletSpeed is not set.", s => s._BulletSpeed = -1f },
        { nameof(HomingShot), "Cannot shot because BulletNum or BulletSpeed is not set.", s => s._BulletNum = -3 },
        { nameof(SpiralShot), "Cannot shot because BulletNum or BulletSpeed is not set.", s => s._BulletNum = 0 },
        { nameof(NwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.", s => ((NwayShot)s)._WayNum = 0 },
        { nameof(SpreadNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.", s => ((SpreadNwayShot)s)._WayNum = 0 },
        { nameof(OverTakeNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.", s => s._BulletSpeed = 0f },
        { nameof(SinWaveBulletNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.", s => ((SinWaveBulletNwayShot)s)._WayNum = -1 },
        { nameof(WavingNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.", s => s._BulletNum = 0 },
        { nameof(SpiralNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum is not set.", s => ((SpiralNwayShot)s)._WayNum = 0 },
        { nameof(SpiralMultiShot), "Cannot shot because BulletNum or BulletSpeed or SpiralWayNum is not set.", s => ((SpiralMultiShot)s)._SpiralWayNum = 0 },
        { nameof(SpiralMultiNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum or SpiralWayNum is not set.", s => ((SpiralMultiNwayShot)s)._SpiralWayNum = 0 },
        { nameof(SpiralMultiNwayShot), "Cannot shot because BulletNum or BulletSpeed or WayNum or SpiralWayNum is not set.", s => ((SpiralMultiNwayShot)s)._WayNum = 0 },
        { nameof(RandomShot), "Cannot shot because BulletNum or RandomSpeedMin or RandomSpeedMax is not set.", s => ((RandomShot)s)._RandomSpeedMin = 0f },
        { nameof(RandomSpiralShot), "Cannot shot because BulletNum or RandomSpeedMin or RandomSpeedMax is not set.", s => ((RandomSpiralShot)s)._RandomSpeedMax = 0f },
        { nameof(RandomSpiralMultiShot), "Cannot shot because BulletNum or RandomSpeedMin or RandomSpeedMax or SpiralWayNum is not set.", s => ((RandomSpiralMultiShot)s)._SpiralWayNum = 0 },
        { nameof(PaintShot), "Cannot shot because BulletSpeed or PaintDataText is not set.", s => ((PaintShot)s)._PaintDataText = null },
        { nameof(PaintShot), "Cannot shot because BulletSpeed or PaintDataText is not set.", s => ((PaintShot)s)._PaintDataText = "no-such-picture" },
        { nameof(PaintShot), "Cannot shot because BulletSpeed or PaintDataText is not set.", s => s._BulletSpeed = 0f },
    };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void A_value_that_is_not_positive_warns_and_fires_nothing(string kind, string warning, Action<BaseShot> spoil)
    {
        var rig = new PatternRig();
        var shot = Place(rig, Make(kind));
        // The value is spoiled after the component joined the world, so the check has to happen
        // when Shot is called.
        spoil(shot);
        shot.Shot();
        // One second is longer than the 0.2 s delays from Make, so a pattern that had started in
        // spite of the warning would show its bullets.
        rig.StepSeconds(1f);
        Assert.Equal(new[] { warning }, rig.Log.Lines);
        Assert.Empty(rig.Fired);
        Assert.False(shot._Shooting);
    }

    /// <summary>
    /// Lists the kinds to which Make gives a delay or that fire line by line; the circle, hole and
    /// spread kinds get none there and are left out.
    /// </summary>
    [Theory]
    [InlineData(nameof(LinearShot))]
    [InlineData(nameof(HomingShot))]
    [InlineData(nameof(NwayShot))]
    [InlineData(nameof(OverTakeNwayShot))]
    [InlineData(nameof(SinWaveBulletNwayShot))]
    [InlineData(nameof(WavingNwayShot))]
    [InlineData(nameof(SpiralShot))]
    [InlineData(nameof(SpiralMultiShot))]
    [InlineData(nameof(SpiralNwayShot))]
    [InlineData(nameof(SpiralMultiNwayShot))]
    [InlineData(nameof(RandomShot))]
    [InlineData(nameof(RandomSpiralShot))]
    [InlineData(nameof(RandomSpiralMultiShot))]
    [InlineData(nameof(PaintShot))]
    [InlineData(nameof(LinearLockOnShot))]
    [InlineData(nameof(NwayLockOnShot))]
    [InlineData(nameof(RandomLockOnShot))]
    [InlineData(nameof(SinWaveBulletNwayLockOnShot))]
    [InlineData(nameof(WavingNwayLockOnShot))]
    [InlineData(nameof(OverTakeNwayLockOnShot))]
    [InlineData(nameof(PaintLockOnShot))]
    public void A_second_shot_while_a_timed_pattern_fires_does_nothing(string kind)
    {
        // The first rig sets the yardstick: a single Shot left to run its course. The target is
        // there for the lock-on kinds, which fire nothing without one.
        var once = new PatternRig();
        once.Target("Player", new Vec3(0f, -4f, 0f));
        var a = Place(once, Make(kind));
        a.Shot();
        once.StepSeconds(3f);

        var twice = new PatternRig();
        twice.Target("Player", new Vec3(0f, -4f, 0f));
        var b = Place(twice, Make(kind));
        b.Shot();
        Assert.True(b._Shooting);
        // Counted before any step, so these bullets were fired by the Shot call itself.
        int firstFrame = twice.Fired.Count;
        twice.Step();
        b.Shot();
        twice.Step(5);
        // Only six frames, about 0.1 s, have passed, and the delays are 0.2 s. Both extra calls
        // therefore arrive while the pattern is still waiting for its next bullets.
        b.Shot();
        twice.StepSeconds(3f);

        Assert.True(firstFrame > 0);
        // Equal totals show that the extra calls neither fire at once nor queue a second run.
        Assert.Equal(once.Fired.Count, twice.Fired.Count);
        Assert.False(b._Shooting);
        // Once finished it fires again.
        b.Shot();
        Assert.True(twice.Fired.Count > once.Fired.Count);
    }

    [Theory]
    [InlineData(nameof(LinearLockOnShot))]
    [InlineData(nameof(NwayLockOnShot))]
    [InlineData(nameof(RandomLockOnShot))]
    [InlineData(nameof(SpreadNwayLockOnShot))]
    [InlineData(nameof(SinWaveBulletNwayLockOnShot))]
    [InlineData(nameof(WavingNwayLockOnShot))]
    [InlineData(nameof(HoleCircleLockOnShot))]
    [InlineData(nameof(OverTakeNwayLockOnShot))]
    [InlineData(nameof(PaintLockOnShot))]
    public void A_lock_on_pattern_without_a_target_warns_once_fires_nothing_and_warns_again_after_a_target_existed(string kind)
    {
        const string warning = "Cannot shot because TargetTransform is not set.";
        var rig = new PatternRig();
        var shot = Place(rig, Make(kind));
        // Calls Shot n times with half a second after each, so that repeated starts, and not just
        // one, are tested for repeated warnings.
        void Starts(int n)
        {
            for (int i = 0; i < n; i++)
            {
                shot.Shot();
                rig.StepSeconds(0.5f);
            }
        }
        Starts(3);
        // Three failed starts, one message: the pattern remembers that it has warned.
        Assert.Equal(1, rig.Log.Count(warning));
        Assert.Single(rig.Log.Lines);
        Assert.Empty(rig.Fired);

        var target = rig.World.CreateEntity("Target");
        // The tag is all the pattern needs to find its target on the next start; the test leaves
        // _TargetTransform alone.
        target.Tag = "Player";
        target.Position = new Vec3(0f, -3f, 0f);
        Starts(1);
        Assert.NotEmpty(rig.Fired);
        Assert.Equal(1, rig.Log.Count(warning));

        target.Destroy();
        // Gives a pattern that is still firing more time to end, as a busy one would ignore the
        // next start. LinearLockOnShot, for one, needs 3 × 0.2 = 0.6 s for its four bullets, more
        // than Starts waits.
        rig.StepSeconds(0.5f);
        Starts(3);
        // Three more failed starts add one message: having found a target in between makes the
        // pattern ready to warn again.
        Assert.Equal(2, rig.Log.Count(warning));
    }

    /// <summary>
    /// Each kind keeps its direction in a field of its own name. The names are taken from the plain
    /// patterns with nameof, so a rename breaks the build and not the lookup at run time.
    /// </summary>
    public static TheoryData<string, string> AimedFields => new()
    {
        { nameof(LinearLockOnShot), nameof(LinearShot._Angle) },
        { nameof(NwayLockOnShot), nameof(NwayShot._CenterAngle) },
        { nameof(RandomLockOnShot), nameof(RandomShot._RandomCenterAngle) },
        { nameof(SpreadNwayLockOnShot), nameof(SpreadNwayShot._CenterAngle) },
        { nameof(SinWaveBulletNwayLockOnShot), nameof(SinWaveBulletNwayShot._CenterAngle) },
        { nameof(WavingNwayLockOnShot), nameof(WavingNwayShot._WaveCenterAngle) },
        { nameof(HoleCircleLockOnShot), nameof(HoleCircleShot._HoleCenterAngle) },
        { nameof(OverTakeNwayLockOnShot), nameof(OverTakeNwayShot._CenterAngle) },
        { nameof(PaintLockOnShot), nameof(PaintShot._PaintCenterAngle) },
    };

    [Theory]
    [MemberData(nameof(AimedFields))]
    public void A_lock_on_pattern_points_its_direction_field_at_the_target(string kind, string field)
    {
        var rig = new PatternRig();
        var shot = Place(rig, Make(kind));
        // Moving the shooter off the origin shows that the direction is measured from the pattern.
        // Seen from the origin, the target would lie near 284° instead of 270°.
        shot.Entity.Position = new Vec3(1f, 1f, 0f);
        var target = rig.Target("Player", new Vec3(4f, 1f, 0f)); // straight to the right: −90°
        shot.Shot();
        // GetField also finds public fields that a lock-on kind inherits.
        var fi = shot.GetType().GetField(field)!;
        PatternRig.AngleEqual(270f, (float)fi.GetValue(shot)!);
        Assert.NotEmpty(rig.Fired);
        // The pattern has filled in the target itself, from the tag.
        Assert.Same(target, shot.GetType().GetField("_TargetTransform")!.GetValue(shot));
    }

    [Fact]
    public void Aiming_follows_the_target_while_the_pattern_fires()
    {
        var rig = new PatternRig();
        var target = rig.Target("Player", new Vec3(0f, -5f, 0f));
        // With one way each line is a single bullet, so Fired[i] belongs to line i. The lines are
        // due at 0, 0.5 and 1 s.
        var shot = (NwayLockOnShot)Place(rig, new NwayLockOnShot { _BulletNum = 3, _WayNum = 1, _NextLineDelay = 0.5f, _Aiming = true });
        shot.Shot();
        // The second line, due at 0.5 s, finds the target on the right. The target then moves to
        // the left before the third line at 1 s.
        target.Position = new Vec3(5f, 0f, 0f);
        rig.StepSeconds(0.6f);
        target.Position = new Vec3(-5f, 0f, 0f);
        rig.StepSeconds(0.6f);
        Assert.Equal(3, rig.Fired.Count);
        // Below is 180°, right is 270° and left is 90°, each being where the target stood when
        // that line fired.
        PatternRig.AngleEqual(180f, rig.Fired[0].Angle);
        PatternRig.AngleEqual(270f, rig.Fired[1].Angle);
        PatternRig.AngleEqual(90f, rig.Fired[2].Angle);

        // Without aiming the fan keeps the direction it had at its start.
        var still = (NwayLockOnShot)Place(rig, new NwayLockOnShot { _BulletNum = 2, _WayNum = 1, _NextLineDelay = 0.5f, _Aiming = false });
        // Cleared so that the indexes below count the bullets of the second pattern only.
        rig.Fired.Clear();
        still.Shot();
        // The target was on the left, at 90°, when the fan started. Moving it straight up would
        // give 0° if the second line aimed again.
        target.Position = new Vec3(0f, 5f, 0f);
        rig.StepSeconds(0.6f);
        PatternRig.AngleEqual(90f, rig.Fired[1].Angle);
    }

    [Fact]
    public void A_missing_bullet_template_warns_once_per_bullet_asked_and_finishes()
    {
        var rig = new PatternRig();
        var shot = Place(rig, new CircleShot { _BulletNum = 5 });
        // Has to come after Place, which would otherwise put the rig's bullet in.
        shot._BulletTemplate = null;
        var receiver = rig.World.CreateEntity("Receiver");
        var done = receiver.AddComponent(new DoneProbe());
        shot._CallbackReceiver = receiver;
        // The receiver's method is found by name; nameof keeps the text in step with the probe.
        shot._CallbackMethod = nameof(DoneProbe.OnShotDone);
        shot.Shot();
        // The loop leaves at the first missing bullet.
        Assert.Equal(new[] { "Cannot generate a bullet because BulletPrefab is not set." }, rig.Log.Lines);
        // The pattern counts as finished although it fired nothing, so whoever waits for the
        // callback is not left hanging.
        Assert.Equal(1, done.Calls);
        Assert.Empty(rig.Fired);
    }

    [Fact]
    public void Finishing_sends_the_callback_message_and_a_receiver_without_it_is_fine()
    {
        var rig = new PatternRig();
        var receiver = rig.World.CreateEntity("Receiver");
        var done = receiver.AddComponent(new DoneProbe());
        var shot = (NwayShot)Place(rig, new NwayShot { _BulletNum = 4, _WayNum = 2, _NextLineDelay = 0.2f, _CallbackReceiver = receiver, _CallbackMethod = nameof(DoneProbe.OnShotDone) });
        shot.Shot();
        Assert.Equal(0, done.Calls);
        rig.StepSeconds(0.5f);
        Assert.Equal(1, done.Calls);

        // The receiver exists but has no such method. The message then goes unheard, without a
        // warning or an exception.
        shot._CallbackMethod = "NobodyListens";
        shot.Shot();
        rig.StepSeconds(0.5f);
        Assert.Equal(1, done.Calls);
        Assert.Empty(rig.Log.Lines);
    }

    [Fact]
    public void Deactivating_a_pattern_ends_its_firing_and_clears_the_flag()
    {
        var rig = new PatternRig();
        var shot = Place(rig, Make(nameof(NwayShot)));
        shot.Shot();
        Assert.True(shot._Shooting);
        shot.Entity.SetActive(false);
        // Checked before any step: deactivation clears the flag at once, not on the next frame.
        Assert.False(shot._Shooting);
        rig.StepSeconds(1f);
        // Two bullets are the first line. The second was due after 0.2 s and must not follow.
        Assert.Equal(2, rig.Fired.Count);
    }

    private sealed class DoneProbe : Component
    {
        public int Calls;
        public void OnShotDone() => Calls++;
    }
}
