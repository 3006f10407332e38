namespace Brazenwings.Game.Tests.Flight;

/// <summary>
/// Records the aircraft's position and attitude after every physics step and reads the load factor the
/// pilot feels from them: the path's acceleration less gravity, along the aircraft's up axis, in g.
/// Taken over 0.1 s either side, so one step's small jumps do not read as loads.
/// </summary>
internal sealed class HandlingProbe : IDisposable
{
    const int Span = 5;
    readonly Transform aircraft;
    readonly List<Vector3> positions = [];
    readonly List<Vector3> ups = [];
    readonly Action<float> hook;
    float dt = 0.02f;

    public HandlingProbe(Aircraft a)
    {
        aircraft = a.transform;
        hook = step =>
        {
            dt = step;
            positions.Add(aircraft.position);
            ups.Add(aircraft.up);
        };
        EngineLoop.PhysicsStep += hook;
    }

    public int Steps => positions.Count;

    /// <summary>Load factor at step i (needs Span steps either side).</summary>
    public float LoadFactor(int i)
    {
        var h = Span * dt;
        var a = (positions[i + Span] - 2f * positions[i] + positions[i - Span]) / (h * h);
        return Vector3.Dot(a + Vector3.up * 9.81f, ups[i]) / 9.81f;
    }

    /// <summary>Highest load factor from step <paramref name="from"/> on.</summary>
    public float PeakLoadFactor(int from = 0)
    {
        var peak = float.MinValue;
        for (var i = Math.Max(from, Span); i < positions.Count - Span; i++) peak = MathF.Max(peak, LoadFactor(i));
        return peak;
    }

    /// <summary>Lowest load factor from step <paramref name="from"/> on.</summary>
    public float LeastLoadFactor(int from = 0)
    {
        var least = float.MaxValue;
        for (var i = Math.Max(from, Span); i < positions.Count - Span; i++) least = MathF.Min(least, LoadFactor(i));
        return least;
    }

    public void Dispose() => EngineLoop.PhysicsStep -= hook;
}
