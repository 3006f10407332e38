namespace Brazenwings.Game;

/// <summary>
/// An on-board weapon as the cockpit controls use it. This base only keeps the trigger state; the
/// guns, missiles, bombs and flares derive from it and do the firing.
/// </summary>
public class AircraftWeapon : MonoBehaviour
{
    public string WeaponName = "";
    /// <summary>Rounds or stores left.</summary>
    public int Ammo;
    public bool IsFiring;
    public bool AirEnabled = true;
    public bool GroundEnabled = true;
    /// <summary>Reach, m.</summary>
    public float Range = 1500f;
    public Texture2D? WeaponTexture;
    /// <summary>How many times the trigger was pulled this flight.</summary>
    public int TriggerPulls;

    public virtual void FireStart()
    {
        IsFiring = true;
        TriggerPulls++;
    }

    public virtual void FireEnd() => IsFiring = false;

    public virtual string GetAmmoText() => Ammo.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
