/*
 * Runs the game's executable as a child process and checks its exit code, output and screenshots,
 * while the command-line parser is tested inside the test process. GameProcess.Run starts the game
 * and waits for it; Screenshot builds on Run, has the game write a PNG and decodes it into a
 * texture. Tests marked WindowFact need a display, and those that pass withoutDisplay take it away
 * from the game. Runs from one test process share a user data folder and an artifact folder.
 */
using System.Diagnostics;
using Brazenwings.Desktop;

namespace Brazenwings.Game.Tests.Window;

/// <summary>
/// A test that needs a display (a desktop or Xvfb). Where there is none it is skipped, except in CI
/// (CI=true), where it runs and fails: CI must never pass by skipping the window tests.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopHost.HasDisplay() && !InCI) Skip = "no display (set DISPLAY, for example under xvfb-run)";
    }

    /// <summary>
    /// Only the word "true" counts, in any letter case. With CI=1 or no variable the window tests
    /// are still skipped where there is no display.
    /// </summary>
    internal static bool InCI => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Fails at once with the reason when a window test runs without a display (in CI).</summary>
    internal static void RequireDisplay() =>
        Assert.True(DesktopHost.HasDisplay(), "CI=true but there is no display: window tests need DISPLAY (run them under xvfb-run)");
}

/// <summary>Runs the game's executable as its own process, as a player would start it.</summary>
internal static class GameProcess
{
    internal static string ArtifactFolder
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "window-artifacts");
            // Does nothing when the folder is already there, so callers can write into the
            // returned path at once.
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// The process id keeps test processes that run at the same time apart. Runs within one test
    /// process share the folder, so what the game stores in one run can be there in the next.
    /// </summary>
    static readonly string UserDataFolder = Path.Combine(Path.GetTempPath(), "brazenwings-window-tests-" + Environment.ProcessId);

    internal static (int exitCode, string output) Run(string arguments, bool withoutDisplay = false, int timeoutSeconds = 60)
    {
        // DesktopHost is compiled into the game's own assembly, so this is the file the dotnet
        // command has to run. It is quoted below because the path may contain spaces.
        var exe = typeof(DesktopHost).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", $"\"{exe}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The game under test keeps its store, service and logs away from the player's own.
        start.Environment["BRAZENWINGS_HOME"] = UserDataFolder;
        if (withoutDisplay)
        {
            // The child starts with a copy of this process's environment, so removing both
            // variables hides an X11 or Wayland display from the game alone.
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        // Both pipes are read while the game runs. If they were read only after the wait, a game
        // that filled a pipe's buffer would block on writing, never exit and run into the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole process tree is ended, so that no child of the game lives on after the
            // test has failed.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s: {arguments}");
        }
        // Result waits for the end of each stream, so the text is complete. Standard error comes
        // after all of standard output, not in the order of time.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    internal static Texture2D Screenshot(string scene, int frames, string file)
    {
        // Comes first so that a CI run without a display fails with this reason and not with the
        // game's exit code.
        WindowFactAttribute.RequireDisplay();
        var path = Path.Combine(ArtifactFolder, file);
        // A picture left by an earlier run could otherwise pass for the new one. If the game
        // writes none, ReadAllBytes now throws. Deleting a missing file is no error.
        File.Delete(path);
        var (code, output) = Run($"--scene {scene} --frames {frames} --screenshot \"{path}\"");
        Assert.True(code == 0, $"exit code {code}: {output}");
        var texture = Texture2D.FromImageBytes(File.ReadAllBytes(path));
        Assert.NotNull(texture);
        return texture!;
    }
}

public class WindowTests
{
    [WindowFact]
    public void The_render_check_scene_shows_sky_above_sea_below()
    {
        var shot = GameProcess.Screenshot("render-check", 5, "render-check.png");
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // Rows count from the bottom: y = 700 is near the top of the picture.
        var sky = shot.GetPixel(640, 700);
        var sea = shot.GetPixel(640, 40);
        Assert.True(sky.b > sky.r && sky.b > 0.5f, $"sky is {sky}");
        Assert.True(sea.b > sea.r, $"sea is {sea}");
    }

    [WindowFact]
    public void The_start_scene_draws_its_first_screen()
    {
        var shot = GameProcess.Screenshot("start", 30, "start.png");
        Assert.Equal((1280, 720), (shot.width, shot.height));
        // The count below drops the low 4 bits of each channel, which leaves 16 levels: 150
        // becomes 9, and nearly equal shades count as one.
        var pixels = shot.GetPixels32();
        // The first screen is a box with a title and buttons over the dark backdrop, not a blank frame.
        Assert.True(pixels.Select(p => (p.r >> 4, p.g >> 4, p.b >> 4)).Distinct().Count() > 20);
        Assert.Contains(pixels, p => p.r > 150 && p.g > 150);
    }

    [WindowFact]
    public void The_render_check_scene_draws_every_kind_of_thing_in_its_place()
    {
        // Writes the same file as the 5-frame test above. That works because xunit runs the tests
        // of one class one after another; in parallel they could delete or overwrite each other's
        // picture.
        var shot = GameProcess.Screenshot("render-check", 20, "render-check.png");
        var sky = shot.GetPixel(400, 690);
        var sea = shot.GetPixel(640, 60);
        Assert.True(sky.b > sky.r, $"sky is {sky}");
        Assert.True(sea.b > sea.r && sea.b < sky.b, $"sea is {sea}");
        var pixels = shot.GetPixels32();
        // Dropping 3 bits leaves 32 levels per channel, finer than in the start screen test, as a
        // scene with shading must give more than 200 different colours.
        Assert.True(pixels.Select(p => (p.r >> 3, p.g >> 3, p.b >> 3)).Distinct().Count() > 200, "the picture is nearly uniform");
        // The red cube, the green slopes of the island and the picture in picture in the top right corner.
        Assert.Contains(pixels, p => p.r > 150 && p.g < 80 && p.b < 80);
        Assert.Contains(pixels, p => p.g > p.r + 30 && p.g > p.b + 30);
        // Two points in one column near the right edge, 110 rows apart. They only have to differ;
        // which colours they have is left open.
        var corner = shot.GetPixel(1250, 560);
        Assert.NotEqual(shot.GetPixel(1250, 450), corner);
    }

