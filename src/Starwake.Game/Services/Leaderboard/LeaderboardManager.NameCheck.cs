using System.Globalization;
using System.Text;
using Starwake.Engine.UI;

namespace Starwake.Game.Services.Leaderboard;

// The name window says why a name is not taken, under the field: too short or too long, or a character the game's
// font cannot draw (an emoji, say), which is left out as it is typed.
public sealed partial class LeaderboardManager
{
    /// <summary>Fewest and most characters of a name, as the service counts them (after trimming).</summary>
    public const int NameMinLength = 3, NameMaxLength = 24;

    public const string NameTooShort = "A NAME NEEDS AT LEAST 3 CHARACTERS";
    public const string NameTooLong = "A NAME HAS AT MOST 24 CHARACTERS";
    public const string NameCharacterLeftOut = "LEFT OUT A CHARACTER IT CANNOT DRAW";
    public const string NameNotSaved = "THE NAME WAS NOT SAVED: ";

    /// <summary>The line under the name field that gives the reason a name is refused; hidden while there is none.</summary>
    public Text? NameProblem;

    private string _checkedName = "";

    /// <summary>The reason <paramref name="name"/> cannot be a pilot name, or null when it can.</summary>
    public static string? ProblemOf(string name)
    {
        string n = name.Normalize(NormalizationForm.FormC).Trim();
        int length = new StringInfo(n).LengthInTextElements;
        if (length < NameMinLength) return NameTooShort;
        if (length > NameMaxLength) return NameTooLong;
        return null;
    }

    /// <summary>Shows <paramref name="message"/> under the field (null hides the line).</summary>
    public void ShowNameProblem(string? message)
    {
        // Edits after this moment are checked again (a fixed name clears the line).
        if (NameInput != null) _checkedName = NameInput.Text;
        if (NameProblem == null) return;
        NameProblem.Value = message ?? "";
        if (NameProblem.Entity.ActiveSelf != (message != null)) NameProblem.Entity.SetActive(message != null);
    }

    public override void Update()
    {
        if (NameInput == null || NameWindow is not { ActiveInHierarchy: true }) return;
        string text = NameInput.Text;
        if (ReferenceEquals(text, _checkedName) || text == _checkedName) return;
        if (!LeaveOutUndrawable() && NameProblem is { Entity.ActiveSelf: true } && NameProblem.Value != NameCharacterLeftOut
            && ProblemOf(text) == null)
            ShowNameProblem(null);
        _checkedName = NameInput.Text;
    }

    // Takes what the font cannot draw out of the field and says so; true when something was left out.
    private bool LeaveOutUndrawable()
    {
        if (NameInput == null) return false;
        string text = NameInput.Text;
        string kept = Drawable(text, UiSystem.Of(World).Metrics);
        if (kept.Length == text.Length) return false;
        NameInput.Text = kept;
        ShowNameProblem(NameCharacterLeftOut);
        return true;
    }

    // The text with every character the font cannot draw taken out (a character made of two UTF-16 units counts as one).
    private static string Drawable(string text, IUiMetrics metrics)
    {
        StringBuilder? sb = null;
        int i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            bool ok = metrics.CanDraw(rune.Value);
            if (!ok && sb == null) sb = new StringBuilder(text, 0, i, text.Length);
            if (ok) sb?.Append(rune.ToString());
            i += rune.Utf16SequenceLength;
        }
        return sb?.ToString() ?? text;
    }
}
