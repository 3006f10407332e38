/*
 * Checks how a weather record turns a code into an icon and a text, how it reads a
 * semicolon-separated line, and how the sun's zenith angle picks day or night pictures. The record
 * keeps its angle in solarZenith: a preset value is used as it stands, while the starting 999
 * makes the first sprite request compute one. ComputeSolarZenith is then compared with two
 * separate calculations, SeriesZenith and NoaaZenith, over the dates and places that ZenithCases
 * supplies. Both helpers take degrees and a UTC time.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.World;

public class WeatherTests
{
    /// <summary>
    /// The rows probe range edges and the gaps between ranges: 232 still has a text, while 233
    /// falls back to "01" with "no data". The icon alone doesn't reveal a fallback, since 800, 900
    /// and 962 have texts of their own with the same "01".
    /// </summary>
    [Theory]
    [InlineData(800, "01", "sky is clear")]
    [InlineData(199, "01", "no data")]
    [InlineData(200, "11", "thunderstorm with light rain")]
    [InlineData(202, "11", "thunderstorm with heavy rain")]
    [InlineData(203, "01", "no data")]
    [InlineData(209, "01", "no data")]
    [InlineData(210, "11", "light thunderstorm")]
    [InlineData(212, "11", "heavy thunderstorm")]
    [InlineData(213, "01", "no data")]
    [InlineData(220, "01", "no data")]
    [InlineData(221, "11", "ragged thunderstorm")]
    [InlineData(222, "01", "no data")]
    [InlineData(229, "01", "no data")]
    [InlineData(230, "11", "thunderstorm with light drizzle")]
    [InlineData(232, "11", "thunderstorm with heavy drizzle")]
    [InlineData(233, "01", "no data")]
    [InlineData(299, "01", "no data")]
    [InlineData(300, "09", "light intensity drizzle")]
    [InlineData(302, "09", "heavy intensity drizzle")]
    [InlineData(303, "01", "no data")]
    [InlineData(309, "01", "no data")]
    [InlineData(310, "09", "light intensity drizzle rain")]
    [InlineData(314, "09", "heavy shower rain and drizzle")]
    [InlineData(315, "01", "no data")]
    [InlineData(320, "01", "no data")]
    [InlineData(321, "09", "shower drizzle")]
    [InlineData(322, "01", "no data")]
    [InlineData(499, "01", "no data")]
    [InlineData(500, "10", "light rain")]
    [InlineData(504, "10", "extreme rain")]
    [InlineData(505, "01", "no data")]
    [InlineData(510, "01", "no data")]
    [InlineData(511, "13", "freezing rain")]
    [InlineData(512, "01", "no data")]
    [InlineData(519, "01", "no data")]
    [InlineData(520, "09", "light intensity shower rain")]
    [InlineData(522, "09", "heavy intensity shower rain")]
    [InlineData(523, "01", "no data")]
    [InlineData(530, "01", "no data")]
    [InlineData(531, "09", "ragged shower rain")]
    [InlineData(532, "01", "no data")]
    [InlineData(599, "01", "no data")]
    [InlineData(600, "13", "light snow")]
    [InlineData(602, "13", "heavy snow")]
    [InlineData(603, "01", "no data")]
    [InlineData(610, "01", "no data")]
    [InlineData(611, "13", "sleet")]
    [InlineData(612, "13", "shower sleet")]
    [InlineData(613, "01", "no data")]
    [InlineData(614, "01", "no data")]
    [InlineData(615, "13", "light rain and snow")]
    [InlineData(616, "13", "rain and snow")]
    [InlineData(617, "01", "no data")]
    [InlineData(619, "01", "no data")]
    [InlineData(620, "13", "light shower snow")]
    [InlineData(622, "13", "heavy shower snow")]
    [InlineData(623, "01", "no data")]
    [InlineData(700, "01", "no data")]
    [InlineData(701, "50", "mist")]
    [InlineData(702, "01", "no data")]
    [InlineData(710, "01", "no data")]
    [InlineData(711, "50", "smoke")]
    [InlineData(721, "50", "haze")]
    [InlineData(731, "50", "sand/dust whirls")]
    [InlineData(741, "50", "fog")]
    [InlineData(751, "50", "sand")]
    [InlineData(761, "50", "dust")]
    [InlineData(762, "50", "volcanic ash")]
    [InlineData(763, "01", "no data")]
    [InlineData(771, "50", "squalls")]
    [InlineData(781, "50", "tornado")]
    [InlineData(782, "01", "no data")]
    [InlineData(799, "01", "no data")]
    [InlineData(801, "02", "few clouds")]
    [InlineData(802, "03", "scattered clouds")]
    [InlineData(803, "04", "broken clouds")]
    [InlineData(804, "04", "overcast clouds")]
    [InlineData(805, "01", "no data")]
    [InlineData(899, "01", "no data")]
    [InlineData(900, "01", "tornado")]
    [InlineData(906, "01", "hail")]
    [InlineData(907, "01", "no data")]
    [InlineData(949, "01", "no data")]
    [InlineData(950, "01", "Setting")]
    [InlineData(957, "01", "high wind, near gale")]
    [InlineData(962, "01", "hurricane")]
    [InlineData(963, "01", "no data")]
    [InlineData(0, "01", "no data")]
    [InlineData(-800, "01", "no data")]
    public void Every_code_has_its_icon_and_description_and_the_codes_around_each_range_fall_back(int code, string icon, string description)
    {
        var weather = new MngWeather { WeatherCode = code };
        Assert.Equal((icon, description), (weather.WeatherIcon, weather.WeatherDescription));
    }

    /// <summary>
    /// A bad field is skipped without stopping the ones after it: "1,300" is refused and the
    /// temperature keeps its starting 293, yet the wind behind it is still read as 2. Exponents are
    /// accepted for the direction (1e2 gives 100), but the code must be a whole number, so 80.5
    /// leaves it at 800. Fields past the sixth are ignored.
    /// </summary>
    [Theory]
    [InlineData("KJFK;300;5.5;270;75;500", 26.85f, 5.5f, 270f, 75f, 500)]
    [InlineData("KJFK;273.15;0;0;0;800", 0f, 0f, 0f, 0f, 800)]
    [InlineData("KJFK;1,300;2", 293f, 2f, 0f, 30f, 800)]
    [InlineData("KJFK;250", -23.15f, 0f, 0f, 30f, 800)]
    [InlineData("KJFK;;;;;", 293f, 0f, 0f, 30f, 800)]
    [InlineData("KJFK;x;y;1e2;z;80.5", 293f, 0f, 100f, 30f, 800)]
    [InlineData("KJFK;280;3;90;40;701;extra;fields", 6.85f, 3f, 90f, 40f, 701)]
    [InlineData("", 293f, 0f, 0f, 30f, 800)]
    [InlineData(null, 293f, 0f, 0f, 30f, 800)]
    public void Decode_reads_kelvin_wind_clouds_and_code_and_leaves_missing_or_bad_fields_as_they_were(
        string? line, float celsius, float wind, float direction, float clouds, int code)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German number rules swap point and comma, so a parser that followed the current
            // culture would misread "273.15" and would accept "1,300" as 1.3.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var weather = new MngWeather();
            weather.Decode(line);
            // Subtracting 273.15 from 300 in single precision need not land exactly on 26.85f,
            // hence the comparison to three decimals.
            Assert.Equal(celsius, weather.Temperature, 3);
            Assert.Equal((wind, direction, clouds, code), (weather.Wind, weather.WindDirection, weather.Clouds, weather.WeatherCode));
            // The leading "KJFK" is passed over: decoding must not store it in Ident.
            Assert.Equal("", weather.Ident);
        }
        finally
        {
            // Restored even when an assertion throws, so that code running later in this context
            // doesn't inherit German formatting.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Two limits are pinned from both sides. Pictures switch from d to n at 100 degrees, with 99.9
    /// still a day picture; the time name goes from DAY to DAWN at 80 and to NIGHT at 100. Codes
    /// 802, 211 and 741 have one picture without a suffix, whatever the angle.
    /// </summary>
    [Theory]
    [InlineData(800, 99.9f, "weathericon01d", "DAWN")]
    [InlineData(800, 100f, "weathericon01n", "NIGHT")]
    [InlineData(801, 20f, "weathericon02d", "DAY")]
    [InlineData(801, 150f, "weathericon02n", "NIGHT")]
    [InlineData(500, 79.9f, "weathericon10d", "DAY")]
    [InlineData(500, 80f, "weathericon10d", "DAWN")]
    [InlineData(802, 20f, "weathericon03", "DAY")]
    [InlineData(802, 120f, "weathericon03", "NIGHT")]
    [InlineData(211, 120f, "weathericon11", "NIGHT")]
    [InlineData(741, 0f, "weathericon50", "DAY")]
    public void Clear_few_clouds_and_rain_have_day_and_night_pictures_and_the_time_of_day_follows_the_zenith_angle(
        int code, float zenith, string sprite, string timeKey)
    {
        // Presetting the angle keeps the clock and the coordinates out of the result; the last
        // assertion confirms that neither call replaced it.
        var weather = new MngWeather { WeatherCode = code, solarZenith = zenith };
        Assert.Equal(sprite, weather.GetMeteoSpriteName(45f, 9f));
        // The expected name goes through the same lookup, so the test depends on the key and not
        // on the language loaded.
        Assert.Equal(Localization.Get(timeKey), weather.GetTimeName(45f, 9f));
        Assert.Equal(zenith, weather.solarZenith);
    }

    [Fact]
    public void The_zenith_angle_is_computed_on_the_first_call_for_now_and_kept()
    {
        var weather = new MngWeather();
        Assert.Equal(999f, weather.solarZenith);
        // Taken just before the record reads the clock itself. The sun moves at most about a
        // quarter of a degree per minute, so the half degree allowed below covers roughly two
        // minutes between the two readings.
        var before = SolarZenith.ComputeSolarZenith(45f, 9f, DateTime.UtcNow);
        var sprite = weather.GetMeteoSpriteName(45f, 9f);
        var computed = weather.solarZenith;
        Assert.InRange(computed, before - 0.5f, before + 0.5f);
        // The test runs at any hour, so the expected picture is derived from the angle found. The
        // "01" comes from the record's starting code, 800.
        Assert.Equal(computed < 100f ? "weathericon01d" : "weathericon01n", sprite);
        // This is the point opposite 45, 9 on the globe, where the angle would be 180 minus the
        // first one. A recomputation would therefore show up, except with the sun near the
        // horizon.
        weather.GetTimeName(-45f, -171f);
        Assert.Equal(computed, weather.solarZenith);
    }

    /// <summary>
    /// Day zero starts at midnight on 1 January 2000, not at noon, and earlier dates go negative.
    /// For 29 February 2024 at 21:00, 8766 days lead up to the new year, 59 more to the date, and
    /// 21/24 adds 0.875.
    /// </summary>
    [Theory]
    [InlineData(2000, 1, 1, 0, 0.0)]
    [InlineData(2000, 1, 1, 12, 0.5)]
    [InlineData(2000, 1, 1, 18, 0.75)]
    [InlineData(2000, 2, 29, 6, 59.25)]
    [InlineData(2000, 3, 1, 0, 60.0)]
    [InlineData(2024, 2, 29, 21, 8825.875)]
    [InlineData(1999, 12, 31, 0, -1.0)]
    public void ConvertToJulian2000_counts_days_from_the_J2000_day_number_with_the_hour_as_a_fraction(int y, int m, int d, int h, double days) =>
        Assert.Equal(days, SolarZenith.ConvertToJulian2000(new DateTime(y, m, d, h, 0, 0, DateTimeKind.Utc)), 9);

    /// <summary>
    /// Yields 16 moments × 8 latitudes × 2 longitudes = 256 cases. The moments crowd around year
    /// ends, leap days, solstices and equinoxes, where day counting or the declination is most
    /// easily wrong.
    /// </summary>
    public static TheoryData<string, float, float> ZenithCases()
    {
        var data = new TheoryData<string, float, float>();
        string[] moments =
        [
            "2020-03-20T03:50:00", "2020-06-20T21:44:00", "2020-12-31T23:59:30", "2021-01-01T00:00:30",
            "2022-09-23T01:04:00", "2023-12-22T03:27:00", "2024-02-29T12:00:00", "2024-03-01T00:10:00",
            "2024-12-31T23:30:00", "2025-06-21T02:42:00", "2027-07-15T17:20:00", "2029-11-02T08:05:10",
            "2031-03-20T20:41:00", "2033-09-22T16:51:00", "2035-12-22T01:31:00", "2035-12-31T23:59:59",
        ];
        float[] latitudes = [-78f, -51.5f, -23.44f, 0f, 23.44f, 40.7f, 66.56f, 78f];
        float[] longitudes = [-180f, -122.4f, -45f, 0f, 12.5f, 77.2f, 139.7f, 180f];
        var i = 0;
        foreach (var m in moments)
            foreach (var lat in latitudes)
            {
                // Two longitudes per date and latitude, walking through the list.
                data.Add(m, lat, longitudes[i++ % longitudes.Length]);
                // i has already moved on, so this longitude lies four places after the first:
                // indexes 0 and 4, then 1 and 5. With eight latitudes and eight longitudes the
                // pattern restarts at each moment, so a latitude keeps its pair; changing either
                // list's length shifts that.
                data.Add(m, lat, longitudes[(i + 3) % longitudes.Length]);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(ZenithCases))]
    public void The_zenith_angle_follows_its_series_closely_and_the_full_NOAA_calculator_within_three_quarters_of_a_degree(
        string moment, float latitude, float longitude)
    {
        // The text has no zone and parses as Unspecified. SpecifyKind sets the kind without moving
        // the clock digits, so all three calculations see the same moment.
        var utc = DateTime.SpecifyKind(DateTime.Parse(moment, CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var zenith = SolarZenith.ComputeSolarZenith(latitude, longitude, utc);
        // The narrow band is for rounding differences against the double-precision series; a
        // changed coefficient or time term should fall outside it.
        Assert.InRange(zenith, SeriesZenith(latitude, longitude, utc) - 0.01, SeriesZenith(latitude, longitude, utc) + 0.01);
        var full = NoaaZenith(latitude, longitude, utc);
        // The wider band leaves room for the series' fixed 365-day year, which drifts against the
        // real orbit between leap years.
        Assert.InRange(zenith, full - 0.75, full + 0.75);
    }

    [Fact]
    public void A_local_time_is_taken_as_the_same_moment_in_UTC()
    {
        // ToLocalTime changes the digits but not the instant. Exact equality therefore requires
        // conversion to UTC before the hour or day of year is read.
        var utc = new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        Assert.Equal(SolarZenith.ComputeSolarZenith(10f, 20f, utc), SolarZenith.ComputeSolarZenith(10f, 20f, utc.ToLocalTime()));
    }

    const double Rad = Math.PI / 180.0;

    /// <summary>The general solar position series in double precision, 365-day year.</summary>
    static double SeriesZenith(double lat, double lon, DateTime utc)
    {
        // Year angle in radians, zero at noon on 1 January. Minutes are left out here and enter
        // only through the solar time below.
        var g = 2 * Math.PI / 365 * (utc.DayOfYear - 1 + (utc.Hour - 12) / 24.0);
        var decl = 0.006918 - 0.399912 * Math.Cos(g) + 0.070257 * Math.Sin(g) - 0.006758 * Math.Cos(2 * g)
            + 0.000907 * Math.Sin(2 * g) - 0.002697 * Math.Cos(3 * g) + 0.00148 * Math.Sin(3 * g);
        // Equation of time in minutes: 229.18 is 1440 / 2π, which turns radians into minutes of a
        // day.
        var eq = 229.18 * (0.000075 + 0.001868 * Math.Cos(g) - 0.032077 * Math.Sin(g) - 0.014615 * Math.Cos(2 * g) - 0.040849 * Math.Sin(2 * g));
        // Each degree east adds 4 minutes (1440 / 360). The sum may leave the range 0 to 1440
        // without harm, because the hour angle is used only inside a cosine.
        var tst = utc.Hour * 60 + utc.Minute + utc.Second / 60.0 + eq + 4 * lon;
        var ha = tst / 4 - 180;
        return Math.Acos(Math.Sin(lat * Rad) * Math.Sin(decl) + Math.Cos(lat * Rad) * Math.Cos(decl) * Math.Cos(ha * Rad)) / Rad;
    }

    /// <summary>NOAA's full solar calculator (Meeus' low-accuracy sun): apparent longitude, corrected obliquity,
    /// equation of time from the orbit's eccentricity; no refraction.</summary>
    static double NoaaZenith(double lat, double lon, DateTime utc)
    {
        // Subtracting dates ignores their Kind, so the argument must already be UTC. Days count
        // from noon here, unlike in ConvertToJulian2000.
        var jd = (utc - new DateTime(2000, 1, 1, 12, 0, 0, DateTimeKind.Utc)).TotalDays + 2451545.0;
        var t = (jd - 2451545.0) / 36525.0;
        var l0 = (280.46646 + t * (36000.76983 + t * 0.0003032)) % 360.0;
        var m = 357.52911 + t * (35999.05029 - 0.0001537 * t);
        var e = 0.016708634 - t * (0.000042037 + 0.0000001267 * t);
        var c = Math.Sin(m * Rad) * (1.914602 - t * (0.004817 + 0.000014 * t)) + Math.Sin(2 * m * Rad) * (0.019993 - 0.000101 * t)
            + Math.Sin(3 * m * Rad) * 0.000289;
        var trueLong = l0 + c;
        var omega = 125.04 - 1934.136 * t;
        var appLong = trueLong - 0.00569 - 0.00478 * Math.Sin(omega * Rad);
        // Nested degrees, minutes and seconds of arc: at t = 0 this is 23° 26′ 21.448″, about
        // 23.4393 degrees.
        var meanObliq = 23 + (26 + (21.448 - t * (46.815 + t * (0.00059 - t * 0.001813))) / 60) / 60;
        var obliq = meanObliq + 0.00256 * Math.Cos(omega * Rad);
        var decl = Math.Asin(Math.Sin(obliq * Rad) * Math.Sin(appLong * Rad));
        var y = Math.Pow(Math.Tan(obliq * Rad / 2), 2);
        // The bracket is in radians; dividing by Rad gives degrees, and 4 turns those into
        // minutes.
        var eqTime = 4 / Rad * (y * Math.Sin(2 * l0 * Rad) - 2 * e * Math.Sin(m * Rad) + 4 * e * y * Math.Sin(m * Rad) * Math.Cos(2 * l0 * Rad)
            - 0.5 * y * y * Math.Sin(4 * l0 * Rad) - 1.25 * e * e * Math.Sin(2 * m * Rad));
        var minutes = utc.TimeOfDay.TotalMinutes;
        // In C# the remainder keeps the sign of its left side, so a second step is needed: -710
        // stays -710, then becomes 730, giving an hour angle of 2.5 degrees.
        var tst = ((minutes + eqTime + 4 * lon) % 1440 + 1440) % 1440;
        var ha = tst / 4 < 0 ? tst / 4 + 180 : tst / 4 - 180;
        var cosZ = Math.Sin(lat * Rad) * Math.Sin(decl) + Math.Cos(lat * Rad) * Math.Cos(decl) * Math.Cos(ha * Rad);
        // Rounding can push the cosine slightly past 1 or -1, where Acos returns NaN and the range
        // check could not pass.
        return Math.Acos(Math.Clamp(cosZ, -1, 1)) / Rad;
    }
}
