namespace Brazenwings.Game;

/// <summary>The in-flight map's pins of moving objects: their place and distance read from the flight.</summary>
public partial class TNavigator
{
    const float MetresPerNauticalMile = 1852f;

    GameObject? PinObject(string id, bool carrierRule)
    {
        if (carrierRule && id == "CAR" && Level.ActiveLevel is { } level && level && level.ActiveCarrier is { } carrier && carrier) return carrier;
        foreach (var o in InstantiatedElements)
            if (o != null && o.name == id) return o;
        return Waypoints?.Find(id) is { } marker && marker ? marker.gameObject : null;
    }

    static Vector3? AircraftPosition() => Level.ActiveLevel is { } l && l && l.ActiveAircraft is { } a && a ? a.transform.position : null;

    /// <summary>The pin takes the latitude and longitude of its object; distance from the aircraft in nautical miles, 0 without an object.</summary>
    public MapPin UpdateMapPinPosition(MapPin pin, out float distance)
    {
        distance = 0f;
        if (PinObject(pin.Id, carrierRule: true) is not { } o) return pin;
        var c = CoordsFromWorldPosition(o.transform.position);
        pin.Latitude = c.x;
        pin.Longitude = c.y;
        if (AircraftPosition() is { } p) distance = Vector3.Distance(p, o.transform.position) / MetresPerNauticalMile;
        return pin;
    }

    /// <summary>The pin unchanged; its distance from the aircraft in nautical miles, along the great circle when it has no object.</summary>
    public MapPin UpdateMapPinDistance(MapPin pin, out float distance)
    {
        if (PinObject(pin.Id, carrierRule: false) is { } o && AircraftPosition() is { } p)
            distance = Vector3.Distance(p, o.transform.position) / MetresPerNauticalMile;
        else distance = MngMain.Distance(CurrentLatitude, CurrentLongitude, pin.Latitude, pin.Longitude) / 1.852f;
        return pin;
    }
}
