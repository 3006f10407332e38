/*
 * Runs whole scenes through the engine's physics and checks what queries return and which contact
 * calls objects hear. The first class covers rays, overlaps, layers, triggers and collisions; the
 * later ones cover terrain tiles, continuous detection, and colliders fed from TerrainData or a
 * Mesh. A typical test places objects, sets velocities, adds a Recorder and calls Run, then reads
 * positions or counts calls. Many scenes choose speeds at which an object jumps past its target
 * between two steps of 0.02 s, so the expected counts depend on that step.
 */
namespace Brazenwings.Engine.Tests.Physics;

/// <summary>
/// The engine's state is static, and xUnit does not run tests of one collection in parallel, so
/// classes that use it share this collection.
/// </summary>
[Collection("Engine")]
public class QueryAndTriggerTests : PhysicsFixture
{
    /// <summary>
    /// As a query mask this layer is 1 &lt;&lt; 15 = 32768, the number passed to the rays below.
    /// </summary>
    const int GroundLayer = 15;

    static GameObject Terrain(Vector3 origin)
    {
        // 65 x 65 samples, 100 m cells, heights rising 1 m per metre east: h = x (local).
        var heights = new float[65 * 65];
        for (var z = 0; z < 65; z++)
            for (var x = 0; x < 65; x++)
                heights[z * 65 + x] = x * 100f;
        var go = new GameObject("Terrain");
        go.layer = GroundLayer;
        go.transform.position = origin;
        // The tile spans 64 cells of 100 m, so it reaches 6400 m east and north of its origin.
        go.AddComponent<TerrainCollider>().heightField = new HeightField(65, 65, 100, 100, heights);
        return go;
    }

    [Theory]
    [InlineData(250f, 1000f)]
    [InlineData(3333.3f, 10f)]
    [InlineData(6399f, 6399f)]
    public void A_ground_ray_meets_the_terrain_at_its_height(float x, float z)
    {
        Terrain(new Vector3(0, -1000, 0));
        Assert.True(Engine.Physics.Raycast(new Vector3(x, 15000, z), Vector3.down, out var hit, 20000, 32768));
        // The tile is sunk by 1000 m, so at x = 250 the local height 250 becomes -750 in the
        // world.
        Assert.Equal(x - 1000, hit.point.y, 1);
        Assert.Equal("Terrain", hit.collider.name);
        Assert.True(hit.normal.y > 0);
    }

    [Fact]
    public void A_ray_from_under_the_terrain_hits_its_underside()
    {
        Terrain(Vector3.zero);
        // The surface at x = 500 is 500 m high and the ray starts at -20, hence the 520 m below.
        Assert.True(Engine.Physics.Raycast(new Vector3(500, -20, 500), Vector3.up, out var hit, 1000, 32768));
        Assert.Equal(520, hit.distance, 1);
        Assert.True(hit.normal.y < 0);
    }

