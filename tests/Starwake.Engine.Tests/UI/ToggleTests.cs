/*
 * Checks that a toggle flips on a click, keeps its check graphic in step and notifies only on real
 * changes.
 */
using Starwake.Engine.UI;

namespace Starwake.Engine.Tests.UI;

public class ToggleTests
{
    [Fact]
    public void A_click_flips_the_toggle_shows_its_check_and_fires_once_per_change()
    {
        var rig = new UiRig();
        var e = rig.Box("sound", 100, 100, 80, 80);
        e.AddComponent(new Image());
        // The check covers the whole toggle, so it is kept out of pointer hits.
        var check = rig.Box("check", 0, 0, 80, 80, e).AddComponent(new Image { RaycastTarget = false });
        var toggle = e.AddComponent(new Toggle { Graphic = check });
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Assert.False(check.Enabled);

        rig.Press(new Vec2(140, 140)); rig.Release();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.IsOn = true;
        // Updates the check silently, so the next click turns the toggle on again and the events
        // read true, true.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        rig.Press(new Vec2(140, 140)); rig.Release();

        Assert.Equal(new[] { true, true }, seen);
    }
}