    [WindowFact]
    public void Textures_render_targets_read_back_blits_and_image_effects_work_on_the_gpu()
    {
        var (code, output) = GameProcess.Run("--scene render-selftest --frames 30");
        // Written before the asserts, so the report is in the artifact folder even when the test
        // fails.
        File.WriteAllText(Path.Combine(GameProcess.ArtifactFolder, "render-selftest.txt"), output);
        Assert.True(code == 0, output);
        Assert.Contains("all checks hold", output);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_code_3()
    {
        // Without --headless the game wants a window, so the missing display must end the run even
        // though a frame count is given.
        var (code, output) = GameProcess.Run("--frames 1", withoutDisplay: true);
        Assert.Equal(DesktopHost.ExitNoDisplay, code);
        Assert.Contains("No display", output);
    }

    [Fact]
    public void Headless_the_loop_runs_its_frames_and_exits_cleanly()
    {
        var (code, output) = GameProcess.Run("--headless --frames 30 --scene render-check", withoutDisplay: true);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_its_name_and_the_names_there_are()
    {
        var (code, output) = GameProcess.Run("--headless --frames 1 --scene nowhere", withoutDisplay: true);
        Assert.Equal(DesktopHost.ExitBadArguments, code);
        Assert.Contains("\"nowhere\"", output);
        // The text after the introduction is split and compared as whole names. A plain search for
        // "freeflight" would also be satisfied by "freeflight-day". Splitting at the full stop
        // frees the last name from it.
        var list = output[(output.IndexOf("The scenes are: ", StringComparison.Ordinal) + "The scenes are: ".Length)..];
        foreach (var scene in new[] { "start", "freeflight", "freeflight-day", "freeflight-cockpit", "showcase", "uidemo", "render-check" })
            Assert.Contains(scene, list.Split([", ", ".", "\n"], StringSplitOptions.TrimEntries));
    }
}

public class DesktopOptionsTests
{
    /// <summary>
    /// With no --scene the result is "start". The refused rows show that --headless and
    /// --screenshot each need a frame count and cannot be combined, and that a frame count of 0 is
    /// not accepted.
    /// </summary>
    [Theory]
    [InlineData("", true, "start")]
    [InlineData("--scene showcase --frames 3", true, "showcase")]
    [InlineData("--headless --frames 10", true, "start")]
    [InlineData("--screenshot a.png --frames 2", true, "start")]
    [InlineData("--headless", false, "")]
    [InlineData("--screenshot a.png", false, "")]
    [InlineData("--screenshot a.png --frames 2 --headless", false, "")]
    [InlineData("--frames 0", false, "")]
    [InlineData("--frames x", false, "")]
    [InlineData("--scene", false, "")]
    [InlineData("--size 640x", false, "")]
    [InlineData("--colour blue", false, "")]
    public void The_command_line_is_read_or_refused_with_a_reason(string line, bool ok, string scene)
    {
        // Removing empty entries turns the empty line into no arguments at all; a plain split
        // would pass one empty string.
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ok, DesktopOptions.TryParse(args, out var options, out var error));
        if (ok) Assert.Equal(scene, options.Scene);
        else Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// A heading of -90 comes back as 270. Latitude 91, longitude 190 and altitude -5 are out of
    /// range, and fewer than two or more than four parts are refused.
    /// </summary>
    [Theory]
    [InlineData("21.31,-157.93", true, 21.31f, -157.93f, 0f, -1f)]
    [InlineData("21.31,-157.93,180", true, 21.31f, -157.93f, 180f, -1f)]
    [InlineData("46.5,8.0,-90,3000", true, 46.5f, 8f, 270f, 3000f)]
    [InlineData("91,0", false, 0f, 0f, 0f, 0f)]
    [InlineData("10,190", false, 0f, 0f, 0f, 0f)]
    [InlineData("10", false, 0f, 0f, 0f, 0f)]
    [InlineData("10,20,30,-5", false, 0f, 0f, 0f, 0f)]
    [InlineData("10,twenty", false, 0f, 0f, 0f, 0f)]
    [InlineData("1,2,3,4,5", false, 0f, 0f, 0f, 0f)]
    public void A_free_flight_start_point_is_read_from_the_command_line(string at, bool ok, float lat, float lon, float heading, float alt)
    {
        Assert.Equal(ok, DesktopOptions.TryParse(["--scene", "freeflight-day", "--at", at], out var o, out var error));
        if (!ok)
        {
            Assert.Contains("--at", error);
            return;
        }
        // An expected altitude of -1 in the rows means that none was given and becomes null here,
        // so a missing altitude must not be read as 0.
        Assert.Equal(new FreeFlightStart(lat, lon, heading, alt < 0f ? null : alt), o.At);
    }

    [Fact]
    public void Size_and_cap_options_are_read()
    {
        Assert.True(DesktopOptions.TryParse(["--size", "800x600", "--uncapped"], out var o, out _));
        Assert.Equal((800, 600, true), (o.Width, o.Height, o.Uncapped));
    }
}