    [Fact]
    public void A_layer_mask_leaves_out_other_layers_and_triggers_follow_the_query_setting()
    {
        Terrain(Vector3.zero);
        var roof = Box("roof", new Vector3(500, 2000, 500), new Vector3(50, 1, 50), dynamic: false);
        roof.layer = 1;
        var zone = Box("zone", new Vector3(500, 3000, 500), new Vector3(50, 50, 50), dynamic: false);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var down = Vector3.down;
        var from = new Vector3(500, 5000, 500);
        Assert.True(Engine.Physics.Raycast(from, down, out var hit, 10000, 32768));
        Assert.Equal("Terrain", hit.collider.name);
        // 32770 is 32768 + 2, layers 15 and 1. The zone is on neither, so the roof is the first
        // thing met.
        Assert.True(Engine.Physics.Raycast(from, down, out hit, 10000, 32770, QueryTriggerInteraction.Ignore));
        Assert.Equal("roof", hit.collider.name);
        Assert.True(Engine.Physics.Raycast(from, down, out hit, 10000, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", hit.collider.name);
        var all = Engine.Physics.RaycastAll(from, down, 10000, Engine.Physics.AllLayers, QueryTriggerInteraction.Collide);
        // The order is nearest first: the zone's top is 1975 m away, the roof's 2999.5 m and the
        // terrain 4500 m.
        Assert.Equal(["zone", "roof", "Terrain"], all.Select(h => h.collider.name));
        // The ray ends at height 3000, above the roof at 2000.5, and the zone it does cross is not
        // in the mask.
        Assert.False(Engine.Physics.Raycast(from, down, 2000, 32770));
    }

    [Fact]
    public void Overlap_sphere_and_sphere_cast_find_what_is_within_reach()
    {
        Box("near", new Vector3(0, 0, 300), Vector3.one, dynamic: false);
        Box("far", new Vector3(0, 0, 450), Vector3.one, dynamic: false);
        var names = Engine.Physics.OverlapSphere(Vector3.zero, 400).Select(c => c.name).ToArray();
        // The near box begins at z = 299.5, inside the 400 m radius, while the far one begins at
        // 449.5.
        Assert.Equal(["near"], names);
        // The sphere reaches z = 450 and so overlaps the far box by half a metre.
        Assert.True(Engine.Physics.CheckSphere(new Vector3(0, 0, 449), 1));
        Assert.True(Engine.Physics.SphereCast(new Vector3(0, 0, -10), 0.5f, Vector3.forward, out var hit, 1000));
        Assert.Equal("near", hit.collider.name);
        // The sphere travels until its front touches the box face at z = 299.5.
        Assert.Equal(299.5f + 10 - 0.5f, hit.distance, 1);
        Assert.Equal(299.5f, hit.point.z, 1);
        Assert.True(hit.normal.z < -0.9f);
    }

    [Fact]
    public void Ignored_layers_let_a_body_fall_through_the_floor()
    {
        // The floor's top is at y = 0, so a 1 m box at rest on it has its centre at 0.5.
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        floor.layer = 15;
        var a = Box("a", new Vector3(-2, 1, 0), Vector3.one, dynamic: true);
        var b = Box("b", new Vector3(2, 1, 0), Vector3.one, dynamic: true);
        b.layer = 9;
        Engine.Physics.IgnoreLayerCollision(9, 15);
        Run(2);
        Assert.Equal(0.5f, a.transform.position.y, 1);
        // Two seconds of free fall is about 20 m, so -5 is passed with plenty to spare.
        Assert.True(b.transform.position.y < -5);
        // The layers are given in the opposite order from the call above, because an ignored pair
        // holds both ways.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(15, 9));
    }

    [Fact]
    public void A_body_passing_through_a_trigger_hears_enter_and_exit_once_each()
    {
        var zone = Box("RefuelTrigger", new Vector3(0, 0, 10), new Vector3(4, 4, 4), dynamic: false);
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneEar = zone.AddComponent<Recorder>();
        var plane = Ball("plane", Vector3.zero, 0.5f);
        plane.layer = 8;
        var body = plane.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.velocity = new Vector3(0, 0, 10);
        var ear = plane.AddComponent<Recorder>();
        // The ball covers 20 m in this time, enough to enter the zone at z = 8 to 12 and leave it
        // again.
        Run(2);
        Assert.Equal(1, ear.Count("TriggerEnter RefuelTrigger"));
        Assert.Equal(1, ear.Count("TriggerExit RefuelTrigger"));
        Assert.Equal(1, zoneEar.Count("TriggerEnter plane"));
        Assert.Equal(1, zoneEar.Count("TriggerExit plane"));
        // The ball's centre overlaps the zone from z = 7.5 to 12.5. At 0.2 m a step that is about
        // 25 steps, and the range allows for the ends.
        Assert.InRange(ear.Count("TriggerStay RefuelTrigger"), 20, 30);
        Assert.True(ear.Calls.IndexOf("TriggerEnter RefuelTrigger") < ear.Calls.IndexOf("TriggerExit RefuelTrigger"));
        // Triggers never push.
        Assert.Equal(10f, body.velocity.z, 3);
    }

    [Fact]
    public void Two_static_volumes_never_report_each_other()
    {
        var a = Box("a", Vector3.zero, Vector3.one * 4, dynamic: false);
        a.GetComponent<BoxCollider>()!.isTrigger = true;
        var ear = a.AddComponent<Recorder>();
        Box("b", Vector3.zero, Vector3.one, dynamic: false);
        Run(0.2f);
        // The small box lies wholly inside the trigger, so silence here comes from neither having
        // a body and not from a lack of overlap.
        Assert.Empty(ear.Calls);
    }

    [Fact]
    public void A_1500_ms_bullet_meets_a_1_m_wall_it_would_jump_over()
    {
        Box("wall", new Vector3(0, 0, 100), new Vector3(20, 20, 1), dynamic: false);
        var bullet = Ball("Bullet", Vector3.zero, 0.05f, trigger: true);
        var body = bullet.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        // At 30 m a step the poses fall at z = 90 and 120, on either side of the wall, so only a
        // test along the path can find it.
        body.velocity = new Vector3(0, 0, 1500);
        var ear = bullet.AddComponent<Recorder>();
        Run(0.2f);
        Assert.Equal(1, ear.Count("TriggerEnter wall"));
    }

    /// <summary>
    /// Adds a box-shaped trigger in level flight. Gravity is off, so its height stays as given and
    /// the clearances in the tests hold.
    /// </summary>
    static Recorder FlyingTrigger(Vector3 position, Vector3 size, Vector3 velocity)
    {
        var go = Box("fuselage", position, size, dynamic: true);
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        var body = go.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.velocity = velocity;
        return go.AddComponent<Recorder>();
    }

    [Theory]
    // An 18 m fuselage at 250 m/s, 9 m over the sea: its box never reaches the water.
    [InlineData(9f, 250f, 0)]
    // The same box flown at 1000 m/s, 2 m over the sea: still clear.
    [InlineData(2f, 1000f, 0)]
    // Its belly 0.5 m into the water: a touch.
    [InlineData(1f, 250f, 1)]
    public void A_fast_box_trigger_over_the_sea_hears_it_only_when_its_box_reaches_it(float height, float speed, int enters)
    {
        // The water's surface is at y = 0. A sphere around the fuselage would have a radius of
        // about 9.25 m and touch it from 9 m up, so the first case fails if the box is replaced by
        // such a bound.
        var sea = Box("Ocean", new Vector3(0, -5, 0), new Vector3(30000, 10, 30000), dynamic: false);
        sea.layer = 4;
        var ear = FlyingTrigger(new Vector3(0, height, 0), new Vector3(3, 3, 18), new Vector3(0, 0, speed));
        Run(0.2f);
        Assert.Equal(enters, ear.Count("TriggerEnter Ocean"));
    }

    [Theory]
    // 10 m a step past a 0.2 m plate that falls between two poses of a 2 m box.
    [InlineData(0f, 1)]
    // The plate beside the path, 0.5 m clear of the box's side.
    [InlineData(1.5f, 0)]
    public void A_fast_box_trigger_meets_a_thin_plate_only_on_its_path(float sideways, int enters)
    {
        // The box covers z = 99 to 101 at one step and 109 to 111 at the next, so the plate at
        // 105.3 is never overlapped at a pose.
        Box("plate", new Vector3(sideways, 0, 105.3f), new Vector3(1, 20, 0.2f), dynamic: false);
        var ear = FlyingTrigger(Vector3.zero, new Vector3(1, 1, 2), new Vector3(0, 0, 500));
        Run(0.4f);
        Assert.Equal(enters, ear.Count("TriggerEnter plate"));
    }

    [Fact]
    public void A_landing_body_hears_collision_enter_once_with_its_impact_speed()
    {
        var ground = Box("runway", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        ground.layer = 15;
        var groundEar = ground.AddComponent<Recorder>();
        var box = Box("jet", new Vector3(0, 5.5f, 0), Vector3.one, dynamic: true);
        var ear = box.AddComponent<Recorder>();
        Run(2);
        // The box stays on the runway for many steps after landing, and those must not count as
        // new enters.
        Assert.Equal(1, ear.Count("CollisionEnter runway"));
        Assert.Equal(1, groundEar.Count("CollisionEnter jet"));
        var hit = ear.Collisions[0];
        // The collision's gameObject is the other party, here the runway, and not the box that
        // hears the call.
        Assert.Equal(15, hit.gameObject.layer);
        // Dropped 5 m: sqrt(2 g h) = 9.9 m/s.
        Assert.InRange(hit.relativeVelocity.magnitude, 9.3f, 10.3f);
        Assert.True(hit.contactCount > 0);
        Assert.True(hit.GetContact(0).normal.y > 0.9f);
        // An upward push of 20 m/s lifts the box nearly 9 m in the next half second, so it leaves
        // and does not land again before the count.
        box.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 20, 0);
        Run(0.5f);
        Assert.Equal(1, ear.Count("CollisionExit runway"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_side_of_a_contact_gets_the_normal_from_the_other_collider_towards_itself(bool bothDynamic)
    {
        // The deck gets a body only in the second case, where a large mass and no gravity keep it
        // nearly still under the crate. Both pairings must give the same normals, whichever side
        // the solver lists first.
        var ground = Box("deck", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: bothDynamic, mass: 1000f);
        if (bothDynamic) ground.GetComponent<Rigidbody>()!.useGravity = false;
        var groundEar = ground.AddComponent<Recorder>();
        var box = Box("crate", new Vector3(0, 2.5f, 0), Vector3.one, dynamic: true);
        var ear = box.AddComponent<Recorder>();
        Run(1);
        var onBox = ear.Collisions.First().GetContact(0);
        var onGround = groundEar.Collisions.First().GetContact(0);
        Assert.True(onBox.normal.y > 0.9f, $"on the crate {onBox.normal}");
        Assert.True(onGround.normal.y < -0.9f, $"on the deck {onGround.normal}");
        Assert.Equal("crate", onBox.thisCollider.name);
        Assert.Equal("deck", onBox.otherCollider.name);
        Assert.Equal("deck", onGround.thisCollider.name);
        Assert.Equal("crate", onGround.otherCollider.name);
        // Each side sees the other's motion relative to its own, so the two velocities are exact
        // opposites.
        Assert.Equal(-ear.Collisions[0].relativeVelocity, groundEar.Collisions[0].relativeVelocity);
    }

    [Fact]
    public void A_trigger_never_senses_the_colliders_of_its_own_body()
    {
        // An aircraft: a fuselage trigger and a solid wing on one body, flying into a solid mast.
        var root = new GameObject("aircraft");
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var fuse = new GameObject("FuseCollider");
        fuse.transform.SetParent(root.transform);
        var trigger = fuse.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2, 2, 10);
        trigger.isTrigger = true;
        var wing = new GameObject("Wing");
        wing.transform.SetParent(root.transform);
        // The wing passes through the fuselage box from the start, so a check that did not compare
        // bodies would report it at once.
        wing.AddComponent<BoxCollider>().size = new Vector3(12, 0.3f, 3);
        // One recorder sits on the body's object and one on the trigger's own, since both can hear
        // trigger calls.
        var ear = root.AddComponent<Recorder>();
        var fuseEar = fuse.AddComponent<Recorder>();
        // The nose starts at z = 5 and the mast's face is at 19.75, so at 20 m/s they meet after
        // about 0.74 s.
        var mast = Box("mast", new Vector3(0, 0, 20), new Vector3(0.5f, 10, 0.5f), dynamic: false);
        body.velocity = new Vector3(0, 0, 20);
        Run(2);
        Assert.DoesNotContain(ear.Calls, c => c.Contains("Wing") || c.Contains("FuseCollider") || c.Contains("aircraft"));
        Assert.DoesNotContain(fuseEar.Calls, c => c.Contains("Wing") || c.Contains("aircraft"));
        Assert.Contains("TriggerEnter mast", ear.Calls);
    }

    [Fact]
    public void Ignoring_one_pair_of_colliders_leaves_the_others_colliding()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var ghost = Box("ghost", new Vector3(2, 1, 0), Vector3.one, dynamic: true);
        var solid = Box("solid", new Vector3(-2, 1, 0), Vector3.one, dynamic: true);
        // Only this pair of colliders is exempted; the layers stay as they were, which is why the
        // other box still lands.
        Engine.Physics.IgnoreCollision(ghost.GetComponent<BoxCollider>()!, floor.GetComponent<BoxCollider>()!);
        Run(1.5f);
        Assert.True(ghost.transform.position.y < -2);
        Assert.Equal(0.5f, solid.transform.position.y, 1);
    }

    [Fact]
    public void A_child_collider_joins_its_parents_body_and_disabling_it_removes_it()
    {
        var root = new GameObject("aircraft");
        root.transform.position = new Vector3(0, 10, 0);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var child = new GameObject("FuseCollider");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(0, 0, 3);
        var fuse = child.AddComponent<BoxCollider>();
        // No step is run in this test: the link to the parent's body, the ray and the effect of
        // disabling must each work straight after the change.
        Assert.Same(body, fuse.attachedRigidbody);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 100, 3), Vector3.down, out var hit, 200));
        Assert.Equal("FuseCollider", hit.collider.name);
        // The hit names the child as collider but the parent's body as rigidbody.
        Assert.Same(body, hit.rigidbody);
        fuse.enabled = false;
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 100, 3), Vector3.down, 200));
    }
}

