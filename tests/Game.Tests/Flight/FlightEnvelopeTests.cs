/*
 * Flies each aircraft type in its own FlightScene, once at cruise throttle and once at full
 * throttle, and compares the result with the figures in its AircraftTuning. Types supplies one row
 * per tuning, so a new tuning is tested without edits here.
 */
using Brazenwings.Content.Aircraft;
using Xunit.Abstractions;

namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class FlightEnvelopeTests(ITestOutputHelper output)
{
    public static TheoryData<string> Types()
    {
        var data = new TheoryData<string>();
        foreach (var t in AircraftTunings.All) data.Add(t.Id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Cruise_throttle_holds_altitude_and_speed(string id)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, AircraftTunings.For(id).CruiseAltitudeM);
        var start = scene.Height;
        float low = start, high = start;
        // Extremes are taken after each 0.1 s frame, so a climb or dive that has been corrected by
        // the end of the minute still fails the 30 m band.
        scene.Fly(60f, () => { low = MathF.Min(low, scene.Height); high = MathF.Max(high, scene.Height); });
        output.WriteLine($"{id}: height {low:F1}..{high:F1} from {start}, speed {a.Velocita:F1} (cruise {scene.Tuning.CruiseSpeedMs}), stalled {a.Stallo}");
        Assert.False(a.Stallo);
        Assert.InRange(low, start - 30f, start + 30f);
        Assert.InRange(high, start - 30f, start + 30f);
        Assert.InRange(a.Velocita, scene.Tuning.CruiseSpeedMs * 0.97f, scene.Tuning.CruiseSpeedMs * 1.03f);
    }

    [Theory]
    [MemberData(nameof(Types))]
    public void Full_throttle_reaches_the_top_speed_and_no_further(string id)
    {
        using var scene = new FlightScene();
        var t = AircraftTunings.For(id);
        // Starting at 85% of top speed makes the aircraft accelerate to its limit; the running
        // maximum then catches an overshoot that the final speed would hide.
        var a = scene.AirStart(id, t.AltTangM, speed: t.TopSpeedMs * 0.85f, throttle: 1f);
        var fastest = 0f;
        scene.Fly(150f, () => fastest = MathF.Max(fastest, a.Velocita));
        output.WriteLine($"{id}: fastest {fastest:F1} m/s, now {a.Velocita:F1}, top {t.TopSpeedMs:F1}, height {scene.Height:F0}");
        Assert.InRange(a.Velocita, t.TopSpeedMs * 0.97f, t.TopSpeedMs * 1.01f);
        Assert.True(fastest <= t.TopSpeedMs * 1.01f, $"{fastest} above the top speed {t.TopSpeedMs}");
    }
}
