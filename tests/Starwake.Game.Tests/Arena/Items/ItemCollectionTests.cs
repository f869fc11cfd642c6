/*
 * Checks, in the real game scene that ItemRig builds, what an item does when its circle meets a
 * collider: what the ship gains and whether the item returns to its pool. Most tests hold an item
 * still, place it on the ship and step frames, or one bare physics step. Snapshot turns the ship
 * and gauge state into text under short keys, so a test can compare it before and after and notice
 * side effects. Countdowns links the timed keys of that snapshot to their start times and gauge
 * images. Each test builds its own rig, so they share no state.
 */
using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Physics;
using Starwake.Game.Arena.Items;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Player;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Arena.Items;

public sealed class ItemCollectionTests
{
    /// <summary>
    /// About 3.6 units from the ship at the origin, so an item held still here does not touch it.
    /// </summary>
    private static readonly Vec3 Away = new(2f, 3f, 0f);

    [Theory]
    [InlineData(Item.Coin10, 10)]
    [InlineData(Item.Coin200, 200)]
    public void Coin_items_add_their_value_and_go_back_to_the_pool(int kind, int value)
    {
        var rig = new ItemRig();
        // Starting from 7 tells adding apart from assigning: the 10 coin must leave 17, not 10.
        rig.Ship.coin = 7;
        var template = ItemTemplates.Of(kind)!;
        var item = ItemRig.Still(rig.Spawn(template, ItemRig.ShipAt));

        rig.Frames(1);

        Assert.Equal(7 + value, rig.Ship.coin);
        Assert.True(rig.IsPooled(item));
        // One free entity under this very template, and the next spawn handing back the same
        // object, show that the item was recycled and not merely hidden.
        Assert.Equal(1, rig.World.Pool.FreeCount(template));
        Assert.Same(item, rig.Spawn(template, Away));
    }

    [Fact]
    public void The_dropped_coin_adds_ten()
    {
        var rig = new ItemRig();
        var coin = ItemRig.Still(rig.Spawn(ItemTemplates.Coin, ItemRig.ShipAt));

        rig.Frames(1);

        Assert.Equal(10, rig.Ship.coin);
        Assert.True(rig.IsPooled(coin));
    }

    [Fact]
    public void An_unknown_kind_is_removed_on_contact_and_changes_nothing()
    {
        var rig = new ItemRig();
        // Health sets the hit points to 10, so starting at 4 would make an unwanted heal show up.
        rig.Ship.preHP = 4f;
        // Spawned clear of the ship so that the id can be changed before any contact happens.
        var item = ItemRig.Still(rig.Spawn(ItemTemplates.Coin, Away));
        item.GetComponent<Item>()!.id = 12;
        rig.Frames(1);
        // Taken after a frame has run, so the later comparison covers only what the contact
        // brings.
        var before = Snapshot(rig);

        item.Position = ItemRig.ShipAt;
        rig.Frames(1);

        Assert.True(rig.IsPooled(item));
        Assert.Equal(before, Snapshot(rig));
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("EnemyBullet")]
    [InlineData("Untagged")]
    public void Touching_anything_but_the_ship_collects_nothing(string tag)
    {
        var rig = new ItemRig();
        var other = rig.World.CreateEntity("Other");
        other.Tag = tag;
        other.Position = Away;
        // Sits exactly where the item is spawned, so the two circles overlap throughout and only
        // the ship's absence keeps the item uncollected.
        other.AddComponent(new CircleCollider2D { Radius = 0.5f, IsTrigger = true });
        var item = ItemRig.Still(rig.Spawn(Item.Coin200, Away));

        rig.Frames(3);

        Assert.True(item.ActiveSelf);
        // Asks the pool directly, because rig.IsPooled also requires an inactive entity and would
        // be false for this active one whatever the pool said.
        Assert.False(rig.World.Pool.IsPooled(item));
        Assert.Equal(0, rig.Ship.coin);
    }