[Collection("Engine")]
public class TerrainContactTests : PhysicsFixture
{
    [Fact]
    public void A_crate_dropped_on_a_terrain_tile_rests_on_it_and_hears_the_contact()
    {
        var heights = new float[65 * 65];
        Array.Fill(heights, 1000f);
        var tile = new GameObject("Terrain") { layer = 15 };
        // The offset centres the 6400 m tile on the origin, and -1000 cancels the sample height,
        // so the surface is at y = 0.
        tile.transform.position = new Vector3(-3200, -1000, -3200);
        tile.AddComponent<TerrainCollider>().heightField = new HeightField(65, 65, 100, 100, heights);
        var crate = Box("crate", new Vector3(0, 5, 0), new Vector3(2, 2, 2), dynamic: true, mass: 100);
        var ear = crate.AddComponent<Recorder>();
        Run(3);
        // Half of the crate's 2 m height puts its centre 1 m above the surface.
        Assert.Equal(1f, crate.transform.position.y, 1);
        Assert.Equal(1, ear.Count("CollisionEnter Terrain"));
        Assert.Contains(Engine.Physics.OverlapSphere(new Vector3(500, 0, 500), 5, 32768), c => c.name == "Terrain");
        // Mask 1 is layer 0 alone, so the same sphere must miss a tile on layer 15.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(500, 0, 500), 5, 1));
    }

