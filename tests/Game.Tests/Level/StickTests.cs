/*
 * Presses an arrow key through a simulated input and checks that the aircraft rolls to the
 * matching side, which covers the path from keyboard through the level to the plane.
 */
namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class StickTests : FlightHarness
{
    /// <summary>
    /// Signed roll in degrees, from -180 to 180.
    /// </summary>
    static float Roll(Transform t) => Mathf.DeltaAngle(0f, t.eulerAngles.z);

    // A right roll turns the aircraft clockwise seen from behind, a negative angle about its nose.
    [Theory]
    [InlineData(KeyCode.RightArrow, -1f)]
    [InlineData(KeyCode.LeftArrow, 1f)]
    public void The_keyboard_stick_reaches_the_aircraft_through_the_level(KeyCode key, float rollSign)
    {
        var input = InputSimulator.Install();
        try
        {
            Master.InputKeyboard = true;
            Master.IsMobile = false;
            UseLevel("TestStick", 1500f, 200f, 0.7f);
            LoadFlight();
            Fly(0.5f, 0.02f);
            float before = Roll(Plane.transform);
            input.Press(key);
            Fly(1f, 0.02f);
            input.Release(key);
            float after = Roll(Plane.transform);
            // The difference is taken the short way round, so 170 to -170 counts as 20. At least 5
            // degrees are asked for, so that slight drift does not pass as a roll.
            float turned = Mathf.DeltaAngle(before, after);
            Assert.True(MathF.Abs(turned) > 5f, $"roll {before} -> {after}");
            Assert.Equal(rollSign, MathF.Sign(turned));
        }
        finally
        {
            // The backend is static and must be cleared even after a failed assert.
            Input.backend = null;
        }
    }
}
