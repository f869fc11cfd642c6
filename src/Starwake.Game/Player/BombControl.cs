using Starwake.Engine;
using Starwake.Engine.Audio;
using Starwake.Engine.UI;
using Starwake.Game.Player;
using Starwake.Game.Content;

namespace Starwake.Game.Player;

/// <summary>
/// The HUD's bomb control: a round bomb button bound to <see cref="PlaneController.ActiveBoom"/>, hidden until a bomb
/// item is collected. The blast sound sits on the control's place, not on the control, so hiding the control on use
/// does not cut the sound short.
/// </summary>
public static class BombControl
{
    public const string ControlName = "BoomItem";

    /// <summary>Builds the control under <paramref name="place"/> (a HUD rect) and hands it to the ship as <c>boomItem</c>.</summary>
    public static Button Build(World world, Entity place, PlaneController ship, float size = 150f)
    {
        if (place.GetComponent<AudioSource>() == null)
            place.AddComponent(new AudioSource { ClipId = SoundIds.Bomb });
        var control = new Entity(world, ControlName);
        control.SetActive(false);
        control.SetParent(place, worldPositionStays: false);
        control.AddComponent(new RectTransform { SizeDelta = new Vec2(size, size) });
        var image = control.AddComponent(new Image { SpriteId = SpriteIds.ItemBomb, PreserveAspect = true });
        var button = control.AddComponent(new Button { TargetGraphic = image, Navigable = false });
        button.Bind(ship.ActiveBoom);
        ship.boomItem = control;
        return button;
    }
}
