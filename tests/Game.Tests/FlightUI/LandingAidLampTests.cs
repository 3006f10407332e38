using Brazenwings.Content;
using Brazenwings.Engine.UI;
using Brazenwings.Game.Tests.Level;

namespace Brazenwings.Game.Tests.FlightUI;

/// <summary>The flight screen's landing-aid lamp on a real carrier approach, flown off and back onto the glide path by the stick.</summary>
[Collection("Engine")]
public class LandingAidLampTests : FlightHarness
{
    static Texture2D? Shown(Component lamp) => lamp.GetComponent<UITexture>()!.mainTexture;

    static void StartApproach()
    {
        FreeFlightScene.Register();
        FreeFlightScene.Aircraft = "F18";
        try
        {
            SceneManager.LoadScene(FreeFlightScene.CarrierApproachName);
            EngineLoop.Step(0.02f);
        }
        finally { FreeFlightScene.Aircraft = ""; }
    }

    static void HoldUntil(InputSimulator input, KeyCode key, Func<bool> done, float seconds)
    {
        input.Press(key);
        try { RunUntil(done, seconds, 0.02f); }
        finally { input.Release(key); }
    }

    [Fact]
    public void The_landing_aid_lamp_follows_the_glide_path_high_low_and_off_with_the_gear_up()
    {
        var input = InputSimulator.Install();
        try
        {
            StartApproach();
            var lamp = Gui.InGame!.GetComponentInChildren<GUIIflols>(true)!;
            var threat = Gui.InGame.GetComponentInChildren<GUIIls>(true)!;
            Assert.True(lamp.isActiveAndEnabled && threat.isActiveAndEnabled);
            Assert.Same(lamp.Iflols0, Shown(lamp));
            var lens = Level.ActiveIflols!;

            // Trimmed on the path 2 km out: the lens reads it, and the lamp shows it within a poll or two.
            RunUntil(() => Shown(lamp) == lamp.Iflols2, 2f, 0.02f);
            Assert.Same(lamp.Iflols2, Shown(lamp));
            Assert.Equal(1, lamp.iflolsState);
            Assert.InRange(lens.VAngle, -1.5f, 1f);

            // A pull climbs it above the path: the ball rises on the lens and the lamp reads too high.
            HoldUntil(input, KeyCode.DownArrow, () => Shown(lamp) == lamp.Iflols1, 10f);
            Assert.Same(lamp.Iflols1, Shown(lamp));
            Assert.True(lens.VAngle < -1.5f, "VAngle " + lens.VAngle);
            Assert.True(lens.Meatball!.localPosition.y > 0.2f);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);

            // A push takes it down through the path and below it.
            var passed = false;
            HoldUntil(input, KeyCode.UpArrow, () =>
            {
                passed |= Shown(lamp) == lamp.Iflols2;
                return Shown(lamp) == lamp.Iflols3;
            }, 15f);
            Assert.True(passed, "the lamp never showed the path on the way down");
            Assert.Same(lamp.Iflols3, Shown(lamp));
            Assert.True(lens.VAngle > 1f, "VAngle " + lens.VAngle);
            Assert.True(lens.Meatball.localPosition.y < -0.1f);
            Assert.Equal(eAereoState.INVOLO, Plane.Stato);

            // Gear up: no approach any more, the lamp goes dark. No enemy about, the threat lamp stayed off throughout.
            input.Tap(KeyCode.G);
            RunUntil(() => Shown(lamp) == lamp.Iflols0, 2f, 0.02f);
            Assert.NotEqual(eGearState.DOWN, Plane.LandingGearState);
            Assert.Equal(-1, Level.IflolsState);
            Assert.Same(lamp.Iflols0, Shown(lamp));
            Assert.Same(threat.ILS0, Shown(threat));
        }
        finally
        {
            Input.backend = null;
        }
    }

    [Fact]
    public void Back_from_the_cockpit_view_the_lamp_shows_the_state_it_missed_while_hidden()
    {
        StartApproach();
        var lamp = Gui.InGame!.GetComponentInChildren<GUIIflols>(true)!;
        RunUntil(() => Shown(lamp) == lamp.Iflols2, 2f, 0.02f);
        Assert.Same(lamp.Iflols2, Shown(lamp));

        // The cockpit view hides the instruments; the aircraft drops below the path meanwhile.
        Master.CameraView = 1;
        Assert.False(lamp.isActiveAndEnabled);
        Plane.SetPosition(Plane.transform.position - new Vector3(0f, 60f, 0f));
        RunUntil(() => Level.IflolsState == 2, 2f, 0.02f);
        Assert.Equal(2, Level.IflolsState);
        Assert.Same(lamp.Iflols2, Shown(lamp));

        // Back in the chase view the lamp starts over from "no approach" and catches up at its next poll.
        Master.CameraView = 0;
        Assert.True(lamp.isActiveAndEnabled);
        Fly(GUIIflols.PollSeconds + 0.1f, 0.02f);
        Assert.Same(lamp.Iflols3, Shown(lamp));
    }
}