    // Each row: the kind collected, and the ship state after it as changes to the state before ("+n" adds).
    // Every state entry not named must stay as it was.
    [Theory]
    [InlineData(Item.Coin10, "coin=+10")]
    [InlineData(Item.Health, "hp=10")]
    [InlineData(Item.Shield, "shield=True shieldShown=True shieldCD=True shieldGauge=True")]
    [InlineData(Item.LevelUp, "level=2")]
    [InlineData(Item.Coin200, "coin=+200")]
    [InlineData(Item.Aim, "aim=True aimCD=True aimGauge=True")]
    [InlineData(Item.Spread, "spread=True guns=False spreadCD=True spreadGauge=True")]
    [InlineData(Item.Bomb, "bomb=True")]
    [InlineData(Item.Laser, "laser=True guns=False laserCD=True laserGauge=True")]
    [InlineData(Item.Magnet, "magnetCD=True magnetGauge=True")]
    public void Each_kind_has_its_effect_on_the_ship_and_no_other(int kind, string changes)
    {
        var rig = new ItemRig();
        rig.Ship.preHP = 4f;
        var before = Snapshot(rig);
        // A copy of the state before, edited below; entries the row does not name keep their old
        // text and so are checked for staying unchanged.
        var expected = new Dictionary<string, string>(before);
        foreach (var change in changes.Split(' '))
        {
            var (key, value) = (change.Split('=')[0], change.Split('=')[1]);
            // A misspelt key in a row fails here instead of slipping in as a new entry.
            Assert.True(expected.ContainsKey(key), key);
            // With 0 coins before, "+10" is cut to "10" and gives "10"; a value without a plus,
            // such as "hp=10", replaces the old text outright.
            expected[key] = value.StartsWith('+')
                ? (int.Parse(expected[key], CultureInfo.InvariantCulture) + int.Parse(value[1..], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture)
                : value;
        }

        // Read before the physics step, which runs without a host frame, so a countdown started by
        // the contact must carry exactly this time.
        float now = rig.World.Time.Now;
        var item = ItemRig.Still(rig.Spawn(kind, ItemRig.ShipAt));
        // One physics step on its own: the contact's effect, before the ship's frame step touches the gauges.
        Physics2D.Of(rig.World).Simulate(ItemRig.Dt);

        Assert.True(rig.IsPooled(item));
        Assert.Equal(expected, Snapshot(rig));
        foreach (var (flag, start, _, gauge) in Countdowns(rig.Ship))
        {
            // Only countdowns this kind switches on are checked; for Coin10 all five are skipped,
            // for Laser only "laserCD" goes on.
            if (expected[flag] != "True") continue;
            Assert.Equal(now, start());
            Assert.Equal(1f, gauge().FillAmount);
        }

        // The ship's next frames keep it that way.
        rig.Frames(3);
        Assert.Equal(expected, Snapshot(rig));
    }

    [Fact]
    public void A_second_magnet_restarts_the_countdown()
    {
        var rig = new ItemRig();
        float duration = rig.Ship.MagnettimeItemActive;
        ItemRig.Still(rig.Spawn(Item.Magnet, ItemRig.ShipAt));
        rig.Frames(1);
        float first = rig.Ship.MagnetstartTime;

        // Half the duration, so the first countdown is still running when the second magnet
        // arrives.
        rig.Run(duration / 2f);
        Assert.True(rig.Ship.isMagnetCountDown);
        ItemRig.Still(rig.Spawn(Item.Magnet, ItemRig.ShipAt));
        rig.Frames(1);
        float second = rig.Ship.MagnetstartTime;
        // The start time must move to the second pickup; two frames of slack cover the rounding in
        // Run and the frame that makes the contact.
        Assert.InRange(second - first, duration / 2f, duration / 2f + 2 * ItemRig.Dt);

        // Past the first magnet's end the countdown still runs, with the gauge well above empty.
        rig.Run(duration / 2f + 1f);
        Assert.True(rig.Ship.isMagnetCountDown);
        // Half the duration plus one second has passed since the second pickup, so about half the
        // gauge is left. Counted from the first pickup it would have run out.
        Assert.InRange(rig.Ui.countDownMagnet!.FillAmount, 0.4f, 0.6f);

        // Brings the time since the second pickup to about one second more than the duration,
        // enough for the countdown to end and its gauge to be hidden.
        rig.Run(duration / 2f);
        Assert.False(rig.Ship.isMagnetCountDown);
        Assert.False(rig.Ui.countDownMagnet.Entity.ActiveSelf);
    }

    [Fact]
    public void Collecting_with_no_ship_registered_still_removes_the_item()
    {
        var rig = new ItemRig();
        // Kept before the ship is destroyed so that the end of the test can still ask this entity
        // whether it is gone.
        var ship = rig.ShipEntity;
        rig.Ship.Entity.Destroy();
        // A frame must pass before the session is asked for its ship, which is then null.
        rig.Frames(1);
        Assert.Null(GameSession.Of(rig.World).Ship);

        var stand = rig.World.CreateEntity("StandIn");
        // The tag alone makes this entity count as a collector; it has no PlaneController, so
        // there is no ship to receive the coins. The rig's world rethrows hook exceptions, so a
        // handler failing on the missing ship would fail the test.
        stand.Tag = Item.PlayerTag;
        stand.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true });
        var item = ItemRig.Still(rig.Spawn(Item.Coin200, Vec3.Zero));
        rig.Frames(1);

