using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The full-screen message box "UIMessageBox": a title, a text, an optional cancel button and one of two
/// confirm buttons, with the caller's actions. It never closes itself; the actions open what follows.
/// </summary>
public class ViewManagerMessageBox : ViewManagerBase
{
    public delegate void CancelClickDelegate();
    public delegate void ConfirmClickDelegate();

    public UILabel? LblTitle, LblMessageText, LblCancelText;
    public GameObject? CancelButton;
    public GameObject? BtnConfirmBlue, BtnConfirmGreen;
    public UILabel? LblConfirmTextBtnBlue, LblConfirmTextBtnGreen;

    public CancelClickDelegate? OnCancelClick;
    public ConfirmClickDelegate? OnConfirmClick;

    /// <summary>The cancel button makes a lasting choice: the back key leaves the box shown. Each fill clears it.</summary>
    public bool CancelIsChoice;

    public void SetMessageBox(string Title, string MessageText, string CancelText, string ConfirmText,
        Action? OnCancelClick, Action? OnConfirmClick, bool ConfirmButtonGreen)
    {
        if (LblTitle is not null) LblTitle.text = Title ?? "";
        if (LblMessageText is not null) LblMessageText.text = MessageText ?? "";
        if (LblCancelText is not null) LblCancelText.text = CancelText ?? "";
        this.OnCancelClick = OnCancelClick is null ? null : () => OnCancelClick();
        this.OnConfirmClick = OnConfirmClick is null ? null : () => OnConfirmClick();
        CancelIsChoice = false;
        CancelButton?.SetActive(!string.IsNullOrEmpty(CancelText));
        BtnConfirmGreen?.SetActive(ConfirmButtonGreen);
        BtnConfirmBlue?.SetActive(!ConfirmButtonGreen);
        var confirmLabel = ConfirmButtonGreen ? LblConfirmTextBtnGreen : LblConfirmTextBtnBlue;
        if (confirmLabel is not null) confirmLabel.text = ConfirmText ?? "";
        // Return answers the box without a mouse.
        if ((ConfirmButtonGreen ? BtnConfirmGreen : BtnConfirmBlue) is { } confirm) UICamera.selectedObject = confirm;
    }

    public void CancelClick() => OnCancelClick?.Invoke();

    public void ConfirmClick() => OnConfirmClick?.Invoke();

    public override void InitView() => base.InitView();

    /// <summary>
    /// The back key runs the box's cancel action when it has one. A box without a cancel action is a step
    /// the player must answer (retry, update, privacy), and one whose cancel is a lasting choice must be
    /// answered with its button, so the back key leaves both shown.
    /// </summary>
    public override void BackClick()
    {
        bool hasCancel = OnCancelClick is not null && (CancelButton is null || CancelButton.activeSelf);
        if (hasCancel && !CancelIsChoice) CancelClick();
    }
}
