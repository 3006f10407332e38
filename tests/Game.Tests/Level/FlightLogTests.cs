/*
 * Runs each of two free flight scenes for twenty seconds of stepped time and checks the
 * information lines logged meanwhile: none may occur twice, be blank or parse as a number.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class FlightLogTests : FlightHarness
{
    [Theory]
    [InlineData(FreeFlightScene.Name)]
    [InlineData(FreeFlightScene.CockpitName)]
    public void A_free_flight_writes_no_information_line_over_and_over_and_no_bare_numbers(string scene)
    {
        FreeFlightScene.Register();
        SceneManager.LoadScene(scene);
        Fly(20f, 0.05f);
        Assert.Equal(eGameState.PLAYING, Master.GameState);

        List<string> lines;
        // Copied under the list's own lock, so the grouping below works on a snapshot even if
        // something logs meanwhile.
        lock (Logged) lines = Logged.Where(l => l.type == LogType.Log).Select(l => l.message).ToList();
        var repeated = lines.GroupBy(l => l).Where(g => g.Count() > 1).Select(g => $"{g.Key} x{g.Count()}").ToList();
        Assert.True(repeated.Count == 0, "repeated: " + string.Join("; ", repeated));
        Assert.DoesNotContain(lines, l => l.Trim().Length == 0 || double.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _));
    }
}
