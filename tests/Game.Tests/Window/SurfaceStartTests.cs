/*
 * Starts the game's executable headless in carrier, tanker and runway scenes and judges each run
 * by its exit code and output; the parser behind --aircraft is called directly in the test
 * process.
 */
using Brazenwings.Desktop;

namespace Brazenwings.Game.Tests.Window;

/// <summary>The flight start scenes from the real executable, headless.</summary>
public class SurfaceStartTests
{
    [Theory]
    [InlineData("carrier", "F18")]
    [InlineData("carrier-approach", "F14")]
    [InlineData("carrier", "F35")]
    [InlineData("tanker", "A6")]
    [InlineData("runway", "F16")]
    public void The_start_scenes_run_in_the_game_with_the_chosen_aircraft(string scene, string aircraft)
    {
        var (code, output) = GameProcess.Run($"--headless --frames 120 --scene {scene} --aircraft {aircraft}", withoutDisplay: true);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void An_unknown_aircraft_is_refused_with_the_ids_there_are()
    {
        var (code, output) = GameProcess.Run("--headless --frames 1 --scene carrier --aircraft B52", withoutDisplay: true);
        Assert.Equal(DesktopHost.ExitBadArguments, code);
        Assert.Contains("\"B52\"", output);
        // Matches a run of ids in their listed order, so reordering them or putting another id
        // between these three breaks the test.
        Assert.Contains("F18, A6, F14", output);
    }

    [Theory]
    [InlineData("--aircraft f14 --scene carrier", true, "F14")]
    [InlineData("--aircraft", false, "")]
    public void The_aircraft_option_is_read_or_refused(string line, bool ok, string id)
    {
        // The lower-case "f14" must come out as "F14". A bare --aircraft has no value and must be
        // refused with an error that names the option.
        Assert.Equal(ok, DesktopOptions.TryParse(line.Split(' '), out var options, out var error));
        if (ok) Assert.Equal(id, options.Aircraft);
        else Assert.Contains("--aircraft", error);
    }
}
