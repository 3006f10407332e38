using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.World;

/// <summary>The sea plane and its horizon ring where the world has sea within sight, and the haze in their place far inland.</summary>
[Collection("Engine")]
public class SeaInSightTests : FlightHarness
{
    static Transform Water => GameObject.Find("Ocean")!.transform.Find(Brazenwings.Content.Level1Scene.WaterName)!;
    static SeaHorizon Ring => Water.Find(SeaHorizon.ObjectName)!.GetComponent<SeaHorizon>()!;

    [Theory]
    [InlineData("Alps", 45.83f, 6.86f, false)]
    [InlineData("Honolulu", 21.31f, -157.93f, true)]
    [InlineData("OpenSea", 30f, -145f, true)]
    public void The_sea_is_drawn_only_where_the_world_has_sea_within_sight(string name, float latitude, float longitude, bool sea)
    {
        UseLevel("SeaInSight" + name, 6000f, 200f, 0.7f, at: (latitude, longitude));
        LoadFlight();
        Fly(1f, 0.02f);
        var plane = Water.GetComponent<MeshRenderer>()!;
        var ring = Ring.GetComponent<MeshRenderer>()!;
        Assert.Equal(sea, Ring.SeaInSight);
        Assert.Equal(sea, plane.enabled);
        Assert.True(ring.enabled && ring.gameObject.activeInHierarchy);
        var eye = Camera.main!.transform.position;
        float inner = Ring.GetComponent<MeshFilter>()!.sharedMesh!.vertices
            .Select(v => Ring.transform.TransformPoint(v)).Min(v => new Vector2(v.x - eye.x, v.z - eye.z).magnitude);
        if (sea)
        {
            Assert.Same(plane.sharedMaterial, ring.sharedMaterial);
        }
        else
        {
            // The hidden plane leaves nothing to fill: the ring lies under the terrain from close in, in the fog's colour.
            Assert.NotSame(plane.sharedMaterial, ring.sharedMaterial);
            Assert.Equal(RenderSettings.fogColor, ring.sharedMaterial!.color);
            Assert.True(inner < 2000f, $"ring starts {inner} m out");
            // Under the terrain everywhere the terrain is drawn: the ring's flat part lies below the ground.
            Assert.True(GroundAt(eye) > Ring.transform.position.y + 100f);
        }
    }

    static float GroundAt(Vector3 p) =>
        Physics.RaycastAll(new Vector3(p.x, 9000f, p.z), Vector3.down, 20000f, 32768).Where(h => h.collider is TerrainCollider).Max(h => h.point.y);

    [Theory]
    // A sea pixel in the nine tiles, in the tile beyond them all round, just past that; a window at the image's edge.
    [InlineData(288, 288, 288 + 20, 288 + 30, true)]
    [InlineData(288, 288, 288 - 16, 288 + 63, true)]
    [InlineData(288, 288, 288 + 64, 288, false)]
    [InlineData(288, 288, 288 - 17, 288, false)]
    [InlineData(288, 288, 288, 288 + 64, false)]
    [InlineData(448, 448, 511, 511, true)]
    [InlineData(16, 16, 0, 0, true)]
    [InlineData(448, 448, 431, 511, false)]
    public void A_window_has_sea_within_sight_when_a_pixel_below_sea_level_lies_within_a_tile_of_its_nine(int px, int py, int x, int y, bool sea)
    {
        var world = WorldFiles.Sea(TNavigator.WindowPixels);
        // Land at sea level everywhere (the lowest land a height step gives), then one pixel below it.
        world.Fill(new Color32((byte)MathF.Ceiling(TerrainPart.SeaLevel01 * 255f), 0, 0, 255));
        world.Apply();
        Assert.False(SeaHorizon.HasSea(world, px, py));
        world.SetPixel(x, y, new Color((TerrainPart.SeaLevelM - 40f) / TerrainPart.HeightRangeM, 0f, 0f, 1f));
        world.Apply();
        Assert.Equal(sea, SeaHorizon.HasSea(world, px, py));
    }
}