    [Fact]
    public void New_heights_move_the_terrain_triangles_in_place_and_a_box_dropped_after_rests_on_them()
    {
        var heights = new float[65 * 65];
        Array.Fill(heights, 1000f);
        var tile = new GameObject("Terrain") { layer = 15 };
        tile.transform.position = new Vector3(-3200, -1000, -3200);
        var field = new HeightField(65, 65, 100, 100, heights);
        var collider = tile.AddComponent<TerrainCollider>();
        collider.heightField = field;
        var crate = Box("crate", new Vector3(0, 5, 0), new Vector3(2, 2, 2), dynamic: true, mass: 100);
        Run(2);
        Assert.Equal(1f, crate.transform.position.y, 1);
        // The body is kept for comparison, to show later that new heights alter the existing one
        // and do not replace it.
        var body = collider.placement!.Body;

        // A hill under the crate: 40 m higher everywhere.
        Array.Fill(heights, 1040f);
        // The collider is not assigned again; it has to learn of the change from the field it
        // already holds.
        field.SetHeights(heights);
        Run(0.1f);
        Assert.Same(body, collider.placement!.Body);
        // This box starts with its underside at 44 m, above the new surface at 40, and comes to
        // rest with its centre at 41. The first crate is now below the surface and is not checked
        // again.
        var second = Box("second", new Vector3(600, 45, 600), new Vector3(2, 2, 2), dynamic: true, mass: 100);
        Run(3);
        Assert.Equal(41f, second.transform.position.y, 0);
        Assert.True(Engine.Physics.Raycast(new Vector3(800, 500, 800), Vector3.down, out var hit, 1000, 32768));
        Assert.Equal(40f, hit.point.y, 1);
        // The boxes follow too: a sphere where the old surface was finds nothing, one on the new surface finds it.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(900, 0, 900), 5, 32768));
        Assert.Contains(Engine.Physics.OverlapSphere(new Vector3(900, 40, 900), 5, 32768), c => c.name == "Terrain");
    }

