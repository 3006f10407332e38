namespace Brazenwings.Game;

/// <summary>
/// A mission object that moves in flight (the carrier, the tanker, airborne enemies): each frame the navigator gives
/// its place and distance, and the pin follows it over the map; without <see cref="Movable"/> only the distance.
/// </summary>
public class PinScenarioObjectMoving : PinScenarioObject
{
    public bool Movable = true;
    public TextMesh? Distance;

    /// <summary>Nautical miles from the aircraft at the last frame.</summary>
    public float LastDistance { get; private set; }

    protected override void Update()
    {
        base.Update();
        if (mapPin is null || TNavigator.ActiveNavigator is not { } nav || !nav) return;
        float d;
        if (Movable)
        {
            nav.UpdateMapPinPosition(mapPin, out d);
            if (MapManager.ActiveMapManager is { } manager && manager) transform.position = manager.CalculatePosition(mapPin.Latitude, mapPin.Longitude);
        }
        else nav.UpdateMapPinDistance(mapPin, out d);
        LastDistance = d;
        if (selected && Distance != null) Distance.text = d.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
