namespace Brazenwings.Game;

/// <summary>
/// Sails a ship clockwise around a 2000 m square whose first corner lies 1000 m west and 1000 m north of
/// where it starts, at <see cref="Speed"/>, turning slowly towards each corner. The corners are kept in the
/// frame of the ship's parent, so a shift of the world's origin carries them with the ship. In the menus
/// it stays still.
/// </summary>
public class Battleship : MonoBehaviour
{
    public float Speed = 10f;
    /// <summary>The ship's body; its own object when the template names none.</summary>
    public Transform? MainTransform;
    public int side;
    public Vector3 initialPosition;
    public Vector3 nextPosition;

    /// <summary>The square's corners from the start, x east and z north, in sailing order.</summary>
    static readonly Vector3[] Corners = [new(-1000f, 0f, 1000f), new(1000f, 0f, 1000f), new(1000f, 0f, -1000f), new(-1000f, 0f, -1000f)];

    /// <summary>Within this distance of a corner the ship heads for the next one, m.</summary>
    const float CornerReachM = 50f;

    Transform Body => MainTransform != null ? MainTransform : transform;

    protected virtual void Start()
    {
        if (Master.GameState == eGameState.MENU)
        {
            enabled = false;
            return;
        }
        initialPosition = Body.localPosition;
        nextPosition = Corner(0);
        side = 0;
    }

    Vector3 Corner(int index)
    {
        var p = initialPosition + Corners[index];
        p.y = 0f;
        return p;
    }

    protected virtual void FixedUpdate()
    {
        if (Master.GameState != eGameState.PLAYING) return;
        var body = Body;
        var dt = Time.deltaTime;
        if (Vector3.Distance(body.localPosition, nextPosition) < CornerReachM)
        {
            nextPosition = Corner(side);
            side = (side + 1) % Corners.Length;
        }
        var parent = body.parent;
        var toward = nextPosition - body.localPosition;
        if (parent != null) toward = parent.rotation * toward;
        toward.y = 0f;
        if (toward.sqrMagnitude > 1e-4f)
            body.rotation = Quaternion.Slerp(body.rotation, Quaternion.LookRotation(toward, Vector3.up), dt / 10f);
        // Along the heading, not the rocking bow: a pitching hull does not climb out of the sea.
        var ahead = body.forward;
        ahead.y = 0f;
        body.position += ahead.normalized * (Speed * dt);
    }
}

/// <summary>
/// Sets a placed object on the ground under it, 0.2 s after it is made and once more 3 s later (the tile under
/// it may have been rebuilt in between); over the sea, where the ground lies below 0, on the water at 0.
/// </summary>
public class AutoLevel : MonoBehaviour
{
    const int TerrainMask = 0x8000;

    protected virtual void Start() => StartCoroutine(Settle());

    System.Collections.IEnumerator Settle()
    {
        yield return new WaitForSeconds(0.2f);
        Level();
        yield return new WaitForSeconds(3f);
        Level();
    }

    void Level()
    {
        var p = transform.position;
        if (!Physics.Raycast(new Vector3(p.x, 10000f, p.z), Vector3.down, out var hit, 20000f, TerrainMask)) return;
        transform.position = new Vector3(p.x, Mathf.Max(hit.point.y, 0f), p.z);
    }
}
