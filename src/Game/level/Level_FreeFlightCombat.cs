namespace Brazenwings.Game;

/// <summary>
/// A free flight on a combat range: the targets and enemies of the template are placed around the start
/// when the mission starts, and the flight is in combat mode from the launch.
/// </summary>
public class Level_FreeFlightCombat : Level_FreeFlight
{
    /// <summary>One element of the range: its template code, its place from the start (metres), airborne or not.</summary>
    public sealed record Placement(string Code, Vector3 Offset, bool IsAir);

    public List<Placement> Range = [];
    public readonly List<GameObject> Placed = [];

    /// <summary>Started straight onto the range (no menu before it): the aircraft's level tables are read first.</summary>
    public override MngWeaponSet20? Weaponset
    {
        get
        {
            if (Master.Weaponset is null && MngAircraftLevel.Get(AircraftModel) is null) Master.LoadWeaponSets();
            return base.Weaponset;
        }
    }

    public override void StartMission()
    {
        PlaceRange();
        base.StartMission();
    }

    public override void InitMission()
    {
        base.InitMission();
        SetCombatMode(true);
    }

    void PlaceRange()
    {
        var start = new Vector3(StartX, 0f, StartZ);
        var turn = Quaternion.Euler(0f, StartRotationY, 0f);
        var airs = TNavigator.ActiveNavigator is { } nav && nav ? nav.Airs : null;
        var counts = new Dictionary<string, int>();
        foreach (var p in Range)
        {
            if (Resources.Load<GameObject>("Elements/" + p.Code) is not { } template)
            {
                Debug.LogWarning("Level: no template Elements/" + p.Code + "; the range goes without it");
                continue;
            }
            counts[p.Code] = counts.GetValueOrDefault(p.Code) + 1;
            var id = p.Code + counts[p.Code];
            var at = start + turn * p.Offset;
            if (template.GetComponent<DestroyableTarget>() is { } t && !p.IsAir) at.y += t.VerticalOffset;
            var go = Instantiate(template, at, turn);
            go.name = id;
            if (p.IsAir && airs is not null) go.transform.SetParent(airs, true);
            else KeepWithWorld(go);
            // The first tag is the element's own; the others are numbered after it.
            var tags = go.GetComponentsInChildren<TargetTag>(true);
            for (int i = 0; i < tags.Length; i++) tags[i].Name = i == 0 ? id : id + i;
            if (tags.Length > 0)
            {
                tags[0].IsWaypoint = true;
                AddTargetTag(tags[0]);
            }
            Placed.Add(go);
        }
    }
}
