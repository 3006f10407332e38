/*
 * Holds two views of the first start. The welcome view puts the F18 and its loadout into the
 * shared Master state, shows the model and its data, and hands over to the loading view when
 * confirmed. The privacy box knows nothing of its subject: SetMessageBox must fill in its texts
 * and actions first, and the clicks then run those actions.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>The welcome before the first training flight: the F18 with its first loadout, and a start button.</summary>
public class ViewManagerMessageFirst : ViewManagerBase
{
    public Transform? AirplaneHolder;
    public UILabel? AircraftName, AircraftPerformance;
    public Light? Sun;

    public override void InitView()
    {
        Master.Aircraft = "F18";
        // Without a minimum weapon set for the F18 the loadout already in Master stays.
        if (MngAircraftLevel.Get("F18")?.MinWeaponSets is { } min) Master.Weaponset = min.MixSet;
        base.InitView();
        if (AirplaneHolder is not null)
        {
            // Copied to a list first, because destroying children changes the collection being
            // walked. DestroyImmediate clears the holder before the new model goes in.
            var children = AirplaneHolder.Cast<Transform>().ToList();
            foreach (var c in children) DestroyImmediate(c.gameObject);
            if (Resources.Load<GameObject>("Aircrafts/F18/AircraftMenu") is { } template)
            {
                var go = Instantiate(template, Vector3.zero, Quaternion.identity);
                // With false the model keeps its local placement, so it sits at the holder's
                // origin and takes on its rotation and scale.
                go.transform.SetParent(AirplaneHolder, false);
            }
        }
        var item = Master.Aircrafts.FirstOrDefault(a => a.ID == "F18");
        if (item is not null)
        {
            if (AircraftName is not null) AircraftName.text = item.Name;
            if (AircraftPerformance is not null) AircraftPerformance.text = CareerSummary.Performance(item, "\n");
        }
        if (Sun is not null) Sun.shadows = Master.RealtimeShadows ? LightShadows.Hard : LightShadows.None;
    }

    public void ConfirmClick()
    {
        // Set before the load, so that the level is already chosen when the next view opens.
        Master.SelectedLevelName = ViewManagerIntro.FirstLevel;
        Load("UILoading");
    }

    public override void BackClick() => HomeClick();
}

/// <summary>A second message box, for a privacy notice with the caller's texts and actions.</summary>
public class ViewManagerMessagePrivacy : ViewManagerBase
{
    public delegate void CancelClickDelegate();
    public delegate void ConfirmClickDelegate();

    public GameObject? CancelButton, BtnConfirmBlue, BtnConfirmGreen;
    public UILabel? LblTitle, LblMessageText, LblCancelText, LblConfirmTextBtnBlue, LblConfirmTextBtnGreen;
    public CancelClickDelegate? OnCancelClick;
    public ConfirmClickDelegate? OnConfirmClick;

    public void SetMessageBox(string Title, string MessageText, string CancelText, string ConfirmText,
        Action? OnCancelClick, Action? OnConfirmClick, bool ConfirmButtonGreen)
    {
        if (LblTitle is not null) LblTitle.text = Title ?? "";
        if (LblMessageText is not null) LblMessageText.text = MessageText ?? "";
        if (LblCancelText is not null) LblCancelText.text = CancelText ?? "";
        // A missing action stays null instead of being wrapped, since BackClick tests for null to
        // decide whether cancelling is possible.
        this.OnCancelClick = OnCancelClick is null ? null : () => OnCancelClick();
        this.OnConfirmClick = OnConfirmClick is null ? null : () => OnConfirmClick();
        // An empty cancel text removes the button, and with it the way out through Back.
        CancelButton?.SetActive(!string.IsNullOrEmpty(CancelText));
        BtnConfirmGreen?.SetActive(ConfirmButtonGreen);
        BtnConfirmBlue?.SetActive(!ConfirmButtonGreen);
        var l = ConfirmButtonGreen ? LblConfirmTextBtnGreen : LblConfirmTextBtnBlue;
        if (l is not null) l.text = ConfirmText ?? "";
    }

    public void CancelClick() => OnCancelClick?.Invoke();
    public void ConfirmClick() => OnConfirmClick?.Invoke();

    public override void BackClick()
    {
        // Back counts as cancel only if there is an action and the button is not hidden; otherwise
        // it does nothing and the user has to confirm.
        if (OnCancelClick is not null && (CancelButton is null || CancelButton.activeSelf)) CancelClick();
    }
}
