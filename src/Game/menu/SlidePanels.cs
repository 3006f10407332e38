/*
 * Moves menu panels by swipe, either page by page or freely. In the paged panels, Update reads the
 * pointer, starts a drag on a press inside the bounds, lets the panel follow while held, and on
 * release picks a page and eases towards it. Drags are measured in screen fractions and added
 * directly to the local position, so a swipe across the whole screen moves the panel one unit. The
 * free panel picks its pointer itself and keeps a resting height instead of a page.
 */
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// Base of the paged swipe panels: a page index over <see cref="pages"/> pages of <see cref="pagesize"/>,
/// driven by the mouse when the game takes keyboard input, else by one tracked finger, within an optional
/// bounding rectangle given in screen fractions.
/// </summary>
public class SlidePanelBase : MonoBehaviour
{
    public int pages = 1;
    public float pagesize = 1f;
    public GameObject? Next, Prev;
    public Transform? BoundingBox;

    /// <summary>
    /// True once a drag has passed the dead zone; it stays true if the pointer moves back, until
    /// SetDraggingOff clears it.
    /// </summary>
    public bool Slided;
    public bool dragging;
    public int fingerId = -1;
    public int page;
    public Rect rectBoundingBox;
    protected bool hasBoundingBox;

    protected virtual void Start()
    {
        // The box's position is the centre and its scale the size, both as screen fractions. On a
        // 1000 by 800 screen, centre (0.5, 0.5) and size (0.5, 1) give x 250, y 0, width 500,
        // height 800. It is computed once, so a later change of screen size is not followed.
        if (BoundingBox is not null)
        {
            var p = BoundingBox.localPosition;
            var s = BoundingBox.localScale;
            float w = Screen.width, h = Screen.height;
            rectBoundingBox = new Rect((p.x - s.x / 2f) * w, (p.y - s.y / 2f) * h, s.x * w, s.y * h);
            hasBoundingBox = true;
        }
        SetPage(0f, 0f);
    }

    protected virtual void OnEnable() => SetDraggingOff();

    public virtual void OnPageChanged() { }

    public virtual void SetPage(float OffsetX, float OffsetY) { }

    public void SetDraggingOff()
    {
        Slided = false;
        dragging = false;
        fingerId = -1;
    }

    public void setScrollImages() { }

    protected bool InBounds(Vector2 p) => !hasBoundingBox || rectBoundingBox.Contains(p);

    /// <summary>This frame's pointer for the panel: press state and position (bottom-left pixels).</summary>
    protected bool ReadPointer(out Vector2 position, out bool down, out bool isMouse)
    {
        isMouse = Master.InputKeyboard;
        foreach (var p in UICamera.pointers)
        {
            // Mouse mode accepts only id -1. Touch mode accepts any finger until one is pressed,
            // then only that finger, so a second finger can't take over the swipe.
            if (isMouse ? p.id != -1 : !(fingerId < 0 ? p.id >= 0 : p.id == fingerId)) continue;
            position = p.position;
            down = p.down;
            if (!isMouse && fingerId < 0 && down) fingerId = p.id;
            return true;
        }
        position = default;
        down = false;
        return false;
    }

    /// <summary>
    /// With pages at 0 the upper bound is held at 0; Math.Clamp would throw on a maximum of -1.
    /// </summary>
    protected void ClampPage() => page = Math.Clamp(page, 0, Math.Max(0, pages - 1));
}

/// <summary>A horizontal paged swipe panel (real time easing).</summary>
public class SlidePanelHorizontal : SlidePanelBase
{
    public float deltaX, firstX, lastTime;

    protected override void Start()
    {
        var p = transform.localPosition;
        // Must come before the base Start, whose SetPage(0, 0) derives the page from this position
        // and so gets page 0.
        transform.localPosition = new Vector3(0f, p.y, p.z);
        lastTime = Time.realtimeSinceStartup;
        base.Start();
    }

    public override void SetPage(float OffsetX, float OffsetY)
    {
        int old = page;
        // Changes the page index only; Update then eases the panel there. At x = -1 with page size
        // 1, an offset of -1 gives |-2| / 1, page 2.
        page = (int)MathF.Floor(MathF.Abs(transform.localPosition.x + OffsetX) / pagesize);
        ClampPage();
        if (page != old) OnPageChanged();
    }

