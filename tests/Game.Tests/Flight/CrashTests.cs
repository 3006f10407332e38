/*
 * Checks what the two kinds of crash leave behind. Collisione blows the aircraft up: its model
 * gives way to loose wreck pieces, and over the sea a splash appears. CollisioneTerra keeps the
 * model whole and breaks the gear. Both are called directly, so the outcome does not depend on how
 * the aircraft would have hit; only the wreck test then flies on, to follow the pieces.
 */
namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class CrashTests
{
    [Fact]
    public void An_explosion_over_the_sea_scatters_the_wreck_lowers_the_sea_and_splashes_at_sea_level()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 30f, 150f);
        scene.Fly(0.2f);
        var crashes = 0;
        a.Crashed += _ => crashes++;
        var sea = GameObject.Find("Ocean")!.GetComponent<BoxCollider>()!;
        // Taken before the crash, which lowers the collider by 6 m.
        var top = sea.center.y;
        a.Collisione("Ocean");
        Assert.Equal(eAereoState.ESPLOSO, a.Stato);
        Assert.Equal("Ocean", a.CollisionName);
        Assert.False(a.goModel!.activeSelf);
        Assert.True(a.goModelDestroyed!.activeSelf);
        Assert.Equal(top - 6f, sea.center.y, 3);
        var splash = a.goSplash!;
        // The splash belongs on the water at height 0, though the aircraft blows up near 30 m.
        Assert.Equal(0f, splash.transform.position.y, 3);
        Assert.True(splash.GetComponent<ParticleSystem>()!.isPlaying);

        var pieces = Object.FindObjectsOfType<Rigidbody>().Where(r => r.name.StartsWith("Wreck", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, pieces.Count);
        // Pieces without a parent move on their own instead of following the aircraft.
        Assert.All(pieces, p => Assert.Null(p.transform.parent));
        var start = pieces.Select(p => p.transform.position).ToList();
        var lowest = pieces.Select(_ => float.MaxValue).ToArray();
        // The minimum is kept per piece and frame, since a piece that skips may be higher again at
        // the end.
        scene.Fly(5f, () => { for (int i = 0; i < pieces.Count; i++) lowest[i] = Mathf.Min(lowest[i], pieces[i].transform.position.y); });
        // Each piece flies and falls on its own (they skip on the water like stones, and settle on the
        // lowered sea bed in their own time).
        for (int i = 0; i < pieces.Count; i++)
        {
            Assert.True(Vector3.Distance(start[i], pieces[i].transform.position) > 20f, pieces[i].name + " stayed put");
            Assert.True(lowest[i] < start[i].y - 20f, pieces[i].name + " never fell: " + lowest[i]);
            Assert.True(lowest[i] > -12f, pieces[i].name + " fell through the sea bed: " + lowest[i]);
        }
        // A second hit on an exploded aircraft must not raise Crashed again.
        a.Collisione("Ocean");
        Assert.Equal(1, crashes);
    }

    [Fact]
    public void A_ground_collision_leaves_the_aircraft_whole_on_its_left_wheel_with_the_gear_broken()
    {
        using var scene = new FlightScene();
        var a = scene.AirStart("F18", 3f, 20f);
        a.ShowLandingGears();
        a.GearDown();
        a.CollisioneTerra();
        Assert.Equal(eAereoState.COLLISIONETERRA, a.Stato);
        Assert.Equal("Ground", a.CollisionName);
        Assert.True(a.goModel!.activeSelf);
        Assert.False(a.goModelDestroyed!.activeSelf);
        Assert.False(a.wheelFront!.enabled);
        Assert.False(a.wheelRight!.enabled);
        Assert.True(a.wheelLeft!.enabled);
        // Passing true includes the renderers on inactive children.
        Assert.All(a.goGroundCollision.SelectMany(g => g.GetComponentsInChildren<Renderer>(true)), r => Assert.False(r.enabled));
        Assert.False(a.goBurnSx!.activeSelf);
        Assert.Equal(0.4f, a.GetComponent<Rigidbody>()!.drag);
    }
}
