namespace Brazenwings.Game;

/// <summary>
/// The wing sweep of the swing-wing types: 10° a second between spread (0) and swept (-40). Sweeping
/// changes drag, stall speed and the control factors until the next flap change, swaps the shadow's
/// silhouette, and on the TORNADO slides the wing pylons inwards and back.
/// </summary>
public sealed class SwingWing(Aircraft aircraft)
{
    public const float SweptDeg = -40f;
    public const float RateDegS = 10f;
    public bool moving;
    public Material? ShadowSpread, ShadowSwept;
    public PylonSlide? Pylons;

    static bool Commandable => Master.GameState == eGameState.PLAYING && !Master.Paused;

    public void Down()
    {
        if (!Commandable) return;
        Shadow(ShadowSwept);
        aircraft.WingsState = eGearState.TODOWN;
        aircraft.CoefficienteAerodinamica = 2.7f;
        aircraft.StallSpeed = 80f;
        aircraft.SpeedFactorH = aircraft.SpeedFactorV = 0.9f;
        moving = true;
        Pylons?.Take(aircraft);
    }

    public void Up()
    {
        if (!Commandable) return;
        Shadow(ShadowSpread);
        aircraft.WingsState = eGearState.TOUP;
        aircraft.CoefficienteAerodinamica = 3.4f;
        aircraft.StallSpeed = 70f;
        aircraft.SpeedFactorH = aircraft.SpeedFactorV = 0.8f;
        moving = true;
        Pylons?.Take(aircraft);
    }

    static void Shadow(Material? material)
    {
        if (material == null || Level.ActiveLevel is not { } level || !level || level.Shadow == null) return;
        if (level.Shadow.GetComponentInChildren<Projector>() is { } projector) projector.material = material;
    }

    /// <summary>One physics step of the sweep, after the flight model's own step.</summary>
    public void Step(float dt)
    {
        if (!moving) return;
        var a = aircraft;
        if (a.WingsState == eGearState.TODOWN)
        {
            if (a.WingsAngle < SweptDeg)
            {
                a.AileronRudder = true;
                a.WingsState = eGearState.DOWN;
                moving = false;
                a.SetWings(SweptDeg);
                foreach (var aileron in new[] { a.goAileronLeft, a.goAileronRight })
                    if (aileron != null)
                    {
                        var e = aileron.transform.localEulerAngles;
                        aileron.transform.localEulerAngles = new Vector3(0f, e.y, e.z);
                    }
                return;
            }
            a.SetWings(a.WingsAngle - RateDegS * dt);
            Pylons?.Move(dt, back: true);
        }
        else if (a.WingsState == eGearState.TOUP)
        {
            if (a.WingsAngle > 0f)
            {
                a.AileronRudder = false;
                a.WingsState = eGearState.UP;
                moving = false;
                a.SetWings(0f);
                Pylons?.Restore();
                return;
            }
            a.SetWings(a.WingsAngle + RateDegS * dt);
            Pylons?.Move(dt, back: false);
        }
    }
}

/// <summary>One weapon's record on the TORNADO's pylons: its object and its local x and z when first seen.</summary>
public sealed class MngWeaponMove
{
    public GameObject? WeaponMove;
    public float initialX, initialZ;
}

/// <summary>
/// The TORNADO's pylons: the "Weapons" holder slides back, the outer pylons slide towards the centre line
/// as the wings sweep, and everything returns to its recorded place when they spread.
/// </summary>
public sealed class PylonSlide
{
    public GameObject? Weapons;
    public Vector3 WsPosition;
    public float zPos;
    public readonly List<MngWeaponMove> lstWeapons = [];
    public float goBackParameter = 0.31f;
    public float goNearPlaneParameter = 0.34f;
    public bool Initialized;

    public void Take(Aircraft aircraft)
    {
        var owner = Level.ActiveLevel is { } level && level && level.ActiveAircraft is { } active && active ? active.gameObject : aircraft.gameObject;
        Weapons = Master.FindGO(owner, "Weapons");
        if (Weapons == null) return;
        var bodies = Weapons.GetComponentsInChildren<Rigidbody>(true).Select(r => r.gameObject).ToList();
        if (!Initialized)
        {
            WsPosition = Weapons.transform.localPosition;
            zPos = WsPosition.z;
            Initialized = true;
        }
        // Each record follows its own weapon: one fired or dropped leaves the list, a new one (a reload) gets
        // its own record where it hangs now.
        lstWeapons.RemoveAll(w => w.WeaponMove == null || !bodies.Contains(w.WeaponMove));
        foreach (var go in bodies)
        {
            if (lstWeapons.Exists(w => w.WeaponMove == go)) continue;
            var p = go.transform.localPosition;
            lstWeapons.Add(new MngWeaponMove { WeaponMove = go, initialX = p.x, initialZ = p.z });
        }
    }

    public void Move(float dt, bool back)
    {
        if (Weapons == null) return;
        zPos += (back ? -goBackParameter : goBackParameter) * dt;
        Weapons.transform.localPosition = new Vector3(WsPosition.x, WsPosition.y, zPos);
        foreach (var w in lstWeapons)
        {
            if (w.WeaponMove == null || w.initialX is <= 0.7f and >= -0.7f) continue;
            var s = goNearPlaneParameter - (w.initialX is > -2f and < 2f ? 0.05f : 0f);
            var inward = w.initialX > 0f ? -1f : 1f;
            var p = w.WeaponMove.transform.localPosition;
            p.x += (back ? inward : -inward) * s * dt;
            w.WeaponMove.transform.localPosition = p;
        }
    }

    public void Restore()
    {
        if (Weapons == null) return;
        Weapons.transform.localPosition = WsPosition;
        zPos = WsPosition.z;
        foreach (var w in lstWeapons)
        {
            if (w.WeaponMove == null) continue;
            var p = w.WeaponMove.transform.localPosition;
            w.WeaponMove.transform.localPosition = new Vector3(w.initialX, p.y, w.initialZ);
        }
    }
}
