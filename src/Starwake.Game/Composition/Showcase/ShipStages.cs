/*
 * Builds the ordered stages that show off the ship, from its weapon levels to its death. Build
 * gives each caption an enter action, and Stage wraps them into a ShowcaseStage, keeping the
 * director on which the timed routines run. Most enter actions call Prepare, switch on what the
 * stage shows, then place ship and dummies with Aim, or with Withdraw and Hold. The ship, sway,
 * squad and pylons are shared, so the two exit actions undo what Prepare leaves alone: firing
 * dummies, live pylons and a moved sway centre.
 */
using System.Collections;
using Starwake.Engine;
using Starwake.Engine.Routines;
using Starwake.Game.Composition.Templates.Enemies;
using Starwake.Game.Composition.Templates.Items;
using Starwake.Game.Composition.Templates.Player;
using Starwake.Game.Patterns;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Composition.Showcase;

/// <summary>
/// The ship showcase's stages. Every stage sets the ship up from whatever the previous one left (power-ups off,
/// health full, the level it needs), so the list may be entered anywhere.
/// </summary>
internal sealed class ShipStages(World world, PlaneController ship, Sway sway, DummySquad squad, Entity objectPool, Entity pylons)
{
    public List<ShowcaseStage> Build()
    {
        const string levels = "AddUpLvItem() raises the level by one, at most 3; SetShoot() then switches on the gun sets Guns_1, Guns_2 or Guns_3 whose name holds the level's digit";
        // Levels 2 and 3 are prepared one level lower and raised by AddUpLvItem, so the pickup
        // itself is at work. Power-ups come after Prepare, which would clear them. The shield
        // stage must stop the squad on exit, since a later Deploy resumes fire while Firing is
        // set. The last stage skips Die when the ship is already down, as the pylons may leave it.
        return
        [
            Stage(0, "Level 1 \u2014 a single bolt", levels, 3.5f, () => { Prepare(1); Aim(ShipShowcase.Row, 1.3f); }),
            Stage(0, "Level 2 \u2014 twin bolts and two side bolts", levels, 3.5f, () => { Prepare(1); ship.AddUpLvItem(); Aim(ShipShowcase.Row, 1.3f); }),
            Stage(0, "Level 3 \u2014 heavy bolt, twins, wide side bolts", levels, 3.5f, () => { Prepare(2); ship.AddUpLvItem(); Aim(ShipShowcase.Row, 1.3f); }),
            Stage(1, "AddSpreadBulletItem() + StartDantoaCountDown()", "The level's guns go off and the five-way spread gun fires until its countdown ends", 4f,
                () => { Prepare(3); ship.AddSpreadBulletItem(); ship.StartDantoaCountDown(); Aim(ShipShowcase.Row, 1.3f); }),
            Stage(2, "AddShield() + StartShieldCountDown()", "The bubble is up: the dummies' aimed fans hit the ship and do no harm", 4.5f,
                () => { Prepare(3); ship.AddShield(); ship.StartShieldCountDown(); Aim(ShipShowcase.Row, 0.6f); squad.StartFiring(); },
                () => { squad.StopFiring(); ShowcaseArena.ReleaseAllBullets(world, PlaneController.EnemyBulletTag); }),
            Stage(3, "AddLaser() + StartLaserCountDown()", "The beam charges, then burns the first dummy in its way every frame", 5f,
                () => { Prepare(3); ship.StartLaserCountDown(); ship.AddLaser(); Aim(ShipShowcase.Column, 1.4f); }),
            Stage(4, "AddAimItem() + StartAimCountDown()", "Every bolt turns toward an enemy and flies straight at it", 5f,
                () => { Prepare(2); ship.AddAimItem(); ship.StartAimCountDown(); Aim(ShipShowcase.Wide, 1.7f); }),
            Stage(5, "Items dropping onto the ship", "Coins, health, level up, magnet and shield: each applies its effect when it touches the ship", 7f,
                () => { Prepare(1); squad.Withdraw(); Hold(); _director.StartRoutine(DropItems()); }),
            Stage(6, "Electric hazard \u2014 the Dreadnought's pylons", "Two bolts discharge in turns after a faint warning: each swallows the ship's bolts, and destroys the ship, shield or not, when it flies in", 9f,
                () => { Prepare(1); ship.AddShield(); Aim(ShipShowcase.Row, 0.55f); pylons.SetActive(true); _director.StartRoutine(FlyIntoTheBolt()); },
                LeavePylons),
            Stage(7, "Die() \u2014 the death explosion", "The ship goes out of play; the next stage starts it again at level 1", 3.5f,
                () => { ClearCountDowns(); squad.Withdraw(); Hold(); if (ship.Entity.ActiveSelf) ship.Die(); }),
        ];
    }

    /// <summary>
    /// False until the first Prepare, which must run OnStart even if the ship is already active at
    /// a fitting level.
    /// </summary>
    private bool _started;

    // Set by each Enter before its body runs.
    private ShowcaseDirector _director = null!;

