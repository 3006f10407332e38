using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The toast: a one-line text that fades in over 0.25 s, stays until 3 s after it began and fades out over
/// 1 s, on real time so that it works in a paused game. A new text restarts it.
/// </summary>
public class MessageBox : MonoBehaviour
{
    static MessageBox? current;

    /// <summary>The toast enabled last, or null when none is alive.</summary>
    public static MessageBox? instance
    {
        get => current == null ? null : current;
        private set => current = value;
    }

    public UIPanel? panel;
    public UILabel? label;
    public int phase = 3;
    public float start;
    public float showTime = 3f;

    public static void ShowString(string text) => instance?.showString(text, 3f);

    public void showString(string text, float seconds)
    {
        showTime = seconds;
        phase = 0;
        if (panel is not null)
        {
            panel.alpha = 0f;
            panel.enabled = true;
        }
        if (label is not null) label.text = text;
        start = Time.realtimeSinceStartup;
    }

    protected virtual void OnEnable()
    {
        if (panel is not null) panel.alpha = 0f;
        instance = this;
        phase = 3;
    }

    protected virtual void Update()
    {
        float now = Time.realtimeSinceStartup;
        switch (phase)
        {
            case 0:
            {
                float a = Mathf.Clamp01((now - start) * 4f);
                if (panel is not null) panel.alpha = a;
                if (a >= 1f) phase = 1;
                break;
            }
            case 1:
                if (now - start > showTime)
                {
                    phase = 2;
                    start = now;
                }
                break;
            case 2:
            {
                float a = 1f - Mathf.Clamp01(now - start);
                if (panel is not null) panel.alpha = a;
                if (a <= 0f) phase = 3;
                break;
            }
        }
    }
}
