/*
 * Holds the fixed list of theatres that scenarios are set in, with fallback positions for their
 * home airports. A Theatre names its airport only by ident; WorldTables.Airport turns that into a
 * position, from the packaged table if there is one and otherwise from KnownAirports. Its cities
 * are reference points, which WorldTables.City replaces with the nearest table entry when a city
 * table is loaded. ScenarioFactory picks one city by index and uses the sea point for the carrier
 * and ships.
 */
namespace Brazenwings.Tools.ScenarioBuilder;

/// <summary>
/// Positions are decimal degrees, north and east positive, so Sydney has a negative latitude and
/// Los Angeles a negative longitude. The same record serves airports, cities and sea points, and
/// latitude comes before longitude throughout. The name is not just a label: a city's name goes
/// into the scenario title, and the name of the centre goes into the message when no spot for a
/// target is found.
/// </summary>
internal sealed record Place(string Name, double Lat, double Lon);

/// <summary>
/// A place to fight over: a home airport, nearby cities where ground targets stand, and, on a coast,
/// a patch of open sea at least 20 km from land for the carrier and ships.
/// </summary>
internal sealed record Theatre(string Airport, Place? Sea, Place[] Cities);

/// <summary>
/// A theatre added to All also needs its ident in KnownAirports, or Campaign returns null for it
/// whenever the airport table is absent. The lookup is ordinal, so the case of the ident must match
/// exactly. Once an airport table is loaded, KnownAirports is not consulted at all, not even for an
/// ident which that table lacks.
/// </summary>
internal static class Theatres
{
    // Reference points of the home airports, used when the packaged airport table is not there yet.
    public static readonly Dictionary<string, Place> KnownAirports = new(StringComparer.Ordinal)
    {
        ["KNPA"] = new("Pensacola Naval Air Station", 30.3527, -87.3186),
        ["KVPS"] = new("Eglin Air Force Base", 30.4832, -86.5254),
        ["KJFK"] = new("John F Kennedy International Airport", 40.6398, -73.7789),
        ["KNKX"] = new("Miramar Marine Corps Air Station", 32.8684, -117.1427),
        ["KLAX"] = new("Los Angeles International Airport", 33.9425, -118.4081),
        ["KSEA"] = new("Seattle Tacoma International Airport", 47.4490, -122.3093),
        ["PANC"] = new("Ted Stevens Anchorage International Airport", 61.1744, -149.9961),
        ["PHNL"] = new("Daniel K Inouye International Airport", 21.3187, -157.9225),
        ["CYYZ"] = new("Toronto Pearson International Airport", 43.6772, -79.6306),
        ["MMMX"] = new("Mexico City International Airport", 19.4363, -99.0721),
        ["SBGR"] = new("Guarulhos International Airport", -23.4356, -46.4731),
        ["SAEZ"] = new("Ministro Pistarini International Airport", -34.8222, -58.5358),
        ["LIPX"] = new("Villafranca Airport", 45.3957, 10.8885),
        ["LIRN"] = new("Naples International Airport", 40.8860, 14.2908),
        ["LICZ"] = new("Sigonella Naval Air Station", 37.4017, 14.9224),
        ["LIRF"] = new("Leonardo da Vinci Fiumicino Airport", 41.8003, 12.2389),
        ["EGLL"] = new("London Heathrow Airport", 51.4706, -0.4619),
        ["LFPG"] = new("Paris Charles de Gaulle Airport", 49.0097, 2.5479),
        ["EDDF"] = new("Frankfurt am Main Airport", 50.0333, 8.5706),
        ["LEMD"] = new("Adolfo Suarez Madrid Barajas Airport", 40.4719, -3.5626),
        ["LGAV"] = new("Athens International Airport", 37.9364, 23.9445),
        ["LTBA"] = new("Istanbul Ataturk Airport", 40.9769, 28.8146),
        ["ENGM"] = new("Oslo Gardermoen Airport", 60.1939, 11.1004),
        ["UUEE"] = new("Sheremetyevo International Airport", 55.9726, 37.4146),
        ["OMDB"] = new("Dubai International Airport", 25.2528, 55.3644),
        ["OERK"] = new("King Khalid International Airport", 24.9576, 46.6988),
        ["HECA"] = new("Cairo International Airport", 30.1219, 31.4056),
        ["FAOR"] = new("O R Tambo International Airport", -26.1392, 28.2460),
        ["HKJK"] = new("Jomo Kenyatta International Airport", -1.3192, 36.9278),
        ["DNMM"] = new("Murtala Muhammed International Airport", 6.5774, 3.3212),
        ["RJTT"] = new("Tokyo Haneda International Airport", 35.5523, 139.7798),
        ["RKSI"] = new("Incheon International Airport", 37.4691, 126.4510),
        ["VHHH"] = new("Hong Kong International Airport", 22.3080, 113.9185),
        ["VIDP"] = new("Indira Gandhi International Airport", 28.5665, 77.1031),
        ["WSSS"] = new("Singapore Changi Airport", 1.3502, 103.9940),
        ["YSSY"] = new("Sydney Kingsford Smith International Airport", -33.9461, 151.1772),
        ["YPDN"] = new("Darwin International Airport", -12.4147, 130.8769),
        ["NZAA"] = new("Auckland International Airport", -37.0082, 174.7850),
    };