    /// <summary>
    /// The section number is the index into Sections, so it must be 0 to 7, and also the Group by
    /// which ShipShowcase.Build finds its starting stage.
    /// </summary>
    private ShowcaseStage Stage(int section, string name, string detail, float duration, Action enter, Action? exit = null) => new()
    {
        Title = ShipShowcase.Sections[section],
        Name = name,
        Detail = detail,
        Duration = duration,
        Group = section,
        Enter = d => { _director = d; enter(); },
        Exit = exit == null ? null : _ => exit(),
        Status = Status,
    };

    private string Status()
    {
        int bullets = ShotPatternKit.FlyingBulletCount(world);
        string state = ship.Entity.ActiveSelf ? $"level {ship.Level} \u00b7 hp {ship.preHP:0}/{ship.HPmax:0}" : "shot down";
        return $"{state} \u00b7 coins {ship.coin} \u00b7 {bullets} bullets \u00b7 {squad.TotalHits} hits, {squad.TotalDowns} down";
    }

    // Every power-up and countdown off, health full, the ship in play at the given level (restarted when it must go down).
    private void Prepare(int level)
    {
        ClearCountDowns();
        // Levels are only ever raised here, so a ship above the wanted level has to start over:
        // going from level 3 to Prepare(1) runs OnStart, while level 1 to Prepare(2) runs Reset
        // and one AddUpLvItem. Pass 1 to 3 only; the loop below cannot end at a level the ship
        // does not reach.
        if (!_started || !ship.Entity.ActiveSelf || ship.Level > level)
        {
            _started = true;
            ship.OnStart();
            sway.Restart();
        }
        else ship.Reset();
        while (ship.Level < level) ship.AddUpLvItem();
        ship.AddHP();
        ShowcaseArena.ReleaseAllBullets(world, PlaneController.EnemyBulletTag);
    }

    // Left running, a countdown would switch its power-up off (and the level's guns on) in the middle of a later stage.
    private void ClearCountDowns()
    {
        // Clears only the flags; in Prepare, the OnStart or Reset that follows deals with the
        // power-ups themselves.
        ship.isCountDown = ship.isAimCountDown = ship.isDantoaCountDown = false;
        ship.isLaserCountDown = ship.isShieldCountDown = ship.isMagnetCountDown = false;
    }

    private void Aim(Vec2[] formation, float shipSway)
    {
        squad.Deploy(formation);
        sway.Amplitude = shipSway;
    }

    /// <summary>
    /// Keeps the ship at the sway's centre, x = 0, where the first items fall.
    /// </summary>
    private void Hold()
    {
        sway.Amplitude = 0f;
        sway.Restart();
    }

    // After a few discharges the ship steers into the left bolt's lane while it burns.
    private IEnumerator FlyIntoTheBolt()
    {
        // Leaves 3 of the stage's 9 seconds for the flight into the bolt.
        yield return Wait.Seconds(6f);
        // The lowest X picks the pylon placed at -0.55.
        var left = pylons.GetComponentsInChildren<Arena.Effects.ElectricPylon>(false).OrderBy(p => p.Entity.Position.X).First();
        yield return Wait.Until(() => left.IsOn);
        var lane = left.Entity.Position;
        sway.Amplitude = 0f;
        // Aims 0.4 above the bolt's lower end: with the pylon at 1.6 and a bolt three units long,
        // y = 1.6 - 3 + 0.4 = -1.
        sway.Centre = new Vec2(lane.X, lane.Y - ElectricPylons.BoltLength + 0.4f);
    }

    private void LeavePylons()
    {
        pylons.SetActive(false);
        // Neither Prepare, Aim nor Hold touches the centre, so without this the ship would stay in
        // the bolt's lane in later stages. The amplitude needs no such care, as every enter action
        // sets it.
        sway.Centre = new Vec2(0f, ShipTuning.BirthY);
    }

    /// <summary>
    /// Index 4 in the present list, so five items fall near the ship and the other six land wide.
    /// Without a magnet it would be -1 and all would land wide.
    /// </summary>
    private static readonly int MagnetIndex = ShipShowcase.DroppedItems.ToList().IndexOf(Arena.Items.Item.Magnet);

    /// <summary>
    /// Drops one item every 0.35 seconds, so the last of the 11 appears after 3.5 seconds, halfway
    /// through the stage.
    /// </summary>
    private IEnumerator DropItems()
    {
        var list = ShipShowcase.DroppedItems;
        for (int i = 0; i < list.Count; i++)
        {
            // The first few, the magnet last among them, fall straight onto the ship; the rest land wider and are pulled in.
            float x = i <= MagnetIndex ? (i % 2 == 0 ? -0.15f : 0.15f) : (i % 2 == 0 ? -1.6f : 1.6f);
            world.Pool.Spawn(ItemTemplates.ByKind[list[i]], new Vec3(x, ShipShowcase.DropHeight, 0f), objectPool);
            yield return Wait.Seconds(ShipShowcase.DropInterval);
        }
    }
}
