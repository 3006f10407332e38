/*
 * Fires guided missiles in the combat harness and checks the camera that shows the target in a
 * framed pane of the flight GUI. Launch has to run first, because the View, Cam and Frame_ lookups
 * search the level's GUI afresh on every use. One test compares the camera's pixel rectangle with
 * the inside of the frame as InsideOfFrame computes it from the borders. The other hides and
 * restores the pane, then waits for the missile to end and the picture to go off.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Combat;

[Collection("Engine")]
public class TargetCameraTests : CombatHarness
{
    /// <summary>
    /// Passing true makes the search include inactive objects, so the view is still found while the
    /// pane is switched off.
    /// </summary>
    static GUITargetCamera View => Level.Gui!.GetComponentInChildren<GUITargetCamera>(true)!;
    static Camera Cam => View.GetComponent<Camera>()!;
    static UIWidget Frame_ => Level.Gui!.GetComponentInChildren<GUITargetView>(true)!.GetComponent<UIWidget>()!;

    /// <summary>The inside of the target frame in window pixels from the bottom-left, worked out from its drawn borders.</summary>
    static Rect InsideOfFrame()
    {
        var root = UIRoot.FindRoot(Frame_.transform)!;
        // A border that is missing leaves its side at the extreme float value, which the one-pixel
        // comparisons in the test then reject.
        float left = float.MinValue, right = float.MaxValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var border in Frame_.GetComponentsInChildren<UITexture>(true))
        {
            // Corners 0 and 2 are opposite, lower left and upper right, so two points describe the
            // whole border. On a 720 pixel high window a point 700 from the top becomes y = 20.
            var c = border.worldCorners;
            var a = root.RootToScreen(c[0]);
            var b = root.RootToScreen(c[2]);
            // Screen points from the top-left: turn y up.
            float x0 = a.x, x1 = b.x, y0 = Screen.height - a.y, y1 = Screen.height - b.y;
            // Each border gives only the edge that faces the picture: the left one its right side,
            // the top one its lower side.
            switch (border.name)
            {
                case "BorderLeft": left = x1; break;
                case "BorderRight": right = x0; break;
                case "BorderTop": top = y0; break;
                case "BorderBottom": bottom = y1; break;
            }
        }
        return Rect.MinMaxRect(left, bottom, right, top);
    }

    void Launch(bool airTarget, float altitude = 3000f, float distance = 3000f, float below = 100f)
    {
        // The loadout carries both missile types, so airTarget alone decides which master is
        // selected below. The target's air flag is set before the lock, and the lock is made
        // before firing.
        StartFlight(new MngWeaponSet20("A9X", 2, "G65", 2, ""), altitude: altitude);
        var target = PlaceTarget("TNK", Plane.transform.position + Plane.transform.forward * distance + Vector3.down * below, parts: 3, size: 6f);
        target.GetComponentInChildren<TargetTag>()!.IsAirTarget = airTarget;
        Assert.True(Level.SetWeapon((airTarget ? "A9X" : "G65") + "_Master(Clone)"));
        LockOn(target);
        Level.ActiveAircraftWeapon!.FireStart();
        Assert.NotNull(Level.CurrentMissileTarget);
    }

    [Theory]
    // screen size, target kind, expected field of view
    [InlineData(1280, 720, false, 6f)]
    [InlineData(1280, 720, true, 2f)]
    [InlineData(1024, 768, false, 6f)]
    [InlineData(1920, 1080, true, 2f)]
    public void While_a_guided_missile_flies_the_camera_draws_the_target_inside_its_frame(int width, int height, bool airTarget, float fov)
    {
        // The window size is static state that other tests see, so it is put back in the finally
        // block even when an assertion fails.
        var (w0, h0) = (Screen.width, Screen.height);
        Screen.SetHostSize(width, height);
        try
        {
            Launch(airTarget);
            Steps(3);
            var cam = Cam;
            Assert.True(View.enabled && cam.enabled, "the target camera is on while the missile has a target");
            Assert.Contains(cam, Camera.allCameras);
            Assert.Equal(fov, cam.fieldOfView);
            // It rides with the aircraft, looking at the target, and does not draw the aircraft it sits in.
            Assert.True(Vector3.Distance(cam.transform.position, Plane.transform.position) < 10f);
            var toTarget = (Level.CurrentMissileTarget!.transform.position - cam.transform.position).normalized;
            // The edge of the picture is half the field of view off the axis. A quarter keeps the
            // target near the middle: 1.5 degrees for a field of 6, 0.5 for 2.
            Assert.True(Vector3.Angle(cam.transform.forward, toTarget) < fov / 4f, $"the target is {Vector3.Angle(cam.transform.forward, toTarget)} degrees off the camera's axis");
            // The mask has one bit per layer. The aircraft's bit must be clear, and the next check
            // holds only if bit 0, the default layer, is set.
            Assert.Equal(0, cam.cullingMask & (1 << Plane.gameObject.layer));
            Assert.Equal(cam.cullingMask, cam.cullingMask | 1);

            // The picture fills the inside of the frame's outline, to the pixel, at this window size.
            var inside = InsideOfFrame();
            var drawn = cam.pixelRect;
            Assert.True(inside.width > 100f && inside.height > 50f, $"the frame's inside is {inside}");
            Assert.InRange(drawn.xMin, inside.xMin - 1f, inside.xMin + 1f);
            Assert.InRange(drawn.xMax, inside.xMax - 1f, inside.xMax + 1f);
            Assert.InRange(drawn.yMin, inside.yMin - 1f, inside.yMin + 1f);
            Assert.InRange(drawn.yMax, inside.yMax - 1f, inside.yMax + 1f);
            Assert.All(Frame_.GetComponentsInChildren<UIWidget>(true), b => Assert.True(b.enabled, b.name + " is hidden"));
        }
        finally
        {
            Screen.SetHostSize(w0, h0);
        }
    }

    [Fact]
    public void The_camera_draws_nothing_while_its_pane_is_hidden_and_goes_off_two_seconds_after_the_missile()
    {
        // For a level aircraft the missile has about 4740 units to cover, the slant of 4500 ahead
        // and 1500 down, which leaves time to hide and show the pane before it arrives.
        Launch(airTarget: false, altitude: 1500f, distance: 4500f, below: 1500f);
        Steps(3);
        Assert.True(Cam.pixelRect.width > 0f);

        // The map covers the flight: the in-game pane with the frame goes away, and with it the picture.
        Gui.InGame!.SetActive(false);
        Steps(1);
        Assert.True(Cam.pixelRect.width <= 0f || Cam.pixelRect.height <= 0f, $"the camera still draws at {Cam.pixelRect}");
        Gui.InGame.SetActive(true);
        Steps(1);
        Assert.True(Cam.pixelRect.width > 0f);

        // Two missiles are loaded, so the launched one is picked. The reference is kept because a
        // destroyed object compares equal to null, which is what ends the wait.
        var missile = Object.FindObjectsOfType<MissileAGM>().First(m => m.Launched);
        RunUntil(() => missile == null, 20f, Frame);
        Assert.True(missile == null, "the missile never arrived");
        // The two waits bracket the delay: still on after 1 second, off after 2.5.
        Seconds(1f);
        Assert.True(Cam.enabled, "the picture stays up a moment after the hit");
        Seconds(1.5f);
        Assert.False(Cam.enabled);
        Assert.False(View.enabled);
        Assert.DoesNotContain(Cam, Camera.allCameras);
        Assert.All(Frame_.GetComponentsInChildren<UIWidget>(true), b => Assert.False(b.enabled, b.name + " still shows"));
    }
}