    /// <summary>
    /// Every sea point gets the same name, so a failed ship placement reports a place near "sea"
    /// without telling which theatre it was; the scenario title in Campaign's warning supplies
    /// that.
    /// </summary>
    static Place S(double lat, double lon) => new("sea", lat, lon);
    /// <summary>
    /// Takes its arguments in the order of the Place constructor. When a city table is loaded, the
    /// coordinates matter more than the name: WorldTables.City searches by distance alone and
    /// returns the table's own name and position, so a point 30 km or more from every table city
    /// yields no scenario.
    /// </summary>
    static Place C(string name, double lat, double lon) => new(name, lat, lon);

    /// <summary>
    /// The order of cities counts, because Campaign takes index % Cities.Length: index 4 gives
    /// Mobile for KNPA, which has three cities, but Anchorage for PANC, which has two. Reordering
    /// or adding cities therefore moves existing indexes to other cities while their scenario IDs,
    /// made from tag and index, stay the same. Each list needs at least one city, or that remainder
    /// divides by zero. A null sea rules out carrier starts and SHP targets; a given one must still
    /// pass the 6 km check in ScenarioFactory.Checked when height files are present.
    /// </summary>
    public static readonly Theatre[] All =
    [
        new("KNPA", S(29.90, -87.20), [C("Pensacola", 30.4213, -87.2169), C("Mobile", 30.6944, -88.0431), C("Crestview", 30.7621, -86.5705)]),
        new("KJFK", S(40.20, -73.20), [C("Newark", 40.7357, -74.1724), C("Bridgeport", 41.1865, -73.1952), C("New Haven", 41.3083, -72.9279)]),
        new("KNKX", S(32.60, -117.60), [C("San Diego", 32.7157, -117.1611), C("Tijuana", 32.5149, -117.0382), C("Escondido", 33.1192, -117.0864)]),
        new("KLAX", S(33.60, -118.70), [C("Los Angeles", 34.0522, -118.2437), C("Long Beach", 33.7701, -118.1937), C("Riverside", 33.9533, -117.3962)]),
        new("KSEA", null, [C("Seattle", 47.6062, -122.3321), C("Tacoma", 47.2529, -122.4443), C("Everett", 47.9790, -122.2021)]),
        new("PANC", null, [C("Anchorage", 61.2181, -149.9003), C("Wasilla", 61.5814, -149.4394)]),
        new("PHNL", S(21.00, -158.00), [C("Honolulu", 21.3069, -157.8583), C("Kailua", 21.4022, -157.7394)]),
        new("CYYZ", null, [C("Toronto", 43.6532, -79.3832), C("Hamilton", 43.2557, -79.8711)]),
        new("MMMX", null, [C("Mexico City", 19.4326, -99.1332), C("Puebla", 19.0414, -98.2063), C("Toluca", 19.2826, -99.6557)]),
        new("SBGR", S(-24.30, -46.00), [C("Sao Paulo", -23.5505, -46.6333), C("Santos", -23.9608, -46.3336), C("Campinas", -22.9099, -47.0626)]),
        new("SAEZ", null, [C("Buenos Aires", -34.6037, -58.3816), C("La Plata", -34.9205, -57.9536)]),
        new("LIRN", S(40.55, 13.95), [C("Naples", 40.8518, 14.2681), C("Caserta", 41.0747, 14.3324), C("Salerno", 40.6824, 14.7681)]),
        new("LIPX", null, [C("Verona", 45.4384, 10.9916), C("Mantua", 45.1564, 10.7914), C("Brescia", 45.5416, 10.2118), C("Vicenza", 45.5455, 11.5354)]),
        new("LICZ", S(37.20, 15.50), [C("Catania", 37.5079, 15.0830), C("Syracuse", 37.0755, 15.2866), C("Ragusa", 36.9269, 14.7255)]),
        new("LIRF", S(41.50, 11.90), [C("Rome", 41.9028, 12.4964), C("Latina", 41.4676, 12.9037), C("Viterbo", 42.4207, 12.1077)]),
        new("EGLL", null, [C("London", 51.5074, -0.1278), C("Reading", 51.4543, -0.9781), C("Oxford", 51.7520, -1.2577)]),
        new("LFPG", null, [C("Paris", 48.8566, 2.3522), C("Reims", 49.2583, 4.0317), C("Amiens", 49.8941, 2.2958)]),
        new("EDDF", null, [C("Frankfurt am Main", 50.1109, 8.6821), C("Mainz", 49.9929, 8.2473), C("Darmstadt", 49.8728, 8.6512)]),
        new("LEMD", null, [C("Madrid", 40.4168, -3.7038), C("Toledo", 39.8628, -4.0273), C("Guadalajara", 40.6333, -3.1667)]),
        new("LGAV", S(37.55, 24.05), [C("Athens", 37.9838, 23.7275), C("Piraeus", 37.9420, 23.6465), C("Corinth", 37.9386, 22.9322)]),
        new("LTBA", S(40.75, 28.50), [C("Istanbul", 41.0082, 28.9784), C("Izmit", 40.7654, 29.9408), C("Bursa", 40.1885, 29.0610)]),
        new("ENGM", null, [C("Oslo", 59.9139, 10.7522), C("Drammen", 59.7439, 10.2045)]),
        new("UUEE", null, [C("Moscow", 55.7558, 37.6173), C("Zelenograd", 55.9825, 37.1814)]),
        new("OMDB", S(25.70, 54.90), [C("Dubai", 25.2048, 55.2708), C("Sharjah", 25.3463, 55.4209), C("Abu Dhabi", 24.4539, 54.3773)]),
        new("OERK", null, [C("Riyadh", 24.7136, 46.6753), C("Al Kharj", 24.1556, 47.3346)]),
        new("HECA", null, [C("Cairo", 30.0444, 31.2357), C("Giza", 30.0131, 31.2089), C("Suez", 29.9668, 32.5498)]),
        new("FAOR", null, [C("Johannesburg", -26.2041, 28.0473), C("Pretoria", -25.7479, 28.2293), C("Soweto", -26.2485, 27.8540)]),
        new("HKJK", null, [C("Nairobi", -1.2921, 36.8219), C("Thika", -1.0332, 37.0693), C("Machakos", -1.5177, 37.2634)]),
        new("DNMM", S(6.10, 3.40), [C("Lagos", 6.5244, 3.3792), C("Ibadan", 7.3775, 3.9470), C("Abeokuta", 7.1475, 3.3619)]),
        new("RJTT", S(34.95, 139.50), [C("Tokyo", 35.6762, 139.6503), C("Yokohama", 35.4437, 139.6380), C("Chiba", 35.6074, 140.1065)]),
        new("RKSI", null, [C("Seoul", 37.5665, 126.9780), C("Suwon", 37.2636, 127.0286)]),
        new("VHHH", S(21.90, 114.20), [C("Hong Kong", 22.3193, 114.1694), C("Shenzhen", 22.5431, 114.0579), C("Dongguan", 23.0208, 113.7518)]),
        new("VIDP", null, [C("Delhi", 28.7041, 77.1025), C("Gurgaon", 28.4595, 77.0266), C("Meerut", 28.9845, 77.7064)]),
        new("WSSS", null, [C("Singapore", 1.3521, 103.8198), C("Johor Bahru", 1.4927, 103.7414)]),
        new("YSSY", S(-33.90, 151.60), [C("Sydney", -33.8688, 151.2093), C("Wollongong", -34.4278, 150.8931), C("Newcastle", -32.9283, 151.7817)]),
        new("YPDN", S(-12.20, 130.50), [C("Darwin", -12.4634, 130.8456), C("Palmerston", -12.4860, 130.9833)]),
        new("NZAA", S(-37.10, 174.40), [C("Auckland", -36.8485, 174.7633), C("Hamilton", -37.7870, 175.2793)]),
    ];
}
