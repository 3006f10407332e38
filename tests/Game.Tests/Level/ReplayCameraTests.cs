/*
 * Exercises the replay cameras: which ones a playback offers, how the active one is switched, and
 * how distance, zoom and pan shape the picture. Most tests first fly the replay level to record
 * frames, then set Master.Replay, call InitReplay and read the result from Level_Replay and the
 * main camera. That order matters, because the recording has to exist before a playback can start
 * from it. Camera objects are built disabled by a helper or taken from the level, and some tests
 * replace the list of offered cameras to pin down the index. The lens formulas are checked
 * directly, without a flight.
 */
using Brazenwings.Content;

namespace Brazenwings.Game.Tests.Level;

/// <summary>
/// The tests share static engine state (Master, Level, Time, InputManager). xUnit runs the tests of
/// one collection one after another, so two flights do not overlap.
/// </summary>
[Collection("Engine")]
public class ReplayCameraTests : FlightHarness
{
    static Level_Replay Replay => Level_Replay.Active ?? throw new InvalidOperationException("no replay level");
    static Camera Main => Level.MainCamera!.GetComponent<Camera>()!;

    void Recorded(float seconds = 1f)
    {
        Master.SelectedLevelName = ReplayLevel.Name;
        LoadFlight();
        Fly(seconds, 0.02f);
    }

    /// <summary>
    /// Reads the newest frame in the window, so it needs a recording that already holds the
    /// aircraft; with no frames the index would be -1.
    /// </summary>
    static Vector3 LastRecorded => Replay.replayFrames[Replay.ReplayFrameCount - 1].ObjectFrames[Plane.gameObject].Position;

