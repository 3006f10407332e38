namespace Brazenwings.Game;

/// <summary>What the navigator places on a freshly built tile: the airports of the window and the mission elements.</summary>
public static class Placement
{
    public static void Place(TNavigator nav, TerrainPart tile, int offsetx, int offsety)
    {
    }
}
