/*
 * Pins down which display names DisplayNameRules.Normalize accepts, what text it returns for them,
 * and which DisplayNameProblem it reports for the rest. Accepted names come back trimmed and in
 * composed form. Refused ones raise DisplayNameValidationException, and the tests read the broken
 * rule from its Problem. Length runs from 3 to 24 text elements, so several cases pair a small
 * element count with many code units. The tests share no state and call the rules directly,
 * without a store.
 */
using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Tests.Stores;

public sealed class DisplayNameRulesTests
{
    /// <summary>
    /// The second value is the exact text to be stored. "Cafe" plus a combining acute is five code
    /// units and must come back as four, ending in the single composed letter. Three rockets sit on
    /// the lower length limit and the 24 letters on the upper one.
    /// </summary>
    [Theory]
    [InlineData("Ace", "Ace")]
    [InlineData("\t Ace Pilot \u3000", "Ace Pilot")]
    [InlineData("Cafe\u0301", "Caf\u00E9")]
    [InlineData("Ame\u0301lie", "Am\u00E9lie")]
    // q + combining dot has no precomposed form: two code units, one text element.
    [InlineData("q\u0307q\u0307q\u0307", "q\u0307q\u0307q\u0307")]
    [InlineData("\U0001F680\U0001F680\U0001F680", "\U0001F680\U0001F680\U0001F680")]
    // Two regional indicators make one flag: three flags are three characters.
    [InlineData("\U0001F1EB\U0001F1F7\U0001F1EF\U0001F1F5\U0001F1E7\U0001F1F7", "\U0001F1EB\U0001F1F7\U0001F1EF\U0001F1F5\U0001F1E7\U0001F1F7")]
    [InlineData("abcdefghijklmnopqrstuvwx", "abcdefghijklmnopqrstuvwx")]
    [InlineData("\u041F\u0438\u043B\u043E\u0442", "\u041F\u0438\u043B\u043E\u0442")]
    public void ValidNamesAreNormalisedAndTrimmed(string input, string expected)
    {
        Assert.Equal(expected, DisplayNameRules.Normalize(input));
    }

