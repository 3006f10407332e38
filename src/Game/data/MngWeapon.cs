/*
 * Builds weapon sets from a fixed table and prices them. AddWeapons matches a name, has Make
 * create a new entry, sets its count and appends it to the set, and Cost sums that list anew on
 * each read. Entries are created per call, so a count set here never reaches another set.
 */
namespace Brazenwings.Game;

/// <summary>A weapon of the older catalogue; the weapon-set panel reads a set's cost from it.</summary>
public class MngWeapon
{
    public string ID = "";
    public string Pilon = "";
    public string Name = "";
    public string Description = "";
    public string SpriteName = "";
    public string SpriteName3D = "";
    public int Quantity;
    public int Cost;
    public string Range = "";
    public string Type = "";
}

/// <summary>A weapon set of the older catalogue.</summary>
public class MngWeaponSet
{
    public string ID = "";
    public string Name = "";
    public string Description = "";
    public List<MngWeapon> Weapons = [];

    /// <summary>
    /// Two AGM65 and one TANK give 2 * 100 + 1 * 300 = 500; an empty set gives 0.
    /// </summary>
    public int Cost => Weapons.Sum(w => w.Quantity * w.Cost);

    /// <summary>Appends a weapon of one of the eight known names; any other name is ignored.</summary>
    public void AddWeapons(string name, int quantity)
    {
        // The match is exact and case-sensitive, on the key and not the display name: "AIM9" is
        // found, "aim9" and "AIM-9" are not.
        var w = name switch
        {
            "AGM65" => Make("p1", "AGM-65", "High power Air to ground missile", "icon_weapons_agm65", "AGM 65", "8.000", 100, "GRD"),
            "TANK" => Make("", "FUEL", "External fuel tank", "icon_tank", "DropTank", "8.000", 300, "TNK"),
            "AIM7" => Make("p2", "AIM-7", "Short air to air missile", "icon_weapons_aim7", "AIM 7", "4.000", 75, "AIR"),
            "AIM9" => Make("p2", "AIM-9", "Short air to air missile", "icon_weapons_aim9", "AIM 9", "4.000", 50, "AIR"),
            "R77" => Make("p2", "R-77", "Radar air to air missile", "icon_weapons_R77", "R 77", "8.000", 120, "A/G"),
            "KH31" => Make("p1", "KH-31", "High power Air to ground missile", "icon_weapons_KH31", "KH 31", "8.000", 120, "GRD"),
            "AGM45" => Make("p1", "AGM-45", "Air to ground missile", "icon_weapons_agm45", "AGM 45", "6.000", 50, "GRD"),
            "AIM120" => Make("p2", "AIM-120", "Accurate air to air missile", "icon_weapons_aim120", "AIM 120", "7.000", 100, "A/G"),
            _ => null,
        };
        if (w is null) return;
        w.Quantity = quantity;
        // A repeated name is not merged: AIM9 added with 2 and then 3 leaves two entries, costing
        // 100 + 150.
        Weapons.Add(w);
    }

    /// <summary>
    /// Quantity stays 0 here, so an entry costs nothing until the caller sets it.
    /// </summary>
    static MngWeapon Make(string pilon, string name, string description, string sprite, string sprite3D, string range, int cost, string type) => new()
    {
        Pilon = pilon,
        Name = name,
        Description = description,
        SpriteName = sprite,
        SpriteName3D = sprite3D,
        Range = range,
        Cost = cost,
        Type = type,
    };
}