    [Fact]
    public void Tiles_that_move_onto_each_others_places_trade_their_triangles_and_stand_at_their_own_heights()
    {
        // Makes a flat 6400 m tile whose origin is its west edge, so West covers x from -6400 to 0
        // and East from 0 to 6400.
        GameObject Tile(string name, float x, float height)
        {
            var heights = new float[65 * 65];
            Array.Fill(heights, height);
            var go = new GameObject(name) { layer = 15 };
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<TerrainCollider>().heightField = new HeightField(65, 65, 100, 100, heights);
            return go;
        }
        var west = Tile("West", -6400, 100);
        var east = Tile("East", 0, 300);
        var lone = Tile("Lone", 20000, 50);
        Run(0.1f);
        // These are the bodies standing at each place before the move, to be compared with those
        // the tiles use afterwards.
        var westBody = west.GetComponent<TerrainCollider>()!.placement!.Body;
        var eastBody = east.GetComponent<TerrainCollider>()!.placement!.Body;

        // The floating origin swaps them in one step; the third goes where nothing stood.
        west.transform.position = new Vector3(0, 0, 0);
        east.transform.position = new Vector3(-6400, 0, 0);
        lone.transform.position = new Vector3(40000, 0, 0);
        Run(0.02f);
        // A tile takes over the body already standing where it arrives, so West now has East's
        // former body, but with West's heights.
        Assert.Same(eastBody, west.GetComponent<TerrainCollider>()!.placement!.Body);
        Assert.Same(westBody, east.GetComponent<TerrainCollider>()!.placement!.Body);
        // Each x is the middle of a tile at its new place, for example 40000 + 3200 = 43200 for
        // Lone.
        foreach (var (x, height, name) in new[] { (3200f, 100f, "West"), (-3200f, 300f, "East"), (43200f, 50f, "Lone") })
        {
            Assert.True(Engine.Physics.Raycast(new Vector3(x, 1000, 3200), Vector3.down, out var hit, 2000, 32768));
            Assert.Equal(height, hit.point.y, 1);
            Assert.Equal(name, hit.collider.name);
            Assert.Contains(Engine.Physics.OverlapSphere(new Vector3(x, height, 3200), 5, 32768), c => c.name == name);
        }
        // The middle of Lone's former place must be empty, so nothing of the tile may stay behind.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(23200, 50, 3200), 5, 32768));
        // And a box dropped on each comes to rest on the heights it now has.
        var crate = Box("crate", new Vector3(3000, 110, 3000), new Vector3(2, 2, 2), dynamic: true, mass: 100);
        Run(3);
        Assert.Equal(101f, crate.transform.position.y, 0);
    }