    static T Camera<T>(string name, Vector3 at, bool always = false, bool important = false) where T : ReplayCamera
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // The component starts disabled, so a later check that it is enabled proves that the
        // selection switched it on.
        var c = go.AddComponent<T>();
        (c.AlwaysInclude, c.Important, c.enabled) = (always, important, false);
        return c;
    }

    static void RemovePackagedCameras()
    {
        // Includes inactive objects and destroys them at once, so that the InitReplay which
        // follows in the same step cannot find them.
        foreach (var c in Object.FindObjectsOfType<ReplayCamera>(true)) Object.DestroyImmediate(c.gameObject);
    }

    [Theory]
    [InlineData(3999f, false, true)]
    [InlineData(4001f, false, false)]
    [InlineData(4001f, true, true)]
    [InlineData(3999f, true, true)]
    public void A_camera_is_offered_within_4000_m_of_the_last_recorded_position_or_always_when_marked(float metres, bool always, bool offered)
    {
        Recorded();
        RemovePackagedCameras();
        // The probe stands straight along z from the last recorded point, so metres is its exact
        // distance: 3999 is offered, 4001 only with the always mark.
        var cam = Camera<ReplayCameraLookAt>("Probe", LastRecorded + new Vector3(0f, 0f, metres), always);
        Master.Replay = true;
        Replay.InitReplay(0);
        Assert.Equal(offered, Replay.replayCameras.Contains(cam));
    }

    [Fact]
    public void The_first_playback_picks_the_important_camera_later_ones_keep_the_index_and_next_cycles_back_to_the_group()
    {
        Recorded();
        RemovePackagedCameras();
        var at = LastRecorded;
        var plain = Camera<ReplayCameraLookAt>("Plain", at + new Vector3(0f, 0f, 100f));
        var important = Camera<ReplayCameraSide>("Important", at + new Vector3(0f, 0f, 200f), important: true);
        Master.Replay = true;
        Replay.InitReplay(0);
        Assert.Same(important, Replay.ActiveReplayCamera);
        Assert.True(important.enabled);
        Assert.Same(important.transform, Main.transform.parent);
        int index = Replay.replayCameraIndex;

        // A second start must keep the index the first one chose and not go back to looking for
        // the important camera.
        Replay.InitReplay(0);
        Assert.Equal(index, Replay.replayCameraIndex);

        var order = new List<int>();
        // One press more than there are cameras makes a full round. With two cameras that is three
        // presses, which must visit -1, 0 and 1 once each, in whatever order.
        for (int i = 0; i <= Replay.replayCameras.Count; i++)
        {
            Replay.NextReplayCamera();
            order.Add(Replay.replayCameraIndex);
        }
        Assert.Contains(-1, order);
        Assert.Equal(Replay.replayCameras.Count + 1, order.Distinct().Count());
        // Index -1 stands for the camera group: the main camera becomes its first child again and
        // gets back its 60 degree lens and 1 m near plane.
        Replay.SetReplayCamera(-1);
        Assert.Same(Level.CameraGroup!.transform, Main.transform.parent);
        Assert.Same(Main.transform, Level.CameraGroup.transform.GetChild(0));
        Assert.Equal(60f, Main.fieldOfView);
        Assert.Equal(1f, Main.nearClipPlane);
        Assert.False(plain.enabled || important.enabled);
    }

    [Fact]
    public void With_no_cameras_next_stays_on_the_camera_group()
    {
        Recorded();
        RemovePackagedCameras();
        Master.Replay = true;
        Replay.InitReplay(0);
        Replay.NextReplayCamera();
        Assert.Equal(-1, Replay.replayCameraIndex);
        Assert.Null(Replay.ActiveReplayCamera);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(49f, 0f)]
    [InlineData(51f, 0.3f)]
    public void The_engine_doppler_follows_the_camera_distance(float metres, float doppler)
    {
        Recorded();
        RemovePackagedCameras();
        Master.Replay = true;
        Replay.InitReplay(0);
        var cam = Camera<ReplayCameraLookAt>("Near", Plane.transform.position + new Vector3(metres, 0f, 0f));
        // With the list cut down to this camera, index 0 is sure to select it whatever InitReplay
        // gathered.
        Replay.replayCameras = [cam];
        Replay.SetReplayCamera(0);
        var engine = Plane.goAudioTurbina!.GetComponent<AudioSource>()!;
        Assert.Equal(doppler, engine.dopplerLevel);
        // Leaving for the group must also clear the doppler, which the 51 m row had raised to 0.3.
        Replay.SetReplayCamera(-1);
        Assert.Equal(0f, engine.dopplerLevel);
    }

    // The lenses: distance to near clip plane, the look-at field of view from 60, the zoom's.
    [Theory]
    [InlineData(0f, 2f, 61f, 41f)]
    [InlineData(500f, 2f, 60f + 1f - 60f * 0.9375f, 41f - 30f * 0.9375f)]
    [InlineData(900f, 300f, 60f + 1f - 60f * 0.9999f, 41f - 30f * 0.9999f)]
    [InlineData(1000f, 400f, 1f, 11f)]
    [InlineData(5000f, 400f, 1f, 11f)]
    public void Lenses_follow_the_distance(float d, float near, float lookAt, float zoom)
    {
        // The factors in the rows fit 1 - (1 - d / 1000)^4, held at 1 beyond 1000 m. At 500 m that
        // is 1 - 0.0625 = 0.9375, so the look-at lens is 61 - 56.25 = 4.75 degrees and the zoom
        // lens 41 - 28.125 = 12.875.
        Assert.Equal(near, ReplayCamera.NearClipFor(d), 3);
        Assert.Equal(lookAt, ReplayCamera.LookAtFieldOfView(60f, d), 2);
        Assert.Equal(zoom, ReplayCamera.ZoomFieldOfView(d), 2);
    }

    [Theory]
    [InlineData(0.5f, 60f)]
    [InlineData(-0.3f, 54f)]
    public void The_plain_camera_zooms_in_only(float zoom, float fov)
    {
        Recorded();
        RemovePackagedCameras();
        Master.Replay = true;
        Replay.InitReplay(0);
        var cam = Camera<ReplayCamera>("Plain", Plane.transform.position + new Vector3(100f, 0f, 0f));
        Replay.replayCameras = [cam];
        // The camera has to be active before the zoom is set. No engine step follows, so the lens
        // must change in the Zoom setter itself: -0.3 takes 6 degrees off 60, while 0.5 leaves it
        // alone.
        Replay.SetReplayCamera(0);
        // The hub's replay zoom reaches the active camera through the camera group.
        InputManager.ActiveInputManager!.Zoom = zoom;
        Assert.Equal(fov, Main.fieldOfView, 3);
    }

    [Fact]
    public void The_zoom_camera_500_m_away_clips_at_2_m_greys_the_picture_and_shows_its_guide()
    {
        Recorded();
        Master.Replay = true;
        Replay.InitReplay(0);
        // This test needs the level's own zoom camera, so the cameras are not removed here.
        var zoom = Object.FindObjectsOfType<ReplayCameraZoom>(true).Single();
        zoom.transform.position = Plane.transform.position + new Vector3(0f, 0f, 500f);
        Replay.replayCameras = [zoom];
        Replay.SetReplayCamera(0);
        // The lens follows the distance in the camera's update, so a step has to run after each
        // move before the near plane is read.
        EngineLoop.Step(0.02f);
        Assert.Equal(2f, Main.nearClipPlane, 2);
        Assert.True(Main.GetComponent<GrayscaleEffect>()!.enabled);
        var guide = GameObject.Find("GUICameraGuide")!;
        Assert.All(guide.GetComponentsInChildren<Engine.UI.GUITexture>(true), t => Assert.True(t.enabled));
        Assert.Equal("LONG LENS", guide.GetComponentInChildren<Engine.UI.GUIText>(true)!.text);
        zoom.transform.position = Plane.transform.position + new Vector3(0f, 0f, 900f);
        EngineLoop.Step(0.02f);
        Assert.Equal(300f, Main.nearClipPlane, 1);

        Replay.SetReplayCamera(-1);
        Assert.False(Main.GetComponent<GrayscaleEffect>()!.enabled);
        Assert.All(guide.GetComponentsInChildren<Engine.UI.GUITexture>(true), t => Assert.False(t.enabled));
    }

    [Fact]
    public void The_pan_eases_back_over_three_seconds_while_stopped_and_never_goes_below_a_metre_over_the_deck()
    {
        Recorded();
        Master.Replay = true;
        Replay.InitReplay(0);
        // Time is stopped from here on, so the swing and the easing below can only run on unscaled
        // time.
        Assert.Equal(0f, Time.timeScale);
        var group = Level.CameraGroup!.GetComponent<CameraGroupReplayController>()!;
        var rig = Level.CameraGroup.transform.GetChild(0);
        // The hub routes its pan to the controller during playback; the touch pan that feeds it stands aside.
        foreach (var touch in Object.FindObjectsOfType<CameraTouch>(true)) touch.enabled = false;
        InputManager.ActiveInputManager!.PanAngle = new Vector2(0.5f, 0.2f);
        Assert.Equal(0.5f, group.AngleX);
        Assert.Equal(0.2f, group.AngleY);
        Fly(1f, 0.05f);
        Assert.True(rig.localPosition.magnitude > 1f, "the rig swings round the aircraft");
        InputManager.ActiveInputManager.PanAngle = Vector2.zero;
        // Half of the three seconds: the rig must still be on its way back. The next 1.6 s bring
        // the total to 3.1 s, just past the end, where the pose must be exactly zero.
        Fly(1.5f, 0.05f);
        Assert.True(rig.localPosition.magnitude > 0f);
        Assert.True(group.timeBack > 0f);
        Fly(1.6f, 0.05f);
        Assert.Equal(Vector3.zero, rig.localPosition);
        Assert.Equal(Quaternion.identity, rig.localRotation);

        // A deck (layer 15) right under the rig: it is lifted to a metre above it.
        var deck = new GameObject("Deck") { layer = 15 };
        var box = deck.AddComponent<BoxCollider>();
        box.size = new Vector3(200f, 2f, 200f);
        // The deck's top half a metre above the rig.
        deck.transform.position = rig.position - new Vector3(0f, 0.5f, 0f);
        // The box is 2 m high, so its top lies 1 m above its centre. The centre was put 0.5 m
        // below the rig, which leaves the rig 0.5 m inside the deck.
        float top = deck.transform.position.y + 1f;
        EngineLoop.Step(0.05f);
        EngineLoop.Step(0.05f);
        Assert.Equal(top + CameraGroupReplayController.MinClearance, rig.position.y, 2);
    }
}
