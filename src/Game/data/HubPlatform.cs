namespace Brazenwings.Game;

/// <summary>
/// Where the hub reaches the platform: system language, version, screen, sound and sleep policy.
/// Each hook can be replaced (the desktop shell, tests); the defaults read the process's own facts.
/// </summary>
public static class HubPlatform
{
    public static Func<string> SystemLanguage { get; set; } = () => Application.systemLanguage.ToString();
    public static Func<string> ApplicationVersion { get; set; } = () => Application.version;
    public static Func<bool> IsPhonePlatform { get; set; } = () => Application.isMobilePlatform;
    public static Action<string> SetLocalizationLanguage { get; set; } = language => Localization.language = language;
    /// <summary>Listener and UI toolkit sound volume.</summary>
    public static Action<float> SetSoundVolume { get; set; } = volume =>
    {
        AudioListener.volume = volume;
        Brazenwings.Engine.UI.UISystem.soundVolume = volume;
    };
    /// <summary>Listener volume alone.</summary>
    public static Action<float> SetListenerVolume { get; set; } = volume => AudioListener.volume = volume;
    /// <summary>Volume of the audio source on the scene object named "Music", when there is one.</summary>
    public static Action<float> SetMusicObjectVolume { get; set; } = volume =>
    {
        var music = GameObject.Find("Music");
        var source = music != null ? music.GetComponent<AudioSource>() : null;
        if (source != null) source.volume = volume;
    };
    /// <summary>True: never sleep; false: the system's own setting.</summary>
    public static Action<bool> SetNeverSleep { get; set; } = never => Screen.sleepTimeout = never ? NeverSleep : SystemSetting;
    public static Func<int> ScreenWidth { get; set; } = () => Screen.width;
    public static Func<float> ScreenDpi { get; set; } = () => Screen.dpi;
    public static Func<bool> SupportsShadows { get; set; } = () => true;

    /// <summary>Screen sleep timeouts, as the platform's sleep policy reads them.</summary>
    public const int NeverSleep = -1, SystemSetting = -2;
}
