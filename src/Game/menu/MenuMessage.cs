/*
 * Both menu effects advance in Update by the difference between readings of
 * Time.realtimeSinceStartup, so the time scale does not slow them. DisplayMessage resets the
 * message state and activates the object; Update then waits, types and at last deactivates it.
 * CrossFade arms a fade that Update carries through step 0 (to the middle), step 1 (back) and step
 * 2 (done), messaging Target on the way.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The menu message bar: types a status line at <see cref="CharsPerSecond"/> on real time, after an
/// optional delay, and hides it when its duration ends (2000 s when no duration is given).
/// </summary>
public class MenuMessage : MonoBehaviour
{
    public UILabel? Label;
    public float CharsPerSecond = 40f;

    public string messageText = "";
    public float timeElapsed, delay, duration;
    public float lastTime;

    /// <summary>Whether the typing sound (the object's audio source) plays now.</summary>
    public bool typingSoundPlaying { get; private set; }

    public void DisplayMessage(string messageText, float duration) => DisplayMessage(messageText, duration, 0f);

    public void DisplayMessage(string messageText, float duration, float delay)
    {
        gameObject.SetActive(true);
        this.messageText = messageText ?? "";
        // Without this reset the first Update would add the time since the last one, which can
        // include a long inactive spell.
        lastTime = Time.realtimeSinceStartup;
        timeElapsed = 0f;
        this.delay = delay;
        // timeElapsed counts from this call, so the delay is added: duration 3 with delay 1 ends
        // at 4. With a duration of zero or less the end is 2000, delay included.
        this.duration = duration > 0f ? duration + delay : 2000f;
        if (Label is not null) Label.text = "";
    }

    public void HideMessagge()
    {
        SetTypingSound(false);
        gameObject.SetActive(false);
    }

    void SetTypingSound(bool on)
    {
        // Update calls this each frame while typing; returning when nothing changes keeps the
        // looped clip from restarting.
        if (typingSoundPlaying == on) return;
        typingSoundPlaying = on;
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        if (on) { source.loop = true; source.Play(); }
        else source.Stop();
    }

    protected virtual void Update()
    {
        float now = Time.realtimeSinceStartup;
        timeElapsed += now - lastTime;
        lastTime = now;
        if (timeElapsed < delay) return;
        if (timeElapsed >= duration)
        {
            if (Label is not null) Label.text = "";
            SetTypingSound(false);
            gameObject.SetActive(false);
            return;
        }
        // With delay 1 and 40 characters per second, 1.5 s elapsed gives 20 characters. The count
        // comes from total time, so a slow frame only types more at once.
        int n = (int)MathF.Floor((timeElapsed - delay) * CharsPerSecond);
        if (n < messageText.Length) SetTypingSound(!Master.paused);
        else
        {
            SetTypingSound(false);
            n = messageText.Length;
        }
        if (n > 0 && Label is not null) Label.text = messageText[..n];
    }
}

/// <summary>
/// A panel cross-fade that tells its target, by message, when the panel is hidden enough to swap content
/// ("CrossFadeMiddle") and when the fade is over ("CrossFadeEnd"). Real time.
/// </summary>
public class MenuCrossFade : MonoBehaviour
{
    public GameObject? Target;
    public bool ModeIn = true;
    public int step = 2;
    public UIPanel? panel;
    public float lastrealtime;

    bool running;

    public void CrossFade()
    {
        lastrealtime = Time.realtimeSinceStartup;
        step = 0;
        panel = GetComponent<UIPanel>();
        // ModeIn dips a visible panel and brings it back; the other mode raises a clear one, then
        // fades it out and deactivates it.
        if (ModeIn)
        {
            if (panel is not null) panel.alpha = 1f;
            running = true;
        }
        else
        {
            if (panel is not null) panel.alpha = 0f;
            gameObject.SetActive(true);
            running = true;
        }
    }

    void Send(string message) => Target?.SendMessage(message, SendMessageOptions.DontRequireReceiver);

    protected virtual void Update()
    {
        if (!running || panel is null) return;
        float now = Time.realtimeSinceStartup;
        float dt = now - lastrealtime;
        lastrealtime = now;
        float a = panel.alpha;
        if (ModeIn)
        {
            if (step == 0)
            {
                // Lerp closes only part of the gap, so 0.3 ends the step: at 0.02 s a frame alpha
                // goes 1, 0.8, 0.64 and down to 0.26 after six frames, and the seventh sends the
                // message.
                if (a > 0.3f) panel.alpha = Mathf.Lerp(a, 0f, Mathf.Clamp01(10f * dt));
                else { Send("CrossFadeMiddle"); step = 1; }
            }
            else if (step == 1)
            {
                if (a < 0.9f) panel.alpha = Mathf.Lerp(a, 1f, Mathf.Clamp01(7f * dt));
                else
                {
                    panel.alpha = 1f;
                    step = 2;
                    running = false;
                    Send("CrossFadeEnd");
                }
            }
        }
        else
        {
            if (step == 0)
            {
                if (a < 0.7f) panel.alpha = Mathf.Lerp(a, 1f, Mathf.Clamp01(10f * dt));
                else { Send("CrossFadeMiddle"); step = 1; }
            }
            else if (step == 1)
            {
                if (a > 0.1f) panel.alpha = Mathf.Lerp(a, 0f, Mathf.Clamp01(7f * dt));
                else
                {
                    panel.alpha = 0f;
                    // The state is settled before the message goes out, so a handler that calls
                    // CrossFade starts a fade nothing here overwrites.
                    step = 2;
                    running = false;
                    gameObject.SetActive(false);
                    Send("CrossFadeEnd");
                }
            }
        }
    }
}
