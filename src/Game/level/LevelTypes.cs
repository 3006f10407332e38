namespace Brazenwings.Game;

/// <summary>What kind of flight runs.</summary>
public enum eLevelType { TRAINING = 0, DOGFIGHT = 1, LIVE = 2, BUILD = 3 }

/// <summary>One score line of a flight: what was scored, how many, and the points of one.</summary>
public class LevelScoreElement
{
    public string Name = "";
    public int Quantity;
    public int Points;

    public LevelScoreElement() { }

    public LevelScoreElement(string name, int quantity, int points)
    {
        Name = name;
        Quantity = quantity;
        Points = points;
    }
}

/// <summary>The level's change-raising value: a changed value raises the active level's state event.</summary>
public class ObservableLevelProperty<T> : ChangeRaisingProperty<T>
{
    public ObservableLevelProperty(T i_Value) : base(i_Value) { }

    protected override void RaiseOwnerEvent()
    {
        if (Level.ActiveLevel is { } level && level) level.RaiseLevelStateUpdate();
    }
}

/// <summary>A rectangle in viewport fractions.</summary>
public struct ViewRect(float x, float y, float width, float height)
{
    public float x = x, y = y, width = width, height = height;
}
