using System.Text.Json;

namespace Brazenwings.Game.Tests.Window;

/// <summary>The combat range flown from the keyboard: a ground target picked and locked, a guided missile, the kill scored, then shot down idle.</summary>
public class PlayThroughCombatRangeTests
{
    // The flak gun 6 km out, 3.7 km short of the missile site: locked and fired on from some 4 km in the dive, the
    // aircraft is still beyond the site's reach, and the kill lands well before the site has locked on and fired.
    const string Ground = "GUN1";

    /// <summary>Holds Down, flares going, until the nose is above the horizon; false when shot down first.</summary>
    static bool PullOut(PlayThrough game) => game.HoldKey("Down", () =>
    {
        for (int i = 0; i < 50; i++)
        {
            game.Tap("q");
            if (game.TryWaitFor("flight", l => l.Num("pitch") > 0 || l.Str("state") != "PLAYING", TimeSpan.FromSeconds(0.4)) is { } line)
                return line.Str("state") == "PLAYING";
        }
        return false;
    });

    static int[]? CameraRect(JsonElement line) => line.TryGetProperty("targetCamera", out var c) && c.ValueKind == JsonValueKind.Array
        ? [.. c.EnumerateArray().Select(v => v.GetInt32())] : null;

    /// <summary>
    /// While the missile flies the target camera draws inside its frame: the screenshot of the missile in flight is
    /// checked there. A shot that missed the picture counts only when the trace says the camera had moved or gone off
    /// by then; the shot is taken again.
    /// </summary>
    static void TargetCameraShowsTheTarget(PlayThrough game, string picked)
    {
        for (int attempt = 0; ; attempt++)
        {
            var before = game.WaitFor("flight", l => l.Str("missileTarget") == picked && CameraRect(l) is not null,
                "the target camera draws while the missile flies");
            var rect = CameraRect(before)!;
            var file = game.Checkpoint("missile");
            if (InsetFault(file, rect) is not { } fault) return;
            var after = game.WaitFor("flight", l => l.Num("frame") > before.Num("frame"), "a flight line after the screenshot");
            if (!fault.StartsWith(Inconclusive, StringComparison.Ordinal))
                Assert.False(CameraRect(after)?.SequenceEqual(rect) ?? false, fault);
            Assert.True(attempt < 4, "no screenshot of the target camera could be checked: " + fault);
        }
    }

    /// <summary>
    /// The inside of the frame is the camera's grey picture of the scene, not the world seen through an outline:
    /// grey where the view around the frame is coloured, and not one flat colour. Null when it is, else what is wrong.
    /// </summary>
    const string Inconclusive = "inconclusive";

