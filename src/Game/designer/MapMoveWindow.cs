namespace Brazenwings.Game;

/// <summary>
/// The builder's map: one image of the tile window, of any size in map units. The view never leaves the image
/// (a view wider than the image stays centred on it); the widest zoom shows the image's whole height.
/// <see cref="MapMove.XOffset"/> is the share of the screen's width a side column covers on the left.
/// </summary>
public class MapMoveWindow : MapMove
{
    protected override void Awake()
    {
        base.Awake();
        maxCameraSize = MaxCameraSize;
    }

    public override void SetOffset(Vector2 o)
    {
        if (Map1 == null) return;
        var s = ImageScale;
        float ortho = Ortho, aspect = Aspect;
        var p = Map1.localPosition + new Vector3(o.x * s.x, o.y * s.y, 0f);
        float hx = s.x / 2f - ortho * aspect, hy = Math.Max(0f, s.y / 2f - ortho);
        float side = XOffset * ortho * aspect;
        p.x = hx >= 0f ? Math.Clamp(p.x, -hx, hx + side) : side / 2f;
        p.y = Math.Clamp(p.y, -hy, hy);
        p.z = 0f;
        Map1.localPosition = p;
        UpdateBounds();
    }
}
