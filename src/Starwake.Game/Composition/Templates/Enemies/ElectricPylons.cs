using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Arena.Effects;
using Starwake.Game.Content;
using Starwake.Game.Composition.Templates.Player;

namespace Starwake.Game.Composition.Templates.Enemies;

/// <summary>
/// Electric pylons for carriers (a boss, the showcase): a small emitter with a three-unit bolt hanging below it that
/// discharges in turns, announced by a faint glow. The bolt destroys the ship on contact, shield or not, and swallows
/// the ship's bolts: lanes the player must read and keep out of.
/// </summary>
public static class ElectricPylons
{
    /// <summary>Length of the bolt below its emitter, world units.</summary>
    public const float BoltLength = 3f;

    /// <summary>Adds a pylon to <paramref name="carrier"/> at <paramref name="local"/>, starting <paramref name="phase"/> seconds into its cycle.</summary>
    public static ElectricPylon Add(Entity carrier, Vec3 local, float phase)
    {
        var w = carrier.World;
        var pylon = new Entity(w, "ElectricPylon");
        pylon.SetParent(carrier, worldPositionStays: false);
        pylon.LocalPosition = local;
        pylon.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.FxSpark, Size = new Vec2(0.5f, 0.5f), Additive = true, SortingLayer = SortingLayers.Effects, Tint = new Color(0.6f, 0.9f, 1f, 1f) });

        var warning = new Entity(w, "Warning");
        warning.SetParent(pylon, worldPositionStays: false);
        warning.LocalPosition = new Vec3(0f, -BoltLength / 2f, 0f);
        warning.AddComponent(new SpriteRenderer { SpriteId = SpriteIds.FxElectric, Size = new Vec2(0.35f, BoltLength), Additive = true, SortingLayer = SortingLayers.Effects, Tint = new Color(1f, 1f, 1f, 0.25f) });
        warning.SetActive(false);

        var bolt = PlayerEffects.BuildElectricHazard(w);
        bolt.SetParent(pylon, worldPositionStays: false);
        bolt.LocalPosition = new Vec3(0f, -BoltLength / 2f, 0f);
        bolt.SetActive(false);

        return pylon.AddComponent(new ElectricPylon { bolt = bolt, warning = warning, phase = phase });
    }
}
