/*
 * Checks the leaderboard page as a browser renders it, from stored rows to visible cells. The test
 * finds Chromium, starts a LiveServer on a temporary folder, fills its store directly, then loads
 * the page once per screen size in one browser. Each pass checks the headings, row count, number
 * format, escaping and layout before taking a screenshot. CellsAsync reads the rank, name and
 * score of a row as displayed text.
 */
using Microsoft.Playwright;

namespace Nerimo.Server.Tests;

/// <summary>
/// The public page in a real headless Chromium (Debian's, driven by Playwright), on a phone and a
/// desktop. Without Chromium the test skips, unless NERIMO_REQUIRE_BROWSER=1 (CI) makes that a failure.
/// Screenshots go to NERIMO_SCREENSHOT_DIR (default: the temp folder).
/// </summary>
public class PublicBoardPageTests
{
    /// <summary>
    /// NERIMO_CHROMIUM overrides the default path. Skip.If(true) throws, so a path is returned only
    /// when the file exists.
    /// </summary>
    private static string Chromium()
    {
        var path = Environment.GetEnvironmentVariable("NERIMO_CHROMIUM");
        if (string.IsNullOrEmpty(path)) path = "/usr/bin/chromium";
        if (File.Exists(path)) return path;
        if (Environment.GetEnvironmentVariable("NERIMO_REQUIRE_BROWSER") == "1")
            Assert.Fail("no Chromium at " + path + ", and NERIMO_REQUIRE_BROWSER=1 asks for the browser test to run");
        Skip.If(true, "no Chromium at " + path + " (apt-get install chromium)");
        return path;
    }

    [SkippableFact]
    public async Task TheTopHundredReadWellOnAPhoneAndADesktopAndShowNamesAsText()
    {
        // Looked up first, so a skipped run starts no server and creates no folders.
        var chromium = Chromium();
        using var dir = new TempDir();
        await using var server = await LiveServer.StartAsync(dir.Path);
        var store = server.Store;
        // 120 players are more than the page shows, so the count of 100 further down proves the
        // cut.
        for (int i = 0; i < 120; i++)
        {
            var id = i.ToString("x32");
            // Names the API would refuse go straight into the store: the page must show them as text.
            var name = i switch { 0 => "<b>Fett</b> & <i>x</i>", 1 => "Jörg-Ü_2.", 2 => "DROP TABLE players", _ => "Spielerin " + i };
            await store.CreatePlayerAsync(id, name, Secrets.Hash(Secrets.Create())!, 0);
            // Scores fall by 7 per player, which leaves no ties and puts player i at rank i + 1:
            // 10,000, then 9,993, and so on.
            await store.SubmitScoreAsync(ServerFactory.Board, id, 10_000 - i * 7, 1_767_225_600_000 + i);
        }

        using var playwright = await Playwright.CreateAsync();
        // The browser is declared after its profile folder, so it closes before the folder is
        // deleted.
        using var profile = new TempDir();
        await using var browser = await playwright.Chromium.LaunchPersistentContextAsync(profile.Path, new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = new[] { "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" },
        });
        var shots = Environment.GetEnvironmentVariable("NERIMO_SCREENSHOT_DIR") is { Length: > 0 } d ? d : Path.GetTempPath();
        Directory.CreateDirectory(shots);

        // Both sizes share the browser but get a fresh page, sized before loading so the first
        // layout already has the right width.
        foreach (var (label, width, height) in new[] { ("phone", 390, 844), ("desktop", 1280, 900) })
        {
            var page = await browser.NewPageAsync();
            await page.SetViewportSizeAsync(width, height);
            var response = await page.GotoAsync(server.Url.ToString());
            Assert.Equal(200, response!.Status);
            Assert.Equal("Nerimo – Bestenlisten", await page.TitleAsync());
            Assert.Equal("de", await page.GetAttributeAsync("html", "lang"));
            Assert.Equal("Bestenliste", await page.InnerTextAsync("section h2"));

            var rows = page.Locator("tbody tr");
            Assert.Equal(100, await rows.CountAsync());
            // The inner text is what a reader sees: tags showing up literally mean the name was
            // escaped. The dot in 10.000 is German digit grouping.
            Assert.Equal(new[] { "1", "<b>Fett</b> & <i>x</i>", "10.000" }, await CellsAsync(rows.Nth(0)));
            Assert.Equal(new[] { "2", "Jörg-Ü_2.", "9.993" }, await CellsAsync(rows.Nth(1)));
            // Nth counts from zero, so index 99 is the last of the 100 rows.
            Assert.Equal("100", await rows.Nth(99).Locator("td.rank").InnerTextAsync());
            // The other half of the escaping check: no name may have turned into real b or i
            // elements.
            Assert.Equal(0, await page.Locator("tbody b, tbody i").CountAsync());

            // Nothing wider than the screen; the date gives way on a phone.
            Assert.True(await page.EvaluateAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), label + ": the page scrolls sideways");
            Assert.Equal(label == "desktop", await rows.Nth(0).Locator("td.date").IsVisibleAsync());
            // Stored times are milliseconds since the Unix epoch, and player 0's is exactly
            // midnight UTC on this day. Formatting it in a zone west of UTC would show the day
            // before.
            if (label == "desktop") Assert.Equal("01.01.2026", await rows.Nth(0).Locator("td.date").InnerTextAsync());
            // Reached only once the checks for this size have passed; the label keeps the two
            // pictures apart.
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(shots, "nerimo-board-" + label + ".png") });
            await page.CloseAsync();
        }
    }

    /// <summary>
    /// Cells are found by class, not position, so the date column does not matter here.
    /// </summary>
    private static async Task<string[]> CellsAsync(ILocator row) => new[]
    {
        await row.Locator("td.rank").InnerTextAsync(),
        await row.Locator("td.name").InnerTextAsync(),
        await row.Locator("td.score").InnerTextAsync(),
    };
}
