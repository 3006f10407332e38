using System.Globalization;
using Brazenwings.Game;

namespace Brazenwings.Content.Weapons;

/// <summary>The shape of one missile or rocket, from its published size, and its engagement range.</summary>
public sealed record WeaponSpec(string Id, float LengthM, float DiameterM, float FinSpanM, float RangeKm, Color Paint);

/// <summary>
/// The 22 weapons of the catalogue as the racks and units are built: length, body diameter and fin span
/// from the makers' published data sheets (rounded to the centimetre), range the catalogue's kilometres.
/// </summary>
public static class WeaponSpecs
{
    static readonly Color White = new(0.9f, 0.9f, 0.88f, 1f);
    static readonly Color Grey = new(0.62f, 0.64f, 0.62f, 1f);
    static readonly Color Olive = new(0.42f, 0.45f, 0.33f, 1f);

    public static readonly IReadOnlyList<WeaponSpec> All =
    [
        new("ARS", 2.94f, 0.13f, 0.45f, 3.0f, White),   // IRIS-T
        new("A73", 2.90f, 0.17f, 0.51f, 3.5f, Grey),
        new("A9X", 3.02f, 0.13f, 0.45f, 4.0f, White),   // AIM-9X
        new("AMC", 3.10f, 0.16f, 0.56f, 5.5f, White),   // MICA
        new("AM7", 3.66f, 0.20f, 0.81f, 5.0f, White),   // AIM-7
        new("AMR", 3.65f, 0.18f, 0.40f, 6.5f, Grey),    // Meteor
        new("A77", 3.60f, 0.20f, 0.40f, 6.0f, Grey),
        new("A27", 4.08f, 0.23f, 0.97f, 7.0f, Grey),
        new("A12", 3.66f, 0.18f, 0.53f, 7.5f, White),   // AIM-120
        new("A54", 3.96f, 0.38f, 0.91f, 8.0f, White),   // AIM-54
        new("G14", 1.63f, 0.18f, 0.33f, 3.5f, Olive),   // AGM-114
        new("G45", 3.05f, 0.20f, 0.91f, 4.5f, White),   // AGM-45
        new("G65", 2.49f, 0.31f, 0.72f, 5.0f, Olive),   // AGM-65
        new("G29", 3.90f, 0.38f, 1.10f, 5.5f, Grey),    // Kh-29
        new("G38", 4.20f, 0.31f, 1.14f, 6.0f, Grey),    // Kh-38
        new("G31", 4.70f, 0.36f, 0.91f, 6.5f, Grey),    // Kh-31
        new("G88", 4.17f, 0.25f, 1.12f, 6.5f, White),   // AGM-88
        new("G84", 4.37f, 0.34f, 2.43f, 7.0f, Grey),    // AGM-84K
        new("GSS", 5.10f, 0.48f, 3.00f, 7.0f, Grey),    // Storm Shadow
        new("GTU", 5.10f, 0.50f, 2.06f, 7.5f, Grey),    // Taurus KEPD 350
        new("G15", 4.27f, 0.55f, 2.40f, 8.0f, Grey),    // AGM-158
        new("G70", 1.06f, 0.07f, 0.18f, 3.0f, Olive),   // Hydra 70
    ];

    public static WeaponSpec? Get(string id) => All.FirstOrDefault(s => s.Id == id);

    /// <summary>Air weapons engage air targets only, ground weapons ground targets only.</summary>
    public static bool IsAir(string id) => MngWeapon20.Get(id)?.Type == WeaponType.AIR;

    public static float RangeM(WeaponSpec s) => s.RangeKm * 1000f;

    public static string Describe(WeaponSpec s) =>
        string.Create(CultureInfo.InvariantCulture, $"{s.Id} {s.LengthM} m x {s.DiameterM} m, {s.RangeKm} km");
}
