namespace Brazenwings.Game;

/// <summary>The game data's busy indicator, message box and views on the real menus (through the services' dialogs).</summary>
public sealed class UIGameDataMenus : IGameDataMenus
{
    readonly UIServiceDialogs dialogs = new();

    public void StartActivityIndicator(bool blockInteraction) => MenuUtils.StartActivityIndicator(blockInteraction);

    public void StopActivityIndicator() => MenuUtils.StopActivityIndicator();

    public void ShowMessageBox(string titleKey, string textKey, string cancelKey, string confirmKey, Action onCancel, Action onConfirm) =>
        dialogs.ShowMessageBox(titleKey, textKey, cancelKey, confirmKey, onCancel, onConfirm, false);

    public void LoadView(string name) => dialogs.LoadView(name);
}
