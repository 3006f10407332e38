using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The weather view "UIWeather", opened from the scenario list: where the next flight's weather comes from
/// (real, random or the player's own settings) and, for own settings, the time of day, clouds, fog and wind.
/// Closing stores the choice and returns to the scenario list.
/// </summary>
public class ViewManagerWeather : ViewManagerBase
{
    public const string EngineKey = "weatherengine";
    public const string TimeKey = "weathertime";
    public const string CloudsKey = "weatherclouds";
    public const string FogKey = "weatherfog";
    public const string WindKey = "weatherwind";

    public UIToggle? Checkbox1a, Checkbox1b, Checkbox1c;
    public UIToggle? Checkbox2a, Checkbox2b, Checkbox2c;
    public UISlider? Slider1, Slider2, Slider3;
    public GameObject[] TabSettings = [];

    /// <summary>Where closing leads: the scenario list when the menu has one, else the view it was opened from.</summary>
    public string ReturnView = "";

    public override void InitView()
    {
        base.InitView();
        if (Master.previusPage.Length > 0 && Master.previusPage != gameObject.name) ReturnView = Master.previusPage;
        string source = PlayerPrefs.GetString(EngineKey, "settings");
        Set(Checkbox1a, source == "real");
        Set(Checkbox1b, source == "random");
        Set(Checkbox1c, source == "settings");
        string time = PlayerPrefs.GetString(TimeKey, "day");
        Set(Checkbox2a, time == "day");
        Set(Checkbox2b, time == "dawn");
        Set(Checkbox2c, time == "night");
        if (Slider1 != null) Slider1.value = PlayerPrefs.GetFloat(CloudsKey, 0.3f);
        if (Slider2 != null) Slider2.value = PlayerPrefs.GetFloat(FogKey, 0.1f);
        if (Slider3 != null) Slider3.value = PlayerPrefs.GetFloat(WindKey, 0.2f);
        checkbox1Click();
    }

    static void Set(UIToggle? toggle, bool on)
    {
        if (toggle != null) toggle.value = on;
    }

    static bool On(UIToggle? toggle) => toggle != null && toggle.value;

    public void checkbox1Click()
    {
        bool own = On(Checkbox1c);
        foreach (var go in TabSettings)
            if (go != null) go.SetActive(own);
    }

    public void CloseClick()
    {
        // The last toggle that is on wins; with none on the source keeps its value.
        if (On(Checkbox1a)) Master.WeatherEngine = "real";
        if (On(Checkbox1b)) Master.WeatherEngine = "random";
        if (On(Checkbox1c)) Master.WeatherEngine = "settings";
        PlayerPrefs.SetString(EngineKey, Master.WeatherEngine);
        if (On(Checkbox1c))
        {
            if (On(Checkbox2a)) PlayerPrefs.SetString(TimeKey, "day");
            if (On(Checkbox2b)) PlayerPrefs.SetString(TimeKey, "dawn");
            if (On(Checkbox2c)) PlayerPrefs.SetString(TimeKey, "night");
            if (Slider1 != null) PlayerPrefs.SetFloat(CloudsKey, Slider1.value);
            if (Slider2 != null) PlayerPrefs.SetFloat(FogKey, Slider2.value);
            if (Slider3 != null) PlayerPrefs.SetFloat(WindKey, Slider3.value);
        }
        PlayerPrefs.Save();
        GameTrace.Event("weather", ("engine", Master.WeatherEngine), ("time", PlayerPrefs.GetString(TimeKey, "day")),
            ("clouds", PlayerPrefs.GetFloat(CloudsKey, 0.3f)), ("fog", PlayerPrefs.GetFloat(FogKey, 0.1f)), ("wind", PlayerPrefs.GetFloat(WindKey, 0.2f)));
        var master = ViewMaster.ActiveViewMaster;
        // Back where it was opened (the scenario list, or the hangar); the scenario list when that is unknown.
        Load(ReturnView.Length > 0 ? ReturnView : master?.IsValidView("UIScenarioList") != false ? "UIScenarioList" : "UIHome");
    }

    /// <summary>The back key closes the view as its button does.</summary>
    public override void BackClick() => CloseClick();
}
