/*
 * Tests how FontLocator questions fc-match, mostly by giving it a small shell script to run
 * instead. FakeFcMatch writes that script and FontFile creates files for it to name. Each test
 * gets its own temporary folder, deleted in Dispose, so logs and fonts do not leak between tests.
 */
using Starwake.Desktop.Text;

namespace Starwake.Desktop.Tests.Text;

/// <summary>
/// The scripts need /bin/sh and Unix file modes. The attribute informs the platform analyser; it
/// does not make xUnit skip the class elsewhere.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("starwake-fc-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A stand-in for fc-match: logs each argument on its own line, then runs <paramref name="body"/>.</summary>
    private string FakeFcMatch(string body)
    {
        string path = Path.Combine(_dir, "fake-fc-match");
        // The log is appended to, so arguments from several runs would pile up in it.
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{_dir}/args.log'; done\n{body}\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private string FontFile(string name)
    {
        string path = Path.Combine(_dir, name);
        // The locator only has to return the path here; no test loads this file as a font.
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    [Fact]
    public void Returns_null_when_fontconfig_is_not_installed()
    {
        Assert.Null(FontLocator.Find("starwake-no-such-fc-match-" + Guid.NewGuid().ToString("N")));
    }

    [Fact]
    public void Finds_a_real_font_file_on_this_system()
    {
        string? path = FontLocator.Find();
        Assert.True(path is not null, "no font found: install fontconfig and fonts-dejavu-core");
        Assert.True(File.Exists(path));
        Assert.Contains(Path.GetExtension(path).ToLowerInvariant(), new[] { ".ttf", ".otf", ".ttc" });
    }

    [Fact]
    public void Passes_each_pattern_as_one_argument_without_a_shell()
    {
        string font = FontFile("Font.ttf");
        string marker = Path.Combine(_dir, "injected");
        string fake = FakeFcMatch($"printf '%s' '{font}'");
        // Run through a shell, either the semicolon or the $(...) would create the marker file.
        string hostile = $"Evil Sans:bold; touch {marker} $(touch {marker})";

        string? found = FontLocator.Find(fake, [hostile]);

        Assert.Equal(font, found);
        // Exactly three lines prove that the pattern, spaces included, arrived as a single
        // argument.
        Assert.Equal(["-f", "%{file}", hostile], File.ReadAllLines(Path.Combine(_dir, "args.log")));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Skips_answers_that_are_missing_or_not_outline_fonts_and_tries_the_next_pattern()
    {
        string good = FontFile("Good.otf");
        FontFile("bitmap.pcf.gz");
        // The pattern is $3 because -f and %{file} come before it. The first answer names a file
        // that was never created, the second an existing file with a bitmap font extension.
        string fake = FakeFcMatch($$"""
            case "$3" in
              one) printf '%s' '{{_dir}}/missing.ttf' ;;
              two) printf '%s' '{{_dir}}/bitmap.pcf.gz' ;;
              three) printf '%s' '{{good}}' ;;
            esac
            """);

        Assert.Equal(good, FontLocator.Find(fake, ["one", "two", "three"]));
        Assert.Null(FontLocator.Find(fake, ["one", "two"]));
    }

    [Fact]
    public void A_failing_fc_match_gives_null()
    {
        string font = FontFile("Font.ttf");
        // The printed path is usable, so only the exit code can cause the null.
        Assert.Null(FontLocator.Find(FakeFcMatch($"printf '%s' '{font}'; exit 1"), ["x"]));
    }

    [Fact]
    public void A_hanging_fc_match_is_stopped_at_the_timeout()
    {
        // It does print a usable font, but only exits much later: the answer must not be waited for.
        string font = FontFile("Font.ttf");
        // With exec, sleep replaces the shell, so stopping the started process stops the sleeper
        // too and leaves no child holding the output open.
        string fake = FakeFcMatch($"printf '%s' '{font}'; exec sleep 30");
        Assert.Null(FontLocator.Find(fake, ["x"], TimeSpan.FromMilliseconds(300)));
    }
}
