/*
 * Plays animation clips and state machines inside a World stepped at 60 frames a second, and
 * checks them by what they change on entities and which events arrive. A test builds its
 * controller first, gives it to Make, which puts a sprite, an EventProbe and the Animator on one
 * entity, and then moves time on with Run. Events name a method, and the probe on the same entity
 * records the call with the world clock. Frame counts are chosen to stop clearly before or after a
 * key time, because summed float steps need not land exactly on it.
 */
using Starwake.Engine.Animation;
using Starwake.Engine.Rendering;

namespace Starwake.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Dt = 1 / 60f;

    private static World NewWorld() => new(new WorldOptions { Seed = 1, RethrowHookExceptions = true });

    /// <summary>
    /// The controller goes in through the initializer, so the animator already has it when it is
    /// attached. The probe sits on the same entity, where the animator's events look for their
    /// methods.
    /// </summary>
    private static (Animator Animator, EventProbe Probe) Make(World w, AnimatorController controller)
    {
        var e = w.CreateEntity("animated");
        e.AddComponent(new SpriteRenderer { SpriteId = "ship" });
        var probe = e.AddComponent(new EventProbe());
        var animator = e.AddComponent(new Animator { Controller = controller });
        return (animator, probe);
    }

    private static void Run(World w, int frames)
    {
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    [Fact]
    public void An_event_fires_once_when_the_clip_passes_its_time()
    {
        var c = new AnimatorController();
        c.AddState("start", new AnimationClip("start", 1f).AddEvent(0.5f, "Mark"));
        var w = NewWorld();
        var (_, probe) = Make(w, c);

        Run(w, 29); // 0.483 s
        Assert.Empty(probe.Calls);
        // Frame 31 ends at 0.517 s. Stopping at frame 30 would rest on whether the float sum
        // reaches 0.5.
        Run(w, 2);
        Assert.Single(probe.Calls);
        Assert.InRange(probe.Calls[0].Time, 0.5f, 0.5f + Dt);
        Run(w, 120);
        Assert.Single(probe.Calls); // a finished clip holds; nothing repeats
    }

    [Fact]
    public void Nothing_moves_and_no_event_fires_at_time_scale_zero()
    {
        var clip = new AnimationClip("grow", 1f).KeyScale(0f, Vec3.One).KeyScale(1f, new Vec3(3f, 3f, 1f)).AddEvent(0.2f, "Mark");
        var c = new AnimatorController();
        c.AddState("grow", clip);
        var w = NewWorld();
        var (animator, probe) = Make(w, c);
        Run(w, 6); // 0.1 s
        // Taken at 0.1 s, before the event at 0.2 s, so both the scale and the event are still
        // pending when time stops.
        var scale = animator.Entity.LocalScale;

        w.Time.TimeScale = 0f;
        Run(w, 120);
        Assert.Empty(probe.Calls);
        Assert.Equal(scale, animator.Entity.LocalScale);

        w.Time.TimeScale = 1f;
        // Six frames before the pause and seven after make 0.217 s, just past the event. The 120
        // paused frames must add nothing.
        Run(w, 7);
        Assert.Single(probe.Calls);
        Assert.True(animator.Entity.LocalScale.X > scale.X);
    }

    [Fact]
    public void An_unscaled_animator_plays_through_a_pause()
    {
        var c = new AnimatorController();
        c.AddState("banner", new AnimationClip("banner", 0.5f).AddEvent(0.5f, "Finish"));
        var w = NewWorld();
        var (animator, probe) = Make(w, c);
        animator.UseUnscaledTime = true;
        w.Time.TimeScale = 0f;
        // 31 frames are 0.517 s of unscaled time. The event sits exactly on the clip's end and
        // must still fire.
        Run(w, 31);
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_cycle()
    {
        var c = new AnimatorController();
        c.AddState("blink", new AnimationClip("blink", 0.25f, loop: true).AddEvent(0f, "Mark"));
        var w = NewWorld();
        var (_, probe) = Make(w, c);
        Run(w, 60); // 1 s: starts at 0, then 0.25, 0.5, 0.75, 1.0
        // The events at 0, 0.25, 0.5 and 0.75 s are certain; the one at 1.0 s depends on float
        // rounding, so four or five are accepted.
        Assert.InRange(probe.Calls.Count, 4, 5);
        // An event at clip time 0 fires during the first step, when the world clock already reads
        // one frame.
        Assert.Equal(0f + Dt, probe.Calls[0].Time, 4);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_is_consumed_and_exit_time_returns()
    {
        var flash = new AnimationClip("flash", 0.2f).KeyTint(0f, Color.Red).KeyTint(0.2f, Color.White);
        var c = new AnimatorController();
        var idle = c.AddState("idle");
        var hit = c.AddState("hit", flash);
        idle.AddTransition(hit).WhenTrigger("isDamage");
        hit.AddTransition(idle).AfterExitTime();
        var w = NewWorld();
        var (animator, _) = Make(w, c);
        var sprite = animator.GetComponent<SpriteRenderer>()!;
        Run(w, 3);
        Assert.Equal("idle", animator.CurrentStateName);

        animator.SetTrigger("isDamage");
        Assert.True(animator.IsTriggerSet("isDamage"));
        // One step has to do all of it: take the transition, use up the trigger and apply the
        // first colours of the flash.
        w.Step(Dt);
        Assert.Equal("hit", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("isDamage"));
        Assert.True(sprite.Tint.G < 0.2f); // red at the start of the flash

        // The exit falls between two frames, yet the tint must end on the exact white of the last
        // key, not on the blend of the frame before. The idle state has no clip that could finish
        // the fade.
        Run(w, 13); // past 0.2 s
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(Color.White, sprite.Tint);
    }

    [Fact]
    public void A_reset_trigger_does_not_move()
    {
        var c = new AnimatorController();
        var idle = c.AddState("idle");
        idle.AddTransition(c.AddState("shoot")).WhenTrigger("isAnim");
        var w = NewWorld();
        var (animator, _) = Make(w, c);
        animator.SetTrigger("isAnim");
        // Set and reset happen with no step between them, so no transition gets to see the
        // trigger.
        animator.ResetTrigger("isAnim");
        Run(w, 5);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_bool_starts_the_laser_and_its_event_fires_after_the_lead_time()
    {
        var c = new AnimatorController();
        var off = c.AddState("off");
        var charge = c.AddState("charge", new AnimationClip("charge", 0.4f).AddEvent(0.3f, "Mark"));
        off.AddTransition(charge).When("startLaser");
        charge.AddTransition(off).When("startLaser", false);
        var w = NewWorld();
        var (animator, probe) = Make(w, c);
        // Half a second in "off" is longer than the 0.3 s lead, which shows that the lead counts
        // from entering "charge" and not from the start of the world.
        Run(w, 30);
        Assert.Empty(probe.Calls);

        animator.SetBool("startLaser", true);
        Assert.True(animator.GetBool("startLaser"));
        // Ten frames are 0.167 s, before the event; twenty are 0.333 s, after it but still inside
        // the 0.4 s clip.
        Run(w, 10);
        Assert.Equal("charge", animator.CurrentStateName);
        Assert.Empty(probe.Calls);
        Run(w, 10);
        Assert.Single(probe.Calls);

        // The clip has not finished here: a transition with only a bool condition does not wait
        // for the end.
        animator.SetBool("startLaser", false);
        w.Step(Dt);
        Assert.Equal("off", animator.CurrentStateName);
    }

    [Fact]
    public void Any_state_transitions_win_from_every_state_without_reentering()
    {
        var c = new AnimatorController();
        var a = c.AddState("a");
        var b = c.AddState("b");
        var dead = c.AddState("dead", new AnimationClip("dead", 1f).AddEvent(0f, "Mark"));
        a.AddTransition(b).When("go");
        c.AddAnyStateTransition(dead).When("dead");
        var w = NewWorld();
        var (animator, probe) = Make(w, c);
        animator.SetBool("go", true);
        Run(w, 2);
        Assert.Equal("b", animator.CurrentStateName);
        animator.SetBool("dead", true);
        // The "dead" bool stays true for all 30 frames. Entering the state again would restart its
        // clip and fire the event at time 0 once more, so a single call proves it was entered
        // once.
        Run(w, 30);
        Assert.Equal("dead", animator.CurrentStateName);
        Assert.Single(probe.Calls); // entered once, not every frame
    }

    [Fact]
    public void Clip_keys_drive_tint_alpha_scale_and_position_of_the_entity_and_a_child()
    {
        var clip = new AnimationClip("banner", 1f)
            .KeyScale(0f, Vec3.Zero).KeyScale(1f, new Vec3(2f, 2f, 1f))
            .KeyPosition(0f, new Vec3(0f, -1f, 0f)).KeyPosition(1f, new Vec3(0f, 1f, 0f))
            .KeyTint(0f, Color.Black).KeyTint(1f, Color.White)
            .KeyAlpha(0f, 1f, "label").KeyAlpha(1f, 0f, "label");
        var c = new AnimatorController();
        c.AddState("show", clip);
        var w = NewWorld();
        var (animator, _) = Make(w, c);
        // The child is created after the animator is attached, so the clip's "label" target must
        // be found later than that, by the child's name.
        var label = w.CreateEntity("label", animator.Entity).AddComponent(new SpriteRenderer { SpriteId = "text", Tint = Color.Cyan });

        // Halfway between the keys: scale 0 to 2 gives 1, height -1 to 1 gives 0, and tint and
        // alpha give 0.5.
        Run(w, 30); // 0.5 s
        var e = animator.Entity;
        Assert.Equal(1f, e.LocalScale.X, 2);
        Assert.Equal(0f, e.LocalPosition.Y, 2);
        Assert.Equal(0.5f, animator.GetComponent<SpriteRenderer>()!.Tint.R, 2);
        Assert.Equal(0.5f, label.Tint.A, 2);
        Assert.Equal(Color.Cyan.WithAlpha(label.Tint.A), label.Tint); // alpha only

        // 1.5 s in all, past the end of the clip, so the last keys are held exactly.
        Run(w, 60);
        Assert.Equal(new Vec3(2f, 2f, 1f), e.LocalScale);
        Assert.Equal(0f, label.Tint.A);
    }

    [Fact]
    public void A_custom_track_hands_its_value_to_the_callback()
    {
        float seen = -1f;
        // Both keys belong to one track named "fill", and the callback given with the first key is
        // the one that runs; the second does nothing. At 0.25 s the value between 0 and 10 is 2.5.
        var clip = new AnimationClip("fill", 1f).KeyCustom("fill", (_, v) => seen = v, 0f, 0f).KeyCustom("fill", (_, _) => { }, 1f, 10f);
        var c = new AnimatorController();
        c.AddState("fill", clip);
        var w = NewWorld();
        Make(w, c);
        Run(w, 15);
        Assert.Equal(2.5f, seen, 1);
    }

    [Fact]
    public void An_event_passes_its_argument_and_a_missing_receiver_is_logged()
    {
        var c = new AnimatorController();
        c.AddState("s", new AnimationClip("s", 1f).AddEvent(0.1f, "Damage", 7f).AddEvent(0.2f, "Nobody"));
        var w = NewWorld();
        var log = new CaptureLogSink();
        w.Log.AddSink(log);
        var (_, probe) = Make(w, c);
        Run(w, 20);
        // Arg is a boxed object, so the cast works only if the argument arrived as a float.
        Assert.Equal(("Damage", 7f), (probe.Calls[0].Name, (float)probe.Calls[0].Arg!));
        Assert.True(log.Contains("AnimationEvent 'Nobody'"));
    }

    [Fact]
    public void An_event_that_returns_its_entity_to_the_pool_replays_on_the_next_activation()
    {
        var c = new AnimatorController();
        c.AddState("boom", new AnimationClip("boom", 0.5f).AddEvent(0.5f, "Finish"));
        var w = NewWorld();
        var (animator, probe) = Make(w, c);
        // The entity is switched off from inside the animator's own event call, so the animator
        // must cope with being disabled in the middle of its update.
        probe.DeactivateOnFinish = true;
        Run(w, 40);
        Assert.Single(probe.Calls);
        Assert.False(animator.Entity.ActiveSelf);

        // The clip has to start again from 0 here; carrying on from its end would never reach the
        // event a second time.
        animator.Entity.SetActive(true);
        Run(w, 40);
        Assert.Equal(2, probe.Calls.Count);
    }

    [Fact]
    public void Unknown_parameters_are_reported_not_thrown()
    {
        // Declared with AddBool alone, as no transition uses it. The other tests set parameters
        // that only a transition condition names.
        var c = new AnimatorController().AddBool("levelAnim");
        c.AddState("idle");
        var w = NewWorld();
        var log = new CaptureLogSink();
        w.Log.AddSink(log);
        var (animator, _) = Make(w, c);
        animator.SetBool("nope", true);
        Assert.False(animator.GetBool("nope"));
        Assert.True(log.Contains("parameter 'nope' does not exist"));
        animator.SetBool("levelAnim", true);
        Assert.True(animator.GetBool("levelAnim"));
    }

    [Fact]
    public void One_controller_drives_many_animators_independently()
    {
        var c = new AnimatorController();
        var idle = c.AddState("idle");
        idle.AddTransition(c.AddState("hit", new AnimationClip("hit", 1f))).WhenTrigger("isDamage");
        var w = NewWorld();
        // Both animators share one controller, so the current state and the set triggers must be
        // kept in the animator, not in the controller.
        var (a, _) = Make(w, c);
        var (b, _) = Make(w, c);
        a.SetTrigger("isDamage");
        Run(w, 2);
        Assert.Equal("hit", a.CurrentStateName);
        Assert.Equal("idle", b.CurrentStateName);
    }
}