    [Fact]
    public void A_fast_trigger_diving_into_the_terrain_hears_it()
    {
        var heights = new float[65 * 65];
        var tile = new GameObject("Terrain") { layer = 15 };
        tile.transform.position = new Vector3(-3200, 0, -3200);
        tile.AddComponent<TerrainCollider>().heightField = new HeightField(65, 65, 100, 100, heights);
        var missile = Ball("missile", new Vector3(0, 30, 0), 0.2f, trigger: true);
        // The missile drops 12 m or a little more each step, so it goes from above the flat
        // surface to below it without a pose that touches it.
        missile.GetComponent<Rigidbody>()!.velocity = new Vector3(0, -600, 100);
        var ear = missile.AddComponent<Recorder>();
        Run(0.2f);
        Assert.Equal(1, ear.Count("TriggerEnter Terrain"));
    }
}

[Collection("Engine")]
public class ContinuousTests : PhysicsFixture
{
    [Fact]
    public void A_fast_solid_round_with_continuous_detection_stops_at_a_1_m_wall()
    {
        Box("wall", new Vector3(0, 0, 100), new Vector3(20, 20, 1), dynamic: false);
        var round = Ball("round", Vector3.zero, 0.1f);
        var body = round.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        // The round moves 30 m a step, so without detection along its path it would pass the wall
        // between two poses.
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.velocity = new Vector3(0, 0, 1500);
        var ear = round.AddComponent<Recorder>();
        Run(0.2f);
        // It would be 300 m away if nothing stopped it. The contact must also be reported, not
        // just the motion halted.
        Assert.True(round.transform.position.z < 100, $"at {round.transform.position}");
        Assert.Equal(1, ear.Count("CollisionEnter wall"));
    }

