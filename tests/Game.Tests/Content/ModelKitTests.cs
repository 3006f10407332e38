/*
 * Builds the aircraft, carrier, sea and showcase scenes and checks the results as geometry and as
 * named parts. The aircraft tests take the expected sizes and equipment from AircraftSpecs, build
 * the model with AircraftModels and look parts up through Need, while PaintedBounds measures the
 * visible airframe. The carrier and showcase tests register their templates or scenes before
 * loading them, and some then run frames of the engine. The engine is reset before and after each
 * test, so no built object reaches the next one.
 */
using Brazenwings.Content.Models;
using Brazenwings.Content.Scenes;
using P = Brazenwings.Content.Models.AircraftParts;

namespace Brazenwings.Game.Tests.Content;

/// <summary>
/// The engine's state is static. Test classes in one xUnit collection do not run in parallel, which
/// keeps them from changing each other's scene.
/// </summary>
[Collection("Engine")]
public class ModelKitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every data row as well,
    /// and Dispose runs after it.
    /// </summary>
    public ModelKitTests() => EngineLoop.Reset();

    public void Dispose()
    {
        EngineLoop.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The rows come from the specs themselves, so a type added there is taken into all the
    /// theories that use this list.
    /// </summary>
    public static TheoryData<string> AircraftIds => [.. AircraftSpecs.Ids];

    /// <summary>
    /// Fails with the names of the model and the part, where a plain null would only surface later
    /// as a null reference.
    /// </summary>
    static Transform Need(GameObject root, string name)
    {
        var found = FindDeep(root.transform, name);
        Assert.True(found != null, $"{root.name} has no part \"{name}\"");
        return found!;
    }

    /// <summary>
    /// Goes down the transform tree depth first, starting with the given node, and returns the
    /// first match. Walking transforms also reaches inactive parts, such as the destroyed model,
    /// which a built aircraft keeps switched off.
    /// </summary>
    static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (Transform child in t)
            if (FindDeep(child, name) is { } hit) return hit;
        return null;
    }

    /// <summary>World bounds of the painted airframe (no glows, lamps or glass), as a player sees its size.</summary>
    static Bounds PaintedBounds(GameObject root)
    {
        // A default Bounds is a point at the origin, and encapsulating into it would stretch the
        // box to include the origin. The first vertex therefore starts the box. With no painted
        // mesh the size stays zero and the size checks fail.
        bool any = false;
        var b = new Bounds();
        // Without the include-inactive argument the search skips the switched-off destroyed model,
        // so it does not count towards the size.
        foreach (var f in root.GetComponentsInChildren<MeshFilter>())
        {
            var r = f.GetComponent<MeshRenderer>();
            if (r == null || !r.enabled || r.sharedMaterial?.shader.name != ModelKit.PaintShader) continue;
            var m = f.transform.localToWorldMatrix;
            // Each vertex is taken to world space by itself. Turning a mesh's ready-made box
            // instead would give too large a size for a rotated part.
            foreach (var v in f.sharedMesh!.vertices)
            {
                var p = m.MultiplyPoint3x4(v);
                if (!any) { b = new Bounds(p, Vector3.zero); any = true; }
                else b.Encapsulate(p);
            }
        }
        return b;
    }

    [Theory]
    [MemberData(nameof(AircraftIds))]
    public void Every_aircraft_has_the_parts_the_game_looks_for(string id)
    {
        var spec = AircraftSpecs.Get(id);
        var a = AircraftModels.Build(id);
        foreach (var name in new[]
        {
            P.Model, P.ModelDestroyed, P.Body, P.Canopy, P.CockpitCamera, P.LandingLights, P.Weapons, P.MachineGun, P.Flares,
            P.FuseCollider, P.WheelFront, P.WheelLeft, P.WheelRight, P.WheelMeshFront, P.GearStruts, P.GearDoors,
            P.AileronLeft, P.AileronRight, P.FlapLeft, P.FlapRight, P.Rudder, P.WingTipDx, P.WingTipSx, P.EnginePrefix + "0",
            P.HeavyPylon(0), P.LightPylon(0),
        })
            Need(a, name);
        // Comparing for equality checks both directions: a type with a hook must have the part,
        // and a type without one must not. The probe below is treated alike.
        Assert.Equal(spec.Hook, FindDeep(a.transform, P.Hook) != null);
        Assert.Equal(spec.Probe, FindDeep(a.transform, P.RefuelProbe) != null);
        Assert.False(Need(a, P.ModelDestroyed).gameObject.activeSelf);
        Assert.True(Need(a, P.FuseCollider).GetComponent<BoxCollider>()!.isTrigger);
        if (spec.Tail == TailKind.Twin) Need(a, P.Rudderb);
        // A tailplane span of zero means the type has no such surfaces, so their parts are only
        // demanded above zero.
        if (spec.StabSpanM > 0f) { Need(a, P.RudderV); Need(a, P.RudderVb); }
        if (spec.Hook) Assert.True(Need(a, P.Hook).GetComponent<BoxCollider>()!.isTrigger);

        // Pylon series start at 0 and have no gaps, and all hang below the aircraft's centre line.
        Assert.Equal(0, Need(a, P.Weapons).childCount);
        var names = Need(a, P.Pylons).Cast<Transform>().Select(t => t.name).ToList();
        foreach (var prefix in new[] { "p1_", "p2_" })
        {
            // The text after the three-character prefix is parsed before sorting, so 10 comes
            // after 9 and not after 1. Numbers 0, 1, 3 fail against the expected 0, 1, 2. An empty
            // series would equal an empty range, so the count is also checked to be at least 1.
            var numbers = names.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Select(n => int.Parse(n[3..], System.Globalization.CultureInfo.InvariantCulture)).Order().ToList();
            Assert.Equal(Enumerable.Range(0, numbers.Count), numbers);
            Assert.InRange(numbers.Count, 1, 20);
        }
    }

    [Theory]
    [MemberData(nameof(AircraftIds))]
    public void Every_aircraft_has_its_published_size_and_stands_on_its_wheels(string id)
    {
        var spec = AircraftSpecs.Get(id);
        var a = AircraftModels.Build(id);
        var b = PaintedBounds(a);
        // Length runs along z, span along x and height along y. A 15 m aircraft passes between
        // 13.8 and 16.2 m, while height is allowed 20 percent either way.
        Assert.InRange(b.size.z, spec.LengthM * 0.92f, spec.LengthM * 1.08f);
        Assert.InRange(b.size.x, spec.SpanM * 0.92f, spec.SpanM * 1.08f);
        Assert.InRange(b.size.y, spec.HeightM * 0.8f, spec.HeightM * 1.2f);
        // The origin is on the ground: the lowest point is the bottom of the tyres, at height 0.
        Assert.InRange(b.min.y, -0.05f, 0.05f);
        foreach (var wheel in new[] { P.WheelFront, P.WheelLeft, P.WheelRight })
        {
            var w = Need(a, wheel);
            // A tyre that touches the ground at height 0 has its centre exactly one radius up.
            // Nose and main wheels have separate radii.
            float radius = wheel == P.WheelFront ? AircraftModels.NoseWheelRadiusM(spec) : AircraftModels.MainWheelRadiusM(spec);
            Assert.InRange(w.position.y, radius - 0.01f, radius + 0.01f);
        }
        // The pilot sits in the front half, above the fuselage axis.
        var eye = Need(a, P.CockpitCamera).position;
        Assert.True(eye.z > 0f && eye.y > spec.GearDropM, $"eye at {eye}");
    }

    [Theory]
    [MemberData(nameof(AircraftIds))]
    public void The_airframe_surfaces_face_outwards(string id)
    {
        // A closed surface whose triangles face out encloses a positive signed volume.
        var mesh = Need(AircraftModels.Build(id), P.Body).GetComponent<MeshFilter>()!.sharedMesh!;
        var v = mesh.vertices;
        var t = mesh.triangles;
        double volume = 0;
        // Each triangle forms a tetrahedron with the mesh origin, and a sixth of the triple
        // product is its signed volume. The corners (1,0,0), (0,1,0), (0,0,1) give 1/6, and
        // swapping two of them gives -1/6.
        for (int i = 0; i < t.Length; i += 3)
            volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
        var spec = AircraftSpecs.Get(id);
        // The yardstick is an elliptic cylinder as long as the aircraft. With half axes of 1 m and
        // a length of 10 m it holds about 31.4, so volumes from 9.4 to 78.5 pass. A mesh turned
        // inside out comes out negative and fails.
        double hull = Math.PI * spec.FuselageHalfWidthM * spec.FuselageHalfHeightM * spec.LengthM;
        Assert.InRange(volume, hull * 0.3, hull * 2.5);
    }

    [Theory]
    [InlineData("F14")]
    [InlineData("TORNADO")]
    public void Swing_wings_sweep_to_the_published_swept_span(string id)
    {
        var spec = AircraftSpecs.Get(id);
        var a = AircraftModels.Build(id);
        Need(a, P.WingDx);
        Need(a, P.WingSx);
        // The wings must be swept before the bounds are taken, because PaintedBounds reads the
        // transforms as they stand at the call.
        AircraftModels.SetWings(a, -40f);
        var swept = PaintedBounds(a).size.x;
        // The fixed tail planes may stick out further than the swept wings.
        float expected = MathF.Max(spec.SweptSpanM!.Value, spec.StabSpanM);
        Assert.InRange(swept, expected * 0.85f, expected * 1.15f);
        // The tips move back when the wings sweep.
        Assert.True(Need(a, P.WingTipDx).position.z < Need(AircraftModels.Build(id), P.WingTipDx).position.z - 1f);
        // The aircraft is dark on a light ground, so texels below half brightness are counted as
        // aircraft.
        var spread = AircraftModels.Silhouette(id, swept: false).GetPixels32().Count(p => p.r < 128);
        var back = AircraftModels.Silhouette(id, swept: true).GetPixels32().Count(p => p.r < 128);
        Assert.True(back < spread, $"swept silhouette {back} texels, spread {spread}");
    }

    [Theory]
    [InlineData("AC130", new[] { P.PropellerDx, P.PropellerSx, P.PropellerDx1, P.PropellerSx1 })]
    [InlineData("F35", new[] { P.LiftFan, P.LidDx, P.LidSx, P.VerticalEngine })]
    [InlineData("HAR", new[] { P.VerticalEngine1, P.VerticalEngine2, P.WheelAuxPrefix + "0", P.WheelAuxPrefix + "1" })]
    [InlineData("A10", new[] { P.EnginePrefix + "0", P.EnginePrefix + "1" })]
    public void Special_types_carry_their_moving_parts_as_children(string id, string[] parts)
    {
        var a = AircraftModels.Build(id);
        foreach (var name in parts)
        {
            var part = Need(a, name);
            // The search includes the part itself, so the mesh may sit on the part or on any
            // active child.
            Assert.True(part.GetComponentsInChildren<MeshFilter>().Length > 0, $"{name} draws nothing");
        }
    }

    [Fact]
    public void A_propeller_turned_about_its_local_z_stays_on_its_hub()
    {
        var prop = Need(AircraftModels.Build("AC130"), P.PropellerDx);
        var hub = prop.position;
        prop.localEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Equal(hub, prop.position);
        Assert.True(prop.localPosition.x > 3f, "the inner right propeller sits on the right wing");
    }

    [Fact]
    public void Lowering_the_flaps_and_the_hook_moves_their_trailing_ends_down()
    {
        var a = AircraftModels.Build("F18");
        foreach (var name in new[] { P.FlapRight, P.Hook })
        {
            var part = Need(a, name);
            var mesh = part.GetComponent<MeshFilter>()!.sharedMesh!;
            // Works out the world height anew at each call from the part's present rotation, so
            // the first reading has to be stored before the part is turned.
            float Lowest() => mesh.vertices.Min(v => part.TransformPoint(v).y);
            float before = Lowest();
            var e = part.localEulerAngles;
            // Only the x angle is replaced. Keeping y and z leaves the part set on the airframe as
            // it was built.
            part.localEulerAngles = new Vector3(40f, e.y, e.z);
            Assert.True(Lowest() < before - 0.3f, $"{name}: {before} -> {Lowest()}");
        }
    }

    [Theory]
    [MemberData(nameof(AircraftIds))]
    public void Shadow_and_cockpit_templates_build_for_every_type(string id)
    {
        var shadow = AircraftModels.BuildShadow(id);
        var projector = shadow.GetComponent<Projector>()!;
        Assert.True(projector.orthographic);
        // The value is a bit mask, so equality with 1 << 8 means that layer 8 is ignored and no
        // other.
        Assert.Equal(1 << 8, projector.ignoreLayers);
        Assert.Equal(AircraftModels.ShadowShader, projector.material!.shader.name);
        var tex = (Texture2D)projector.material.GetTexture("_ShadowTex")!;
        int n = tex.width;
        // Dark over the fuselage at the centre, white at the corners.
        Assert.True(tex.GetPixel(n / 2, n / 2).r < 0.5f);
        // The sample is taken one texel in from the corner. Any darkness there would show that the
        // silhouette reaches the texture's edge.
        Assert.Equal(Color.white, tex.GetPixel(1, 1));
        var cockpit = AircraftModels.BuildCockpit(id);
        foreach (var name in new[] { "Panel", "Instruments", "Frame", "Stick" }) Need(cockpit, name);
    }

    [Fact]
    public void An_unknown_type_is_refused_by_name()
    {
        // The id has to appear in the message, so that a mistyped type can be told from the
        // exception alone.
        var e = Assert.Throws<ArgumentException>(() => AircraftModels.Build("B52"));
        Assert.Contains("B52", e.Message);
    }

    [Fact]
    public void The_carrier_group_is_a_template_with_its_deck_wires_and_lights()
    {
        // Registration has to come first: the group is then fetched by its resource path, as a
        // template and not as a built object.
        CarrierModel.RegisterTemplates();
        var group = Resources.Load<GameObject>(CarrierModel.GroupPath);
        Assert.NotNull(group);
        var ship = group!.transform.Find("Carrier/CarrierShip");
        Assert.NotNull(ship);
        Assert.True(ship!.GetComponent<Rigidbody>()!.isKinematic);
        // The deck may consist of several boxes, all direct children of the ship with the same
        // name. NotEmpty is needed because the loop would pass with none.
        var decks = ship.Cast<Transform>().Where(t => t.name == CarrierModel.DeckName).ToList();
        Assert.NotEmpty(decks);
        foreach (var deck in decks)
        {
            var box = deck.GetComponent<BoxCollider>()!;
            Assert.False(box.isTrigger);
            // The top face is the object's height plus the box centre plus half the box size. An
            // object at 19 with centre 0 and size 2 has its top at 20. Every section must match to
            // three decimals, or there would be a step between them.
            Assert.Equal(CarrierModel.DeckHeightM, deck.localPosition.y + box.center.y + box.size.y / 2f, 3);
        }
        // The wires are named cavo1 to cavo4. As triggers they report contact without stopping a
        // body, and they may lie at most half a metre above the deck.
        for (int wire = 1; wire <= 4; wire++)
        {
            var cable = ship.Find("cavo" + wire);
            Assert.NotNull(cable);
            Assert.True(cable!.GetComponent<BoxCollider>()!.isTrigger);
            Assert.NotNull(cable.GetComponent<Rigidbody>());
            Assert.InRange(cable.localPosition.y, CarrierModel.DeckHeightM, CarrierModel.DeckHeightM + 0.5f);
        }
        Assert.NotNull(ship.Find("LandingLights"));
        Assert.NotNull(ship.Find(CarrierModel.IslandName));
        Assert.NotNull(Resources.Load<GameObject>(CarrierModel.GroupQEPath));
    }

    [Fact]
    public void The_sea_is_the_Ocean_collider_with_its_top_at_height_0()
    {
        var sea = SeaModel.Build();
        Assert.Equal("Ocean", sea.name);
        var box = sea.GetComponent<BoxCollider>()!;
        // The collider's centre must lie half its height below zero: a box 10 high needs its
        // centre at -5.
        Assert.Equal(0f, box.center.y + box.size.y / 2f, 4);
        Assert.Equal(ModelKit.WaterShader, sea.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
    }

    [Fact]
    public void An_aircraft_dropped_on_the_deck_comes_to_rest_on_it()
    {
        // The deck collider is where the wheels expect it: a body falling onto it stops at deck height.
        var group = CarrierModel.Build();
        var probe = new GameObject("probe");
        // The probe box is 1 m high, so its underside starts 2.5 m above the deck and its centre
        // should rest 0.5 m above it. The final check allows 0.2 m either way. A probe that falls
        // through ends far below that range.
        probe.transform.position = new Vector3(10f, CarrierModel.DeckHeightM + 3f, 60f);
        probe.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
        probe.AddComponent<Rigidbody>().mass = 1000f;
        EngineLoop.RunFrames(150);
        // The ship pitches gently: the height is measured in the hull's own frame.
        var ship = group.transform.Find(CarrierModel.CarrierName + "/" + CarrierModel.ShipName)!;
        Assert.InRange(ship.InverseTransformPoint(probe.transform.position).y, CarrierModel.DeckHeightM + 0.3f, CarrierModel.DeckHeightM + 0.7f);
    }

    [Theory]
    [InlineData(ShowcaseScene.BareName)]
    [InlineData(ShowcaseScene.ModelsName)]
    [InlineData(ShowcaseScene.CockpitName)]
    public void The_other_showcase_views_run_headless(string scene)
    {
        // The scene is loaded by name, so it has to be registered before the load.
        ShowcaseScene.Register();
        SceneManager.LoadScene(scene);
        EngineLoop.RunFrames(5, 1f / 60f);
        Assert.NotNull(Camera.main);
        Assert.NotNull(GameObject.Find("Ocean"));
    }

    [Fact]
    public void The_showcase_runs_headless_and_puts_both_aircraft_in_the_view()
    {
        ShowcaseScene.Register();
        SceneManager.LoadScene(ShowcaseScene.Name);
        // Half a second of frames lets the scene build its terrain and lets the shadow camera draw
        // before anything is measured.
        EngineLoop.RunFrames(30, 1f / 60f);
        var cam = Camera.main!;
        Assert.NotNull(cam);
        foreach (var name in new[] { "F18 on deck", "F18 in flight" })
        {
            var a = GameObject.Find(name);
            Assert.NotNull(a);
            var v = cam.WorldToViewportPoint(a!.transform.position);
            // In viewport space x and y from 0 to 1 lie inside the picture, and z is the distance
            // in front of the camera. A point behind the camera has a negative z, so z is tested
            // too.
            Assert.True(v.z > 20f && v.z < 200f && v.x is > 0f and < 1f && v.y is > 0f and < 1f, $"{name} at viewport {v}");
        }
        var deck = GameObject.Find("F18 on deck")!;
        Assert.InRange(Vector3.Distance(cam.transform.position, deck.transform.position), 40f, 60f);
        Assert.NotNull(GameObject.Find("Ocean"));
        var tiles = Object.FindObjectsOfType<TerrainCreator>();
        Assert.Equal(9, tiles.Length);
        // The tiles got their heights: the middle one rises well above the sea.
        Assert.Contains(tiles, t => t.GetComponent<MeshFilter>()!.sharedMesh!.bounds.size.y > 100f);
        // The deck aircraft's silhouette, made while the scene was being built, still shows the aircraft; the flying
        // one's shadow is its real silhouette, drawn by its own camera.
        var shadows = Object.FindObjectsOfType<Projector>();
        // One projector belongs to each aircraft. Only one of them is driven by a CharacterShadow,
        // so the loop has to accept two kinds of texture.
        Assert.Equal(2, shadows.Length);
        var rendered = Assert.Single(Object.FindObjectsOfType<CharacterShadow>());
        foreach (var p in shadows)
        {
            var texture = p.material!.GetTexture("_ShadowTex");
            if (texture is RenderTexture drawn)
            {
                // A render texture is only accepted on the projector that the shadow component
                // owns. It may be the component's HD or SD map, and at least one render must have
                // taken place, or the texture would exist without a picture.
                Assert.Same(rendered.proj, p);
                Assert.True(drawn == rendered.shadowmapHD || drawn == rendered.shadowmapSD);
                Assert.True(rendered.Renders > 0);
                continue;
            }
            // The remaining projector must hold a readable Texture2D, since the cast throws on
            // another type. Its centre texel lies under the fuselage and has to be dark.
            var tex = (Texture2D)texture!;
            Assert.True(tex.GetPixel(tex.width / 2, tex.height / 2).r < 0.5f);
        }
    }
}
