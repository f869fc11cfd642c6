using Starwake.Leaderboard.Stores;

namespace Starwake.Leaderboard.Tests.Stores;

public sealed class DisplayNameRulesTests
{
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
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Theory]
    [InlineData("\U0001F680", 24, true)]
    [InlineData("\U0001F680", 25, false)]
    [InlineData("\U0001F1EB\U0001F1F7", 24, true)]
    [InlineData("\U0001F1EB\U0001F1F7", 25, false)]
    [InlineData("a\u0301", 24, true)]
    [InlineData("q\u0307", 24, true)]
    [InlineData("q\u0307", 25, false)]
    public void LengthCountsTextElementsNotCodeUnits(string element, int count, bool accepted)
    {
        var name = string.Concat(Enumerable.Repeat(element, count));

        if (accepted)
        {
            Assert.Equal(count, new System.Globalization.StringInfo(DisplayNameRules.Normalize(name)).LengthInTextElements);
        }
        else
        {
            Assert.Equal(DisplayNameProblem.TooLong, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(name)).Problem);
        }
    }

    [Theory]
    [InlineData(0xD800)]
    [InlineData(0xDC00)]
    public void UnpairedSurrogatesAreMalformed(int surrogate)
    {
        // Built here: test-case data would not carry a lone surrogate intact.
        var name = "half" + (char)surrogate + "pair";

        Assert.Equal(DisplayNameProblem.Malformed, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(name)).Problem);
    }

    [Fact]
    public void ACombiningMarkStackCannotBloatTheStoredName()
    {
        var zalgo = "abc" + new string('\u0301', 200);

        Assert.Equal(DisplayNameProblem.TooLong, Assert.Throws<DisplayNameValidationException>(() => DisplayNameRules.Normalize(zalgo)).Problem);
    }
}