    [Fact]
    public void Switching_collision_detection_off_lets_a_body_through()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var box = Box("box", new Vector3(0, 1, 0), Vector3.one, dynamic: true);
        box.GetComponent<Rigidbody>()!.detectCollisions = false;
        Run(1.5f);
        // Free fall for 1.5 s is about 11 m, while a box held by the floor would stay at 0.5.
        Assert.True(box.transform.position.y < -2);
    }
}

[Collection("Engine")]
public class EngineDataTests : PhysicsFixture
{
    [Fact]
    public void A_terrain_collider_follows_its_tiles_heights()
    {
        // Samples are fractions of size.y, so 0.1 gives 980.96 m. With 64 cells over 6400 m, each
        // cell is 100 m wide.
        var data = new TerrainData { heightmapResolution = 65, size = new Vector3(6400, 9809.596f, 6400) };
        var block = new float[65, 65];
        for (var z = 0; z < 65; z++)
            for (var x = 0; x < 65; x++)
                block[z, x] = 0.1f;
        data.SetHeights(0, 0, block);
        var tile = new GameObject("Terrain") { layer = 15 };
        tile.AddComponent<TerrainCollider>().terrainData = data;
        Assert.True(Engine.Physics.Raycast(new Vector3(3000, 15000, 3000), Vector3.down, out var hit, 20000, 32768));
        Assert.Equal(980.96f, hit.point.y, 0);
        // The block is indexed [z, x], so this raises the sample at x = 3000, z = 3200 to half of
        // 9809.596, about 4904.8 m.
        block[32, 30] = 0.5f;
        data.SetHeights(0, 0, block);
        // One step runs between the change of heights and the ray that expects them.
        Engine.Physics.Simulate(0.02f);
        Assert.True(Engine.Physics.Raycast(new Vector3(3000, 15000, 3200), Vector3.down, out hit, 20000, 32768));
        Assert.Equal(4904.8f, hit.point.y, 0);
    }

    [Fact]
    public void A_mesh_collider_takes_its_triangles_from_a_mesh()
    {
        // Two triangles form a flat 10 m square, both wound so that b - a crossed with c - a
        // points up. They share the diagonal from corner 0 to corner 2.
        var mesh = new Mesh
        {
            vertices = [new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5)],
            triangles = [0, 2, 1, 0, 3, 2],
        };
        var deck = new GameObject("ponte");
        deck.transform.position = new Vector3(0, 22.3f, 0);
        deck.AddComponent<MeshCollider>().sharedMesh = mesh;
        // The point (1, 1) lies on that diagonal, so the hit must not be lost between the two
        // triangles.
        Assert.True(Engine.Physics.Raycast(new Vector3(1, 100, 1), Vector3.down, out var hit, 200));
        Assert.Equal(22.3f, hit.point.y, 2);
        Assert.Equal("ponte", hit.collider.name);
    }
}
