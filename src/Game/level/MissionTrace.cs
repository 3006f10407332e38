namespace Brazenwings.Game;

/// <summary>What the play trace's flight lines add about the mission: the step's kind, the banner and the last radio clip.</summary>
public static class MissionTrace
{
    public static void Install()
    {
        GameTrace.AddFlightField("stepKind", () => Live?.CurrentStep?.KindName ?? "");
        GameTrace.AddFlightField("banner", () => Live?.GuiManager?.GUIMessage is { } m && m && m.isActiveAndEnabled ? m.messageText : "");
        GameTrace.AddFlightField("lastBanner", () => Live?.BannerText ?? "");
        GameTrace.AddFlightField("lastClip", () => AudioRadioMessages.LastClip);
    }

    static Level? Live => Level.ActiveLevel is { } l && l ? l : null;
}
