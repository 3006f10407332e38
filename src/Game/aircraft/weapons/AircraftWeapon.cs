using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// Base of the player's on-board weapons (gun, missile racks, flare dispenser). The fire controls press
/// and release the trigger; the level selects, re-arms and switches them by their object names.
/// </summary>
public class AircraftWeapon : MonoBehaviour
{
    public string WeaponName = "";
    public bool AirEnabled = true;
    public bool GroundEnabled = true;
    /// <summary>Engagement range of a guided launch, in metres.</summary>
    public float Range;
    public Texture2D? WeaponTexture;
    public int Ammo;

    public bool IsFiring { get; protected set; }

    protected virtual void Awake() => IsFiring = false;

    protected virtual void Start() => Rearm();

    public virtual void Rearm() { }

    public virtual void FireStart() { }

    public virtual void FireEnd() { }

    public virtual string GetAmmoText() => Ammo.ToString(CultureInfo.InvariantCulture);

    /// <summary>After a shot: the level falls back to the gun when this weapon is empty.</summary>
    public virtual void Fire() => Level.ActiveLevel?.RefreshWeapon();

    /// <summary>Where projectiles fly: the navigator's air group, which tile shifts carry, else the scene root.</summary>
    protected static Transform? AirGroup => TNavigator.ActiveNavigator is { } nav && nav && nav.Airs is { } airs && airs ? airs : null;

    protected static float AircraftSpeed => Level.ActiveLevel?.ActiveAircraft is { } a && a ? a.Velocita : 0f;

    /// <summary>Both look-around zooms (chase and cockpit), -1 zoomed in, 0 normal.</summary>
    protected static void SetZoom(float zoom)
    {
        var level = Level.ActiveLevel;
        if (level is null) return;
        if (level.CameraGroup?.GetComponent<CameraTouch>() is { } touch) touch.TargetZoom = zoom;
        if (level.InnerCockpitCamera?.GetComponent<CameraCockpitTouch>() is { } inner) inner.TargetZoom = zoom;
    }
}

/// <summary>The gun: one bullet every <see cref="FireTime"/> seconds while the trigger is held; never runs out.</summary>
public class AircraftMachineGun : AircraftWeapon
{
    public float FireTime = 0.3f;
    public float BulletLife = 2f;
    public AudioClip? MGun, MGunEnd;
    float timeLeft;
    AudioSource? sound;

    public override void Rearm()
    {
        Ammo = 1;
        sound = GetComponent<AudioSource>();
    }

    public override void FireStart()
    {
        IsFiring = true;
        if (sound is not null && MGun is not null)
        {
            sound.clip = MGun;
            sound.loop = true;
            sound.Play();
        }
        // A short tap never zooms: the zoom comes 0.1 s into the burst.
        CancelInvoke(nameof(ZoomIn));
        Invoke(nameof(ZoomIn), 0.1f);
    }

    void ZoomIn() => SetZoom(-1f);

    protected virtual void Update()
    {
        if (Master.GameState != eGameState.PLAYING || Master.Paused) return;
        if (timeLeft > 0f) timeLeft -= Time.deltaTime;
        else if (IsFiring)
        {
            Fire();
            timeLeft = FireTime;
        }
    }

    public override void Fire()
    {
        if (Ammo <= 0) return;
        var template = Resources.Load<GameObject>("Weapons/Bullet");
        if (template is null) return;
        var t = transform;
        var go = Instantiate(template, t.position + t.forward * (AircraftSpeed * Time.deltaTime * 5f), t.rotation);
        go.transform.SetParent(AirGroup, true);
        go.name = go.GetInstanceID().ToString(CultureInfo.InvariantCulture);
        if (go.GetComponent<Bullet>() is { } bullet)
        {
            bullet.LifeTime = BulletLife;
            bullet.Launch("");
        }
        foreach (var flash in GetComponentsInChildren<ParticleSystem>()) flash.Play();
    }

    public override void FireEnd()
    {
        CancelInvoke(nameof(ZoomIn));
        if (!IsFiring) return;
        IsFiring = false;
        if (sound is not null)
        {
            sound.Stop();
            sound.loop = false;
            if (MGunEnd is not null) sound.PlayOneShot(MGunEnd);
        }
        SetZoom(0f);
    }

    public override string GetAmmoText() => "";
}

/// <summary>A missile rack: its children are the missiles hung on the pylons, fired first to last.</summary>
public class AircraftMissile : AircraftWeapon
{
    public override void Rearm() => Ammo = transform.childCount;

    public override void FireStart()
    {
        Fire();
        SetZoom(-1f);
        CancelInvoke(nameof(ZoomReset));
        Invoke(nameof(ZoomReset), 2f);
    }

    void ZoomReset() => SetZoom(0f);

    public override void Fire()
    {
        var level = Level.ActiveLevel;
        if (Ammo > 0 && transform.childCount > 0 && level is not null)
        {
            level.WeaponsUsed.Add(WeaponName);
            level.LastWeaponsUsed.Add(WeaponName);
            var missileObject = transform.GetChild(0).gameObject;
            missileObject.transform.SetParent(AirGroup, true);
            var missile = missileObject.GetComponent<MissileAGM>();
            var aircraft = level.ActiveAircraft;
            var target = level.RadarCurrentTarget;
            var active = level.ActiveAircraftWeapon;
            bool guided = target is not null && target && aircraft is not null && aircraft && active is not null && active
                && Vector3.Distance(aircraft.transform.position, target.transform.position) < active.Range
                && (target.IsAirTarget ? active.AirEnabled : active.GroundEnabled);
            if (missile is not null)
            {
                if (guided)
                {
                    missile.Launch(target!.gameObject, AircraftSpeed + 10f);
                    missileObject.name = missileObject.GetInstanceID().ToString(CultureInfo.InvariantCulture);
                }
                else missile.Launch(null, AircraftSpeed - 20f);
            }
            Ammo--;
            GetComponent<AudioSource>()?.Play();
        }
        base.Fire();
    }
}

/// <summary>The flare dispenser: four flares a release, then 2 s to re-arm; the decoy lasts 1.5 s.</summary>
public class AircraftFlares : AircraftWeapon
{
    public const float DecoySeconds = 1.5f;
    public const float RearmSeconds = 2f;
    static readonly float[] Spread = [-15f, -30f, 15f, 30f];
    bool armed = true;

    public bool Armed => armed;

    public override void Rearm() => Ammo = 1;

    public override void FireStart()
    {
        if (Ammo <= 0 || !armed) return;
        var template = Resources.Load<GameObject>("Weapons/Flare");
        var t = transform;
        if (template is not null)
            foreach (var angle in Spread)
            {
                var go = Instantiate(template, t.position + t.forward * (AircraftSpeed * Time.deltaTime * 5f), t.rotation);
                go.transform.Rotate(t.up, angle, Space.World);
                go.transform.SetParent(AirGroup, true);
                go.GetComponent<Bullet>()?.Launch("");
            }
        if (Level.ActiveLevel is { } level) level.Flares = true;
        armed = false;
        CancelInvoke(nameof(DecoyEnd));
        Invoke(nameof(DecoyEnd), DecoySeconds);
        Invoke(nameof(Rearmed), RearmSeconds);
        GetComponent<AudioSource>()?.Play();
    }

    void DecoyEnd()
    {
        if (Level.ActiveLevel is { } level) level.Flares = false;
    }

    void Rearmed() => armed = true;
}
