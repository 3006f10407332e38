/*
 * Types a briefing letter by letter into the label on the same object. DisplayMessage sets up the
 * run and Update carries it on each frame by real time, so typing continues while game time is
 * stopped. The texts gather in one growing string, and Draw wraps and shows the part typed so far.
 * At the end Update hides the label, disables the component and messages the in-game menu.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// A typewriter briefing of several texts on real time: each text is typed after the one before, on a new
/// line after a 2 s pause; when the time is up the in-game menu is told to skip the intro.
/// </summary>
public class IntroMessage : MonoBehaviour
{
    public float CharsPerSecond = 40f;
    public string messageText = "";
    public float timeElapsed, delay, duration;
    public bool visible;
    public float lastTime;
    /// <summary>
    /// Seconds left of the pause before the next text; it runs down only while all of messageText
    /// is on screen.
    /// </summary>
    public float timeBetween = 2f;
    public string[] messageTexts = [];
    public int messageIndex;
    bool shownOnce;

    UILabel? Text => GetComponent<UILabel>();

    void OnEnable()
    {
        if (Text is { } t) t.enabled = false;
    }

    public void DisplayMessage(string[] texts, float seconds)
    {
        messageTexts = texts ?? [];
        lastTime = Time.realtimeSinceStartup;
        timeElapsed = 0f;
        delay = 1f;
        messageIndex = 0;
        messageText = messageTexts.Length > 0 ? messageTexts[0] : "";
        duration = seconds > 0f ? seconds : GUIMessage.Forever;
        shownOnce = false;
        if (Text is { } t) { t.enabled = false; t.text = ""; }
        visible = true;
    }

    void Update()
    {
        if (!visible) return;
        float now = Time.realtimeSinceStartup, dt = now - lastTime;
        lastTime = now;
        timeElapsed += dt;
        if (timeElapsed < delay) return;
        var label = Text;
        // The first frame past the delay only turns on the emptied label; typing starts on the
        // next one.
        if (!shownOnce)
        {
            shownOnce = true;
            if (label is not null) label.enabled = true;
            return;
        }
        if (timeElapsed >= duration)
        {
            if (label is not null) label.enabled = false;
            visible = false;
            enabled = false;
            Master.MenuInGame?.SendMessage("introskipClick", SendMessageOptions.DontRequireReceiver);
            return;
        }
        // At 40 characters a second, 1.5 s elapsed less the 1 s delay gives 20 characters.
        int n = (int)MathF.Floor((timeElapsed - delay) * CharsPerSecond);
        if (n <= 0) return;
        var typing = GetComponent<AudioSource>();
        if (n < messageText.Length)
        {
            if (typing is { isPlaying: false }) typing.Play();
            Draw(messageText[..n]);
            return;
        }
        typing?.Stop();
        Draw(messageText);
        if (messageIndex + 1 >= messageTexts.Length) return;
        timeBetween -= dt;
        if (timeBetween >= 0f) return;
        messageIndex++;
        messageText += "\n" + messageTexts[messageIndex];
        timeBetween = 2f;
        // Takes the pause back out of the clock, so typing resumes where it stopped instead of 80
        // characters further on. Pauses therefore do not count towards duration.
        timeElapsed -= 2f;
    }

    /// <summary>Wraps at word boundaries to 90 % of the screen width.</summary>
    void Draw(string text)
    {
        if (Text is not { } label) return;
        if (string.IsNullOrEmpty(text)) { label.text = ""; return; }
        float limit = Screen.width * 0.9f;
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var raw in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var word = raw.Trim();
                var candidate = line.Length == 0 ? word : line + " " + word;
                // Only a non-empty line is broken, so a word wider than the limit gets a line of
                // its own.
                if (line.Length > 0 && Width(label, candidate) > limit)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line);
        }
        label.text = string.Join("\n", lines);
    }

    /// <summary>
    /// Estimates half the font size per character instead of measuring: 40 characters at size 20
    /// count as 400.
    /// </summary>
    static float Width(UILabel label, string text) => text.Length * label.fontSize * 0.5f;
}
