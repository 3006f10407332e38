namespace Brazenwings.Game;

/// <summary>Met once no soldier waits under the rescue object any more.</summary>
public class LevelStep_Rescue : LevelStep
{
    public override void Update()
    {
        if (TargetGO is null || !TargetGO || Accomplished) return;
        if (TargetGO.GetComponentsInChildren<Soldier>(true).Length == 0) Succeed();
    }
}

/// <summary>Mark every target of <see cref="Targets"/> and keep them marked for a second in all.</summary>
public class LevelStep_SelectTargets : LevelStep
{
    public List<GameObject> Targets = [];
    public float timeLeft = 1f;
    public GameObject? guiSelected;

    public override void Start()
    {
        base.Start();
        var root = ActiveLevel?.Gui is { } gui && gui ? gui.transform.Find("UI Root") ?? gui.transform : null;
        guiSelected = Master.FindInChildrens(root, "GUISelected")?.gameObject;
    }

    public override void Update()
    {
        if (Accomplished) return;
        int marked = Targets.Count(t => t && t.GetComponentInChildren<SelectableTargetTag>(true) is { Selected: true });
        if (marked != Targets.Count) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft < 0f) Succeed();
    }
}
