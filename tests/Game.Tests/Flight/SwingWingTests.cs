/*
 * Checks what moves on an aircraft in flight: the swing wings of the F14 and TORNADO, the pylons
 * that slide with them and the AC130's propellers. A sweep command changes the flying figures at
 * once, while the angle and the final state follow after about four seconds of flight, so the
 * tests assert at chosen moments in between. The command depends on the shared Master.GameState
 * and Master.Paused, which one test changes.
 */
namespace Brazenwings.Game.Tests.Flight;

[Collection("Engine")]
public class SwingWingTests
{
    [Theory]
    [InlineData("F14")]
    [InlineData("TORNADO")]
    public void A_sweep_takes_about_four_seconds_each_way_and_changes_the_flying_figures(string id)
    {
        using var scene = new FlightScene();
        var a = scene.AirStart(id, 3000f);
        // Flaps go out first, so the figures checked next must come from the sweep replacing what
        // the flaps had set.
        a.SetFlaps(40f);
        a.AnimWingsDown();
        Assert.Equal(eGearState.TODOWN, a.WingsState);
        Assert.Equal(2.7f, a.CoefficienteAerodinamica);
        Assert.Equal(80f, a.StallSpeed);
        Assert.Equal(0.9f, a.SpeedFactorH);
        // 3.8 s is still sweeping and 4.2 s is finished, which brackets the four seconds.
        scene.Fly(3.8f);
        Assert.Equal(eGearState.TODOWN, a.WingsState);
        scene.Fly(0.4f);
        Assert.Equal(eGearState.DOWN, a.WingsState);
        Assert.Equal(-40f, a.WingsAngle);
        Assert.True(a.AileronRudder);
        // Euler angles may read from 0 to 360, so a wing at -40 can show as 320; DeltaAngle folds
        // that back to -40.
        Assert.InRange(Mathf.DeltaAngle(0f, a.goWingSx!.transform.localEulerAngles.y), -40.01f, -39.99f);

        a.AnimWingsUp();
        Assert.Equal(3.4f, a.CoefficienteAerodinamica);
        Assert.Equal(70f, a.StallSpeed);
        scene.Fly(4.2f);
        Assert.Equal(eGearState.UP, a.WingsState);
        Assert.Equal(0f, a.WingsAngle);
        Assert.False(a.AileronRudder);
        // The next flap change writes the flap table's pair again.
        a.SetFlaps(0f);
        Assert.Equal(70f, a.StallSpeed);
    }

    [Theory]
    [InlineData(eGameState.PLAYING, true)]
    [InlineData(eGameState.INTRO, false)]
    public void A_sweep_command_outside_play_or_while_paused_changes_nothing(eGameState state, bool paused)
    {
        // Each row breaks one condition: the first is in play but paused, the second is running
        // but not in play.
        using var scene = new FlightScene();
        var a = scene.AirStart("F14", 3000f);
        Master.GameState = state;
        Master.Paused = paused;
        // The pause flag is static and would outlive this test, so it is cleared even when the
        // assertion fails.
        try
        {
            a.AnimWingsDown();
            Assert.Equal(eGearState.UP, a.WingsState);
        }
        finally { Master.Paused = false; }
    }

    [Fact]
    public void The_tornado_pylons_slide_in_and_back_while_sweeping_and_return_exactly_on_the_spread()
    {
        using var scene = new FlightScene();
        var a = (Aircraft_TORNADO)scene.AirStart("TORNADO", 3000f);
        var holder = Master.FindGO(a.gameObject, "Weapons")!;
        // Removed immediately, so that the three bodies added below are the ones the pylon records
        // hold.
        foreach (var existing in holder.GetComponentsInChildren<Rigidbody>(true)) Object.DestroyImmediate(existing);
        var home = holder.transform.localPosition;
        // The bodies are kinematic, so forces do not move them and a changed local position comes
        // from the sliding.
        GameObject Weapon(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.SetParent(holder.transform, false);
            go.transform.localPosition = new Vector3(x, -0.5f, 1f);
            go.AddComponent<Rigidbody>().isKinematic = true;
            return go;
        }
        var inner = Weapon("Inner", 1.5f);
        var outer = Weapon("Outer", 3f);
        var centre = Weapon("Centre", 0.5f);
        a.AnimWingsDown();
        scene.Fly(1f, frame: 0.02f);
        // One second into the sweep the inner weapon has gone from 1.5 to about 1.21 and the outer
        // from 3 to about 2.66, while the one at 0.5 stays put.
        Assert.InRange(inner.transform.localPosition.x, 1.5f - 0.29f - 0.01f, 1.5f - 0.29f + 0.01f);
        Assert.InRange(outer.transform.localPosition.x, 3f - 0.34f - 0.01f, 3f - 0.34f + 0.01f);
        Assert.Equal(0.5f, centre.transform.localPosition.x);
        Assert.InRange(holder.transform.localPosition.z - home.z, -0.32f, -0.30f);

        // A fired missile leaves the records, a reload gets its own.
        Object.DestroyImmediate(outer);
        var reload = Weapon("Reload", -3f);
        scene.Fly(4f, frame: 0.02f);
        Assert.Equal(eGearState.DOWN, a.WingsState);
        a.AnimWingsUp();
        // Inner, centre and the reload: the destroyed outer weapon no longer counts.
        Assert.Equal(3, a.Pylons.lstWeapons.Count);
        scene.Fly(2f, frame: 0.02f);
        Assert.True(reload.transform.localPosition.x < -3f, "spreading moves the new pylon outwards");
        scene.Fly(3f, frame: 0.02f);
        Assert.Equal(eGearState.UP, a.WingsState);
        // Compared without tolerance: the rest positions must come back exactly, with no rounding
        // left over from the many small steps.
        Assert.Equal(new Vector3(1.5f, -0.5f, 1f), inner.transform.localPosition);
        Assert.Equal(new Vector3(-3f, -0.5f, 1f), reload.transform.localPosition);
        Assert.Equal(home, holder.transform.localPosition);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(0.2f, 0f)]
    [InlineData(1f, -120f)]
    public void The_ac130_propellers_turn_with_the_throttle(float throttle, float degreesPerSecond)
    {
        using var scene = new FlightScene();
        var a = (Aircraft_AC130)scene.AirStart("AC130", 3000f, throttle: throttle);
        a.SetPotenza(throttle);
        var before = a.goPropeller1!.transform.localEulerAngles.z;
        scene.Fly(1f);
        // DeltaAngle gives the shorter signed turn, so 350 to 20 reads as +30. This works because
        // one second turns the propeller by less than 180 degrees at these rates.
        var turned = Mathf.DeltaAngle(before, a.goPropeller1.transform.localEulerAngles.z);
        Assert.InRange(turned, degreesPerSecond - 0.5f, degreesPerSecond + 0.5f);
    }
}
