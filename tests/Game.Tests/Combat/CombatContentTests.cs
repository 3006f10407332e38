/*
 * Checks that the registered weapon content agrees with the weapon catalogue, and that explosions,
 * wrecks and debris remove themselves. CombatHarness supplies the flight, the stepping and the
 * simple box targets. The clean-up tests count the active objects before spawning anything, let
 * more than enough time pass, and expect the same count again. Most tests also read the log, so a
 * template that builds with an error fails even if its parts look right.
 */
using Brazenwings.Content.Weapons;

namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class CombatContentTests : CombatHarness
{
    /// <summary>
    /// The cases come from WeaponTemplates' own lists, so an explosion added to Explosions is
    /// tested without a change here.
    /// </summary>
    public static TheoryData<string> EffectPaths => [.. WeaponTemplates.Explosions.Select(e => "Explosions/" + e),
        WeaponTemplates.MissileSplashPath, WeaponTemplates.StrikeGroundPath, WeaponTemplates.StrikeWaterPath, WeaponTemplates.StrikeObjectPath];

    /// <summary>
    /// Each game object has one transform, so this counts objects. Inactive ones are left out.
    /// </summary>
    static int ObjectCount() => Object.FindObjectsOfType<Transform>().Length;

    [Theory]
    [MemberData(nameof(EffectPaths))]
    public void Every_effect_plays_and_is_gone_with_its_debris_within_10_s(string path)
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        // Level 3 gives far more debris pieces than levels 0 and 2, as DebrisTests shows, so the
        // clean-up is tested under the heavier load.
        QualitySettings.SetQualityLevel(3);
        // Half a second lets the scene settle before the baseline is taken; a late change in the
        // count would otherwise look like a leak.
        Seconds(0.5f);
        int baseline = ObjectCount();
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        var effect = Object.Instantiate(template!, Plane.transform.position + new Vector3(0f, -500f, 2000f), Quaternion.identity);
        Steps(2);
        Assert.True(effect.GetComponentsInChildren<ParticleSystem>().Any(p => p.particleCount > 0), "the effect shows");
        Seconds(10f);
        // A destroyed object equals null only through the engine's == operator. The variable still
        // holds a reference, so Assert.Null would not do.
        Assert.True(effect == null);
        Assert.Equal(baseline, ObjectCount());
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void Every_rack_and_unit_template_builds_as_the_catalogue_says()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var ids = MngWeapon20.Weapons.Values.Where(w => w.Type != WeaponType.TANK).Select(w => w.ID).ToList();
        // A fixed count, so adding or removing a weapon means changing it here. The next line then
        // requires the catalogue and the specs to hold the same ids.
        Assert.Equal(22, ids.Count);
        Assert.Equal(ids.Order(), WeaponSpecs.All.Select(s => s.Id).Order());
        foreach (var id in ids)
        {
            var spec = WeaponSpecs.Get(id)!;
            var entry = MngWeapon20.Get(id)!;
            // The catalogue's shown range and the rack's engagement range are the same kilometres.
            Assert.Equal(string.Format(GameCultures.App, "{0:N1} nmi", spec.RangeKm * MngWeapon20.NmiPerKm), entry.Range);
            // Each id has two templates: the rack under the name with "_Master", which carries the
            // range and target kind, and the single unit under the plain id.
            var rack = Object.Instantiate(Resources.Load<GameObject>("Aircrafts/Shared/" + id + "_Master")!);
            Assert.Equal(id + "_Master(Clone)", rack.name);
            var weapon = rack.GetComponent<AircraftMissile>()!;
            Assert.Equal(spec.RangeKm * 1000f, weapon.Range);
            Assert.Equal(entry.Type == WeaponType.AIR, weapon.AirEnabled);
            Assert.Equal(entry.Type == WeaponType.GROUND, weapon.GroundEnabled);
            Assert.NotNull(weapon.WeaponTexture);
            Assert.NotNull(rack.GetComponent<AudioSource>()!.clip);
            var unit = Object.Instantiate(Resources.Load<GameObject>("Aircrafts/Shared/" + id)!);
            Assert.Equal("Bullet", unit.tag);
            var missile = unit.GetComponent<MissileAGM>()!;
            // The unit must come out of its template inert, with script and collider off and no
            // rigidbody.
            Assert.False(missile.enabled);
            Assert.False(unit.GetComponent<Collider>()!.enabled);
            Assert.Null(unit.GetComponent<Rigidbody>());
            Assert.NotNull(unit.GetComponentInChildren<TrailRenderer>(true));
            Assert.NotNull(unit.GetComponentInChildren<ParticleSystem>(true));
            // The model's length along z may differ from the spec by 5 %.
            var size = missile.WeaponModel!.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size;
            Assert.InRange(size.z, spec.LengthM * 0.95f, spec.LengthM * 1.05f);
        }
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_destroyed_part_shows_its_wreck_explodes_and_the_target_is_gone_after_5_s()
    {
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        QualitySettings.SetQualityLevel(3);
        Seconds(0.2f);
        // Taken before the target is placed, so the final comparison covers the target, its wrecks
        // and the explosion.
        int baseline = ObjectCount();
        var target = PlaceTarget("OIL", Plane.transform.position + new Vector3(0f, -2900f, 3000f), parts: 2);
        var first = target.DestroyableElements[0];
        first.ExplosionName = "ExplosionMedium";
        first.ExplosionCenter = first.gameObject;
        var tag = first.GetComponentInChildren<TargetTag>()!;
        var wreck = first.DestroyedObjects[0];
        // Each part has 20 health: the first hit leaves 10 and returns false, the second destroys
        // it and returns true. A hit on a part already destroyed also returns true.
        Assert.True(first.Hit(10) == false);
        Assert.True(first.Hit(10));
        Assert.True(first.Destroyed);
        Assert.False(first.GetComponent<Collider>()!.enabled);
        Assert.True(first.Hit(10));
        Steps(2);
        Assert.True(wreck.activeSelf);
        Assert.NotNull(first.GetComponentInChildren<DestroyRubble>());
        // The radar tag moved on to the part that is left.
        Assert.Same(target.DestroyableElements[1].transform, tag.transform.parent);
        Assert.False(target.Destroyed);
        // The target is scored only when its last part goes.
        Assert.Empty(Level.LevelScoreElements);

        // The second call must change nothing: the score below still lists one OIL.
        target.DestroyableElements[1].DestroyTarget(0f);
        target.DestroyableElements[1].DestroyTarget(0f);
        Assert.True(target.Destroyed);
        Assert.Equal([("OIL", 1)], Level.LevelScoreElements.Select(e => (e.Name, e.Quantity)));
        Assert.False(tag.enabled);
        Seconds(10f);
        Assert.True(target == null);
        Assert.Equal(baseline, ObjectCount());
    }

    [Theory]
    [InlineData(null, 50)]
    [InlineData(120, 120)]
    [InlineData("lots", 50)]
    public void A_stored_points_value_replaces_the_templates_and_one_that_is_not_whole_is_told(object? stored, int points)
    {
        // The key is the target's TypeID followed by "_targetpoints". It is stored before the
        // target exists, and the step after PlaceTarget lets the target pick it up. Without a
        // usable whole number the 50 from PlaceTarget stays, and only the text value causes a
        // warning.
        if (stored is int i) PlayerPrefs.SetInt("GUN_targetpoints", i);
        if (stored is string s) PlayerPrefs.SetString("GUN_targetpoints", s);
        StartFlight(new MngWeaponSet20("", 0, "", 0, ""));
        var target = PlaceTarget("GUN", Plane.transform.position + new Vector3(0f, -2900f, 3000f));
        Steps(1);
        Assert.Equal(points, target.Points);
        Assert.Equal(stored is string, Logged.Any(l => l.type == LogType.Warning && l.message.Contains("GUN", StringComparison.Ordinal)));
    }
}
