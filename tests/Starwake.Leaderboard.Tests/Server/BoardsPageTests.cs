/*
 * Fills a test server with four runs over its HTTP interface and checks the web page that lists
 * them. One test reads the HTML as sent; the other loads it in headless Chromium, checks the
 * resulting DOM and samples screenshots at two sizes. Both use AssertRows, which cuts out one
 * mode's section and compares its rows with the run identifiers collected during setup. The setup
 * order therefore matters: runIds is read by index, and the classic runs are added from best to
 * worst.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Starwake.Leaderboard.Contracts;
using Starwake.Leaderboard.Tests.Support;

namespace Starwake.Leaderboard.Tests.Server;

/// <summary>The boards as a web page, read raw and in a real headless browser at phone and desktop size.</summary>
public sealed partial class BoardsPageTests : IAsyncLifetime
{
    /// <summary>
    /// A display name with markup and an ampersand, which the page must show as text.
    /// </summary>
    private const string Hostile = "<script>alert(1)</b>&Co";
    private TestServer server = null!;
    private readonly List<string> runIds = [];

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(options =>
        {
            options.Verifier = new ToyVerifier();
            options.VerifyWorkers = 2;
        });
        // The sums are 500, 150 and 9 for classic and 77 for freestyle. The indexes used in
        // AssertRows rely on this order.
        await AddRunAsync("Ace Pilot", RunModes.Classic, [200, 200, 100]);
        await AddRunAsync(Hostile, RunModes.Classic, [120, 30]);
        // Without a name the rename is skipped, and the page shows "Unnamed pilot".
        await AddRunAsync(null, RunModes.Classic, [9]);
        await AddRunAsync("Drifter", RunModes.Freestyle, [77]);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task The_page_is_plain_html_with_every_row_and_names_encoded()
    {
        using var answer = await server.Http.GetAsync("/");
        var html = await answer.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType!.MediaType);
        // This policy blocks whatever the page doesn't explicitly allow, scripts included.
        Assert.Contains("default-src 'none'", answer.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        // Holds for the page's own markup as well as for the hostile name.
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/b&gt;&amp;Co", html, StringComparison.Ordinal);
        AssertRows(html);
    }

    [BrowserFact]
    public async Task ChromiumShowsTheRowsAndDrawsAReadablePageOnAPhoneAndADesktop()
    {
        var dom = await HeadlessChromium.DumpDomAsync(server.Address);
        AssertRows(dom);
        Assert.DoesNotContain("<script", dom, StringComparison.OrdinalIgnoreCase);

        using var folder = new TempFolder();
        foreach (var (label, width, height) in new[] { ("phone", 412, 915), ("desktop", 1280, 900) })
        {
            var path = Path.Combine(folder.Path, $"boards-{label}.png");
            await HeadlessChromium.ScreenshotAsync(server.Address, path, width, height);
            // If the variable names an existing folder, the screenshots are also kept there for a
            // person to look at; the temporary folder is deleted at the end.
            if (Environment.GetEnvironmentVariable("STARWAKE_SCREENSHOT_DIR") is { Length: > 0 } keep)
                File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);

            var image = PngImage.Read(await File.ReadAllBytesAsync(path));
            Assert.Equal((width, height), (image.Width, image.Height));
            int background = 0, gold = 0;
            var colours = new HashSet<(byte, byte, byte)>();
            // Steps of two in both directions sample about a quarter of the pixels.
            for (var y = 0; y < height; y += 2)
            {
                for (var x = 0; x < width; x += 2)
                {
                    var pixel = image[x, y];
                    colours.Add(pixel);
                    // Near allows for small differences in how the browser renders the colour.
                    if (Near(pixel, (0x0b, 0x10, 0x26)))
                        background++;
                    if (Near(pixel, (0xff, 0xd4, 0x5c)))
                        gold++;
                }
            }

            // For the desktop size this is 640 × 450 = 288,000, so more than 57,600 samples must
            // be background.
            var sampled = (width / 2) * (height / 2);
            // The page's dark field, the gold of the title and scores, and text in many shades (not a blank or error page).
            Assert.True(background > sampled / 5, $"{label}: {background} of {sampled} pixels are the page's background");
            Assert.True(gold > 200, $"{label}: {gold} gold pixels");
            Assert.True(colours.Count > 50, $"{label}: {colours.Count} colours");
        }
    }

    private void AssertRows(string html)
    {
        var classic = Section(html, RunModes.Classic);
        var rows = RowPattern().Matches(classic).Select(m => (m.Groups["pos"].Value, m.Groups["score"].Value, m.Groups["run"].Value)).ToList();
        // The page counts positions from 1, unlike the client's entries, and comparing the whole
        // list also checks the order and that there are no extra rows.
        Assert.Equal([("1", "500", runIds[0]), ("2", "150", runIds[1]), ("3", "9", runIds[2])], rows);
        Assert.Contains("Ace Pilot", classic, StringComparison.Ordinal);
        Assert.Contains("Unnamed pilot", classic, StringComparison.Ordinal);
        // Dates appear as year, month and day in UTC, and the runs were added just now.
        Assert.Contains(DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), classic, StringComparison.Ordinal);
        var freestyle = Section(html, RunModes.Freestyle);
        Assert.Single(RowPattern().Matches(freestyle));
        Assert.Contains("Drifter", freestyle, StringComparison.Ordinal);
    }

    private static string Section(string html, string mode)
    {
        var start = html.IndexOf($"<section id=\"{mode}\"", StringComparison.Ordinal);
        // Checked before slicing, so a missing section fails with a clear message instead of a
        // range error.
        Assert.True(start >= 0, $"no {mode} section");
        // Ends at the first closing tag after the start, so the page's sections must not be
        // nested.
        return html[start..html.IndexOf("</section>", start, StringComparison.Ordinal)];
    }

    /// <summary>
    /// Each channel may differ by at most 11, so a red of 0x0b (11) matches anything from 0 to 22.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) pixel, (int R, int G, int B) colour) =>
        Math.Abs(pixel.R - colour.R) < 12 && Math.Abs(pixel.G - colour.G) < 12 && Math.Abs(pixel.B - colour.B) < 12;

    /// <summary>
    /// Each call logs in with a new random identifier, so every run belongs to a different player
    /// and gets its own row.
    /// </summary>
    private async Task AddRunAsync(string? name, string mode, int[] inputs)
    {
        using var login = await server.Http.PostAsJsonAsync("v1/login/custom-id",
            new LoginRequest { CustomId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)), CreateAccount = true });
        var ticket = (await login.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.LoginResponse))!.SessionTicket;
        if (name is not null)
        {
            using var rename = new HttpRequestMessage(HttpMethod.Put, "v1/players/me/display-name") { Content = JsonContent.Create(new DisplayNameRequest { DisplayName = name }) };
            rename.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(rename)).StatusCode);
        }

        // The recording is sent as raw bytes, not as JSON.
        using var post = new HttpRequestMessage(HttpMethod.Post, "v1/players/me/runs") { Content = new ByteArrayContent(ToyRecording.Make(mode, inputs)) };
        post.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        post.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        using var answer = await server.Http.SendAsync(post);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Added only after the server accepted the run, so the index in the list matches the order
        // of the calls.
        runIds.Add((await answer.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.RunResponse))!.RunId);
    }

    /// <summary>
    /// The name cell may not contain "&lt;", so a name written without encoding would break the
    /// match. The download attribute is accepted bare, and also with an empty value, which is how a
    /// browser writes it out from the DOM.
    /// </summary>
    [GeneratedRegex("""<tr><td class="pos">(?<pos>\d+)</td><td class="name">[^<]*</td><td class="score">(?<score>[\d,]+)</td><td class="date">[\d-]+</td><td class="run"><a href="/v1/runs/(?<run>[0-9a-f]{32})" download(="")?>""")]
    private static partial Regex RowPattern();
}
