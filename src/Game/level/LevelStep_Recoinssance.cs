namespace Brazenwings.Game;

/// <summary>A reconnaissance step: the recording time still needed while the aircraft records its target.</summary>
public class LevelStep_Recoinssance : LevelStep
{
    /// <summary>Recording time still needed, s.</summary>
    public float RecoinssanceTimeLeft;
}
