/*
 * Checks the pure functions that turn semicolon-separated table text into cities and airports,
 * plus the distance and area-code lookups. Valid lines must come back in order while a bad line is
 * dropped with a warning naming the table and line number, so one broken row never costs the rest.
 * Parsing is run with the current culture set to French, where a comma is the decimal sign, to
 * prove the result does not depend on the machine. Tests that change the culture or add a log sink
 * undo it in a finally block.
 */
using System.Globalization;

namespace Brazenwings.Game.Tests.World;

/// <summary>Distance, world areas and table lines: pure functions.</summary>
public class MngMainTests
{
    /// <summary>
    /// The expected lengths follow from the radius: one degree is 6371 * pi / 180 = 111.19 km, and
    /// half a turn is 6371 * pi = about 20015 km. Tolerances widen with distance because the inputs
    /// are floats.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 111.19f, 0.05f)]
    [InlineData(10f, 20f, 10f, 20f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 180f, 20015f, 2f)]
    [InlineData(40.64f, -73.78f, 51.47f, -0.45f, 5540f, 15f)]
    public void Distance_is_the_haversine_on_a_6371_km_sphere(float lat1, float lon1, float lat2, float lon2, float km, float tolerance) =>
        Assert.InRange(MngMain.Distance(lat1, lon1, lat2, lon2), km - tolerance, km + tolerance);

    /// <summary>
    /// The lookup takes text, not a number, so null, empty, a letter and the two-character "10"
    /// must all give an empty name instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("0", "Artic")]
    [InlineData("3", "Atlantic Oceano")]
    [InlineData("5", "America")]
    [InlineData("9", "Africa")]
    [InlineData("10", "")]
    [InlineData("", "")]
    [InlineData("a", "")]
    [InlineData(null, "")]
    public void World_area_codes_name_the_ten_areas_and_nothing_else(string? code, string expected) =>
        Assert.Equal(expected, MngMain.GetWorldArea(code));

    [Fact]
    public void Table_lines_read_the_same_under_any_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            // A parse that used the current culture would not accept the points in these numbers.
            var city = MngCity.Parse("2643743;London;51.50853;-0.12574;8961989");
            Assert.Equal(("London", 51.50853f, -0.12574f, 8961989), (city.Name, city.Latitude, city.Longitude, city.Population));
            // The ninth field, "extra", must be ignored, not make the line invalid.
            var airport = MngAirport.Parse("32349;KJFK;John F. Kennedy International Airport;40.639447;-73.779317;NA;US;New York;extra");
            Assert.Equal((32349, "KJFK", "John F. Kennedy International Airport", 40.639447f, -73.779317f, "NA", "US", "New York"),
                (airport.id, airport.Ident, airport.Name, airport.Latitude, airport.Longitude, airport.Continent, airport.Country, airport.City));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_short_or_broken_line_is_skipped_and_the_rest_still_loads()
    {
        string text = "1;Alpha;1.5;2.5;100\n2;Beta;3.5\n\n3;Gamma;x;4.5;300\n4;Delta;5.5;6.5;400\n";
        var cities = MngMain.ParseTable("Data/Cities", text, MngCity.Parse);
        Assert.Equal(["Alpha", "Delta"], cities.Select(c => c.Name));
    }

    [Theory]
    [InlineData("Data/Cities", "2;Beta;1,5;2.5;100")]          // a decimal comma
    [InlineData("Data/Cities", "2;Beta;1.5;2.5;1,234")]        // a thousands separator
    [InlineData("Data/Cities", "2;Beta;1,234.5;2.5;100")]
    [InlineData("Data/Cities", "2;Beta;NaN;2.5;100")]
    [InlineData("Data/Cities", "2;Beta;1.5;Infinity;100")]
    [InlineData("Data/Cities", "2;Beta;1e40;2.5;100")]          // past a float: infinite
    [InlineData("Data/Cities", "2;Beta;90.5;2.5;100")]
    [InlineData("Data/Cities", "2;Beta;1.5;-180.01;100")]
    [InlineData("Data/Cities", "2;Beta;1.5;2.5;-3")]
    [InlineData("Data/Airports", "2;BBBB;Beta Field;-Infinity;2.5;EU;FR;Beta")]
    [InlineData("Data/Airports", "2;BBBB;Beta Field;1.5;200;EU;FR;Beta")]
    [InlineData("Data/Airports", "2,000;BBBB;Beta Field;1.5;2.5;EU;FR;Beta")]
    [InlineData("Data/Airports", "2;BBBB;Beta Field;1.5;2,5;EU;FR;Beta")]
    public void A_number_in_the_wrong_form_or_off_the_globe_is_refused_with_its_line_under_any_culture(string table, string badLine)
    {
        // The good lines sit exactly on the limits, -90/-180 and 90/180, which shows that the
        // range check includes its ends.
        var (first, last) = table == "Data/Cities"
            ? ("1;Alpha;-90;-180;100", "3;Gamma;90;180;300")
            : ("1;AAAA;Alpha Field;-90;-180;EU;FR;Alpha", "3;CCCC;Gamma Field;90;180;EU;FR;Gamma");
        var text = first + "\r\n" + badLine + "\r\n" + last + "\r\n";
        var warnings = new List<string>();
        Debug.LogSink sink = (type, message, _) => { if (type == LogType.Warning) warnings.Add(message); };
        var saved = CultureInfo.CurrentCulture;
        Debug.AddSink(sink);
        try
        {
            // A culture whose decimal point is the comma and whose thousands separator is a space.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            // For airports the compared value is the last field, so a carriage return left over
            // from the line ending would show up here.
            var names = table == "Data/Cities"
                ? MngMain.ParseTable(table, text, MngCity.Parse).Select(c => c.Name)
                : MngMain.ParseTable(table, text, MngAirport.Parse).Select(a => a.City);
            Assert.Equal(["Alpha", "Gamma"], names);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            Debug.RemoveSink(sink);
        }
        Assert.Contains(warnings, w => w.StartsWith(table + " line 2 skipped", StringComparison.Ordinal));
    }
}
