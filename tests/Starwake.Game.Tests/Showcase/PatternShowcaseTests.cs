/*
 * Runs the bullet pattern showcase without a window and checks its tour of stages, its aiming, its
 * keys and its caption. Each test builds a ShowcaseRig for a start family, steps it frame by
 * frame, then reads the director for the current stage and the rig's records for what each stage
 * fired. Stages belong to families through Group, and the first word of a stage's name is the shot
 * kind, which also names its emitter. At least one step comes before the director's current stage
 * is read.
 */
using Starwake.Engine;
using Starwake.Engine.Input;
using Starwake.Game.Composition.Showcase;
using Starwake.Game.Patterns;
using Starwake.Game.Player;

namespace Starwake.Game.Tests.Showcase;

public sealed class PatternShowcaseTests
{
    /// <summary>
    /// The family is an index into PatternShowcase.Families; 0 starts the tour at the beginning.
    /// </summary>
    private static ShowcaseRig Rig(int family = 0) => new(w => PatternShowcase.Build(w, family));

    [Fact]
    public void One_lap_shows_every_stage_in_order_and_each_fires_from_its_own_emitter()
    {
        var rig = Rig();
        // The lap ends once the first stage is entered again, which leaves one record more than
        // there are stages.
        rig.RunOneLap();

        var director = rig.Director;
        // Every stage once, in order, then the first again.
        Assert.Equal(Enumerable.Range(0, director.Stages.Count).Append(0), rig.Records.Select(r => r.Index));
        Assert.Equal(PatternShowcase.Families.Count, director.GroupCount);
        // Take leaves out that extra record, since the repeated first stage has only just begun.
        foreach (var r in rig.Records.Take(director.Stages.Count))
        {
            Assert.True(r.Fired.Count > 0, $"{r.Stage.Name} fired nothing");
            Assert.True(r.MaxFlying > 0, $"{r.Stage.Name} had nothing in flight");
            // The field was cleared for the stage: nothing left over from the one before.
            Assert.Equal(0, r.FlyingAtEntry);
            // A name may carry a picture title after the kind: PaintShot — "star" is cut at the
            // first space to PaintShot.
            string kind = r.Stage.Name.Split(' ')[0];
            // Inactive entities are included because only the current stage's emitter is on once
            // the lap has ended.
            var emitter = rig.World.Find("Emitter_" + kind, includeInactive: true);
            Assert.NotNull(emitter);
            Assert.Contains(emitter!.GetComponents<BaseShot>(), s => s.GetType().Name == kind);
            // Bullets begin their flight where the stage's emitter sits.
            Assert.All(r.Fired, f => Assert.True(Vec3.Distance(f.At, emitter.Position) < 0.05f, $"{kind} bullet fired at {f.At}"));
            Assert.All(r.Fired, f => Assert.Equal(PlaneController.EnemyBulletTag, f.Tag));
        }
        Assert.Empty(rig.Complaints);
    }