        Assert.True(ship.IsDestroyed);
        Assert.True(rig.IsPooled(item));
    }

    /// <summary>
    /// Yields one row per timed power-up, with Flag matching a key of Snapshot. Start and Gauge are
    /// delegates, so they give the value at the moment they are called, while Duration is read when
    /// the row is produced.
    /// </summary>
    private static IEnumerable<(string Flag, Func<float> Start, float Duration, Func<Starwake.Engine.UI.Image> Gauge)> Countdowns(PlaneController s)
    {
        var ui = GameSession.Of(s.World).Screens!;
        yield return ("shieldCD", () => s.ShieldstartTime, s.ShieldtimeItemActive, () => ui.countDownShield!);
        yield return ("aimCD", () => s.AimstartTime, s.AimtimeItemActive, () => ui.countDownAim!);
        yield return ("spreadCD", () => s.DantoastartTime, s.DantoatimeItemActive, () => ui.countDownDantoa!);
        yield return ("laserCD", () => s.LaserstartTime, s.LasertimeItemActive, () => ui.countDownLaser!);
        yield return ("magnetCD", () => s.MagnetstartTime, s.MagnettimeItemActive, () => ui.countDownMagnet!);
    }

    // The ship state the items touch, as text for exact comparison.
    private static Dictionary<string, string> Snapshot(ItemRig rig)
    {
        var s = rig.Ship;
        var ui = rig.Ui;
        // Must spell the values as the test rows do, since the comparison is between strings.
        static string B(bool b) => b ? "True" : "False";
        // An effect is only noticed if its state has an entry here, and these keys are the ones
        // the rows may name. "guns" tells whether any gun not tagged as particles is active, not
        // which one, so a level-up that swaps guns leaves it unchanged.
        return new Dictionary<string, string>
        {
            ["coin"] = s.coin.ToString(CultureInfo.InvariantCulture),
            ["hp"] = s.preHP.ToString(CultureInfo.InvariantCulture),
            ["level"] = s.Level.ToString(CultureInfo.InvariantCulture),
            ["shield"] = B(s.isShield),
            ["shieldShown"] = B(s.shield!.ActiveSelf),
            ["aim"] = B(s.isAim),
            ["spread"] = B(s.bulletSpread!.ActiveSelf),
            ["laser"] = B(s.laser!.ActiveSelf),
            ["bomb"] = B(s.boomItem!.ActiveSelf),
            ["guns"] = B(s.LvPlayers.Any(g => g.Tag != PlaneController.ParticlesTag && g.ActiveSelf)),
            ["shieldCD"] = B(s.isShieldCountDown),
            ["aimCD"] = B(s.isAimCountDown),
            ["spreadCD"] = B(s.isDantoaCountDown),
            ["laserCD"] = B(s.isLaserCountDown),
            ["magnetCD"] = B(s.isMagnetCountDown),
            ["shieldGauge"] = B(ui.countDownShield!.Entity.ActiveSelf),
            ["aimGauge"] = B(ui.countDownAim!.Entity.ActiveSelf),
            ["spreadGauge"] = B(ui.countDownDantoa!.Entity.ActiveSelf),
            ["laserGauge"] = B(ui.countDownLaser!.Entity.ActiveSelf),
            ["magnetGauge"] = B(ui.countDownMagnet!.Entity.ActiveSelf),
        };
    }
}
