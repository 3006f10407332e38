/*
 * Two banners type text on real time, and a third component only times a typing sound. For the
 * banners, DisplayMessage stores the text and times and activates the object, after which Update
 * adds up the elapsed time and shows a growing part of the text. Stop deactivates the object, so
 * nothing more happens until the next DisplayMessage. The sound component has no such entry call
 * and works straight from its public fields.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The typewriter banner of the flight: types its text after a delay with a shrinking time bar, on real
/// time, only while the game plays and is not paused; pausing or leaving play hides it for good.
/// </summary>
public class GUIMessage : MonoBehaviour
{
    public const float BarWidth = 610f;
    /// <summary>
    /// Stored as the duration when none is given. The bar then stays full, but the message still
    /// ends after this many seconds.
    /// </summary>
    public const float Forever = 2000f;

    public UILabel? Label;
    public UISprite? Background;
    public UISprite? Bar;
    public float CharsPerSecond = 40f;
    public string messageText = "";
    public float timeElapsed, delay, duration, lastTime;

    AudioSource? Typing => GetComponent<AudioSource>();

    public void DisplayMessage(string text, float duration) => DisplayMessage(text, duration, 0f, false);

    public void DisplayMessage(string text, float duration, float delay) => DisplayMessage(text, duration, delay, true);

    /// <summary>
    /// The stored duration runs from this call and includes the delay: 5 seconds with a delay of 2
    /// is stored as 7, leaving 5 visible. A new call replaces a message still running.
    /// </summary>
    void DisplayMessage(string text, float seconds, float wait, bool delayed)
    {
        messageText = text ?? "";
        // Starting the clock here makes the first Update count only the time since this call, not
        // since an earlier message.
        lastTime = Time.realtimeSinceStartup;
        timeElapsed = 0f;
        delay = wait;
        duration = seconds > 0f ? (delayed ? seconds + wait : seconds) : Forever;
        if (Label is not null) Label.text = "";
        Background?.gameObject.SetActive(false);
        Bar?.gameObject.SetActive(false);
        if (Bar is not null) Bar.width = (int)BarWidth;
        gameObject.SetActive(true);
    }

    public void Stop()
    {
        if (Label is not null) Label.text = "";
        Typing?.Stop();
        gameObject.SetActive(false);
    }

    void Update()
    {
        float now = Time.realtimeSinceStartup;
        if (Master.Paused || Master.GameState != eGameState.PLAYING)
        {
            Stop();
            return;
        }
        timeElapsed += now - lastTime;
        lastTime = now;
        if (timeElapsed < delay) return;
        if (timeElapsed >= duration)
        {
            Stop();
            return;
        }
        Background?.gameObject.SetActive(true);
        Bar?.gameObject.SetActive(true);
        // With duration 7, delay 2 and 4.5 seconds elapsed, half the visible time is left and the
        // bar is 305 wide. The divisor is above zero, because the checks before this guarantee
        // delay <= timeElapsed < duration.
        if (duration < Forever && Bar is not null)
            Bar.width = (int)MathF.Floor((1f - (timeElapsed - delay) / (duration - delay)) * BarWidth);
        // At 40 characters a second, half a second after the delay gives 20. The checks on n below
        // keep the slice inside the text.
        int n = (int)MathF.Floor((timeElapsed - delay) * CharsPerSecond);
        if (n <= 0 || Label is null) return;
        if (n < messageText.Length)
        {
            // Started only when silent, since this runs each frame and would otherwise keep
            // restarting the clip.
            if (Typing is { isPlaying: false } s) s.Play();
            Label.text = messageText[..n];
        }
        else
        {
            Typing?.Stop();
            Label.text = messageText;
        }
    }
}

/// <summary>The reduced banner: no background or bar, runs whatever the pause and game state.</summary>
public class GUIMessageIntro : MonoBehaviour
{
    public UILabel? Label;
    public float CharsPerSecond = 40f;
    public string messageText = "";
    public float timeElapsed, delay, duration, lastTime;

    public void DisplayMessage(string text, float seconds) => DisplayMessage(text, seconds, 0f);

    public void DisplayMessage(string text, float seconds, float wait)
    {
        messageText = text ?? "";
        lastTime = Time.realtimeSinceStartup;
        timeElapsed = 0f;
        delay = wait;
        duration = seconds > 0f ? seconds + wait : GUIMessage.Forever;
        if (Label is not null) Label.text = "";
        gameObject.SetActive(true);
    }

    public void Stop()
    {
        if (Label is not null) Label.text = "";
        gameObject.SetActive(false);
    }

    void Update()
    {
        float now = Time.realtimeSinceStartup;
        // Paused time counts too, so the text keeps growing and can expire during a pause.
        timeElapsed += now - lastTime;
        lastTime = now;
        if (timeElapsed < delay) return;
        if (timeElapsed >= duration)
        {
            Stop();
            return;
        }
        int n = (int)MathF.Floor((timeElapsed - delay) * CharsPerSecond);
        if (n <= 0 || Label is null) return;
        var typing = GetComponent<AudioSource>();
        if (n < messageText.Length)
        {
            // A pause silences only the sound; the text line below still runs.
            if (Master.Paused) typing?.Stop();
            else if (typing is { isPlaying: false }) typing.Play();
            Label.text = messageText[..n];
        }
        else
        {
            typing?.Stop();
            Label.text = messageText;
        }
    }
}

/// <summary>
/// The typing sound of a text shown by other means: it counts its delay and duration down in physics
/// steps, plays the sound while the text would still be typing and disables itself when the time is up.
/// </summary>
public class GUIMessagebox : MonoBehaviour
{
    public float CharsPerSecond = 40f;
    public string MessageText = "";
    public float Duration;
    public float Delay;
    public float timeElapsed;

    void FixedUpdate()
    {
        float dt = Time.deltaTime;
        // Duration and Delay count down together, so Duration includes the delay: 5 with a delay
        // of 2 leaves about 3 seconds after it.
        Duration -= dt;
        if (Delay > 0f) Delay -= dt;
        else timeElapsed += dt;
        var typing = GetComponent<AudioSource>();
        // A text of 40 characters at 40 a second counts as typing for one second; an empty text
        // never does.
        bool typingNow = (int)MathF.Floor(timeElapsed * CharsPerSecond) < MessageText.Length && !Master.Paused;
        if (typingNow && typing is { isPlaying: false }) typing.Play();
        else if (!typingNow) typing?.Stop();
        if (Duration <= 0f)
        {
            typing?.Stop();
            // The fields are left as they ended, so another run needs Duration, Delay and
            // timeElapsed set again before enabling.
            enabled = false;
        }
    }
}