    [Fact]
    public void Only_the_current_stage_emitter_is_active()
    {
        var rig = Rig();
        for (int i = 0; i < 3 * 60; i++) rig.Step();
        // Looks through inactive emitters too and filters on each one's own flag, so a second
        // emitter left switched on would show up in the list.
        var active = rig.World.FindComponents<ShotController>(includeInactive: true)
            .Where(c => c.Entity.Name.StartsWith("Emitter_", StringComparison.Ordinal) && c.Entity.ActiveSelf)
            .Select(c => c.Entity.Name).ToList();
        Assert.Equal(["Emitter_" + rig.Director.Current!.Name.Split(' ')[0]], active);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void A_start_family_begins_at_its_first_stage(int family)
    {
        var rig = Rig(family);
        rig.Step();
        var director = rig.Director;
        // Three views of the start must agree: the stage index, the stage's group and the family
        // title it carries.
        Assert.Equal(director.FirstStageOf(family), director.Index);
        Assert.Equal(family, director.Current!.Group);
        Assert.Equal(PatternShowcase.Families[family], director.Current.Title);
    }

    [Fact]
    public void A_start_family_past_the_last_begins_at_the_last_family()
    {
        // 99 is beyond the list, so it is held to the last index, Families.Count - 1, instead of
        // throwing or wrapping round.
        var rig = Rig(99);
        rig.Step();
        Assert.Equal(PatternShowcase.Families.Count - 1, rig.Director.Current!.Group);
    }

    [Fact]
    public void Aimed_kinds_fire_at_the_moving_target_which_is_out_of_play_otherwise()
    {
        var rig = Rig();
        rig.RunOneLap();
        var target = rig.World.Find("TargetDummy", includeInactive: true)!;
        // If the title were missing this would be -1, no stage would match that group, and the
        // count of at least 5 below would fail.
        int aimedGroup = PatternShowcase.Families.ToList().IndexOf("Aimed fans");
        // Angles are rounded to whole degrees further down, so tiny float differences do not pass
        // for a moving target; at least three different values are needed.
        var aimed = rig.Records.First(r => r.Stage.Name == "LinearLockOnShot");
        Assert.True(aimed.Fired.Count >= 8);
        // The target sways, so aimed bullets leave at more than one angle.
        Assert.True(aimed.Fired.Select(f => MathF.Round(f.Angle)).Distinct().Count() > 2);
        Assert.True(rig.Director.Stages.Count(s => s.Group == aimedGroup) >= 5);
        // Back at the first stage (a plain line) after the lap, the target is gone.
        Assert.Equal(0, rig.Director.Index);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Aimed_bullets_leave_toward_the_target()
    {
        var rig = Rig(5);
        var target = rig.World.Find("TargetDummy", includeInactive: true)!;
        var emitter = rig.World.Find("Emitter_LinearLockOnShot", includeInactive: true)!;
        var angles = new List<(float Fired, float Expected)>();
        // The observer works out the expected angle at the moment each bullet is fired. Working it
        // out after the loop would compare old shots with a target that has since moved. It is set
        // before the first step so that no shot is missed.
        PatternWorld.Of(rig.World).ShotObserver = (b, _, angle) =>
            angles.Add((angle, ShotUtil.GetAngleFromTwoPosition(emitter, target, AXIS.X_AND_Y)));
        for (int i = 0; i < 120; i++) rig.Step();
        Assert.True(target.ActiveSelf);
        Assert.True(angles.Count >= 8);
        // DeltaAngle takes the short way round the circle: 359 and 1 differ by 2 degrees, not 358.
        Assert.All(angles, a => Assert.True(MathF.Abs(Mathf.DeltaAngle(a.Fired, a.Expected)) < 3f, $"{a.Fired} vs {a.Expected}"));
    }

    [Fact]
    public void Picture_stages_fire_one_bullet_per_star_of_their_picture()
    {
        var rig = Rig(6);
        string star = rig.World.Assets.LoadText("star")!;
        // Lines starting with # are skipped and each * in the rest is one star, so the expected
        // count follows the picture when it is edited.
        int stars = star.Split('\n').Where(l => !l.StartsWith('#')).Sum(l => l.Count(c => c == '*'));
        // The first firing of the star picture takes under a second; the next begins after its pause.
        for (int i = 0; i < 90; i++) rig.Step();
        // The stage must still be the star picture, or the bullets counted next would belong to
        // another one.
        Assert.Equal("PaintShot \u2014 \"star\"", rig.Director.Current!.Name);
        // The count is exact: a second firing begun within the 90 steps would push it over.
        Assert.Equal(stars, rig.Current!.Fired.Count);
    }

    [Fact]
    public void Right_and_space_skip_ahead_and_left_goes_back_round_the_ends()
    {
        var rig = Rig();
        rig.Step();
        var director = rig.Director;
        // Each key press is followed by one step, because the director acts on it during a frame.
        rig.Host.PressKey(Key.Right);
        rig.Step();
        Assert.Equal(1, director.Index);
        rig.Host.PressKey(Key.Space);
        rig.Step();
        Assert.Equal(2, director.Index);
        // From index 2, three presses go to 1, then 0, then round to the last stage.
        rig.Host.PressKey(Key.Left);
        rig.Step();
        rig.Host.PressKey(Key.Left);
        rig.Step();
        rig.Host.PressKey(Key.Left);
        rig.Step();
        Assert.Equal(director.Stages.Count - 1, director.Index);
        Assert.StartsWith("PaintLockOnShot", director.Current!.Name, StringComparison.Ordinal);
        // Going backwards past the start does not count as a lap.
        Assert.Equal(0, director.Laps);
    }

    [Fact]
    public void The_caption_names_the_family_its_number_and_the_kind_on_show()
    {
        var rig = Rig(2);
        for (int i = 0; i < 5; i++) rig.Step();
        var caption = rig.World.FindComponent<ShowcaseCaption>()!;
        // The caption counts families from 1, so index 2 is shown as 3.
        Assert.Contains($"Spirals   3/{PatternShowcase.Families.Count}", caption.Lines);
        Assert.Contains("SpiralShot", caption.Lines);
        Assert.Contains(caption.Lines, l => l.Contains("SpiralMultiNwayShot", StringComparison.Ordinal));
        Assert.Contains(caption.Lines, l => l.EndsWith("bullets in flight", StringComparison.Ordinal));
        // The caption is drawn into the world's list in screen space, above the world.
        var list = Engine.Rendering.RenderService.Of(rig.World).DrawList;
        bool found = false;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == Engine.Rendering.DrawKind.Text && list[i].Text == "SpiralShot")
            {
                found = true;
                Assert.Equal(Engine.Rendering.DrawSpace.Screen, list[i].Space);
                Assert.True(list[i].Position.Y > 1600f);
            }
        // The checks inside the loop run only on a match, so without this a caption that was never
        // drawn would pass unnoticed.
        Assert.True(found);
    }
}
