using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The missions view "UIMissions": the training chain, five tutorials then five training missions, one
/// <see cref="MissionBox"/> tile each. The first visit shows an information box instead.
/// </summary>
public class ViewManagerMissions : ViewManagerBase
{
    public const string InfoKey = "InfoMissionsViewed";
    public UIPanel? PnlMain;
    /// <summary>Where the keys start on the view.</summary>
    public GameObject? FirstButton;

    void Awake()
    {
        // The menu is laid out for 768 lines: the main panel spans the screen's width at that height.
        if (PnlMain == null) return;
        float width = (float)Screen.width / Math.Max(1, Screen.height) * 768f;
        var clip = PnlMain.baseClipRegion;
        PnlMain.baseClipRegion = new Vector4(width * 0.5f, clip.y, width, clip.w);
    }

    public override void InitView()
    {
        if (PlayerPrefs.HasKey(InfoKey))
        {
            base.InitView();
            if (FirstButton != null) UICamera.selectedObject = FirstButton;
            TAnalytics.DesignEvents("TRAINING", "View");
            return;
        }
        InfoClick();
    }

    public void InfoClick()
    {
        PlayerPrefs.SetInt(InfoKey, 1);
        var master = ViewMaster.ActiveViewMaster;
        if (master == null) return;
        master.LoadView("UIMessageBox");
        var box = master.GetComponentsInChildren<ViewManagerMessageBox>(true).FirstOrDefault();
        box?.SetMessageBox(UILocalization.Get("TRAINING"), UILocalization.Get("missionsinfo"), "", UILocalization.Get("NEXT"),
            () => Load("UIMissions"), () => Load("UIMissions"), false);
    }

    public override void BackClick() => HomeClick();
}

/// <summary>One tile of the training chain: its number, title, description and state, and the level it runs.</summary>
public class MissionBox : MonoBehaviour
{
    public int TrainingNumber = 1;
    public bool isTutorial = true;
    public UILabel? LblNumber, lblTitle, lblDesc, LblStatus;
    public GameObject? StatusUnlocked, StatusLocked, SprPlay, SprCompleted;
    Vector3 startPosition;
    bool created;

    public enum State { Completed, NotCompleted, Locked }

    public static string CompletionKey(int number) => string.Format(CultureInfo.InvariantCulture, "MissionCompleted{0:00}", number);

    public static string LevelName(int number) => string.Format(CultureInfo.InvariantCulture, "Mission{0:00}", number);

    void Awake() => Create();

    void Create()
    {
        if (created) return;
        created = true;
        if (TrainingNumber > Master.TrainingLevelsNumber)
            Debug.LogError("Try to create an illegal mission, max level is " + TrainingNumber);
        startPosition = transform.localPosition;
        string kind = TrainingNumber > Master.TutorialLevelsNumber ? "mission" : "tutorial";
        if (LblNumber != null) LblNumber.text = TrainingNumber.ToString("00", CultureInfo.InvariantCulture);
        if (lblTitle != null) lblTitle.text = UILocalization.Get(string.Format(CultureInfo.InvariantCulture, "{0}{1:00}", kind, TrainingNumber));
        if (lblDesc != null) lblDesc.text = UILocalization.Get(string.Format(CultureInfo.InvariantCulture, "{0}{1:00}descr", kind, TrainingNumber));
    }

    /// <summary>The tile's state from its completion key (tutorials) or the highest mission reached.</summary>
    public State CurrentState
    {
        get
        {
            if (isTutorial) return PlayerPrefs.HasKey(CompletionKey(TrainingNumber)) ? State.Completed : State.NotCompleted;
            if (TrainingNumber < Master.TrainingLevelReached) return State.Completed;
            return TrainingNumber == Master.TrainingLevelReached ? State.NotCompleted : State.Locked;
        }
    }

    void OnEnable()
    {
        Create();
        foreach (var o in new[] { StatusUnlocked, StatusLocked, SprPlay, SprCompleted })
            if (o != null) o.SetActive(false);
        var state = CurrentState;
        if (LblStatus != null)
        {
            LblStatus.text = UILocalization.Get(state switch { State.Completed => "COMPLETED", State.NotCompleted => "NOTCOMPLETED", _ => "LOCKED" });
            LblStatus.color = state == State.Completed ? new Color(0f, 1f, 0f, 1f) : Color.white;
        }
        if (state == State.Locked) StatusLocked?.SetActive(true);
        else
        {
            StatusUnlocked?.SetActive(true);
            (state == State.Completed ? SprCompleted : SprPlay)?.SetActive(true);
        }
    }

    /// <summary>The tile's button. A locked tile never starts: its click shakes it instead.</summary>
    public void Run()
    {
        if (CurrentState == State.Locked)
        {
            FeedbackDisabled();
            return;
        }
        if (TrainingNumber > 6 && !(Master.AircraftsAvailable ?? Master.Aircrafts).Any(a => a.ID == Master.Aircraft))
            Master.Aircraft = "F18";
        Master.SelectedLevelName = LevelName(TrainingNumber);
        var master = ViewMaster.ActiveViewMaster;
        string? text = Resources.Load<TextAsset>("Missions/" + Master.SelectedLevelName)?.text;
        if (text != null)
        {
            Master.CurrentMngScenarioListIndex = 0;
            Master.CurrentMngScenarioList = MngScenario.getListFromJsonData(text) ?? [];
            ViewManagerScenarioListSource.SourceMenu = ViewMaster.ActiveViewManagerName;
            if (master?.IsValidView("UIScenarioList") != true)
                Debug.LogError("MissionBox: " + Master.SelectedLevelName + " needs the scenario list view, which this menu lacks");
            master?.LoadView("UIScenarioList");
        }
        else master?.LoadView("UILoading");
    }

    /// <summary>Back to the start place, then 20 units down and back over half a second.</summary>
    public void FeedbackDisabled()
    {
        transform.localPosition = startPosition;
        var tween = GetComponent<TweenPosition>() ?? gameObject.AddComponent<TweenPosition>();
        tween.from = startPosition;
        tween.to = startPosition + new Vector3(0f, -20f, 0f);
        tween.duration = 0.5f;
        tween.style = UITweener.Style.Once;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}

/// <summary>The view the scenario list returns to; the list itself is built with the front end.</summary>
public static class ViewManagerScenarioListSource
{
    public static string SourceMenu = "";
}
