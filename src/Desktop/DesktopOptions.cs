/*
 * Turns the argument array into an immutable set of options that the host runs with. TryParse
 * starts from the defaults and swaps in a changed copy for each argument, so a repeated option
 * keeps its last value. It stops at the first bad argument with false and a one-line message,
 * which Main prints above the usage text. Rules that involve two options are checked only after
 * the whole array has been read.
 */
using System.Globalization;
using Brazenwings.Game;

namespace Brazenwings.Desktop;

/// <summary>The command line: which scene, with or without a window, how many frames, a screenshot.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        "usage: Brazenwings [--scene NAME] [--headless] [--frames N] [--screenshot FILE.png] [--uncapped] [--size WxH] [--at LAT,LON[,HEADING,ALT]]\n" +
        "  --scene NAME        start this scene (default \"start\")\n" +
        "  --headless          run the engine loop without a window (needs --frames)\n" +
        "  --frames N          stop after N frames\n" +
        "  --screenshot FILE   write a PNG of frame N (needs --frames and a window) and exit\n" +
        "  --uncapped          do not hold the window to 60 frames a second (for measuring)\n" +
        "  --size WxH          window size in pixels (default 1280x720)\n" +
        "  --at LAT,LON[,HEADING,ALT]  where a free flight starts: degrees, heading in degrees, altitude in metres\n" +
        "                      above the sea (default Honolulu, 1500 m above the ground, heading north)";

    public string Scene { get; init; } = "start";
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which the checks at the end of TryParse rely on; a
    /// parsed value is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Uncapped { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool ShowHelp { get; init; }
    /// <summary>The free flight's start point, when given.</summary>
    public FreeFlightStart? At { get; init; }

    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Moves the loop's own index, so a value taken here is not read again as an option. At
            // the end of the array it returns null and each caller turns that into its own error.
            // The next argument is taken as it stands, even if it begins with dashes.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--help" or "-h":
                    // Only sets a flag. Later arguments are still parsed and can still fail; Main
                    // looks at the flag once parsing has succeeded.
                    options = options with { ShowHelp = true };
                    break;
                case "--scene":
                {
                    var name = Next();
                    if (string.IsNullOrWhiteSpace(name)) { error = "--scene needs a scene name"; return false; }
                    options = options with { Scene = name };
                    break;
                }
                case "--frames":
                {
                    var text = Next();
                    // NumberStyles.None takes digits alone, so "+5", "-5" and " 5" fail, as do a
                    // missing value and one too large for an int. Zero parses and is then refused
                    // by the range test.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = "--frames needs a whole number of at least 1";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                }
                case "--screenshot":
                {
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return false; }
                    options = options with { Screenshot = file };
                    break;
                }
                case "--size":
                {
                    var text = Next() ?? "";
                    var parts = text.Split('x');
                    // Exactly two parts around a lower-case x are needed: "1280x720" gives 1280
                    // and 720, while "1280" or "1x2x3" fails on the count. Each side must lie from
                    // 16 to 16384, both included.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 16 || h < 16 || w > 16384 || h > 16384)
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 1280x720";
                        return false;
                    }
                    options = options with { Width = w, Height = h };
                    break;
                }
                case "--at":
                {
                    // FreeFlightStart decides what is well formed; a missing value is passed to it
                    // as empty text.
                    if (!FreeFlightStart.TryParse(Next() ?? "", out var at))
                    {
                        error = "--at needs LAT,LON or LAT,LON,HEADING,ALT in degrees and metres, for example 21.31,-157.93,180";
                        return false;
                    }
                    options = options with { At = at };
                    break;
                }
                default:
                    error = $"unknown argument: {arg}";
                    return false;
            }
        }
        // These checks wait until the loop is done so that order does not matter: "--headless
        // --frames 10" and "--frames 10 --headless" are both accepted.
        if (options.Headless && options.Frames is null) { error = "--headless needs --frames N (there is no window to close)"; return false; }
        if (options.Screenshot is not null && options.Frames is null) { error = "--screenshot needs --frames N"; return false; }
        if (options.Screenshot is not null && options.Headless) { error = "--screenshot needs a window; leave out --headless"; return false; }
        return true;
    }
}
