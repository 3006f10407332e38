/*
 * Plans a landing approach as waypoints and a row of gates. The constructor runs
 * calculateLandingProcedure, which scores both circuits through Choose and keeps the cheaper one
 * from its entry point on. CalculateLandingProcedureMarks, called separately, then places the
 * gates: a lead-in curve, calculateCurve for each corner and calculateLinear for the last leg,
 * with offset carrying the distance to the next gate between them. Placing gates rewrites
 * landingProcedure, so the waypoints must be computed anew before it runs again.
 */
namespace Brazenwings.Game;

public enum eLandingType
{
    none = 0,
    airport = 1,
    carrier = 2,
}

/// <summary>
/// The geometry of one approach: the pattern (left or right circuit into the landing end) joined from a point
/// ahead of the aircraft, and the gate positions along it, spaced evenly across straight legs and rounded
/// corners. Built once per approach.
/// </summary>
public class LandingPath
{
    public Transform startTransform;
    public Transform endTransform;
    public float forwardOffset = 1400f;
    public float offset;
    /// <summary>
    /// Metres between gates; must stay above zero, because the placing loops step by it and would
    /// otherwise not end.
    /// </summary>
    public float interval = 500f;
    public float radius = 1300f;
    public List<Vector3> landingProcedure;
    public List<Vector3> landingProcedureMarks;
    public float landingProcedureScore;
    public Vector3 entryPoint;

    static readonly Vector3[] LeftPattern = [new(-3000f, 600f, 2000f), new(-3000f, 600f, -4000f), new(0f, 300f, -4000f)];
    static readonly Vector3[] RightPattern = [new(3000f, 600f, 2000f), new(3000f, 600f, -4000f), new(0f, 300f, -4000f)];

    public LandingPath(Transform startTransform, Transform endTransform)
    {
        this.startTransform = startTransform;
        this.endTransform = endTransform;
        landingProcedure = [];
        landingProcedureMarks = [];
        calculateLandingProcedure();
    }

    /// <summary>The angle between two directions on the horizontal plane, degrees, negative to the left.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b)
    {
        var la = MathF.Sqrt(a.x * a.x + a.z * a.z);
        var lb = MathF.Sqrt(b.x * b.x + b.z * b.z);
        if (la * lb < 1e-15f) return 0f;
        var cos = Mathf.Clamp((a.x * b.x + a.z * b.z) / (la * lb), -1f, 1f);
        var angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        // The sign comes from the horizontal cross product: from (0,0,1) to (1,0,0) it is 1,
        // giving +90, a right turn.
        return a.z * b.x - a.x * b.z < 0f ? -angle : angle;
    }

    /// <summary>
    /// Computed from the transform at each access, so it moves with the aircraft.
    /// </summary>
    Vector3 JoinPoint => startTransform.TransformPoint(new Vector3(0f, 0f, forwardOffset));

    List<Vector3> Pattern(Vector3[] local)
    {
        var points = local.Select(p => endTransform.TransformPoint(p)).ToList();
        points.Add(endTransform.position);
        return points;
    }

