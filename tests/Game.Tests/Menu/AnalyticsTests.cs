/*
 * Sends design events through the static TAnalytics and checks that the file and the subscribers
 * get the same names in the same order. The folder override and the started state are shared by
 * the whole process, so the test resets the state first and clears the override at the end, even
 * when an assertion fails.
 */
using System.Text.Json;

namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class AnalyticsTests : MenuTestBase
{
    [Fact]
    public void Design_events_land_as_json_lines_in_the_user_data_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bw-analytics-" + Guid.NewGuid().ToString("N"));
        AnalyticsFile.folderOverride = folder;
        // Any start scene loaded earlier in this process already started them.
        TAnalytics.ResetForTests();
        try
        {
            var seen = new List<string>();
            Action<string> watch = seen.Add;
            TAnalytics.onDesignEvent += watch;
            Child("Analytics").AddComponent<TAnalytics>();
            // A second component must not start analytics again: the log may hold just one start
            // line.
            Child("Analytics2").AddComponent<TAnalytics>();
            TAnalytics.DesignEvents(TAnalytics.Events.Ad.EVENT_NAME, "game_end", TAnalytics.Events.Ad.DISPLAYED);
            // The null part is left out and the others are joined by colons, giving SETTINGS:Music
            // "on":1, with the quotes intact after the JSON round trip.
            TAnalytics.DesignEvents("SETTINGS", "Music \"on\"", null, "1");
            TAnalytics.onDesignEvent -= watch;
            Assert.True(TAnalytics.Flush());
            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            var names = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString() ?? "").ToArray();
            Assert.Equal(new[] { "AD:game_end:Displayed", "SETTINGS:Music \"on\":1" }, names);
            Assert.Equal(names, seen);
            Assert.True(TAnalytics.IsStarted);
            Assert.Single(Logged, l => l.message.Contains("analytics started"));
        }
        finally
        {
            AnalyticsFile.folderOverride = null;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