    protected virtual void Update()
    {
        float now = Time.realtimeSinceStartup;
        float dt = now - lastTime;
        lastTime = now;
        bool present = ReadPointer(out var pos, out var down, out var isMouse);
        float x = pos.x / Math.Max(1, Screen.width);
        if (!dragging && present && down && InBounds(pos))
        {
            dragging = true;
            firstX = x;
            deltaX = 0f;
        }
        var lp = transform.localPosition;
        if (dragging && present && down)
        {
            float drag = x - firstX;
            // Below 0.05 of the screen a finger doesn't move the panel, so a shaky tap stays a
            // tap. The mouse moves it at once, and its 0.01 only decides Slided.
            if (MathF.Abs(drag) > (isMouse ? 0.01f : 0.05f)) Slided = true;
            else if (!isMouse) drag = 0f;
            deltaX = drag;
            transform.localPosition = new Vector3(-page * pagesize + drag, lp.y, lp.z);
            return;
        }
        if (dragging)
        {
            int old = page;
            float limit = isMouse ? 0.2f : 0.15f * pagesize;
            // Pages lie to the left of the origin, so dragging left goes forward. With page size 1
            // and the mouse, a drag from 0.8 to 0.5 gives -0.3, past -0.2, and page 1 becomes 2.
            if (deltaX > limit) page--;
            else if (deltaX < -limit) page++;
            ClampPage();
            deltaX = 0f;
            SetDraggingOff();
            if (page != old) OnPageChanged();
        }
        if (!present || !down) fingerId = -1;
        float target = -page * pagesize;
        // Covers a share of the remaining way, 20% for a frame of 0.02 s. The clamp makes a long
        // frame land on the target instead of overshooting.
        transform.localPosition = new Vector3(lp.x + (target - lp.x) * Mathf.Clamp01(10f * dt), lp.y, lp.z);
    }
}

/// <summary>A vertical paged swipe panel (frame time easing).</summary>
public class SlidePanelVertical : SlidePanelBase
{
    public float deltaY, firstY;

    protected override void Start()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.x, 0f, p.z);
        base.Start();
    }

    public override void SetPage(float OffsetX, float OffsetY)
    {
        int old = page;
        page = (int)MathF.Floor(MathF.Abs(transform.localPosition.y + OffsetY) / pagesize);
        ClampPage();
        if (page != old) OnPageChanged();
    }

    protected virtual void Update()
    {
        bool present = ReadPointer(out var pos, out var down, out var isMouse);
        float y = pos.y / Math.Max(1, Screen.height);
        if (!dragging && present && down && InBounds(pos))
        {
            dragging = true;
            firstY = y;
            deltaY = 0f;
        }
        var lp = transform.localPosition;
        if (dragging && present && down)
        {
            float drag = y - firstY;
            if (MathF.Abs(drag) > 0.01f) Slided = true;
            deltaY = drag;
            transform.localPosition = new Vector3(lp.x, page * pagesize + drag, lp.z);
            return;
        }
        if (dragging)
        {
            float limit = isMouse ? 0.2f * pagesize : 0.2f;
            // Pages rest at positive y here, so dragging up goes forward, the opposite sign to the
            // horizontal panel.
            if (deltaY < -limit) page--;
            else if (deltaY > limit) page++;
            ClampPage();
            deltaY = 0f;
            SetDraggingOff();
            // Runs after every released drag, even when the page stayed the same, unlike in the
            // horizontal panel.
            OnPageChanged();
        }
        if (!present || !down) fingerId = -1;
        float target = page * pagesize;
        transform.localPosition = new Vector3(lp.x, lp.y + (target - lp.y) * Mathf.Clamp01(10f * Time.deltaTime), lp.z);
    }
}

/// <summary>A freely scrolling vertical panel that creeps upwards while idle, up to <see cref="MaxY"/>.</summary>
public class SlideFreePanelVertical : SlidePanelBase
{
    public float MaxY = 2f;
    public float deltaY, firstY, currentY;

    public override void SetPage(float OffsetX, float OffsetY)
    {
        // There are no pages: a call with a horizontal offset is ignored, and otherwise OffsetY
        // becomes the new resting height.
        if (OffsetX != 0f) return;
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.x, OffsetY, p.z);
        currentY = OffsetY;
    }

    protected virtual void Update()
    {
        bool present = false;
        Vector2 pos = default;
        bool down = false;
        foreach (var p in UICamera.pointers)
        {
            if (Master.InputKeyboard ? p.id != -1 : p.id < 0) continue;
            present = true; pos = p.position; down = p.down;
            break;
        }
        float y = pos.y / Math.Max(1, Screen.height);
        var lp = transform.localPosition;
        if (!dragging && present && down && InBounds(pos))
        {
            dragging = true;
            firstY = y;
        }
        if (dragging && present && down)
        {
            deltaY = y - firstY;
            transform.localPosition = new Vector3(lp.x, currentY + deltaY, lp.z);
            return;
        }
        if (dragging)
        {
            // The drag becomes part of the resting height; without this the next drag would start
            // from the old place.
            currentY += deltaY;
            deltaY = 0f;
            SetDraggingOff();
        }
        if (currentY < MaxY)
        {
            // Creeps 1/50 unit per second, so going from 0 to a MaxY of 2 takes 100 seconds. A
            // drag may pass MaxY, and the creep then stops.
            currentY = lp.y + Time.deltaTime / 50f;
            transform.localPosition = new Vector3(lp.x, currentY, lp.z);
        }
    }
}
