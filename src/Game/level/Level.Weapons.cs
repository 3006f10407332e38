/*
 * Mounts the loadout on the aircraft, selects the weapon in use, rearms it and follows guided
 * missiles for the target camera. MountWeapons builds the racks under Weapons and selects the
 * remembered weapon name; Reload tears the racks down with DestroyWeapons and remounts them
 * shortly after through the reload coroutine. Selection looks only at active weapons under the
 * aircraft, so racks switched off for destruction drop out at once. Changes of selection are
 * announced through RaiseWeaponSet. Missile tracking keeps its own list and drives the camera
 * through RefreshActiveMissile.
 */
using System.Collections;

namespace Brazenwings.Game;

public partial class Level
{
    public const string FlaresName = "Flares";
    public const int MaxPylonsPerSeries = 20;
    /// <summary>How many pylons an air unit tries before it is left off.</summary>
    const int MaxPylonsExamined = 100;

    public AircraftWeapon? ActiveAircraftWeapon, ActiveAircraftFlares;
    /// <summary>
    /// Kept in launch order. The first entry is the one the camera follows, as CurrentMissile.
    /// </summary>
    public List<MissileAGM> ActiveMissiles = [];
    public MissileAGM? CurrentMissile;
    public GameObject? CurrentMissileTarget;

    // Unknown ids and missing templates are told once per flight, not once per unit or reload.
    readonly HashSet<string> m_ReportedWeapons = [];

    /// <summary>Mounts the loadout after <paramref name="delay"/> seconds of game time.</summary>
    public IEnumerator reload(float delay)
    {
        // With a delay of 0 no yield is reached, so StartCoroutine mounts the weapons within the
        // call, even while the time scale is 0. A positive delay waits for scaled time and stands
        // still during a pause.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        MountWeapons();
    }

    /// <summary>
    /// Builds a rack per weapon of the loadout under "Weapons" and hangs its units on the pylons:
    /// ground weapons first so that they take the heavy pylons, then air weapons on what is left.
    /// </summary>
    public void MountWeapons()
    {
        var aircraft = ActiveAircraft;
        if (aircraft is null || !aircraft || Weapons is null || !Weapons) return;
        var heavy = Pylons(aircraft.gameObject, "p1", true);
        // Both lists hold the same pylon objects, so a heavy pylon loaded with a ground weapon is
        // seen as taken when air weapons search the full list.
        var all = new List<MngPilon>(heavy);
        all.AddRange(Pylons(aircraft.gameObject, "p2", false));
        int h = 0, a = 0;
        // OrderBy is stable: weapons of one type keep their loadout order. A missing loadout gives
        // an empty list and mounts nothing.
        var list = (WeaponsetItem?.Weapons ?? []).OrderBy(w => w.Type switch { WeaponType.GROUND => 0, WeaponType.AIR => 1, _ => 2 }).ToList();
        var t = aircraft.transform;
        foreach (var weapon in list)
        {
            if (weapon.Type == WeaponType.TANK) continue;
            var rackTemplate = Resources.Load<GameObject>("Aircrafts/Shared/" + weapon.ID + "_Master");
            var unitTemplate = Resources.Load<GameObject>("Aircrafts/Shared/" + weapon.ID);
            if (rackTemplate is null || unitTemplate is null)
            {
                if (m_ReportedWeapons.Add(weapon.ID))
                    Debug.LogWarning("Level: no rack or unit template for weapon " + weapon.ID + "; it is left off");
                continue;
            }
            var rack = Instantiate(rackTemplate, t.position, t.rotation);
            rack.transform.SetParent(Weapons.transform, true);
            var rackWeapon = rack.GetComponent<AircraftWeapon>();
            if (rackWeapon is not null) rackWeapon.WeaponName = weapon.Name;
            for (int u = 0; u < weapon.Quantity; u++)
            {
                var pylon = ChoosePylon(weapon, heavy, all, ref h, ref a);
                // A unit without a pylon is dropped, but the loop goes on to the next unit.
                if (pylon?.ScenePlaceHolder is null) continue;
                // When units share a pylon, the one hung before is hidden so that only the newest
                // shows. With two heavy pylons and three ground units, the third returns to pylon
                // 0 and hides the first.
                if (pylon.lastMissile is { } previous && previous && previous.GetComponent<MissileAGM>() is { } shown) shown.HideRender();
                var unit = Instantiate(unitTemplate, pylon.ScenePlaceHolder.transform.position, t.rotation);
                // The unit sits at the pylon's position but belongs to its rack, so destroying the
                // rack removes it as well.
                unit.transform.SetParent(rack.transform, true);
                pylon.lastMissile = unit;
                pylon.missilTypeLoaded = weapon.ID;
            }
            // Called once the units hang under the rack, not before.
            rackWeapon?.Rearm();
        }
        // The old weapon object went with its rack, so the selection is found again by its
        // remembered name.
        SetWeapon(ActiveAircraftWeaponName);
        if (CameraGroup?.GetComponent<CameraTouch>() is { } touch) touch.TargetZoom = 0f;
        if (InnerCockpitCamera?.GetComponent<CameraCockpitTouch>() is { } inner) inner.TargetZoom = 0f;
    }

