using System.Globalization;
using System.Text;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// Display names: NFC, trimmed, 3 to 24 text elements (what a reader counts as characters),
/// no control or format characters (which would allow invisible look-alikes and bidi tricks).
/// </summary>
public static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 24;

    // Bounds the stored size: 24 text elements may still hide long combining-mark stacks.
    public const int MaxUtf16Length = 128;

    /// <summary>Returns the name as it is stored, or throws <see cref="DisplayNameValidationException"/>.</summary>
    public static string Normalize(string? name)
    {
        if (name is null)
            throw new DisplayNameValidationException(DisplayNameProblem.Missing, "A display name is required.");
        if (name.Length > MaxUtf16Length * 4)
            throw new DisplayNameValidationException(DisplayNameProblem.TooLong, $"A display name has at most {MaxLength} characters.");

        string normalized;
        try
        {
            normalized = name.Normalize(NormalizationForm.FormC).Trim();
        }
        catch (ArgumentException)
        {
            // Unpaired surrogates cannot be normalised.
            throw new DisplayNameValidationException(DisplayNameProblem.Malformed, "The display name is not valid text.");
        }

        foreach (var rune in EnumerateRunes(normalized))
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format)
                throw new DisplayNameValidationException(
                    DisplayNameProblem.ForbiddenCharacter,
                    $"The display name contains a control or format character (U+{rune.Value:X4}).");
        }

        var length = new StringInfo(normalized).LengthInTextElements;
        if (length < MinLength)
            throw new DisplayNameValidationException(DisplayNameProblem.TooShort, $"A display name has at least {MinLength} characters.");
        if (length > MaxLength || normalized.Length > MaxUtf16Length)
            throw new DisplayNameValidationException(DisplayNameProblem.TooLong, $"A display name has at most {MaxLength} characters.");
        return normalized;
    }

    private static IEnumerable<Rune> EnumerateRunes(string text)
    {
        var index = 0;
        while (index < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                throw new DisplayNameValidationException(DisplayNameProblem.Malformed, "The display name is not valid text.");
            yield return rune;
            index += used;
        }
    }
}
