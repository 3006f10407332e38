/*
 * Checks menu audio by running engine frames of 0.02 s each and then reading the state of the
 * AudioSource. Clips are generated in memory, so their length in seconds decides how many frames a
 * test must run. The log list kept by the base class serves the missing-clip check.
 */
namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class MenuMusicTests : MenuTestBase
{
    static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000, false);

    [Fact]
    public void The_intro_plays_once_then_the_normal_clip_loops()
    {
        var go = Child("Music");
        var music = go.AddComponent<MenuMusic>();
        music.ClipIntro = Clip("intro", 0.5f);
        music.ClipNormal = Clip("normal", 0.3f);
        music.PlayIntro();
        var source = go.GetComponent<AudioSource>()!;
        Assert.Same(music.ClipIntro, source.clip);
        Assert.False(source.loop);
        // 40 frames are 0.8 s, which is past the end of the 0.5 s intro.
        Frames(40);
        Assert.Same(music.ClipNormal, source.clip);
        Assert.True(source.loop);
        // After 1.6 s in all, the 0.3 s clip can still be playing only because it loops.
        Frames(40);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Random_music_with_no_clips_plays_nothing_and_a_missing_clip_is_logged()
    {
        var go = Child("Radio");
        var music = go.AddComponent<RandomMusic>();
        Frames();
        Assert.Null(go.GetComponent<AudioSource>());
        music.ClipResources = ["Sounds/NoSuchClip"];
        music.Play();
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("NoSuchClip"));
    }

    [Fact]
    public void The_typing_sound_plays_while_typing_and_not_while_paused()
    {
        var go = Child("Bar");
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip("type", 0.1f);
        var bar = go.AddComponent<MenuMessage>();
        bar.Label = go.AddComponent<Brazenwings.Engine.UI.UILabel>();
        bar.DisplayMessage(new string('x', 80), 5f);
        Frames(10);
        Assert.True(source.isPlaying);
        Master.paused = true;
        try
        {
            Frames(2);
            Assert.False(source.isPlaying);
        }
        finally { Master.paused = false; }
        // The 132 frames run by now make 2.64 s, enough to type 80 characters yet inside the
        // message's 5 s, so the silence comes from the end of typing.
        Frames(120);
        Assert.False(source.isPlaying);
        Assert.Equal(80, bar.Label.text.Length);
    }
}