    static string? InsetFault(string file, int[] rect)
    {
        var shot = Texture2D.FromImageBytes(File.ReadAllBytes(file), file) ?? throw new InvalidOperationException("unreadable " + file);
        // Trace rectangles count from the top, texture rows from the bottom; a few pixels in from the edges.
        int x0 = rect[0] + 3, x1 = rect[0] + rect[2] - 3, top = rect[1] + 3, bottom = rect[1] + rect[3] - 3;
        var inside = new List<Color32>();
        for (int y = top; y < bottom; y++)
            for (int x = x0; x < x1; x++) inside.Add(shot.GetPixel32(x, shot.height - 1 - y));
        var around = new List<Color32>();
        for (int x = x0; x < x1; x++)
            foreach (int y in new[] { rect[1] - 14, rect[1] + rect[3] + 14 })
                if (y >= 0 && y < shot.height) around.Add(shot.GetPixel32(x, shot.height - 1 - y));

        static int Chroma(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));
        double greyInside = inside.Count(c => Chroma(c) <= 12) / (double)inside.Count;
        double greyAround = around.Count(c => Chroma(c) <= 12) / (double)around.Count;
        // Cloud all round the frame is grey too: that shot cannot tell the picture from the world.
        if (greyAround >= 0.5) return Inconclusive + $" ({greyAround:P0} of the view around the frame is grey)";
        if (greyInside <= 0.9) return $"only {greyInside:P0} of the inset {string.Join(",", rect)} is the camera's grey picture";
        // A far sea under haze is a gentle grey, but still many levels of it: a camera that drew only its clear
        // colour would give one or two.
        int levels = inside.Select(c => (c.r + c.g + c.b) / 3).Distinct().Count();
        return levels >= 10 ? null : $"the inset is one flat grey ({levels} levels)";
    }

    [WindowFact]
    public void A_ground_target_is_locked_hit_and_scored_and_the_idle_pilot_is_shot_down()
    {
        using var game = PlayThrough.Launch("combat-range", "--scene freeflight-combat");
        game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Bool("combat") && l.Str("weapon") != "" && l.Num("frame") > 10,
            "the range starts in combat mode with the loadout mounted");
        game.HoldKey("space", () => game.WaitFor("flight", l => l.Bool("firing"), "Space fires the gun"));
        game.WaitFor("flight", l => !l.Bool("firing"), "releasing Space stops the gun");
        game.Checkpoint("pylons");

        // The ground missile ready before the run in, so it leaves the moment the target is locked.
        game.Tap("e");
        game.WaitFor("flight", l => l.Bool("weaponGround"), "E selects a ground missile");

        // R walks the waypoints until it is picked, each press as soon as the last has shown: the aircraft closes
        // on the range all the while.
        string picked = game.WaitFor("flight", "a flight line").Str("radarWaypoint");
        for (int i = 0; i < 40 && picked != Ground; i++)
        {
            string before = picked;
            game.Tap("r");
            picked = game.WaitFor("flight", l => l.Str("radarWaypoint") != before, "R moves the waypoint").Str("radarWaypoint");
        }
        Assert.True(picked == Ground, "R never reached the flak gun");

        // Nose down steeply onto it (some 45 degrees below the horizon by then): once on screen the radar holds
        // the pilot's pick, not the fighter ahead. The dive also passes under the F16 that comes head on.
        game.HoldKey("Up", () => game.WaitFor("flight", l => l.Num("pitch") < -28, "Up pushes the nose down"));
        game.WaitFor("flight", l => l.Str("radarTarget") == picked && l.Num("targetDistance") < 4800,
            "the picked target is locked in the dive within the missile's reach");
        game.Checkpoint("lock");
        game.Tap("space");
        game.WaitFor("flight", l => l.Str("missileTarget") == picked, "a guided missile flies at the target");
        TargetCameraShowsTheTarget(game, picked);
        Assert.True(PullOut(game), "Down with flares going did not bring the aircraft out of the dive");

        // While it flies the site's own missile is on its way: Q again and again keeps flares burning to decoy it
        // (the dispenser takes a press only once it has re-armed).
        JsonElement? scored = null;
        bool decoyed = false;
        for (int i = 0; i < 150 && scored is null; i++)
        {
            game.Tap("q");
            scored = game.TryWaitFor("flight", l =>
            {
                decoyed |= l.Bool("flares");
                return l.Num("score") > 0 || l.Str("state") != "PLAYING";
            }, TimeSpan.FromSeconds(0.4));
        }
        Assert.True(decoyed, "Q never put the decoy up");
        Assert.NotNull(scored);
        Assert.Equal("PLAYING", scored.Value.Str("state"));
        Assert.True(scored.Value.Num("score") > 0);
        game.Checkpoint("explosion");

        // Hands off: the rest of the range finds the aircraft and shoots it down.
        game.WaitFor("flight", l => l.Num("lamp") == 3, "the threat lamp turns red", TimeSpan.FromSeconds(120));
        var down = game.WaitFor("flight", l => l.Str("state") == "GAMEOVER", "shot down while idle", TimeSpan.FromSeconds(180));
        Assert.Matches("^(F16|CHP|GUN|SHP|SAM|ECA|STI|TNK)", down.Str("destroyedBy"));
    }
}
