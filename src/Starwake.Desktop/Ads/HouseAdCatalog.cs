/*
 * Holds the fixed wording and pictures of the house ads. HouseAdNetwork.BeginShow takes the single
 * Rewarded card for a video and otherwise steps through Interstitials, wrapping round at the end.
 */
using Starwake.Engine;
using Starwake.Game.Content;

namespace Starwake.Desktop.Ads;

/// <summary>The cards our own network shows between screens; they take turns.</summary>
public static class HouseAdCatalog
{
    /// <summary>
    /// Icon size in canvas units, shared by all cards but the wider dreadnought one.
    /// </summary>
    private static readonly Vec2 Square = new(300f, 300f);

    /// <summary>
    /// The list order is the order of showing: with six cards the seventh interstitial is the first
    /// card again. It must keep at least one entry, because the index is taken modulo Count.
    /// </summary>
    public static IReadOnlyList<HouseAdContent> Interstitials { get; } =
    [
        new("MODE TO TRY", "Freestyle", "Endless raiders from above, faster by the minute, and a single hit ends it. How long can you hold?", SpriteIds.PlayerShip, Square),
        new("PILOT TIP", "Magnet", "Pick up the magnet badge and every coin and item on the field flies to you for a while.", SpriteIds.ItemMagnet, Square),
        new("PILOT TIP", "Shield", "The shield bubble takes every hit until it fades. Save risky dodges for when it is up.", SpriteIds.ItemShield, Square),
        new("PILOT TIP", "Level up", "Each LV badge adds guns to your fighter, all the way up to the heavy bolts.", SpriteIds.ItemLevelUp, Square),
        new("MODE TO TRY", "Classic", "Fly level after level of formations, and face a dreadnought at the end of each block.", SpriteIds.Boss0, new Vec2(400f, 300f)),
        new("PILOT TIP", "Steering", "Drag anywhere to steer, or let the ship follow your finger: choose in the options.", SpriteIds.UiIconTouchDrag, Square),
    ];

    public static HouseAdContent Rewarded { get; } =
        new("REVIVAL VIDEO", "Revive your ship", "Stay with us a moment: your ship returns to the same run with every coin you earned.", SpriteIds.PlayerShip, Square);
}
