namespace Brazenwings.Game;

/// <summary>
/// Pins bucketed by thinning Level and a square cell as wide as the thinning distance, so that "is a pin of my
/// Level nearer than d" looks at the nine cells around a pin rather than every visible pin.
/// PERF: the in-flight map holds every airport and city; a walk of all visible pins per candidate is quadratic.
/// </summary>
public sealed class MapSpatialGrid
{
    readonly Dictionary<(int level, long cx, long cy), List<MapPin>> cells = [];
    float cell = 1f;

    public void Reset(float cellSize)
    {
        cells.Clear();
        cell = cellSize > 0f ? cellSize : 1f;
    }

    (long, long) Cell(Vector3 p) => ((long)MathF.Floor(p.x / cell), (long)MathF.Floor(p.y / cell));

    public void Add(MapPin pin)
    {
        var (cx, cy) = Cell(pin.Position);
        var key = (pin.Level, cx, cy);
        if (!cells.TryGetValue(key, out var list)) cells[key] = list = [];
        list.Add(pin);
    }

    /// <summary>True when a pin of the same Level lies less than <paramref name="distance"/> (at most the cell size) away.</summary>
    public bool AnyNear(MapPin pin, float distance)
    {
        var (cx, cy) = Cell(pin.Position);
        for (long dx = -1; dx <= 1; dx++)
            for (long dy = -1; dy <= 1; dy++)
                if (cells.TryGetValue((pin.Level, cx + dx, cy + dy), out var list))
                    foreach (var other in list)
                        if (!ReferenceEquals(other, pin) && Vector3.Distance(other.Position, pin.Position) < distance) return true;
        return false;
    }
}
