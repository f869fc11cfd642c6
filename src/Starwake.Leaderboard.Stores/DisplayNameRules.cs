using System.Globalization;
using System.Text;

namespace Starwake.Leaderboard.Stores;

/// <summary>
/// Display names: NFC, trimmed, 3 to 24 text elements (what a reader counts as characters), at
/// least one visible character, and nothing that hides, fakes or breaks text: no control, format,
/// line or paragraph separator, private-use or unassigned characters, and none of the fillers that
/// draw as blanks (Hangul fillers, the blank Braille pattern). Emoji sequences stay whole: a
/// zero-width joiner between two emoji, variation selectors after a character and the tag letters
/// of a subdivision flag are allowed.
/// </summary>
public static class DisplayNameRules
{
    public const int MinLength = 3;
    public const int MaxLength = 24;

    // Bounds the stored size: 24 text elements may still hide long combining-mark stacks.
    public const int MaxUtf16Length = 128;

    private const int ZeroWidthJoiner = 0x200D;
    private const int BlackFlag = 0x1F3F4;
    private const int CancelTag = 0xE007F;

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

        var runes = Runes(normalized);
        var visible = false;
        for (var i = 0; i < runes.Count; i++)
        {
            if (!IsAllowed(runes, i))
            {
                throw new DisplayNameValidationException(
                    DisplayNameProblem.ForbiddenCharacter,
                    $"The display name contains a character that is invisible or breaks text (U+{runes[i].Value:X4}).");
            }

            visible |= IsVisible(runes[i]);
        }

        var length = new StringInfo(normalized).LengthInTextElements;
        if (length < MinLength)
            throw new DisplayNameValidationException(DisplayNameProblem.TooShort, $"A display name has at least {MinLength} characters.");
        if (length > MaxLength || normalized.Length > MaxUtf16Length)
            throw new DisplayNameValidationException(DisplayNameProblem.TooLong, $"A display name has at most {MaxLength} characters.");
        if (!visible)
            throw new DisplayNameValidationException(DisplayNameProblem.NoVisibleCharacter, "A display name needs at least one visible character.");
        return normalized;
    }

    private static bool IsAllowed(List<Rune> runes, int index)
    {
        var rune = runes[index];
        if (IsBlankFiller(rune.Value))
            return false;
        if (IsVariationSelector(rune.Value))
            return index > 0 && IsVisible(runes[index - 1]);
        if (rune.Value == ZeroWidthJoiner)
            return index > 0 && index + 1 < runes.Count && IsEmoji(EmojiBaseBefore(runes, index)) && IsEmoji(runes[index + 1]);
        if (IsTag(rune.Value))
            return IsInFlagTagRun(runes, index);

        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.Surrogate => false,
            _ => true,
        };
    }

    /// <summary>Letters, digits, punctuation and symbols draw something; spaces and lone marks do not.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (IsBlankFiller(rune.Value))
            return false;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
                or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
                or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol
                or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol => true,
            _ => false,
        };
    }

    // Characters that are letters or symbols by category but draw nothing: fillers used to fake blank names.
    private static bool IsBlankFiller(int value) =>
        value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F or 0x17B4 or 0x17B5 or (>= 0x180B and <= 0x180F);

    private static bool IsVariationSelector(int value) => value is (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0100 and <= 0xE01EF);

    private static bool IsTag(int value) => value is >= 0xE0020 and <= 0xE007F;

    // Emoji are "other symbols" (pictographs, dingbats); ♀ ♂ ⚕ and the like are too.
    private static bool IsEmoji(Rune rune) => Rune.GetUnicodeCategory(rune) == UnicodeCategory.OtherSymbol && !IsBlankFiller(rune.Value);

    // The emoji a joiner follows, past its presentation selector and skin-tone modifier (👩🏽‍🚀, 🏳️‍🌈).
    private static Rune EmojiBaseBefore(List<Rune> runes, int joiner)
    {
        var i = joiner - 1;
        while (i > 0 && (IsVariationSelector(runes[i].Value) || runes[i].Value is >= 0x1F3FB and <= 0x1F3FF))
            i--;
        return runes[i];
    }

    // A subdivision flag: 🏴 then tag letters then the cancel tag (England, Scotland, Wales).
    private static bool IsInFlagTagRun(List<Rune> runes, int index)
    {
        var start = index;
        while (start > 0 && IsTag(runes[start - 1].Value) && runes[start - 1].Value != CancelTag)
            start--;
        if (start == 0 || runes[start - 1].Value != BlackFlag)
            return false;
        var end = index;
        while (end < runes.Count && runes[end].Value != CancelTag)
        {
            if (!IsTag(runes[end].Value))
                return false;
            end++;
        }

        return end < runes.Count && end - start >= 2;
    }

    private static List<Rune> Runes(string text)
    {
        var runes = new List<Rune>(text.Length);
        var index = 0;
        while (index < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out var used) != System.Buffers.OperationStatus.Done)
                throw new DisplayNameValidationException(DisplayNameProblem.Malformed, "The display name is not valid text.");
            runes.Add(rune);
            index += used;
        }

        return runes;
    }
}
