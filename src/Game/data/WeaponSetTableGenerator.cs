namespace Brazenwings.Game;

/// <summary>
/// Makes the packaged level tables: thirteen levels per aircraft with the same progression of points
/// and counts, rotating through the catalogue so that neighbouring aircraft get different weapons.
/// </summary>
public static class WeaponSetTableGenerator
{
    public const int LevelCount = 13;

    public static string[] Airs => Ids(WeaponType.AIR);
    public static string[] Grounds => Ids(WeaponType.GROUND);
    public static string[] Tanks => Ids(WeaponType.TANK);

    static string[] Ids(WeaponType type) =>
        MngWeapon20.Weapons.Values.Where(w => w.Type == type).Select(w => w.ID).ToArray();

    public static string AirWeapon(int n) => Airs[n % Airs.Length];
    public static string GroundWeapon(int n) => Grounds[n % Grounds.Length];

    /// <summary>Every (tanks + 1)-th number carries no tank.</summary>
    public static string Tank(int n)
    {
        var m = n % (Tanks.Length + 1);
        return m == 0 ? "" : Tanks[m - 1];
    }

    public static int PointsNeeded(int level) => 50 * level * (level + 1);

    /// <summary>The table of the aircraft at position <paramref name="a"/> of the aircraft table.</summary>
    public static MngAircraftWeaponSets Generate(int a)
    {
        var levels = new MngWeaponSetLevel[LevelCount];
        for (var i = 0; i < LevelCount; i++)
        {
            var mixCount = i + (i + 1) / 2 + 1;
            levels[i] = new MngWeaponSetLevel
            {
                Level = i,
                pointsNeeded = PointsNeeded(i),
                AirSet = new MngWeaponSet20(AirWeapon(a + i), 2 * (i + 1), GroundWeapon(a + i), i + 1, ""),
                GroundSet = new MngWeaponSet20(AirWeapon(a + i + 1), i + 1, GroundWeapon(a + i + 1), 2 * (i + 1), ""),
                MixSet = new MngWeaponSet20(AirWeapon(a + i + 2), mixCount, GroundWeapon(a + i + 2), mixCount, Tank(a + i)),
            };
        }
        return new MngAircraftWeaponSets { levels = levels };
    }

    /// <summary>Every aircraft's table in the stored flat form, by aircraft id, in table order.</summary>
    public static IEnumerable<(string Id, string Json)> GenerateAll()
    {
        var aircraft = AircraftItem.CreateTable();
        for (var a = 0; a < aircraft.Count; a++)
            yield return (aircraft[a].ID, Generate(a).ToFlatJson());
    }
}
