/*
 * Flies each type by setting TestPilot's stick, or leaving it at zero, and judges the motion that
 * results. Pulls and Gusts cross the types with speeds and stick directions or with weather
 * presets, and each row gets a fresh FlightScene. Load factors come from a HandlingProbe that
 * records physics steps during the flight; stall and gust tests sample the aircraft after each 0.1
 * s frame. Measured figures go to the test output before the assertions, so a failing row still
 * reports them.
 */
using Brazenwings.Content;
using Brazenwings.Content.Aircraft;
using Xunit.Abstractions;

namespace Brazenwings.Game.Tests.Flight;

/// <summary>
/// The handling targets over the sixteen types, flown headless by control values: a full pull or push
/// stays within the airframe's load factor at cruise and near the top speed, a stall with the stick
/// neutral drops the nose and regains flying speed, and each weather's gusts leave a hands-off aircraft
/// near wings level.
/// </summary>
[Collection("Engine")]
public class HandlingTests(ITestOutputHelper output)
{
    public enum Speed { Cruise, NearTop }

    /// <summary>
    /// Four rows per type: two speeds, each with the stick at -1 (pull) and at 1 (push).
    /// </summary>
    public static TheoryData<string, Speed, float> Pulls()
    {
        var data = new TheoryData<string, Speed, float>();
        foreach (var t in AircraftTunings.All)
            foreach (var speed in new[] { Speed.Cruise, Speed.NearTop })
                foreach (var stick in new[] { -1f, 1f })
                    data.Add(t.Id, speed, stick);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pulls))]
    public void Full_stick_stays_within_the_structural_load_factor(string id, Speed speed, float stick)
    {
        using var scene = new FlightScene();
        var t = AircraftTunings.For(id);
        var (v, altitude) = speed == Speed.Cruise ? (t.CruiseSpeedMs, t.CruiseAltitudeM) : (t.TopSpeedMs * 0.95f, t.AltTangM);
        var a = scene.AirStart(id, altitude, speed: v, throttle: 1f);
        // Attached after AirStart, so the start-up step is not recorded. It is disposed before the
        // scene, which unhooks it before the engine loop is reset.
        using var probe = new HandlingProbe(a);
        scene.Pilot.StickY = stick;
        scene.Fly(3f);
        var peak = probe.PeakLoadFactor();
        var least = probe.LeastLoadFactor();
        output.WriteLine($"{id} {speed} stick {stick}: load {least:F2}..{peak:F2} g (limits {t.MinLoadG}..{t.MaxLoadG}), speed {a.Velocita:F0}");
        Assert.False(a.Stallo);
        // The reading takes 0.1 s either side; the limiter works on each step's prediction.
        Assert.True(peak <= t.MaxLoadG * 1.03f + 0.1f, $"{peak:F2} g above the limit {t.MaxLoadG}");
        // Scaling a negative limit by 1.03 moves it outward, as the tolerance needs: a limit of -3
        // g accepts readings down to -3.19 g.
        Assert.True(least >= t.MinLoadG * 1.03f - 0.1f, $"{least:F2} g below the push limit {t.MinLoadG}");
        if (stick < 0f)
        {
            // Full stick still pulls hard: to the limit where the stick's rate reaches it.
            var rate = t.TurnRateAt(v) * MathF.PI / 180f;
            // A pull feels 1 g of weight plus speed times turn rate over gravity. At 250 m/s and
            // 10 degrees per second that is 1 + 43.6 / 9.81, about 5.4 g, so the peak has to pass
            // about 4.6 g; a lower MaxLoadG caps the expectation.
            var expected = MathF.Min(t.MaxLoadG, 1f + v * rate / 9.81f);
            Assert.True(peak > 0.85f * expected, $"{peak:F2} g, a full pull should reach about {expected:F2} g");
        }
    }

    [Theory]
    [MemberData(nameof(FlightEnvelopeTests.Types), MemberType = typeof(FlightEnvelopeTests))]
    public void A_hands_off_stall_drops_the_nose_and_regains_flying_speed(string id)
    {
        using var scene = new FlightScene();
        var t = AircraftTunings.For(id);
        // Starts 10 m/s under the tuning's stall speed so that the first frame stalls it; the
        // stick is left at zero throughout.
        var a = scene.AirStart(id, 4000f, speed: t.StallSpeedMs - 10f, throttle: t.CruiseThrottle);
        scene.Fly(0.1f);
        Assert.True(a.Stallo);
        var start = scene.Height;
        float time = 0f, noseDown = 0f;
        // The 30 s cap ends a flight that does not recover. It is longer than the 15 s allowed
        // below, so a slow recovery is reported with its real time.
        while (a.Stallo && time < 30f)
        {
            scene.Fly(0.1f);
            time += 0.1f;
            // Forward has unit length, so its negated y is the sine of the nose-down angle: 0.208
            // is 12 degrees. The clamp below keeps rounding past 1 from turning Asin into NaN.
            noseDown = MathF.Max(noseDown, -a.transform.forward.y);
        }
        var noseDeg = MathF.Asin(Mathf.Clamp(noseDown, -1f, 1f)) * Mathf.Rad2Deg;
        output.WriteLine($"{id}: recovered after {time:F1} s, {start - scene.Height:F0} m lost, nose down {noseDeg:F0}°, speed {a.Velocita:F0}");
        Assert.False(a.Stallo, $"{id} still stalled after {time:F0} s at {a.Velocita:F0} m/s, nose {noseDeg:F0}° down");
        Assert.True(noseDeg > 12f, $"the nose dropped only {noseDeg:F0}°");
        Assert.True(time < 15f, $"{time:F1} s to recover");
        Assert.True(start - scene.Height < 800f, $"{start - scene.Height:F0} m lost");
        Assert.True(a.Velocita > a.StallSpeed + 5f);
    }

    public static TheoryData<string, string> Gusts()
    {
        var data = new TheoryData<string, string>();
        foreach (var t in AircraftTunings.All)
            foreach (var preset in WeatherTemplates.Names)
                data.Add(t.Id, preset);
        return data;
    }

    [Theory]
    [MemberData(nameof(Gusts))]
    public void A_hands_off_aircraft_in_the_weathers_strongest_gusts_stays_near_wings_level(string id, string presetName)
    {
        using var scene = new FlightScene();
        WeatherTemplates.Register();
        var preset = Resources.Load<GameObject>("WeatherSets/" + presetName)!.GetComponent<WeatherSet>()!;
        var t = AircraftTunings.For(id);
        var a = scene.AirStart(id, t.CruiseAltitudeM);
        // Set after AirStart, which zeroes the gust strength; set earlier, it would be lost and
        // the flight would be calm.
        a.rafficaStrength = preset.WindStrenghtMax;
        a.rafficaDuration = preset.WindDurationMax;
        var bank = 0f;
        // Bank to either side counts: a reading of 350 folds to -10 and is stored as 10.
        scene.Fly(60f, () => bank = MathF.Max(bank, MathF.Abs(Mathf.DeltaAngle(0f, a.transform.eulerAngles.z))));
        output.WriteLine($"{id} {presetName}: gusts {preset.WindStrenghtMax}, largest bank {bank:F0}°");
        Assert.True(bank < 30f, $"{id} banked {bank:F0}° hands off in {presetName}");
        Assert.False(a.Stallo);
    }
}
