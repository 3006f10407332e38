/*
 * Classifies a point in degrees by a chain of boxes in which the first match wins, so the order of
 * the tests is part of the result. LandArea and SeaArea answer for land and water separately, and
 * Continent refines LandArea, splitting the polar cap by longitude and America by latitude and
 * longitude.
 */
namespace Brazenwings.Tools.WorldBuilder;

/// <summary>Coarse geography by latitude and longitude boxes: world-area codes and continent codes.</summary>
internal static class Regions
{
    public const string Artic = "0", Pacific = "1", Antartica = "2", Atlantic = "3", Indian = "4",
        America = "5", Europe = "6", Asia = "7", Australia = "8", Africa = "9";

    public static string LandArea(double lat, double lon)
    {
        if (lat >= 66.5) return Artic;
        if (lat <= -60) return Antartica;
        if (lon < -25 && lon >= -170) return America;
        // Tested before the Pacific, so New Zealand at -41, 174 lands here although its longitude
        // is beyond 160.
        if (lon >= 110 && lat <= -10 || lon >= 130 && lat <= 0) return Australia;
        if (lon >= 160 || lon < -170) return Pacific;
        // Tested before Europe, whose box overlaps from 35 to 37.5 degrees: Tunis at 36.8, 10.2 is
        // Africa. The exclusion leaves Arabia to Asia, as with Riyadh at 24.7, 46.7.
        if (lat < 37.5 && lon >= -25 && lon < 52 && !(lon >= 34 && lat >= 12)) return Africa;
        if (lat >= 35 && lon >= -25 && lon < 30 || lat >= 44 && lon >= 30 && lon < 60) return Europe;
        return Asia;
    }

    public static string SeaArea(double lat, double lon)
    {
        if (lat >= 66.5) return Artic;
        if (lat <= -60) return Antartica;
        if (lat >= 30 && lat < 48 && lon >= 45 && lon < 56) return Asia; // the Caspian
        if (lat >= 30 && lat < 48 && lon >= -6 && lon < 42) return Atlantic; // Mediterranean and Black Sea
        // The two exclusions cut off the ocean side of Central America: 15, -90 falls through to
        // the Pacific.
        if (lat > 8 && lon >= -100 && lon < -70 && !(lat < 18 && lon < -84) && !(lat < 10 && lon < -77)) return Atlantic; // Gulf and Caribbean
        // South of the equator the strip from -70 to -67 is the Pacific coast, as at -20, -70.
        if (lon >= -70 && lon < 20) return lat > 0 || lon >= -67 ? Atlantic : Pacific;
        if (lon >= 20 && lon < 147 && lat < 30)
        {
            if (lon >= 100 && lat > -8) return Pacific; // the seas of south-east Asia
            if (lon >= 130 && lat > -30) return Pacific;
            return Indian;
        }
        if (lon >= 20 && lon < 100 && lat >= 30) return Asia;
        return Pacific;
    }

    /// <summary>Continent code of an airport, in the two-letter form of the airport tables.</summary>
    public static string Continent(double lat, double lon) => LandArea(lat, lon) switch
    {
        Artic => lon < -25 && lon >= -170 ? "NA" : lon >= -25 && lon < 60 ? "EU" : "AS",
        Antartica => "AN",
        America => lat > 12.5 || lat > 7 && lon < -77 ? "NA" : "SA",
        Australia or Pacific => "OC",
        Africa => "AF",
        Europe => "EU",
        _ => "AS",
    };
}
