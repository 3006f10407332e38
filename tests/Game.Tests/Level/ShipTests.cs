/*
 * Checks three components that move objects by themselves: Battleship sails a square, AutoLevel
 * drops a placed object to the ground, and Beccheggio rocks a ship. The tests build bare
 * GameObjects without loading a flight and step the engine with Frames(count, seconds per frame).
 * The game state in Master is static and decides whether the battleship sails, so the class sets
 * PLAYING for each test and puts the old value back in Dispose.
 */
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Level;

/// <summary>The battleship's square, the automatic levelling of placed objects and the rocking of ships.</summary>
[Collection("Engine")]
public class ShipTests : MenuTestBase
{
    /// <summary>
    /// A field initializer runs before the base constructor, so this holds the state from before
    /// the test's own set-up.
    /// </summary>
    readonly eGameState savedState = Master.GameState;

    public ShipTests() => Master.GameState = eGameState.PLAYING;

    public override void Dispose()
    {
        Master.GameState = savedState;
        base.Dispose();
    }

    [Fact]
    public void The_battleship_sails_its_square_clockwise_in_its_parents_frame_also_after_an_origin_shift()
    {
        var elements = new GameObject("Elements");
        var ship = new GameObject("SHP");
        ship.transform.SetParent(elements.transform, false);
        ship.AddComponent<Battleship>();
        Frames(1, 0.1f);
        var reached = new List<Vector3>();
        // Seen from above with z pointing up, the corners run top left, top right, bottom right,
        // bottom left and back to the first.
        var corners = new[] { new Vector3(-1000f, 0f, 1000f), new Vector3(1000f, 0f, 1000f), new Vector3(1000f, 0f, -1000f), new Vector3(-1000f, 0f, -1000f), new Vector3(-1000f, 0f, 1000f) };
        // The loop allows 15000 × 0.1 = 1500 s of sailing, then gives up with a short list that
        // fails the comparison below.
        for (int i = 0; i < 15000 && reached.Count < corners.Length; i++)
        {
            Frames(1, 0.1f);
            var p = ship.transform.localPosition;
            var next = corners[reached.Count];
            // Just the next corner is tested, so corners taken out of order are not counted.
            // Distances are local, which is why the parent's shift does not disturb them.
            if (Vector3.Distance(p, next) < 60f) reached.Add(next);
            // Halfway round the world's origin moves under the ship: the square goes with it.
            if (i == 3000) elements.transform.position += new Vector3(8000f, 0f, -3000f);
        }
        Assert.Equal(corners, reached);
        Assert.InRange(ship.transform.localPosition.y, -0.01f, 0.01f);
    }

    [Fact]
    public void In_the_menus_the_battleship_stays_still()
    {
        // Set before the component is added, so that the battleship finds MENU from its first
        // frame.
        Master.GameState = eGameState.MENU;
        var ship = new GameObject("SHP");
        ship.transform.position = new Vector3(10f, 0f, 20f);
        var sailing = ship.AddComponent<Battleship>();
        Frames(50, 0.1f);
        Assert.False(sailing.enabled);
        Assert.Equal(new Vector3(10f, 0f, 20f), ship.transform.position);
    }

    [Theory]
    [InlineData(-30f, -20f, 0f, 0f)]
    [InlineData(-30f, 80f, 0f, 80f)]
    [InlineData(120f, 150f, 120f, 150f)]
    public void A_placed_object_settles_on_the_ground_after_a_fifth_of_a_second_and_again_three_seconds_later(float ground, float rebuilt, float first, float second)
    {
        var terrain = new GameObject("PartGOSD") { layer = 15 };
        var box = terrain.AddComponent<BoxCollider>();
        box.size = new Vector3(500f, 10f, 500f);
        // The box is 10 high, so a centre 5 below the wanted height puts its top exactly at
        // ground.
        terrain.transform.position = new Vector3(0f, ground - 5f, 0f);
        var sea = new GameObject("Ocean") { layer = 4 };
        // The top of this box lies at 0.5, yet over ground at -30 the object is expected at 0: it
        // settles at sea level and not on this collider.
        sea.AddComponent<BoxCollider>().size = new Vector3(5000f, 1f, 5000f);
        var placed = new GameObject("Element");
        placed.transform.position = new Vector3(30f, 500f, -40f);
        placed.AddComponent<AutoLevel>();
        // Checks fall at 0.1, 0.3, 3.1 and 3.5 s. The ground is moved after the first settling, so
        // the old height at 3.1 s and the new one at 3.5 s show a single late correction, not
        // constant following.
        Frames(5, 0.02f);
        Assert.Equal(500f, placed.transform.position.y);
        Frames(10, 0.02f);
        Assert.Equal(first, placed.transform.position.y, 3);
        terrain.transform.position = new Vector3(0f, rebuilt - 5f, 0f);
        Frames(140, 0.02f);
        Assert.Equal(first, placed.transform.position.y, 3);
        Frames(20, 0.02f);
        Assert.Equal(second, placed.transform.position.y, 3);
        Assert.Equal(new Vector3(30f, 0f, -40f), new Vector3(placed.transform.position.x, 0f, placed.transform.position.z));
    }

    [Fact]
    public void A_rocking_ship_swings_both_ways_never_beyond_its_angle_and_spread()
    {
        var ship = new GameObject("Ship");
        var rocking = ship.AddComponent<Beccheggio>();
        float low = 0f, high = 0f;
        for (int i = 0; i < 1500; i++)
        {
            Frames(1, 0.04f);
            // Euler angles are read back as 0 to 360; DeltaAngle turns 350 into -10, so that both
            // sides of the swing can be compared. The limits are named Roll, but the swing is
            // about the x axis.
            var pitch = Mathf.DeltaAngle(0f, ship.transform.localEulerAngles.x);
            low = Mathf.Min(low, pitch);
            high = Mathf.Max(high, pitch);
        }
        // The lower bound of 1 degree proves that the ship moves at all during the 1500 × 0.04 =
        // 60 s.
        Assert.InRange(high, 1f, rocking.RollAngle + rocking.RollAngleVariation + 1e-3f);
        Assert.InRange(low, -(rocking.RollAngle + rocking.RollAngleVariation) - 1e-3f, -1f);
    }
}
