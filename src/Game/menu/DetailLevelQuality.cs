namespace Brazenwings.Game;

/// <summary>
/// The graphics flags the menus read, taken from the stored "DetailLevel" until the full quality set with its
/// device rules and blurred backdrops arrives: low and medium detail free unused assets on every start-flow
/// scene change, and popups use the plain backdrop (there is no blur effect to switch on yet). The engine
/// quality level follows the same stored choice as the flight scene sets it.
/// </summary>
public static class DetailLevelQuality
{
    public const string DetailLevelKey = "DetailLevel";

    /// <summary>Popup backdrop levels: 2 (high) asks for the blurred backdrop.</summary>
    public const int PopupLow = 0, PopupHigh = 2;

    public static void Init()
    {
        MenuPrivacy.ForceMemoryRelease = false;
        switch (PlayerPrefs.GetString(DetailLevelKey, "Details Low"))
        {
            case "Details Low":
            case "Details Medium":
                MenuPrivacy.ForceMemoryRelease = true;
                UIPopup.PopupBGEffectLevel = PopupLow;
                break;
            case "Details Full":
                UIPopup.PopupBGEffectLevel = PopupLow;
                break;
        }
        Level.ApplyDetailLevel();
    }
}
