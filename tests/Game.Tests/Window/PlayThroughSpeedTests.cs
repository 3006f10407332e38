namespace Brazenwings.Game.Tests.Window;

/// <summary>Past the speed of sound in a free flight over the open sea: the boom is heard once, the picture flies on.</summary>
public class PlayThroughSpeedTests
{
    [WindowFact]
    public void Full_power_in_a_shallow_dive_over_the_open_sea_takes_the_F22_past_the_speed_of_sound_with_one_boom()
    {
        using var game = PlayThrough.Launch("sonic-boom", "--scene freeflight-day --at 30,-145,0,3000 --aircraft F22");
        var first = game.WaitFor("flight", l => l.Str("state") == "PLAYING" && l.Num("frame") > 30, "the F22 flies over the open sea");
        Assert.Equal("F22", first.Str("aircraft"));
        Assert.True(first.Num("speed") < SonicBoom.BoomSpeed, $"already supersonic at the start: {first.GetRawText()}");
        Assert.True(first.Num("ground") < -100, "open sea under the start");

        game.HoldKey("s", () => game.WaitFor("flight", l => l.Num("throttle") > 0.99, "S opens the throttle fully"));
        // A few degrees nose down trades height for the last of the speed.
        game.HoldKey("Up", () => game.WaitFor("flight", l => l.Num("pitch") < -4, "Up lowers the nose"));
        var boom = game.WaitFor("sonicBoom", _ => true, "the boom past the speed of sound", TimeSpan.FromSeconds(150));
        // The trace rounds to a tenth.
        Assert.True(boom.Num("speed") >= SonicBoom.BoomSpeed, boom.GetRawText());
        // Flying on past the speed for 3 s: no second boom, as it re-arms only once the aircraft slows well below.
        Assert.Null(game.TryWaitFor("sonicBoom", _ => true, TimeSpan.FromSeconds(3)));
        var fast = game.WaitFor("flight", _ => true, "the line after the boom");
        Assert.True(fast.Num("speed") > SonicBoom.BoomSpeed && fast.Num("altitude") > 100, $"supersonic and clear of the sea: {fast.GetRawText()}");
        var later = game.WaitFor("flight", l => l.Num("t") > boom.Num("t") + 3, "3 s past the boom");
        Assert.True(later.Num("speed") > SonicBoom.RearmSpeed && later.Str("flightState") == "INVOLO", later.GetRawText());
        game.Checkpoint("supersonic");
    }
}
