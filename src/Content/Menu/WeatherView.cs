/*
 * Builds the weather page and wires it to its ViewManagerWeather. Choice makes the toggles for two
 * radio groups, the weather source and the time of day, and three slider rows follow for clouds,
 * fog and wind. The toggles and sliders are stored in the manager's fields, and only the source
 * toggles report changes to it. The last part links the controls for key navigation, which has to
 * wait until the controls exist.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content;

/// <summary>"UIWeather": where the next flight's weather comes from, and for own settings the time of day, clouds, fog and wind.</summary>
static class WeatherView
{
    // Radio groups of their own: the hangar's cards use 15.
    const int SourceGroup = 21, TimeGroup = 22;

    public static GameObject Build(Transform views, Transform root)
    {
        var go = ViewParts.View("UIWeather", views, 25);
        var view = go.AddComponent<ViewManagerWeather>();
        K.Blocker(go.transform, root, 0, 0.6f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("WEATHER", "Weather").ToUpperInvariant(), view.CloseClick);
        K.ButtonLabel(back).text = ViewParts.T("DONE", "Done").ToUpperInvariant();
        var card = K.Card("Card", go.transform, 0f, -40f, 820, 480, 1).transform;

        K.Title("LblSource", card, -380f, 200f, 400, 22, 4, ViewParts.T("WEATHERSOURCE", "Weather of the next flight").ToUpperInvariant());
        view.Checkbox1a = Choice("Real", card, -260f, 145f, SourceGroup, ViewParts.T("WEATHERREAL", "Real"), view.checkbox1Click);
        view.Checkbox1b = Choice("Random", card, 0f, 145f, SourceGroup, ViewParts.T("WEATHERRANDOM", "Random"), view.checkbox1Click);
        view.Checkbox1c = Choice("Own", card, 260f, 145f, SourceGroup, ViewParts.T("WEATHEROWN", "My settings"), view.checkbox1Click);

        // The time choices and the sliders hang under this one node, so the manager receives the
        // whole block of own settings as the single entry of TabSettings.
        var tab = K.Child("TabSettings", card);
        K.Title("LblTime", tab.transform, -380f, 70f, 400, 22, 4, ViewParts.T("WEATHERTIME", "Time of day").ToUpperInvariant());
        // With null as the callback, Choice registers no change handler; the time, like the
        // sliders with their empty callbacks, has to be read from the control itself.
        view.Checkbox2a = Choice("Day", tab.transform, -260f, 15f, TimeGroup, ViewParts.T("WEATHERDAY", "Day"), null);
        view.Checkbox2b = Choice("Dawn", tab.transform, 0f, 15f, TimeGroup, ViewParts.T("WEATHERDAWN", "Dawn"), null);
        view.Checkbox2c = Choice("Night", tab.transform, 260f, 15f, TimeGroup, ViewParts.T("WEATHERNIGHT", "Night"), null);
        var (clouds, _) = K.SliderRow("Clouds", tab.transform, 0f, -70f, ViewParts.T("WEATHERCLOUDS", "Clouds"), 0, 4, () => { });
        var (fog, _) = K.SliderRow("Fog", tab.transform, 0f, -125f, ViewParts.T("WEATHERFOG", "Fog"), 0, 4, () => { });
        var (wind, _) = K.SliderRow("Wind", tab.transform, 0f, -180f, ViewParts.T("WEATHERWIND", "Wind"), 0, 4, () => { });
        view.Slider1 = clouds;
        view.Slider2 = fog;
        view.Slider3 = wind;
        view.TabSettings = [tab];

        GameObject[] sources = [view.Checkbox1a.gameObject, view.Checkbox1b.gameObject, view.Checkbox1c.gameObject];
        GameObject[] times = [view.Checkbox2a.gameObject, view.Checkbox2b.gameObject, view.Checkbox2c.gameObject];
        UIButtonKeysE.Row(sources);
        UIButtonKeysE.Row(times);
        // Column i runs from the back button through source i and time i to the clouds slider, so
        // moving down from "Random" leads to "Dawn".
        for (int i = 0; i < 3; i++) UIButtonKeysE.Column(back.gameObject, sources[i], times[i], clouds.gameObject);
        UIButtonKeysE.Column(clouds.gameObject, fog.gameObject, wind.gameObject);
        // The back button and the clouds slider belong to all three columns but have one target
        // each way. These two assignments choose the first column for both, and must stay after
        // the loop so that it cannot replace them.
        UIButtonKeysE.Ensure(back.gameObject).selectOnDown = sources[0];
        UIButtonKeysE.Ensure(clouds.gameObject).selectOnUp = times[0];
        go.AddComponent<SelectOnOpen>().Target = sources[0];
        return go;
    }

    /// <summary>One choice of a radio group: a grey button lit in the accent colour while it is on.</summary>
    static UIToggle Choice(string name, Transform parent, float x, float y, int group, string text, Action? onChange)
    {
        var frame = K.Sprite(name, parent, x, y, 230, 52, K.GreyColor, 4);
        var on = K.Sprite("On", frame.transform, 0f, 0f, 230, 52, K.AccentColor, 5);
        K.Text("Label", frame.transform, 0f, 0f, 220, 20, 6, text.ToUpperInvariant(), UIWidget.Pivot.Center, bold: true);
        var toggle = frame.gameObject.AddComponent<UIToggle>();
        // Toggles sharing a number exclude one another. Source and time use different numbers, so
        // choosing "Night" leaves the chosen source on.
        toggle.group = group;
        toggle.activeSprite = on;
        if (onChange is not null) EventDelegate.Add(toggle.onChange, onChange);
        var button = frame.gameObject.AddComponent<UIButton>();
        button.hover = Color.Lerp(K.GreyColor, Color.white, 0.25f);
        button.pressed = K.CardEdgeColor;
        UIButtonKeysE.Ensure(frame.gameObject);
        return toggle;
    }
}
