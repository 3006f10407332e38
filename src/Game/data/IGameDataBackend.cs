namespace Brazenwings.Game;

/// <summary>
/// What the game data asks of the online services: the signed-in player's id, point reports and
/// analytics events. The services subsystem installs its client in <see cref="Current"/>; until then
/// the game runs offline.
/// </summary>
public interface IGameDataBackend
{
    /// <summary>Backend id of the signed-in player; empty before the login.</summary>
    string UserBackendId { get; }

    /// <summary>Reports points just earned by an aircraft ("DOGFIGHT" or "VEDERUZOVAZIDI").</summary>
    void UpdateAircraftScore(string aircraft, int score, string gameType);

    /// <summary>One analytics design event made of the given fields (absent ones left out).</summary>
    void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null);

    static IGameDataBackend Current { get; set; } = new OfflineGameDataBackend();
}

/// <summary>No account, nothing sent.</summary>
public sealed class OfflineGameDataBackend : IGameDataBackend
{
    public string UserBackendId => "";
    public void UpdateAircraftScore(string aircraft, int score, string gameType) { }
    public void DesignEvents(string a, string b, string? c = null, string? d = null, string? e = null) { }
}

/// <summary>
/// What the scenario lists ask of the menus: the busy indicator and the message box. The menus
/// install theirs in <see cref="Current"/>; the default only logs.
/// </summary>
public interface IGameDataMenus
{
    void StartActivityIndicator(bool blockInteraction);
    void StopActivityIndicator();

    /// <summary>Opens "UIMessageBox" with localised texts of the given keys and the two callbacks.</summary>
    void ShowMessageBox(string titleKey, string textKey, string cancelKey, string confirmKey, Action onCancel, Action onConfirm);

    /// <summary>Opens the named menu view.</summary>
    void LoadView(string name);

    static IGameDataMenus Current { get; set; } = new HeadlessGameDataMenus();
}

public sealed class HeadlessGameDataMenus : IGameDataMenus
{
    public void StartActivityIndicator(bool blockInteraction) { }
    public void StopActivityIndicator() { }
    public void ShowMessageBox(string titleKey, string textKey, string cancelKey, string confirmKey, Action onCancel, Action onConfirm) =>
        Debug.LogWarning($"[Menus] {titleKey}: {textKey}");
    public void LoadView(string name) { }
}
