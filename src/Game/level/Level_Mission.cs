namespace Brazenwings.Game;

/// <summary>
/// A numbered training mission: a scenario record built by the scenario rules for training (no played mark,
/// no escorts, the carrier whatever the aircraft, the start and end as written, an air start over the scene
/// origin, a 3 km carrier approach). A win opens the next mission before the end pane shows.
/// </summary>
public class Level_Mission : Level_Scenario
{
    /// <summary>The training level a win opens (the next mission's number).</summary>
    public int UnlockLevel;

    protected override ScenarioBuildRules Rules => ScenarioBuildRules.Training;

    public override void Win()
    {
        // A flight already lost opens nothing.
        if (Master.GameState != eGameState.GAMEOVER) Master.UnlockLevel(UnlockLevel);
        base.Win();
    }

    public override void ShowWinSummary()
    {
        // The base summary puts the rows on the end pane once; crediting them again would count them twice.
        base.ShowWinSummary();
        IGameDataBackend.Current.DesignEvents("TRAINING", "Results", "TrainingWin", GetCurrentGALevelID() + "_Win");
    }

    public override void ShowGameOverSummary()
    {
        base.ShowGameOverSummary();
        IGameDataBackend.Current.DesignEvents("TRAINING", "Results", "TrainingFail", GetCurrentGALevelID() + "_Fail");
    }
}