    /// <summary>
    /// Only null counts as Missing. Empty and blank input are real strings that hold no text
    /// elements once trimmed, so they are TooShort.
    /// </summary>
    [Theory]
    [InlineData(null, DisplayNameProblem.Missing)]
    [InlineData("", DisplayNameProblem.TooShort)]
    [InlineData("   ", DisplayNameProblem.TooShort)]
    [InlineData("ab", DisplayNameProblem.TooShort)]
    // Five code units, two text elements.
    [InlineData("e\u0301\u0323\U0001F680", DisplayNameProblem.TooShort)]
    [InlineData("abcdefghijklmnopqrstuvwxy", DisplayNameProblem.TooLong)]
    [InlineData("new\nline", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("nul\0here", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("del\u007Fete", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("c1\u0085ctl", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("zero\u200Bwidth", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\uFEFFbom", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("rtl\u202Eover", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("soft\u00ADhyphen", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("tag\U000E0041s", DisplayNameProblem.ForbiddenCharacter)]
    public void BadNamesAreRefusedWithTheirProblem(string? input, DisplayNameProblem problem)
    {
        var error = Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(input));

        Assert.Equal(problem, error.Problem);
        Assert.Equal("displayName", error.Field);
        // The text of the message is left open, so it can be reworded without touching the tests;
        // Problem and Field are the values that must stay stable.
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    /// <summary>
    /// The number is the count of text elements expected. The family case is one joined emoji, a
    /// space and two letters, which makes 4 although it takes 11 code units. The ideographic space
    /// inside "Ace Pilot" must survive, which a compatibility normalisation would not allow, as it
    /// folds that space into a plain one.
    /// </summary>
    [Theory]
    // Family, rainbow flag, woman astronaut with a skin tone, heart on fire, pirate flag: one character each.
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467 ok", 4)]
    [InlineData("\U0001F3F3\uFE0F\u200D\U0001F308 Ace", 5)]
    [InlineData("\U0001F469\U0001F3FD\u200D\U0001F680 Ace", 5)]
    [InlineData("\u2764\uFE0F\u200D\U0001F525\u2764\uFE0F\u200D\U0001F525\U0001F3F4\u200D\u2620\uFE0F", 3)]
    // England's flag: black flag, tag letters "gbeng", cancel tag.
    [InlineData("\U0001F3F4\U000E0067\U000E0062\U000E0065\U000E006E\U000E0067\U000E007F Ace", 5)]
    // Keycap one: digit, presentation selector, enclosing keycap.
    [InlineData("1\uFE0F\u20E3 up", 4)]
    [InlineData("\uD55C\uAE00\uC774\uB984", 4)]
    [InlineData("\u2813\u280A\u2813", 3)]
    [InlineData("Ace\u3000Pilot", 9)]
    public void EmojiSequencesAndOrdinaryScriptsAreAccepted(string name, int characters)
    {
        var stored = DisplayNameRules.Normalize(name);

        // These inputs are already composed and trimmed, so any difference means that a joiner,
        // selector or tag was lost on the way.
        Assert.Equal(name, stored);
        Assert.Equal(characters, new System.Globalization.StringInfo(stored).LengthInTextElements);
    }

    /// <summary>
    /// The marks-and-spaces case has three text elements, because each space joins the mark after
    /// it. It therefore meets the minimum length and can only fail for having nothing visible.
    /// </summary>
    [Theory]
    // Fillers that draw as blanks: alone, in runs, or hidden beside visible letters.
    [InlineData("\u3164\u3164\u3164", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\u2800\u2800\u2800", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\uFFA0\uFFA0\uFFA0", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\u115F\u1160\u115F", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Ace\u3164", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("A\u034Fce", DisplayNameProblem.ForbiddenCharacter)]
    // Marks and spaces only: three characters, none of them visible.
    [InlineData("\u0300 \u0300 \u0300", DisplayNameProblem.NoVisibleCharacter)]
    // Line and paragraph separators inside the name.
    [InlineData("Ace\u2028Pilot", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Ace\u2029Pilot", DisplayNameProblem.ForbiddenCharacter)]
    // Private use and unassigned code points.
    [InlineData("\uE000Ace", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Ace\U000F0000", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Ace\u0378", DisplayNameProblem.ForbiddenCharacter)]
    // A joiner is allowed only between two emoji.
    [InlineData("A\u200Dc\u200De", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Ace\u200D\U0001F680", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\U0001F680\u200DAce", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\U0001F680\u200D\u200D\U0001F680x", DisplayNameProblem.ForbiddenCharacter)]
    // Variation selectors only after a visible character; tag letters only in a flag.
    [InlineData("\uFE0FAce", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("Ace \uFE0F", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\U0001F3F4\U000E0067\U000E0062 Ace", DisplayNameProblem.ForbiddenCharacter)]
    [InlineData("\U0001F3F4\U000E007F Ace", DisplayNameProblem.ForbiddenCharacter)]
    public void InvisibleAndTextBreakingNamesAreRefused(string name, DisplayNameProblem problem)
    {
        Assert.Equal(problem, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(name)).Problem);
    }

    /// <summary>
    /// Both sides of the upper limit are tried with elements of different sizes. Twenty-four flags
    /// take 96 code units and still pass, while 25 rockets take only 50 and fail.
    /// </summary>
    [Theory]
    [InlineData("\U0001F680", 24, true)]
    [InlineData("\U0001F680", 25, false)]
    [InlineData("\U0001F1EB\U0001F1F7", 24, true)]
    [InlineData("\U0001F1EB\U0001F1F7", 25, false)]
    [InlineData("a\u0301", 24, true)]
    [InlineData("q\u0307", 24, true)]
    [InlineData("q\u0307", 25, false)]
    public void Length_counts_text_elements_not_code_units(string element, int count, bool accepted)
    {
        // Repeating a flag keeps the count right because regional indicators pair up from the
        // start of the run.
        var name = string.Concat(Enumerable.Repeat(element, count));

        if (accepted)
        {
            // The count is taken from the normalised text, so composing "a" with its accent must
            // leave 24 elements, not merge or split any.
            Assert.Equal(count, new System.Globalization.StringInfo(DisplayNameRules.Normalize(name)).LengthInTextElements);
        }
        else
        {
            Assert.Equal(DisplayNameProblem.TooLong, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(name)).Problem);
        }
    }

    /// <summary>
    /// One lone high surrogate and one lone low surrogate. The framework's string.Normalize throws
    /// ArgumentException for such text, but callers must receive the validation exception with
    /// Malformed.
    /// </summary>
    [Theory]
    [InlineData(0xD800)]
    [InlineData(0xDC00)]
    public void Unpaired_surrogates_are_malformed(int surrogate)
    {
        // Built here: test-case data would not carry a lone surrogate intact.
        var name = "half" + (char)surrogate + "pair";

        Assert.Equal(DisplayNameProblem.Malformed, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(name)).Problem);
    }

    [Fact]
    public void A_combining_mark_stack_cannot_bloat_the_stored_name()
    {
        // All 200 marks attach to the "c", so this is only three text elements. TooLong must
        // therefore come from a further bound than the element count, and that bound must still
        // let the 96 code units of 24 flags through.
        var zalgo = "abc" + new string('\u0301', 200);

        Assert.Equal(DisplayNameProblem.TooLong, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(zalgo)).Problem);
    }
}
