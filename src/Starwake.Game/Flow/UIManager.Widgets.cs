/*
 * Applies state changes to texts, images, buttons, the audio slider, the level banner and moving
 * panel pieces. The static helpers work only on the widget passed in, while the instance ones
 * reach the slider, the banner or the world's audio listener. The tween helpers return null for a
 * missing piece, so callers must allow for that before chaining.
 */
using System.Globalization;
using Starwake.Engine;
using Starwake.Engine.Animation;
using Starwake.Engine.Audio;
using Starwake.Engine.Tweens;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

// Small null-tolerant helpers over the widgets: a missing reference makes the step do nothing.
public sealed partial class UIManager
{
    /// <summary>The level banner's animator parameter.</summary>
    public const string LevelAnimParameter = "levelAnim";

    /// <summary>
    /// Invariant culture keeps the sign and digits independent of the device's language; the
    /// longest result, -2147483648, has 11 characters.
    /// </summary>
    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Show(Entity? entity, bool shown) => entity?.SetActive(shown);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static void SetNumber(Text? text, int value) => text?.SetNumber(value);

    /// <summary>Characters of the longest number a score or level text shows (an int with its sign).</summary>
    internal const int NumberCapacity = 11;

    private static string GetText(Text? text) => text?.Value ?? "";

    private static void SetFill(Image? image, float fill)
    {
        if (image != null) image.FillAmount = fill;
    }

    private static void SetSprite(Image? image, string spriteId)
    {
        if (image != null) image.SpriteId = spriteId;
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button != null) button.Interactable = interactable;
    }

    private void SetSliderValue(float value)
    {
        if (audioSlider != null) audioSlider.Value = value;
    }

    /// <summary>
    /// A missing slider reads as 0, which a caller cannot tell from a slider set to 0.
    /// </summary>
    private float GetSliderValue() => audioSlider?.Value ?? 0f;

    private void SetListenerVolume(float volume) => AudioListener.Of(World).Volume = volume;

    private void SetLevelAnim(bool playing) => completeLevel?.GetComponent<Animator>()?.SetBool(LevelAnimParameter, playing);

    /// <summary>
    /// The target is fixed from the position at the call: from y 100, delta -30 ends at 70, but a
    /// second call made at 85 ends at 55.
    /// </summary>
    private static Tweener? TweenLocalY(Entity? piece, float delta, float seconds, Ease ease) =>
        piece == null ? null : Tween.MoveLocalY(piece, piece.LocalPosition.Y + delta, seconds).SetEase(ease);

    private static Tweener? TweenLocalX(Entity? piece, float delta, float seconds, Ease ease) =>
        piece == null ? null : Tween.MoveLocalX(piece, piece.LocalPosition.X + delta, seconds).SetEase(ease);

    /// <summary>
    /// Moves at once, without a tween, and adds up over repeated calls; z is kept.
    /// </summary>
    private static void OffsetLocal(Entity? piece, float dx, float dy)
    {
        if (piece != null) piece.LocalPosition += new Vec3(dx, dy, 0f);
    }
}