    (int entry, float cost) Choose(List<Vector3> points, Vector3 u)
    {
        int best = 0;
        float bestCost = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            var c = Vector3.Distance(u, points[k]);
            var e = c;
            for (int j = k; j + 1 < points.Count; j++) e += Vector3.Distance(points[j], points[j + 1]);
            // Degrees turned at the join point and at the entry, less one degree per 200 m of way
            // left; 10 km of path outweighs 50 degrees of turning, and the cost can be negative.
            var cost = MathF.Abs(SignedAngle(startTransform.forward, points[k] - u))
                       + MathF.Abs(SignedAngle(points[k + 1] - points[k], points[k] - u)) - e / 200f;
            // The first point is taken unconditionally, so there is a result even when it is
            // close; a later one must be cheaper and over 1000 m from the join point.
            if (k == 0 || (c > 1000f && cost < bestCost))
            {
                best = k;
                bestCost = cost;
            }
        }
        return (best, bestCost);
    }

    /// <summary>Picks the circuit and its entry point: the least turning for the longest way in, left on a tie.</summary>
    public void calculateLandingProcedure()
    {
        var u = JoinPoint;
        var left = Pattern(LeftPattern);
        var right = Pattern(RightPattern);
        var (le, lc) = Choose(left, u);
        var (re, rc) = Choose(right, u);
        var (points, entry, cost) = rc < lc ? (right, re, rc) : (left, le, lc);
        landingProcedureScore = cost;
        entryPoint = points[entry];
        landingProcedure = points.GetRange(entry, points.Count - entry);
    }

    /// <summary>The gate positions in flight order: the lead-in curve, then the legs and their rounded corners.</summary>
    public void CalculateLandingProcedureMarks()
    {
        landingProcedureMarks.Clear();
        var q0 = startTransform.position;
        var q1 = JoinPoint;
        var q2 = landingProcedure[0];
        var q3 = landingProcedure.Count > 1 ? landingProcedure[1] : q2;
        int n = (int)MathF.Floor((Vector3.Distance(q0, q1) + Vector3.Distance(q1, q2)) / interval);
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n;
            // A Catmull-Rom curve from q1 to q2, with q0 and q3 only shaping its ends. At t = 1 it
            // yields q2, so the last of these gates sits on the entry point.
            landingProcedureMarks.Add(0.5f * (2f * q1 + (q2 - q0) * t + (2f * q0 - 5f * q1 + 4f * q2 - q3) * (t * t) + (3f * q1 - q0 - 3f * q2 + q3) * (t * t * t)));
        }
        offset = interval;
        for (int i = 0; i + 2 < landingProcedure.Count; i++) calculateCurve(i);
        if (landingProcedure.Count >= 2) calculateLinear(landingProcedure[^2], landingProcedure[^1]);
    }

    void calculateCurve(int i)
    {
        var p0 = landingProcedure[i];
        var p1 = landingProcedure[i + 1];
        var p2 = landingProcedure[i + 2];
        var e1 = (p1 - p0).normalized;
        var length = Vector3.Distance(p0, p1);
        var straight = length - radius;
        var start = p0 + e1 * straight;
        var b = offset;
        // For a 6000 m leg with offset 500 and radius 1300, the straight is 4700 m: gates fall at
        // 500 to 4500, and the next lies 300 m into the arc.
        for (; b < straight; b += interval) landingProcedureMarks.Add(p0 + e1 * b);
        offset = b - straight;

        var arc = radius * 2f * MathF.PI / 4f;
        var h = new Vector3(e1.x, 0f, e1.z).normalized;
        var d12 = (p2 - p1).normalized;
        var side = new Vector3(-h.z, 0f, h.x);
        if (SignedAngle(e1, d12) >= 0f) side = -side;
        // Height gained per metre of arc, so the corner ends level with the start of the next leg.
        var climb = (p1.y + radius * d12.y - start.y) / arc;
        b = offset;
        for (; b < arc; b += interval)
        {
            var phi = b / arc * MathF.PI / 2f;
            landingProcedureMarks.Add(start + h * (radius * MathF.Sin(phi)) + side * (radius * (1f - MathF.Cos(phi))) + Vector3.up * (climb * b));
        }
        offset = b - arc;
        // The next leg starts where this arc ends. The following calculateCurve or calculateLinear
        // call reads this point, so corners must be handled in order.
        landingProcedure[i + 1] = p1 + d12 * radius;
    }

    void calculateLinear(Vector3 from, Vector3 to)
    {
        var e = (to - from).normalized;
        var length = Vector3.Distance(from, to);
        var b = offset;
        for (; b < length; b += interval) landingProcedureMarks.Add(from + e * b);
        offset = b - length;
    }
}
