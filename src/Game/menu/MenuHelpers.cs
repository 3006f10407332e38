using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>Turns a scenario's rating and difficulty into what the scenario views show.</summary>
public static class THelper
{
    public static string GetStarsSpriteName(float Stars)
    {
        if (float.IsNaN(Stars) || Stars < 1f) return "stars_00";
        if (Stars < 1.5f) return "stars_10";
        if (Stars < 2f) return "stars_15";
        if (Stars < 2.5f) return "stars_20";
        if (Stars < 3f) return "stars_25";
        if (Stars < 3.5f) return "stars_30";
        if (Stars < 4f) return "stars_35";
        if (Stars < 4.5f) return "stars_40";
        if (Stars < 4.75f) return "stars_45";
        return "stars_50";
    }

    public static Color GetColorForDifficulty(int difficultLevel) => difficultLevel switch
    {
        0 => new Color(0f, 1f, 0f, 1f),
        1 => new Color(1f, 0.8f, 0f, 1f),
        _ => new Color(1f, 0.2f, 0.2f, 1f),
    };

    public static Color GetColorForDifficulty(MngScenario scenario) => GetColorForDifficulty(MngScenario.GetDifficultLevel(scenario));

    /// <summary>Bar value 0..1: the difficulty above the level's lower threshold over the level's own threshold.</summary>
    public static float GetDifficultyLevelParam(MngScenario scenario) =>
        DifficultyBar(MngScenario.GetDifficultLevel(scenario), scenario.Difficulty, Master.SoglieLivelliDifficolta);

    internal static float DifficultyBar(int level, double difficulty, float[] thresholds)
    {
        level = Math.Clamp(level, 0, thresholds.Length - 1);
        double lower = level > 0 ? thresholds[level - 1] : 0.0;
        double t = thresholds[level];
        if (t <= 0.0) return 1f;
        return (float)Math.Clamp((difficulty - lower) / t, 0.0, 1.0);
    }
}

/// <summary>Fills its label with a space and the localised text of <see cref="key"/> whenever it is enabled.</summary>
public class TLocalize : MonoBehaviour
{
    public string key = "";

    protected virtual void OnEnable()
    {
        var label = GetComponent<UILabel>();
        if (label is not null) label.text = " " + UILocalization.Get(key);
    }
}

/// <summary>A stored statistic shown through a format; hidden at zero when asked.</summary>
public class TextInt : MonoBehaviour
{
    public string Format = "{0}";
    public string VariableName = "";
    public bool HideZero;
    public bool FilterBySocial = true;

    /// <summary>The games-service local user's id appended to the key; wired by the games service.</summary>
    public static Func<string> SocialUserId = () => "";

    protected virtual void Start()
    {
        var key = VariableName + (FilterBySocial ? SocialUserId() : "");
        int value = PlayerPrefs.GetInt(key, 0);
        var label = GetComponent<UILabel>();
        if (label is null) return;
        if (value <= 0 && HideZero)
        {
            label.text = "";
            label.enabled = false;
        }
        else
        {
            label.text = string.Format(Master.AppCulture, Format, value);
            label.enabled = true;
        }
    }
}

/// <summary>An achievement tile: description, completion percentage and progress bar from the stored progress.</summary>
public class AchievementBox : MonoBehaviour
{
    public int AchievementId;
    public UILabel? LblDescription, LblCompletedFactor;
    public UIProgressBar? SprAccomplished;

    protected virtual void Awake()
    {
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1:00}", "ach", AchievementId);
        Debug.Log("AchievementBox " + key);
        float progress = Mathf.Clamp01(PlayerPrefs.GetFloat(key, 0f));
        if (LblDescription is not null) LblDescription.text = UILocalization.Get(key);
        if (LblCompletedFactor is not null) LblCompletedFactor.text = string.Format(Master.AppCulture, "{0:00%;}", progress);
        if (SprAccomplished is not null) SprAccomplished.value = progress;
    }
}
