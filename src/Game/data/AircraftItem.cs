/*
 * Holds the built-in aircraft catalogue and the record type of its rows. CreateTable builds a new
 * list with new records on each call; Master.LoadAircrafts stores one and derives ListAircrafts
 * from its IDs, in the same order. ExternalRange scales the combat range by the ratio of external
 * to internal fuel: 500 / 16200 * 3800 gives the F14 about 117 nautical miles, and a row without
 * external fuel gets 0. That division needs a non-zero InternalFuel, which each row supplies.
 */
namespace Brazenwings.Game;

/// <summary>One row of the aircraft table: the catalogue record of an aircraft type.</summary>
public class AircraftItem
{
    /// <summary>
    /// Key of the aircraft outside the table too: Master builds the stored level table's key from
    /// it and falls back to "F18" as a selection, so changing an ID cuts it off from the data
    /// stored under the old one.
    /// </summary>
    public string ID = "";
    public Object? Image;
    public string Name = "";
    public string Description = "";
    /// <summary>Maximum speed, knots.</summary>
    public int MaxSpeed;
    /// <summary>Combat range, nautical miles.</summary>
    public int CombactRange;
    /// <summary>Internal fuel, pounds.</summary>
    public float InternalFuel;
    /// <summary>Fuel of the external tanks, pounds.</summary>
    public float ExternalFuel;
    /// <summary>
    /// Row leaves Cost, Image, Details and WeaponSets at their defaults.
    /// </summary>
    public int Cost;
    public string Details = "";
    public string WeaponSets = "";
    /// <summary>Carrier group template ("Carriers/{0}") placed while this aircraft flies; empty: none.</summary>
    public string CarrierType = "";
    /// <summary>
    /// Decides which aircraft Master.RefreshRandomAircraft may draw for RandomAircraftCarrier; at
    /// least one row must have it set, since the draw indexes the filtered list. In the table it is
    /// true exactly where CarrierType is not empty.
    /// </summary>
    public bool CarrierEnabled = true;
    public bool Vertical;
    public bool Stealth;

    /// <summary>Range added by the external tanks, nautical miles.</summary>
    public float ExternalRange => CombactRange / InternalFuel * ExternalFuel;

    /// <summary>The sixteen aircraft in the order the menus page through them.</summary>
    public static List<AircraftItem> CreateTable() =>
    [
        Row("F18", "F-18 SUPER HORNET", "McDonnell Douglas F/A-18 Super Hornet", 1035, 390, 14400, 0, "CarrierGroup", true, false, false),
        Row("A6", "A-6 INTRUDER", "Grumman A-6 Intruder", 563, 890, 15939, 10000, "CarrierGroup", true, false, false),
        Row("F14", "F-14 SUPER TOMCAT", "Grumman F-14 Super Tomcat", 1350, 500, 16200, 3800, "CarrierGroup", true, false, false),
        Row("F4E", "F4E PHANTOM II", "McDonnell Douglas F4E Phantom II", 1280, 367, 13800, 8600, "CarrierGroup", true, false, false),
        Row("HAR", "AV-8 HARRIER II", "McDonnell Douglas AV-8B Harrier II", 585, 300, 7800, 8000, "CarrierGroupQE", true, true, false),
        Row("F35", "F-35B LIGHTNING II", "Lockheed Martin F35B Lightning II", 1050, 625, 18500, 0, "CarrierGroupQE", true, true, true),
        Row("M29", "ZAR-29K FULCRUM", "Mikoyan Gurevich ZaR-29K Fulcrum", 1300, 460, 7716, 6200, "CarrierGroup", true, false, false),
        Row("F16", "F-16 FALCON", "General Dynamics F-16 Fighting Falcon", 1150, 292, 7160, 2000, "", false, false, false),
        Row("SU47", "SU-47 BERKUT", "Sukhoi Su-47 Berkut", 1400, 405, 8818, 0, "CarrierGroup", true, false, false),
        Row("F22", "F-22 RAPTOR", "Lockheed Martin-Boeing F-22 Raptor", 1300, 460, 18000, 8000, "", false, false, true),
        Row("EF", "EF TYPHOON", "Eurofighter Typhoon", 1300, 450, 11020, 5300, "", false, false, false),
        Row("A10", "A-10 THUNDERBOLT II", "Fairchild-Republic A-10 Thunderbolt II", 450, 695, 11000, 10000, "", false, false, false),
        Row("RAFALE", "DASSAULT RAFALE", "Dassault Rafale", 1032, 1000, 10360, 10000, "CarrierGroup", true, false, false),
        Row("TORNADO", "TORNADO", "Panavia PA-200 Tornado", 1290, 750, 11211, 8600, "", false, false, false),
        Row("F104", "F-104 STARFIGHTER", "F-104 STARFIGHTER", 1147, 365, 5800, 5000, "", false, false, false),
        Row("AC130", "AC-130 SPECTRE", "Lockheed AC-130 Spectre", 259, 1200, 6960, 2720, "", false, false, false),
    ];

    /// <summary>
    /// The arguments are positional, and neighbours share a type: speed before range, internal
    /// before external fuel, then carrierEnabled, vertical and stealth. Two swapped values still
    /// compile and only show up as wrong data.
    /// </summary>
    static AircraftItem Row(string id, string name, string description, int maxSpeed, int combatRange,
        float internalFuel, float externalFuel, string carrierType, bool carrierEnabled, bool vertical, bool stealth) => new()
    {
        ID = id,
        Name = name,
        Description = description,
        MaxSpeed = maxSpeed,
        CombactRange = combatRange,
        InternalFuel = internalFuel,
        ExternalFuel = externalFuel,
        CarrierType = carrierType,
        CarrierEnabled = carrierEnabled,
        Vertical = vertical,
        Stealth = stealth,
    };
}