    /// <summary>
    /// Collects pylons named series_0, series_1 and so on, stopping at the first gap: with p1_0,
    /// p1_1 and p1_3 only two are found.
    /// </summary>
    static List<MngPilon> Pylons(GameObject aircraft, string series, bool heavy)
    {
        var list = new List<MngPilon>();
        for (int n = 0; n < MaxPylonsPerSeries; n++)
        {
            var go = FindGO(aircraft, series + "_" + n);
            if (go is null) break;
            list.Add(new MngPilon { ScenePlaceHolder = go, SupportHeavy = heavy, sortIndex = n });
        }
        return list;
    }

    /// <summary>
    /// Ground units go round the heavy pylons in turn, doubling up when there are more units than
    /// pylons. Other units take the next pylon that is empty or already holds the same weapon ID.
    /// The cursors h and a live in MountWeapons and carry over from one weapon to the next.
    /// </summary>
    static MngPilon? ChoosePylon(MngWeapon20 weapon, List<MngPilon> heavy, List<MngPilon> all, ref int h, ref int a)
    {
        if (weapon.Type == WeaponType.GROUND)
        {
            // No heavy pylon: ground units are not carried (and there is nothing to cycle over).
            if (heavy.Count == 0) return null;
            var p = heavy[h];
            h = (h + 1) % heavy.Count;
            return p;
        }
        if (all.Count == 0) return null;
        // Two series of at most 20 give 40 pylons, so 100 tries pass each one at least twice
        // before giving up.
        for (int k = 0; k < MaxPylonsExamined; k++)
        {
            var p = all[a];
            a = (a + 1) % all.Count;
            if (p.missilTypeLoaded is null || p.missilTypeLoaded == weapon.ID) return p;
        }
        return null;
    }

    /// <summary>Refuels, re-arms what was fired and repairs; always tells the weapon panels.</summary>
    public void Reload() => Reload(true);

    public virtual void Reload(bool repair)
    {
        // If reloading is not allowed or the aircraft is gone, nothing is refilled, yet the fuel
        // gauge and the weapon listeners are still refreshed below.
        if (AllowReload && ActiveAircraft is { } a && a)
        {
            a.FuelLeft = a.InitialFuel;
            if (Input is { } input) input.Potenza = a.Potenza;
            if (a.goAudioTurbina?.GetComponent<AudioSource>() is { isPlaying: false } engine) engine.Play();
            // The racks are rebuilt only if something was fired since the last reload. The emptied
            // list keeps a second reload from tearing them down again.
            if (LastWeaponsUsed.Count > 0)
            {
                DestroyWeapons();
                StartCoroutine(reload(0.2f));
                LastWeaponsUsed = [];
            }
            // An aircraft with no health left is not brought back by a reload.
            if (repair && a.Health > 0) a.Health = a.InitialHealth;
        }
        if (Gui is not null && Gui.GetComponentInChildren<GUIFuel>(true) is { } fuel) fuel.UpdateImmediate();
        RaiseWeaponSet();
    }

    /// <summary>Empties "Weapons" and refills the fuel. Until the remount nothing of the old racks fires.</summary>
    public void DestroyWeapons()
    {
        if (ActiveAircraft is { } a && a) a.FuelLeft = a.InitialFuel;
        // Only a weapon that hangs under Weapons loses its selection; one mounted elsewhere on the
        // aircraft stays selected.
        if (ActiveAircraftWeapon is { } w && w && Weapons is not null && w.transform.IsChildOf(Weapons.transform))
            ActiveAircraftWeapon = null;
        if (Weapons is null || !Weapons) return;
        // Gathered into a list first, so that the hierarchy is not changed while it is being
        // walked.
        var children = new List<GameObject>();
        foreach (Transform child in Weapons.transform) children.Add(child.gameObject);
        foreach (var child in children)
        {
            // Destroyed at the end of the frame: off at once, so that no query finds it meanwhile.
            child.SetActive(false);
            Destroy(child);
        }
    }

