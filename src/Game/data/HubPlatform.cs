using System.Globalization;

namespace Brazenwings.Game;

/// <summary>
/// Where the hub reaches the platform: system language, version, screen, sound and sleep policy.
/// Each hook can be replaced (the desktop shell, tests); the defaults read the process's own facts.
/// </summary>
public static class HubPlatform
{
    public static Func<string> SystemLanguage { get; set; } = () => LanguageOfCulture(CultureInfo.CurrentUICulture);
    public static Func<string> ApplicationVersion { get; set; } =
        () => typeof(HubPlatform).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    public static Func<bool> IsPhonePlatform { get; set; } = () => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
    public static Action<string> SetLocalizationLanguage { get; set; } = _ => { };
    /// <summary>Listener and UI toolkit sound volume.</summary>
    public static Action<float> SetSoundVolume { get; set; } = _ => { };
    public static Action<float> SetListenerVolume { get; set; } = _ => { };
    /// <summary>Volume of the scene object named "Music", when there is one.</summary>
    public static Action<float> SetMusicObjectVolume { get; set; } = _ => { };
    /// <summary>True: never sleep; false: the system's own setting.</summary>
    public static Action<bool> SetNeverSleep { get; set; } = _ => { };
    public static Func<int> ScreenWidth { get; set; } = () => 1280;
    public static Func<float> ScreenDpi { get; set; } = () => 0f;
    public static Func<bool> SupportsShadows { get; set; } = () => true;

    /// <summary>The engine's language name ("Portuguese", "German" ...) of a culture.</summary>
    public static string LanguageOfCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "fr" => "French",
        "de" => "German",
        "it" => "Italian",
        "ja" => "Japanese",
        "ko" => "Korean",
        "pt" => "Portuguese",
        "ru" => "Russian",
        "es" => "Spanish",
        "tr" => "Turkish",
        "zh" => "Chinese",
        _ => "English",
    };
}
