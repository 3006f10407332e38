/*
 * Checks the refuelling tanker from approach to departure. The helper Tanker loads a flight and
 * sets a motionless tanker ahead of the plane, and Place then moves the plane to a chosen distance
 * behind it. The tanker's state is followed through its own flags, the plane's Stato and fuel, and
 * the level's view, with Fly running the clock. The last test loads the ready-made tanker scene
 * instead.
 */
using Brazenwings.Content.Models;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class TankerTests : FlightHarness
{
    E767 Tanker(float behind)
    {
        UseLevel("TestTanker", TankerModel.AltitudeM, 200f, 0.7f);
        LoadFlight();
        Fly(1f, 0.02f);
        TankerModel.RegisterTemplates();
        var go = (GameObject)Object.Instantiate(Resources.Load<GameObject>(TankerModel.ElementPath)!);
        var t = Plane.transform;
        // Despite its name, behind is how far the plane is behind the tanker, so the tanker goes
        // that far ahead along the plane's nose.
        go.transform.position = t.position + t.forward * behind;
        EngineLoop.Step(0.02f);
        // The rotation is set after the tanker's first step, so nothing done in that step can
        // overwrite it. With Speed at 0 the tanker then holds its place.
        go.transform.rotation = t.rotation;
        var tanker = go.GetComponent<E767>()!;
        tanker.Speed = 0f;
        return tanker;
    }

    void Place(E767 tanker, float distance) => Plane.SetPosition(tanker.transform.position - tanker.transform.forward * distance);

    [Fact]
    public void The_probe_comes_out_within_five_kilometres_stays_out_to_six_and_goes_in_beyond()
    {
        var tanker = Tanker(7000f);
        Assert.False(tanker.prepared);
        Place(tanker, 4900f);
        Fly(0.1f, 0.02f);
        Assert.True(tanker.prepared);
        Assert.True(Plane.RefuelEnabled);
        Assert.True(Plane.goRefuels[0].GetComponent<Collider>()!.enabled);
        // 5500 lies between the two limits: a plane coming from inside keeps its probe out there,
        // which stops it flickering at a single limit.
        Place(tanker, 5500f);
        Fly(0.1f, 0.02f);
        Assert.True(Plane.RefuelEnabled);
        Place(tanker, 6100f);
        Fly(0.1f, 0.02f);
        Assert.False(tanker.prepared);
        Assert.False(Plane.RefuelEnabled);
    }

    [Fact]
    public void Docked_for_twelve_seconds_the_tanks_are_full_the_view_returns_and_the_tanker_leaves_ten_seconds_later()
    {
        var tanker = Tanker(3000f);
        Fly(0.1f, 0.02f);
        Assert.True(tanker.prepared);
        Level.SetView(1);
        Master.cameraView = 1;
        // Read after the view is set to 1 and compared again once docked: docking switches to view
        // 0 for the moment but must leave the stored choice alone.
        var stored = PlayerPrefs.GetInt("CameraView", -1);
        Plane.FuelLeft = 100f;
        tanker.StartRefueling();
        Assert.Equal(eAereoState.REFUELING, Plane.Stato);
        Assert.True(Plane.ControlsDisabled);
        Assert.Equal(0, Level.currentView);
        Assert.Equal(stored, PlayerPrefs.GetInt("CameraView", -1));
        // The probe tip sits in the drogue.
        var tip = Plane.goRefuels[0].GetComponent<BoxCollider>()!;
        var drogue = tanker.RefuelTrigger!;
        // The collider's centre is in local coordinates, so it is turned into a world point before
        // measuring.
        Assert.True(Vector3.Distance(tip.transform.TransformPoint(tip.center), drogue.transform.position) < 1f);

        // Refuelling is still on at 11.9 s and over at 12.1 s.
        Fly(11.9f, 0.02f);
        Assert.Equal(eAereoState.REFUELING, Plane.Stato);
        Fly(0.2f, 0.02f);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.False(Plane.ControlsDisabled);
        // The tanks may be short by a thousandth, for fuel burnt since the refuelling ended.
        Assert.InRange(Plane.InitialFuel - Plane.FuelLeft, 0f, Plane.InitialFuel * 0.001f);
        Assert.Equal(1, Level.currentView);
        Assert.True(tanker.refueled);
        // Counted from docking this is 21.9 s, just before the tanker leaves at 22 s; the next
        // step goes to 22.3 s.
        Fly(9.8f, 0.02f);
        Assert.True(tanker != null);
        Fly(0.4f, 0.02f);
        // The engine's == treats a destroyed object as null although the variable still holds a
        // reference, so Assert.Null would not do here.
        Assert.True(tanker == null);

        // Outside refuelling a stop does nothing.
        var fuel = Plane.FuelLeft = 50f;
        Plane.StopRefueling();
        Assert.Equal(fuel, Plane.FuelLeft);
    }

    [Fact]
    public void The_tanker_start_flies_a_kilometre_behind_it_on_its_heading_with_the_probe_out()
    {
        Brazenwings.Content.FreeFlightScene.Register();
        SceneManager.LoadScene(Brazenwings.Content.FreeFlightScene.TankerName);
        Fly(1f, 0.02f);
        var tanker = Object.FindObjectsOfType<E767>().Single();
        var offset = tanker.transform.position - Plane.transform.position;
        Assert.InRange(offset.magnitude, 900f, 1050f);
        // Height is left out of the heading, so a tanker flying above or below the plane is still
        // judged by direction alone.
        Assert.InRange(Vector3.Angle(new Vector3(offset.x, 0f, offset.z), Plane.transform.forward), 0f, 3f);
        Assert.Equal(eAereoState.INVOLO, Plane.Stato);
        Assert.True(tanker.prepared);
        Assert.True(Plane.RefuelEnabled);
    }
}
