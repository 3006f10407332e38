/*
 * Checks the radio's voice clips and how it queues them. One test loads each clip by its key and
 * examines the decoded samples; the other sends overlapping requests to a single AudioRadio and
 * runs frames until each clip ends. Besides the playing clip the radio holds just one waiting key,
 * in SecondaryMessage.
 */
using Brazenwings.Game.Tests.Menu;

namespace Brazenwings.Game.Tests.Level;

[Collection("Engine")]
public class RadioTests : MenuTestBase
{
    // What the steps, the tanker and the acknowledgements ask the radio to say.
    public static TheoryData<string> Keys => new()
    {
        "takeoffcarrier", "takeoffairbase", "destroy", "flycarrier", "landcarrier", "flyairbase", "landairbase",
        "ok1", "ok2", "ok3", "ok4", "approachrefuel", "approachintercept", "recordingcomplete",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_radio_clip_decodes_as_a_mono_voice_under_three_and_a_half_seconds(string key)
    {
        var clip = Resources.Load<AudioClip>("Audio/" + key);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.5f, 3.499f);
        // One slot per sample is enough because the clip was just shown to have a single channel.
        var samples = new float[clip.samples];
        clip.GetData(samples, 0);
        // A voice, not silence: a good part of the clip is well above the noise floor.
        Assert.True(samples.Count(s => Math.Abs(s) > 0.1f) > clip.samples / 50, key + " is nearly silent");
        Assert.DoesNotContain(Logged, l => l.type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void Requests_while_a_clip_plays_keep_only_the_last_waiting_and_an_acknowledgement_is_dropped()
    {
        // Master's state is static and outlives the test, so the finally block puts it back.
        var previous = Master.GameState;
        Master.GameState = eGameState.PLAYING;
        try
        {
            var radio = Child("Gui").AddComponent<AudioRadio>();
            var source = radio.GetComponent<AudioSource>() ?? radio.gameObject.AddComponent<AudioSource>();
            Frames();
            // The first request plays at once, the second waits, the third replaces it, and the
            // acknowledgement leaves the waiting one in place.
            radio.AddAudioMessage("destroy");
            radio.AddAudioMessage("flycarrier");
            radio.AddAudioMessage("landcarrier");
            radio.AddAudioOkMessage();
            Assert.Equal("destroy", source.clip!.name.Split('/')[^1]);
            Assert.Equal("landcarrier", radio.SecondaryMessage);
            var first = source.clip.length;
            // At 0.02 s a frame a 2 s clip takes 100 frames; five more let the radio notice the
            // end and start the waiting clip.
            Frames((int)(first / 0.02f) + 5);
            Assert.Equal("landcarrier", source.clip!.name.Split('/')[^1]);
            Assert.True(source.isPlaying);
            Assert.Equal("", radio.SecondaryMessage);
            Frames((int)(source.clip.length / 0.02f) + 5);
            Assert.False(source.isPlaying);
            Assert.False(radio.enabled);
        }
        finally { Master.GameState = previous; }
    }
}
