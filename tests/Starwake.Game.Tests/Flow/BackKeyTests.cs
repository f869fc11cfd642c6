/*
 * Presses Esc on one screen after another and checks where it leads: play to pause, pause back to
 * play, options to the main menu, and nowhere from the menu. The screen is read from the panel
 * string or the panels themselves, the transition from the "=> " log lines.
 */
using Starwake.Engine.Input;

namespace Starwake.Game.Tests.Flow;

public class BackKeyTests
{
    [Fact]
    public void Esc_pauses_a_run_resumes_it_and_leaves_options_for_the_menu()
    {
        var rig = new FlowRig();
        rig.StartRunDirectly(0);
        Assert.Equal("0001000", rig.Panels);

        rig.Host.PressKey(Key.Escape);
        Assert.Contains("=> 04", rig.Log.Lines);
        Assert.Equal("0000100", rig.Panels);
        Assert.Equal(0f, rig.World.Time.TimeScale);

        rig.Host.PressKey(Key.Escape);
        Assert.Contains("=> 05", rig.Log.Lines);
        Assert.Equal("0001000", rig.Panels);
        Assert.Equal(1f, rig.World.Time.TimeScale);

        rig.Ui.PressedButtonHomePausePanel();
        rig.Ui.PressedButtonSetting();
        rig.Host.Step();
        // Cleared so that the line found next can only come from this key press.
        rig.Log.Clear();
        rig.Host.PressKey(Key.Escape);
        Assert.Contains("=> 11", rig.Log.Lines);
        Assert.False(rig.Ui.optionPanel!.ActiveSelf);
        Assert.True(rig.Ui.mainPanel!.ActiveSelf);

        rig.Log.Clear();
        rig.Host.PressKey(Key.Escape); // on the main menu: nothing
        Assert.DoesNotContain(rig.Log.Lines, l => l.StartsWith("=> ", StringComparison.Ordinal));
    }
}