    List<AircraftWeapon> AircraftWeapons() =>
        ActiveAircraft is { } a && a ? [.. a.GetComponentsInChildren<AircraftWeapon>(false)] : [];

    /// <summary>
    /// On a miss the selection becomes null, but ActiveAircraftWeaponName keeps the last name that
    /// was found, so a later mount can select it again. Listeners are told either way.
    /// </summary>
    public bool SetWeapon(string name)
    {
        ActiveAircraftWeapon = null;
        var found = AircraftWeapons().Find(w => w.name == name);
        if (found is not null)
        {
            ActiveAircraftWeapon = found;
            ActiveAircraftWeaponName = name;
        }
        RaiseWeaponSet();
        return found is not null;
    }

    /// <summary>
    /// No match leaves the flares null. Unlike SetWeapon this raises no event.
    /// </summary>
    public void SetFlares(string name) => ActiveAircraftFlares = AircraftWeapons().Find(w => w.name == name);

    public void SwitchWeapon()
    {
        var list = AircraftWeapons();
        int i = ActiveAircraftWeapon is null ? -1 : list.IndexOf(ActiveAircraftWeapon);
        // With no current weapon in the active list there is no place to go on from, so nothing
        // changes and no event is raised.
        if (i < 0) return;
        static bool Qualifies(AircraftWeapon w) => w.Ammo > 0 && w.name != FlaresName;
        AircraftWeapon? next = null;
        // Searches behind the current weapon first, then from the start. With a gun, an empty rack
        // and a loaded rack, the gun leads to the loaded rack, and from there back to the gun. The
        // second pass includes the current weapon, which stays selected if it alone qualifies.
        for (int k = i + 1; k < list.Count && next is null; k++)
            if (Qualifies(list[k])) next = list[k];
        for (int k = 0; k < list.Count && next is null; k++)
            if (Qualifies(list[k])) next = list[k];
        if (next is not null)
        {
            ActiveAircraftWeapon = next;
            ActiveAircraftWeaponName = next.name;
        }
        RaiseWeaponSet();
    }

    /// <summary>
    /// Falls back to the default weapon when the selected one is gone or empty. SetWeapon raises
    /// the event itself, so listeners hear of it once on either path.
    /// </summary>
    public virtual void RefreshWeapon()
    {
        if (ActiveAircraftWeapon is null || !ActiveAircraftWeapon || ActiveAircraftWeapon.Ammo == 0) SetWeapon(DefaultWeaponName);
        else RaiseWeaponSet();
    }

    // ---- Guided missiles in flight, for the missile camera ----

    public void AddActiveMissile(MissileAGM missile)
    {
        // A missile without a live target is not tracked; its later removal then finds nothing in
        // the list and returns early.
        if (missile.Target is null || !missile.Target) return;
        ActiveMissiles.Add(missile);
        // Only the first missile takes the camera. Those launched while it flies wait in the list.
        if (ActiveMissiles.Count != 1) return;
        CurrentMissile = missile;
        CurrentMissileTarget = missile.Target;
        RefreshActiveMissile();
    }

    public void RemoveActiveMissile(MissileAGM missile)
    {
        if (!ActiveMissiles.Remove(missile)) return;
        if (ActiveMissiles.Count == 0)
        {
            CurrentMissile = null;
            CurrentMissileTarget = null;
            // The view is not refreshed here, so the camera display stays on until the coroutine
            // ends two seconds later.
            StartCoroutine(disableMissileView());
        }
        else
        {
            CurrentMissile = ActiveMissiles[0];
            CurrentMissileTarget = CurrentMissile.Target;
        }
    }

    IEnumerator disableMissileView()
    {
        yield return new WaitForSeconds(2f);
        // A missile launched during the two seconds keeps the display on; the view closes only if
        // the list is still empty.
        if (ActiveMissiles.Count == 0)
        {
            CurrentMissile = null;
            CurrentMissileTarget = null;
            RefreshActiveMissile();
        }
        else
        {
            CurrentMissile = ActiveMissiles[0];
            CurrentMissileTarget = CurrentMissile.Target;
        }
    }

    /// <summary>The missile target camera shows while a guided missile has a target.</summary>
    public void RefreshActiveMissile()
    {
        if (Gui is null || !Gui) return;
        // A target destroyed in the meantime counts as no target.
        bool show = CurrentMissileTarget is not null && CurrentMissileTarget;
        foreach (var b in Gui.GetComponentsInChildren<MonoBehaviour>(true))
            if (b.GetType().Name is "GUITargetCamera" or "GUITargetView") b.enabled = show;
    }
}
