using System.Globalization;

namespace Brazenwings.Game;

public enum WeaponType
{
    GROUND = 0,
    AIR = 1,
    TANK = 2,
}

/// <summary>One weapon of the catalogue.</summary>
public class MngWeapon20
{
    /// <summary>Nautical miles per kilometre, as the catalogue's ranges were converted.</summary>
    public const float NmiPerKm = 0.539957f;

    public string ID;
    public string Name;
    /// <summary>Name of the weapon's picture and model; equal to <see cref="ID"/>.</summary>
    public string SpriteName3D;
    /// <summary>Range for display, in the player's number format.</summary>
    public string Range;
    /// <summary>Fuel added by a tank, as a fraction.</summary>
    public float ExtraFuelPercentage;
    public WeaponType Type;
    /// <summary>How many a loadout carries; set on the copies a loadout expands into.</summary>
    public int Quantity;

    public MngWeapon20(string id, string name, float rangeNmi, WeaponType type, float extraFuelPercentage)
        : this(id, name, rangeNmi, type, extraFuelPercentage, GameCultures.App) { }

    public MngWeapon20(string id, string name, float rangeNmi, WeaponType type, float extraFuelPercentage, IFormatProvider displayCulture)
    {
        ID = id;
        Name = name;
        SpriteName3D = id;
        Range = string.Format(displayCulture, "{0:N1} nmi", rangeNmi);
        ExtraFuelPercentage = extraFuelPercentage;
        Type = type;
    }

    MngWeapon20(MngWeapon20 from)
    {
        ID = from.ID;
        Name = from.Name;
        SpriteName3D = from.SpriteName3D;
        Range = from.Range;
        ExtraFuelPercentage = from.ExtraFuelPercentage;
        Type = from.Type;
        Quantity = from.Quantity;
    }

    /// <summary>A copy of this entry, so that a loadout's count never lands in the shared catalogue.</summary>
    public MngWeapon20 Clone() => new(this);

    static Dictionary<string, MngWeapon20>? weapons;

    /// <summary>The catalogue by id, in table order.</summary>
    public static Dictionary<string, MngWeapon20> Weapons => weapons ??= Build();

    /// <summary>The entry whose id equals <paramref name="id"/> in upper case; null when none does.</summary>
    public static MngWeapon20? Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        return Weapons.TryGetValue(id.ToUpperInvariant(), out var weapon) ? weapon : null;
    }

    /// <summary>Forgets the catalogue after the display culture changed; the next use rebuilds it.</summary>
    internal static void Rebuild() => weapons = null;

    static Dictionary<string, MngWeapon20> Build()
    {
        // Ranges are the kilometres shown in the briefing, converted to nautical miles.
        var list = new[]
        {
            Air("ARS", "IRIS-T", 3.0f), Air("A73", "R-73", 3.5f), Air("A9X", "AIM-9X", 4.0f), Air("AMC", "MICA", 5.5f),
            Air("AM7", "AIM-7", 5.0f), Air("AMR", "METEOR", 6.5f), Air("A77", "R-77", 6.0f), Air("A27", "R-27", 7.0f),
            Air("A12", "AIM-120", 7.5f), Air("A54", "AIM-54", 8.0f),
            Ground("G14", "AGM-114", 3.5f), Ground("G45", "AGM-45", 4.5f), Ground("G65", "AGM-65", 5.0f),
            Ground("G29", "KH-29M", 5.5f), Ground("G38", "KH-38", 6.0f), Ground("G31", "KH-31", 6.5f),
            Ground("G88", "AGM-88", 6.5f), Ground("G84", "AGM-84K", 7.0f), Ground("GSS", "STORM", 7.0f),
            Ground("GTU", "TAURUS", 7.5f), Ground("G15", "AGM-158", 8.0f), Ground("G70", "HYDRA", 3.0f),
            new MngWeapon20("TK1", "FUEL TANK", 0, WeaponType.TANK, 0.5f),
            new MngWeapon20("TK2", "FUEL TANK ADV", 0, WeaponType.TANK, 1f),
        };
        var map = new Dictionary<string, MngWeapon20>(StringComparer.Ordinal);
        foreach (var w in list) map.Add(w.ID, w);
        return map;
    }

    static MngWeapon20 Air(string id, string name, float km) => new(id, name, km * NmiPerKm, WeaponType.AIR, 0);
    static MngWeapon20 Ground(string id, string name, float km) => new(id, name, km * NmiPerKm, WeaponType.GROUND, 0);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{ID} x{Quantity}");
}

/// <summary>A loadout: an air-to-air weapon, an air-to-ground weapon and a fuel tank, each optional.</summary>
public class MngWeaponSet20
{
    public string AirType = "";
    public int AirCount;
    public string GroundType = "";
    public int GroundCount;
    public string TankType = "";

    public MngWeaponSet20() { }

    public MngWeaponSet20(string airType, int airCount, string groundType, int groundCount, string tankType)
    {
        AirType = airType ?? "";
        AirCount = airCount;
        GroundType = groundType ?? "";
        GroundCount = groundCount;
        TankType = tankType ?? "";
    }

    /// <summary>
    /// The loadout's weapons with their counts: air, ground, tank (count 1), each when named and known.
    /// Every call gives fresh entries, so expanding one loadout never changes another's counts.
    /// </summary>
    public List<MngWeapon20> Weapons
    {
        get
        {
            var list = new List<MngWeapon20>(3);
            Add(list, AirType, AirCount);
            Add(list, GroundType, GroundCount);
            Add(list, TankType, 1);
            return list;
        }
    }

    static void Add(List<MngWeapon20> list, string id, int count)
    {
        if (string.IsNullOrEmpty(id)) return;
        var entry = MngWeapon20.Get(id);
        if (entry is null) return;
        var copy = entry.Clone();
        copy.Quantity = count;
        list.Add(copy);
    }
}

/// <summary>One level of an aircraft's table with its three loadouts.</summary>
public class MngWeaponSetLevel
{
    /// <summary>Position of the level in its table, from 0.</summary>
    public int Level;
    /// <summary>Points at which the level is reached.</summary>
    public int pointsNeeded;
    public MngWeaponSet20 AirSet = new();
    public MngWeaponSet20 GroundSet = new();
    public MngWeaponSet20 MixSet = new();

    /// <summary>0 the air-to-air set, 1 the air-to-ground set, 2 the mixed set.</summary>
    public MngWeaponSet20 this[int index] => index switch
    {
        0 => AirSet,
        1 => GroundSet,
        2 => MixSet,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "a level has three sets: 0 air, 1 ground, 2 mixed"),
    };

    public MngWeaponSet20 RandomSet
    {
        get
        {
            if (Random.Range(0, 100) > 60) return AirSet;
            return Random.Range(0, 100) <= 50 ? MixSet : GroundSet;
        }
    }
}
