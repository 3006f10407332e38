/*
 * Plays the same home folder through two starts of the game against one local HTTP server. Player
 * builds the setup action that PlayThrough.Launch runs on a home folder: the first start gets
 * preferences written from scratch, the second a copy of the folder the first one left. The order
 * matters, since the first game must have quit before its folder is copied, and the copy must
 * exist before the second launch. The server outlives both games, so its request list at the end
 * counts the fetches of both starts together.
 */
using System.Globalization;
using System.Text;
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// The periphery round trip, played from outside against a real HTTP host on 127.0.0.1 that serves the
/// house-ad text, the more-games list, the banner picture and an icon: the banner on the intro, the text
/// fetched on home, More games and an entry's link; the next start shows the house ad once and reads the
/// banner from its cache.
/// </summary>
public class PlayThroughPeripheryTests
{
    /// <summary>
    /// With copyFrom null the folder gets a fresh set of preferences. Otherwise the copied files
    /// are left as the earlier run stored them and no value is set, so what the second start shows
    /// comes from the first. The finally block calls Reset(null) even when a write throws, so the
    /// static PlayerPrefs does not stay on this folder for later tests.
    /// </summary>
    static Action<string> Player(string host, string? copyFrom = null) => folder =>
    {
        if (copyFrom is not null) CopyTree(copyFrom, folder);
        PlayerPrefs.Reset(folder);
        try
        {
            if (copyFrom is null)
            {
                PlayerPrefs.SetString("LastDownloadConfig", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));
                PlayerPrefs.SetInt("IntroPlayed", 3);
                PlayerPrefs.SetInt("AdsConsent", 1);
                PlayerPrefs.SetString("DetailLevel", "Details Low");
                // What the remote configuration would have stored.
                PlayerPrefs.SetString("BASE_DOMAIN", host);
                // Two parts joined by a semicolon: the address a click leads to, then the picture
                // to fetch. The test reads the first part back as the banner's target and finds
                // the second as the request /files/banner.png.
                PlayerPrefs.SetString("Remote_Banner", "https://promo.example/spring?from=intro;" + host + "banner.png");
                PlayerPrefs.SetString("MoreGamesAddress", host);
            }
            PlayerPrefs.Save();
        }
        finally { PlayerPrefs.Reset(null); }
    };

    static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            // Tests the path relative to the source, so trace.txt at the top is left out while
            // sub/trace.txt is copied. The second game's folder thus starts without the first
            // one's trace.
            if (rel.StartsWith("trace", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, rel);
            // File.Copy does not create folders, so the target's folder is made first; for one
            // that exists this does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [WindowFact]
    public void Periphery_round_trip()
    {
        using var server = new FileServer();
        var host = server.BaseAddress;
        server.Reply("/files/banner.png", FileServer.Png(640, 100, bands: 8));
        server.Reply("/files/ship.png", FileServer.Png(72, 72, bands: 3));
        server.Reply("/files/ads_google.txt", Encoding.UTF8.GetBytes(
            "spring-1\ntitle_english=Deep Fleet\ndescription_english=Command a carrier group in the open sea\n" +
            "url=https://apps.example/fleet?id=7&from=ad\nicon=" + host + "ship.png\n"));
        // One game per line: icon, title, description and address, parted by semicolons. The two
        // lines must give exactly two entries, so the closing line break may not count as a third.
        server.Reply("/files/more_google.txt", Encoding.UTF8.GetBytes(
            host + "ship.png;Deep Fleet;Command a carrier group in the open sea;https://apps.example/fleet?id=7\n" +
            "radar;Radar Watch;Track every contact over the ocean;https://apps.example/radar\n"));
        // The process id keeps test processes running side by side out of each other's folder; a
        // leftover under a reused id is deleted next.
        string saved = Path.Combine(Path.GetTempPath(), "brazenwings-periphery-home-" + Environment.ProcessId);
        if (Directory.Exists(saved)) Directory.Delete(saved, true);
        try
        {
            using (var game = PlayThrough.Launch("periphery", "", Player(host)))
            {
                game.WaitFor("scene", l => l.Str("scene") == "intro", "the intro");
                var banner = game.WaitFor("banner", "the served banner on the intro");
                Assert.Equal("https://promo.example/spring?from=intro", banner.Str("target"));
                game.Checkpoint("intro-banner");
                PlayThroughFrontEndTests.PastInterstitial(game, "view", l => l.Str("view") == "UIHome", "the home view");
                game.WaitFor("housead", l => l.Str("fetched") == "spring-1", "the house-ad text is fetched");

                game.Click("BtnMoreGames");
                game.WaitFor("view", l => l.Str("view") == "Moregames", "the more-games view");
                game.WaitFor("moregames", l => l.Num("entries") == 2, "both games listed");
                game.Checkpoint("moregames", settled: true);
                game.Click("Deep Fleet");
                game.WaitFor("url", l => l.Str("url") == "https://apps.example/fleet?id=7", "the entry's address opens");
                game.Tap("Escape");
                game.WaitFor("view", l => l.Str("view") == "UIHome", "back home");

                game.Tap("Escape");
                game.WaitFor("view", l => l.Str("view") == "UIMessageBox", "the exit box");
                game.Tap("Return");
                Assert.Equal(0, game.WaitForExit("the exit box quits"));
                // Copied only after the exit, when the game can no longer write to its files, and
                // while game is still in scope.
                CopyTree(game.Home, saved);
            }

            using (var game = PlayThrough.Launch("periphery-again", "", Player(host, saved)))
            {
                game.WaitFor("banner", "the cached banner on the intro");
                PlayThroughFrontEndTests.PastInterstitial(game, "view", l => l.Str("view") == "UITolvekAds", "the house ad");
                game.WaitFor("housead", l => l.Str("title") == "Deep Fleet", "the house ad's title");
                game.Checkpoint("housead", settled: true);
                game.Click("BtnNext");
                game.WaitFor("scene", l => l.Str("scene") == "menu", "the menu after the house ad");
                game.WaitFor("view", l => l.Str("view") == "UIHome", "home");
            }
            // The second start read the banner from its cache.
            Assert.Single(server.Requests, r => r == "/files/banner.png");
            // One request over both starts means the second showed Deep Fleet from the text
            // fetched during the first.
            Assert.Single(server.Requests, r => r == "/files/ads_google.txt");
        }
        finally
        {
            // If the test fails before the copy was made, Delete throws
            // DirectoryNotFoundException, which is an IOException; swallowing it lets the real
            // failure surface.
            try { Directory.Delete(saved, true); } catch (IOException) { }
        }
    }
}
