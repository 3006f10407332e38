/*
 * Shows aircraft models in the menus: a carousel pages through them, a list mirrors it, and a
 * camera can orbit a model. Buttons, drags and list rows all reach OnPageChanged, which builds the
 * centred model, schedules its neighbours, stores the choice in Master.Aircraft and sends
 * aircraftChanged a frame later. The carousel's Update then glides the row to the page. List rows
 * poll the carousel for the current id instead of being notified. The orbit leaves left presses in
 * the carousel's touch band alone, so the two can share the pointer. Two small components fit the
 * home camera and background to the screen shape.
 */
using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The component of a menu model ("Aircrafts/{id}/AircraftMenu"): turns it slowly and dresses it with a
/// weapon set, ground weapons on the heavy pylons, air weapons on the rest, tanks shown as a whole.
/// </summary>
public class AircraftMenu : MonoBehaviour
{
    /// <summary>
    /// One full turn takes a little over ten seconds (360 / 35).
    /// </summary>
    public const float DegreesPerSecond = 35f;

    public GameObject[] GoTanks = [];
    public GameObject? weaponsGo;
    /// <summary>
    /// Pylons from the "p1_" placeholders. The same objects also stand first in pilonsLight, so a
    /// load marked through one list is seen through the other.
    /// </summary>
    public readonly List<MngPilon> pilonsHeavy = [];
    /// <summary>
    /// Holds all the pylons, heavy ones first and then the "p2_" ones, so clearing this list clears
    /// the heavy pylons too.
    /// </summary>
    public readonly List<MngPilon> pilonsLight = [];
    public bool Rotate = true;

    bool setUp;

    protected virtual void Start() => SetUp();

    /// <summary>
    /// Collects the pylons once, from numbered placeholders in the model. Numbering must start at 0
    /// and have no gaps, because each search stops at the first missing number: with p1_0, p1_1 and
    /// p1_3, only the first two are found.
    /// </summary>
    void SetUp()
    {
        if (setUp) return;
        setUp = true;
        weaponsGo = new GameObject("weaponsGo");
        weaponsGo.transform.SetParent(transform, false);
        for (int i = 0; i < 20; i++)
        {
            var p = Master.FindGO(gameObject, "p1_" + i);
            if (p is null) break;
            var pylon = new MngPilon { ScenePlaceHolder = p, SupportHeavy = true, sortIndex = i };
            pilonsHeavy.Add(pylon);
            pilonsLight.Add(pylon);
        }
        for (int i = 0; i < 20; i++)
        {
            var p = Master.FindGO(gameObject, "p2_" + i);
            if (p is null) break;
            pilonsLight.Add(new MngPilon { ScenePlaceHolder = p, SupportHeavy = false, sortIndex = i });
        }
    }

    /// <summary>
    /// Replaces whatever the model carries with the given set; null strips the weapons and hides
    /// the tanks. Weapons that find no free pylon are left out without a message.
    /// </summary>
    public void LoadWeaponSet(MngWeaponSet20? weaponSet)
    {
        // A caller may get here before Start has run on a freshly created model, so the pylons are
        // collected now if they are not there yet.
        SetUp();
        // The children are copied to a list first, so that removing them cannot disturb the
        // enumeration.
        foreach (Transform child in weaponsGo!.transform.Cast<Transform>().ToList()) Destroy(child.gameObject);
        foreach (var p in pilonsLight) p.missilTypeLoaded = null;
        if (weaponSet is null)
        {
            ShowTanks(false);
            return;
        }
        // Shared by all the air weapons of the set and not reset between them, so a second weapon
        // type continues where the first stopped.
        int lightScan = 0;
        // Ground weapons go first because only heavy pylons take them, while air weapons may use
        // any pylon. With two heavy and two light pylons, one ground and two air weapons give:
        // ground on heavy 0, air on heavy 1 and light 0.
        foreach (var w in weaponSet.Weapons.Where(w => w.Type != WeaponType.TANK).OrderBy(w => w.Type == WeaponType.GROUND ? 0 : 1))
        {
            for (int unit = 0; unit < w.Quantity; unit++)
            {
                MngPilon? free = null;
                if (w.Type == WeaponType.GROUND)
                    free = pilonsHeavy.FirstOrDefault(p => p.missilTypeLoaded is null);
                else
                {
                    // The scan goes on after the pylon just filled, so a pair spreads over the wing.
                    for (; lightScan < pilonsLight.Count && free is null; lightScan++)
                        if (pilonsLight[lightScan].missilTypeLoaded is null) free = pilonsLight[lightScan];
                }
                // Ends only this weapon's units; the next weapon in the set still gets its try.
                if (free is null) break;
                Place(w.ID, free);
            }
        }
        ShowTanks(!string.IsNullOrEmpty(weaponSet.TankType));
    }

    void Place(string id, MngPilon pylon)
    {
        // Marked before the model is looked up, so a weapon without a model still occupies its
        // pylon and the others keep their places.
        pylon.missilTypeLoaded = id;
        var template = Resources.Load<GameObject>("Aircrafts/WeaponMenu/" + id);
        if (template is null)
        {
            Debug.LogWarning("AircraftMenu: no weapon model " + id);
            return;
        }
        var holder = pylon.ScenePlaceHolder!.transform;
        var go = Instantiate(template, holder.position, holder.rotation);
        // The copy already stands at the placeholder's world pose, so it is parented with that
        // pose kept. The local scale is then set to one, which drops any scale that keeping the
        // pose introduced.
        go.transform.SetParent(weaponsGo!.transform, true);
        go.transform.localScale = Vector3.one;
        pylon.lastMissile = go;
    }

    void ShowTanks(bool show)
    {
        foreach (var t in GoTanks) t?.SetActive(show);
    }

    protected virtual void Update()
    {
        if (Rotate) transform.Rotate(0f, DegreesPerSecond * Time.deltaTime, 0f);
    }
}

/// <summary>
/// The row of menu models the player pages through: one model per aircraft id, loaded around the centred
/// one, gliding to the page; a drag in the touch band or next and previous move it; the page wraps.
/// </summary>
public class SlideAircraft : MonoBehaviour
{
    public Transform? PanelAircrafts;
    /// <summary>
    /// Rest position of the row, read in Awake. Page targets are measured from it, so the row may
    /// be placed anywhere in the scene.
    /// </summary>
    public Vector3 PanelAircraftsInitPos;
    /// <summary>
    /// Distance between neighbouring models along the row, and also how far the row moves for a
    /// drag across the full screen width.
    /// </summary>
    public float Offset = 30f;
    public UIButton? Next, Prev;
    /// <summary>The band where a drag may start, as fractions of the screen (x, y from the bottom left, w, h).</summary>
    public Rect TouchBand = new(0.25f, 0.2f, 0.5f, 0.6f);
    /// <summary>
    /// Fraction of the screen width a drag must exceed to turn the page; 0.08 is 80 pixels on a
    /// screen 1000 wide.
    /// </summary>
    public float touchSlideOffset = 0.08f;
    public GameObject? MainList;
    /// <summary>Mirrors where the row stands among all the aircraft.</summary>
    public UIProgressBar? ScrollBar;

    public int page;
    public bool InputEnabled = true;
    public bool dragging;
    /// <summary>
    /// Both are fractions of the screen width: where the drag began, and how far it has gone,
    /// positive to the right. A nonzero deltaX makes Update pin the row to the pointer instead of
    /// gliding.
    /// </summary>
    public float firstX, deltaX;
    /// <summary>
    /// Pending wrap: +1 after going forward past the last aircraft, -1 after going back past the
    /// first, 0 otherwise. OnPageChanged uses it up.
    /// </summary>
    public int aircraftsModelLoopRoll;
    public AircraftMenu? ActiveAircraftMenu;
    /// <summary>
    /// Models already built, keyed by index in Master.ListAircrafts; they are kept for reuse when
    /// the player pages back.
    /// </summary>
    public readonly Dictionary<int, AircraftMenu> aircraftMenus = [];

    static string[] Ids => Master.ListAircrafts;

    protected virtual void Awake()
    {
        if (PanelAircrafts is not null) PanelAircraftsInitPos = PanelAircrafts.localPosition;
        if (Next is not null) EventDelegate.Add(Next.onClick, NextAirplane);
        if (Prev is not null) EventDelegate.Add(Prev.onClick, PrevAirplane);
    }

    /// <summary>
    /// Opens on the saved aircraft and puts the row straight at its page, so there is no glide when
    /// the menu appears.
    /// </summary>
    protected virtual void OnEnable()
    {
        ReloadLoadAircraft(Master.Aircraft);
        transform.position = new Vector3(-page, 0f, 0f);
        SetRowX(TargetX);
    }

    /// <summary>
    /// Model i stands at Offset * i inside the row, so moving the row back by Offset * page brings
    /// that model to the rest position. With Offset 30, page 2 puts the row 60 to the left.
    /// </summary>
    float TargetX => PanelAircraftsInitPos.x - Offset * page;

    void SetRowX(float x)
    {
        if (PanelAircrafts is null) return;
        var p = PanelAircrafts.localPosition;
        PanelAircrafts.localPosition = new Vector3(x, p.y, p.z);
    }

    public string GetCurrentAircraft() => Ids.Length == 0 ? "" : Ids[Math.Clamp(page, 0, Ids.Length - 1)];

    public void SetDraggingOff()
    {
        dragging = false;
        deltaX = 0f;
    }

    public void NextAirplane() => Step(+1);
    public void PrevAirplane() => Step(-1);

    void Step(int by)
    {
        int n = Ids.Length;
        if (n == 0) return;
        int old = page;
        // The remainder of a negative number is negative in C#, so n is added before the second
        // remainder. Going back from page 0 with 5 aircraft: -1 % 5 = -1, then 4 % 5 = 4.
        page = ((page + by) % n + n) % n;
        SetRoll(old, page, by);
        deltaX = 0f;
        OnPageChanged();
    }

    // Only a wrap across either end shifts the row by a whole turn, so the model enters from the side of travel.
    void SetRoll(int oldPage, int newPage, int direction)
    {
        if (direction > 0 && newPage < oldPage) aircraftsModelLoopRoll = +1;
        else if (direction < 0 && newPage > oldPage) aircraftsModelLoopRoll = -1;
    }

    /// <summary>
    /// Jumps to an aircraft by id without marking a wrap, so the row glides directly past the
    /// models in between. An unknown id ends any drag but leaves the page as it is.
    /// </summary>
    public void ReloadLoadAircraft(string aircraft)
    {
        SetDraggingOff();
        int index = Array.IndexOf(Ids, aircraft);
        if (index < 0) return;
        page = index;
        deltaX = 0f;
        OnPageChanged();
    }

    /// <summary>
    /// Common end of all page changes; page, and the roll if the move wrapped, must be set before
    /// the call.
    /// </summary>
    public virtual void OnPageChanged()
    {
        if (PanelAircrafts is not null && aircraftsModelLoopRoll != 0)
        {
            // From where the row is now, shifted a whole turn: it glides on into the new page.
            SetRowX(PanelAircrafts.localPosition.x + Offset * Ids.Length * aircraftsModelLoopRoll);
            aircraftsModelLoopRoll = 0;
        }
        ActiveAircraftMenu = CreateModel(page);
        // The neighbours come later and at different moments, so their loading does not fall in
        // the frame of the page change. The indexes may be -1 or the list length here; CreateLater
        // wraps them.
        StartCoroutine(CreateLater(page + 1, 0.4f));
        StartCoroutine(CreateLater(page - 1, 0.45f));
        StartCoroutine(AnnounceNextFrame(GetCurrentAircraft()));
        Master.Aircraft = GetCurrentAircraft();
        if (ViewMaster.ActiveViewManagerName == "UIAirplane")
            MainList?.GetComponent<AircraftListManager>()?.ScrollMenu(page, Master.Aircraft);
    }

    IEnumerator AnnounceNextFrame(string id)
    {
        // Waiting one frame lets OnPageChanged finish first, so receivers already find the new id
        // in Master.Aircraft.
        yield return null;
        ViewMaster.ActiveViewManager?.SendMessage("aircraftChanged", id, SendMessageOptions.DontRequireReceiver);
    }

    IEnumerator CreateLater(int index, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        int n = Ids.Length;
        if (n > 0) CreateModel((index % n + n) % n);
    }

    /// <summary>
    /// Returns the cached model, or builds it at its fixed place in the row. Gives null when there
    /// is no row, the index is out of range or the aircraft has no menu model.
    /// </summary>
    AircraftMenu? CreateModel(int i)
    {
        // The second test rejects an entry whose model has been destroyed, which is then built
        // again.
        if (aircraftMenus.TryGetValue(i, out var have) && have) return have;
        if (PanelAircrafts is null || i < 0 || i >= Ids.Length) return null;
        var template = Resources.Load<GameObject>("Aircrafts/" + Ids[i] + "/AircraftMenu");
        if (template is null)
        {
            Debug.LogError("SlideAircraft: no menu model for " + Ids[i]);
            return null;
        }
        var go = Instantiate(template);
        go.name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        go.transform.SetParent(PanelAircrafts, false);
        go.transform.localPosition = new Vector3(Offset * i, 0f, 0f);
        var menu = go.GetComponent<AircraftMenu>() ?? go.AddComponent<AircraftMenu>();
        aircraftMenus[i] = menu;
        ActiveAircraftMenu ??= menu;
        return menu;
    }

    /// <summary>Puts a weapon set on the centred model.</summary>
    public void Refresh(MngWeaponSet20? weaponSet)
    {
        // A null set is ignored here and the model keeps its weapons, unlike LoadWeaponSet, where
        // null strips them.
        if (weaponSet is not null && ActiveAircraftMenu is not null) ActiveAircraftMenu.LoadWeaponSet(weaponSet);
    }

    protected virtual void Update()
    {
        if (InputEnabled) PointerInput();
        float target = TargetX;
        if (PanelAircrafts is not null)
        {
            // While dragging, the row follows the pointer exactly: a deltaX of 0.1 with Offset 30
            // moves it 3 units from the page's position.
            if (deltaX != 0f) SetRowX(target + deltaX * Offset);
            else SetRowX(Mathf.Lerp(PanelAircrafts.localPosition.x, target, Mathf.Clamp01(10f * Time.deltaTime)));
            // The row's own position, so the bar glides and follows a drag with it (the carousel object itself moves only when enabled).
            int n = Ids.Length;
            // The row's offset divided by Offset is a fractional page, and n - 1 scales it to
            // 0..1: page 2 of 5 aircraft gives 0.5. The n > 1 test avoids dividing by zero, and
            // the clamp covers the moments when a wrap puts the row beyond either end.
            if (ScrollBar is not null && n > 1 && Offset != 0f)
                ScrollBar.value = Mathf.Clamp01((PanelAircraftsInitPos.x - PanelAircrafts.localPosition.x) / Offset / (n - 1));
        }
    }

    void PointerInput()
    {
        var mouse = UICamera.pointers.FirstOrDefault(p => p.id == -1);
        bool hasMouse = UICamera.pointers.Any(p => p.id == -1);
        // A pointer that disappears in mid-drag counts as letting go, so the drag cannot stay
        // stuck.
        if (!hasMouse) { if (dragging) Release(); return; }
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float fx = mouse.position.x / w, fy = mouse.position.y / h;
        // Only a fresh press can start a drag; one that began outside the band or on a widget does
        // not become a drag by moving into the band.
        if (mouse.down && !dragging && !wasDown)
        {
            // A press on a widget belongs to the widget, not to the row.
            if (TouchBand.Contains(new Vector2(fx, fy)) && UICamera.objectUnderPointer is null)
            {
                dragging = true;
                firstX = fx;
            }
        }
        else if (mouse.down && dragging) deltaX = fx - firstX;
        else if (!mouse.down && dragging) Release();
        wasDown = mouse.down;
    }

    bool wasDown;

    /// <summary>
    /// Ends a drag. Pulling right past the threshold goes to the previous page, pulling left to the
    /// next: a deltaX of -0.1 gives +1. A shorter drag keeps the page, and the cleared deltaX lets
    /// the row glide back.
    /// </summary>
    void Release()
    {
        int n = Ids.Length;
        int old = page;
        int by = deltaX > touchSlideOffset ? -1 : deltaX < -touchSlideOffset ? 1 : 0;
        dragging = false;
        if (by != 0 && n > 0)
        {
            page = ((page + by) % n + n) % n;
            SetRoll(old, page, by);
            // The row keeps where the finger left it and glides from there.
            deltaX = 0f;
            OnPageChanged();
        }
        deltaX = 0f;
    }
}

/// <summary>The list of every aircraft beside the home model, starting with the chosen one, in step with the carousel.</summary>
public class AircraftListManager : MonoBehaviour
{
    public SlideAircraft? slideAircraft;
    /// <summary>Builds one row under the list for an aircraft id; the scene supplies it.</summary>
    public Func<Transform, AircraftListItem>? RowTemplate;
    public float Offset, PosX, PosY = 40f;
    public string[] aircrafts = [];
    public string aircraftID = "";
    public readonly List<AircraftListItem> elencoAircrafts = [];

    protected virtual void Awake()
    {
        aircrafts = Master.ListAircrafts;
        int n = aircrafts.Length;
        int k = Array.IndexOf(aircrafts, Master.Aircraft);
        // With an unknown choice k becomes n, and (n + j) % n is then j, so the list keeps its
        // plain order.
        if (k < 0) k = n;
        for (int j = 0; j < n; j++)
        {
            // Rotates the list so the chosen aircraft comes first: with 5 aircraft and index 3
            // chosen, the rows are 3, 4, 0, 1, 2. The printed numbers follow the rows, not the
            // indexes.
            var id = aircrafts[(k + j) % n];
            var item = RowTemplate?.Invoke(transform);
            if (item is null) break;
            item.transform.localPosition = new Vector3(Offset + PosX * j, -PosY * j, 0f);
            item.Load(id, slideAircraft);
            item.SetNumber((j + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
            item.SetPlaneName(Master.Aircrafts.FirstOrDefault(a => a.ID == id)?.Name ?? id);
            elencoAircrafts.Add(item);
        }
    }

    /// <summary>
    /// Gives the row count, one past the last row, when the id has no row; callers must compare
    /// with the count before using it as an index.
    /// </summary>
    public int GetItemIndex(string id)
    {
        int i = elencoAircrafts.FindIndex(r => r.GetAircraftID() == id);
        return i < 0 ? elencoAircrafts.Count : i;
    }

    /// <summary>Follows the carousel without answering back.</summary>
    public void ScrollMenu(int page, string IDAir)
    {
        if (GetItemIndex(IDAir) < elencoAircrafts.Count) aircraftID = IDAir;
    }
}

/// <summary>One row of the aircraft list: number, name, plain and selected looks; a click selects it on the carousel.</summary>
public class AircraftListItem : MonoBehaviour
{
    public GameObject? Normale, Selezionato;
    public UILabel[] lblNumbers = [], lblPlaneNames = [];
    public UISprite[] imgPlanes = [];
    public SlideAircraft? slideAircraft;
    public string aircraftID = "";
    /// <summary>
    /// Id for which the looks were last set. Null after enabling, which makes the next Update set
    /// both looks again.
    /// </summary>
    string? lastSelection;

    public void Load(string aircraft, SlideAircraft? slide)
    {
        aircraftID = aircraft;
        slideAircraft = slide;
        gameObject.SetActive(true);
        SetPlaneTexture();
    }

    public void SetNumber(string txtNum)
    {
        foreach (var l in lblNumbers) l.text = txtNum;
    }

    public void SetPlaneName(string txtName)
    {
        foreach (var l in lblPlaneNames) l.text = txtName;
    }

    /// <summary>
    /// The sprite changes only where the atlas has one named after the aircraft; otherwise the
    /// picture keeps what it had.
    /// </summary>
    public void SetPlaneTexture()
    {
        foreach (var s in imgPlanes)
            if (s.atlas?.GetSprite(aircraftID) is not null) s.spriteName = aircraftID;
    }

    public string GetAircraftID() => aircraftID;

    /// <summary>
    /// Only moves the carousel. The highlight follows when the rows see the new current id in their
    /// Update.
    /// </summary>
    public void Action() => slideAircraft?.ReloadLoadAircraft(aircraftID);

    protected virtual void OnEnable() => lastSelection = null;

    protected virtual void Update()
    {
        // Master.Aircraft stands in only when the row has no carousel.
        var current = slideAircraft?.GetCurrentAircraft() ?? Master.Aircraft;
        if (current == lastSelection) return;
        bool mine = current == aircraftID;
        Selezionato?.SetActive(mine);
        Normale?.SetActive(!mine);
        lastSelection = current;
    }
}

/// <summary>Moves the home camera sideways by screen shape, so the model clears the panels on 4:3 and wide screens alike.</summary>
public class HomeAirplanePosition : MonoBehaviour
{
    public float pos4_3x = -12.2f, pos16_9x = -16f;
    public Transform? thisCamera;

    protected virtual void Awake() => Center();

    /// <summary>
    /// Straight line between the two positions, held at the ends for narrower or wider screens. For
    /// 16:10 the share is (1.6 - 1.333) / 0.444 = 0.6, so the defaults give -12.2 - 3.8 * 0.6 =
    /// -14.48.
    /// </summary>
    public static float CameraX(float aspect, float x43, float x169) =>
        x43 + (x169 - x43) * Mathf.Clamp01((aspect - 4f / 3f) / (16f / 9f - 4f / 3f));

    public void Center()
    {
        var t = thisCamera ?? transform;
        var p = t.localPosition;
        t.localPosition = new Vector3(CameraX(Screen.width / (float)Math.Max(1, Screen.height), pos4_3x, pos16_9x), p.y, p.z);
    }
}

/// <summary>
/// Only one axis is trimmed at a time, and a value meant for the other axis centres the picture:
/// TOP on a narrow screen acts like CENTER_HORIZONTAL.
/// </summary>
public enum CropType { CENTER_HORIZONTAL = 0, LEFT = 1, RIGHT = 2, CENTER_VERTICAL = 3, TOP = 4, BOTTOM = 5 }

/// <summary>Crops a 16:9 background picture to the screen's shape.</summary>
public class HomeImageCrop : MonoBehaviour
{
    public UITexture? mTexture;
    public CropType mCropType;

    protected virtual void Awake() => CropImage();

    public void CropImage()
    {
        if (mTexture is null) return;
        mTexture.uvRect = Crop(new Rect(0f, 0f, 1f, 1f), Screen.width / (float)Math.Max(1, Screen.height), mCropType);
    }

    /// <summary>The texture rectangle for a screen of aspect <paramref name="a"/>: the dimension in excess is trimmed.</summary>
    public static Rect Crop(Rect r, float a, CropType type)
    {
        const float wide = 16f / 9f;
        // A zero aspect would divide by zero below, and a difference under 0.01 is not worth a
        // crop.
        if (a == 0f || MathF.Abs(a - wide) < 0.01f) return r;
        if (a < wide)
        {
            // Narrower than the picture: trim its width.
            float fh = 1f - a / wide;
            return type switch
            {
                CropType.LEFT => new Rect(r.x + fh, r.y, r.width - fh, r.height),
                CropType.RIGHT => new Rect(r.x, r.y, r.width - fh, r.height),
                _ => new Rect(r.x + fh / 2f, r.y, r.width - fh, r.height),
            };
        }
        // Wider than the picture: trim its height.
        float fv = 1f - wide / a;
        return type switch
        {
            CropType.TOP => new Rect(r.x, r.y + fv, r.width, r.height - fv),
            CropType.BOTTOM => new Rect(r.x, r.y, r.width, r.height - fv),
            _ => new Rect(r.x, r.y + fv / 2f, r.width, r.height - fv),
        };
    }
}

/// <summary>
/// Orbits and zooms a camera around its object by mouse or touch: a left drag (one finger) pans the orbit, a
/// right drag (two fingers pinching) zooms; a click without a drag centres it again. With
/// <see cref="AutoRotate"/> the object just turns. The camera's own pose comes back when the component is disabled.
/// </summary>
public class RotateAR1 : MonoBehaviour
{
    /// <summary>
    /// Length in screen fractions that a press must move to count as a drag; a press released
    /// before that is a click and centres the view.
    /// </summary>
    public const float DragThreshold = 0.05f;

    public bool AutoRotate = true;
    public Camera? AircraftCamera;
    public Rect rectBoundingBox;
    /// <summary>
    /// TargetPan is the settled orbit, -1 to 1 on each axis; TargetPanDelta is what the running
    /// drag adds. Release folds the second into the first. TargetZoom and TargetZoomDelta work the
    /// same way.
    /// </summary>
    public Vector2 TargetPan, TargetPanDelta;
    public float TargetZoom, TargetZoomDelta;
    /// <summary>
    /// Smoothed values in use now: the first two in degrees, the zoom from -1 to 1. They trail the
    /// targets.
    /// </summary>
    public float currentX, currentY, currentZoom;
    public bool dragging;
    /// <summary>
    /// Button that owns the current drag: 0 left, 1 right, -1 none. The finger ids below also use
    /// -1 for none.
    /// </summary>
    public int mousedown = -1;
    public int fingerId1 = -1, fingerId2 = -1;
    public Vector2 firstTouchPosition, secondTouchPosition;
    public float initialDistance;
    /// <summary>The carousel whose band a left press belongs to; optional.</summary>
    public SlideAircraft? Carousel;

    Vector3 savedPosition;
    Quaternion savedRotation;
    float savedFov;
    bool saved;

    protected virtual void Start() =>
        rectBoundingBox = new Rect(0f, 0.1f * Screen.height, Screen.width, 0.9f * Screen.height);

    /// <summary>
    /// Aims at a three-quarter view, -72 and 12 degrees once scaled, while the angles restart at 0,
    /// so the camera swings into it from straight ahead.
    /// </summary>
    public void Reset()
    {
        TargetZoom = TargetZoomDelta = 0f;
        TargetPan = new Vector2(-0.4f, 0.3f);
        TargetPanDelta = Vector2.zero;
        currentX = currentY = 0f;
        dragging = false;
        fingerId1 = fingerId2 = -1;
        mousedown = -1;
    }

    protected virtual void OnEnable()
    {
        if (AircraftCamera is null) return;
        var t = AircraftCamera.transform;
        savedPosition = t.position;
        savedRotation = t.rotation;
        savedFov = AircraftCamera.fieldOfView;
        saved = true;
    }

    /// <summary>
    /// Drops an unfinished drag without settling it, then restores the pose taken in OnEnable.
    /// Without a camera at that time nothing was saved and nothing is restored.
    /// </summary>
    protected virtual void OnDisable()
    {
        dragging = false;
        mousedown = fingerId1 = fingerId2 = -1;
        TargetPanDelta = Vector2.zero;
        TargetZoomDelta = 0f;
        if (!saved || AircraftCamera == null) return;
        AircraftCamera!.transform.SetPositionAndRotation(savedPosition, savedRotation);
        AircraftCamera.fieldOfView = savedFov;
        saved = false;
    }

    static Vector2 Fraction(Vector2 pixels) =>
        new(Mathf.Clamp(pixels.x / Math.Max(1, Screen.width), -1f, 1f), Mathf.Clamp(pixels.y / Math.Max(1, Screen.height), -1f, 1f));

    protected virtual void Update()
    {
        if (AutoRotate)
        {
            transform.Rotate(0f, 45f * Time.deltaTime, 0f);
            return;
        }
        // A held finger id keeps touch handling running for a frame with no touches left;
        // otherwise its release would be missed.
        if (Input.touchCount > 0 || fingerId1 >= 0) Touches();
        else MouseInput();
        float dt = Time.deltaTime;
        // The sum is clamped before scaling, which limits the orbit to 180 degrees sideways and 40
        // degrees up or down.
        var pan = new Vector2(Mathf.Clamp(TargetPan.x + TargetPanDelta.x, -1f, 1f), Mathf.Clamp(TargetPan.y + TargetPanDelta.y, -1f, 1f));
        currentX = Mathf.Lerp(currentX, pan.x * 180f, Mathf.Clamp01(3f * dt));
        currentY = Mathf.Lerp(currentY, pan.y * 40f, Mathf.Clamp01(3f * dt));
        currentZoom = Mathf.Lerp(currentZoom, Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f), Mathf.Clamp01(5f * dt));
        PlaceCamera();
    }

    void PlaceCamera()
    {
        if (AircraftCamera is null) return;
        var t = AircraftCamera.transform;
        var centre = transform.position;
        // Starts from the same pose each frame, so the rotations do not pile up. The tilt comes
        // before the turn: about the world's axes, the reverse order would roll the horizon.
        t.SetPositionAndRotation(new Vector3(centre.x, centre.y, -20f), Quaternion.identity);
        t.RotateAround(centre, Vector3.right, currentY);
        t.RotateAround(centre, Vector3.up, -currentX);
        // Runs from 30 degrees at zoom -1 to 90 at +1, so a negative zoom brings the object
        // closer.
        AircraftCamera.fieldOfView = 60f + 30f * currentZoom;
    }

    // A press on a widget is the widget's, and a left press in the carousel's band pages the carousel.
    bool Takes(Vector2 pixels, int button)
    {
        if (!rectBoundingBox.Contains(pixels) || UICamera.objectUnderPointer is not null) return false;
        if (button == 0 && Carousel is not null && Carousel.isActiveAndEnabled &&
            Carousel.TouchBand.Contains(new Vector2(pixels.x / Math.Max(1, Screen.width), pixels.y / Math.Max(1, Screen.height)))) return false;
        return true;
    }

    void MouseInput()
    {
        Vector2 pixels = Input.mousePosition;
        if (mousedown < 0)
        {
            // Left is tried first and wins if both buttons go down in one frame; the other is
            // ignored until the owner is released.
            for (int b = 0; b < 2; b++)
            {
                if (!Input.GetMouseButtonDown(b) || !Takes(pixels, b)) continue;
                mousedown = b;
                firstTouchPosition = Fraction(pixels);
                dragging = false;
                break;
            }
            return;
        }
        if (Input.GetMouseButton(mousedown))
        {
            // Measured from the press point rather than the last frame, so the deltas are set, not
            // added up. Moving 0.1 of the width to the left gives a pan of 0.5, or 90 degrees.
            var drag = firstTouchPosition - Fraction(pixels);
            if (!dragging && drag.magnitude > DragThreshold) dragging = true;
            if (!dragging) return;
            if (mousedown == 0) TargetPanDelta = 5f * drag;
            else TargetZoomDelta = 5f * drag.x;
            return;
        }
        Release();
    }

    void Release()
    {
        if (dragging)
        {
            TargetPan = new Vector2(Mathf.Clamp(TargetPan.x + TargetPanDelta.x, -1f, 1f), Mathf.Clamp(TargetPan.y + TargetPanDelta.y, -1f, 1f));
            TargetZoom = Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f);
        }
        else
        {
            TargetPan = Vector2.zero;
            TargetZoom = 0f;
        }
        TargetPanDelta = Vector2.zero;
        TargetZoomDelta = 0f;
        dragging = false;
        mousedown = -1;
        GameTrace.Event("orbit", ("pan", TargetPan.x), ("tilt", TargetPan.y), ("zoom", TargetZoom));
    }

    void Touches()
    {
        Touch? one = null, two = null;
        foreach (var touch in Input.touches)
        {
            if (touch.fingerId == fingerId1) one = touch;
            else if (touch.fingerId == fingerId2) two = touch;
            else if (touch.phase == TouchPhase.Began && Takes(touch.position, fingerId1 < 0 ? 0 : 1))
            {
                if (fingerId1 < 0)
                {
                    fingerId1 = touch.fingerId;
                    firstTouchPosition = Fraction(touch.position);
                    dragging = false;
                    one = touch;
                }
                else if (fingerId2 < 0)
                {
                    fingerId2 = touch.fingerId;
                    secondTouchPosition = Fraction(touch.position);
                    // Negative means not measured yet; it is filled in below, once the first
                    // finger's current position is known.
                    initialDistance = -1f;
                    two = touch;
                }
            }
        }
        if (fingerId2 >= 0 && (two is null || two.Value.phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            // Lifting the second finger commits the zoom.
            TargetZoom = Mathf.Clamp(TargetZoom + TargetZoomDelta, -1f, 1f);
            TargetZoomDelta = 0f;
            fingerId2 = -1;
        }
        if (fingerId1 >= 0 && (one is null || one.Value.phase is TouchPhase.Ended or TouchPhase.Canceled))
        {
            fingerId1 = -1;
            Release();
            return;
        }
        if (one is not { } first) return;
        var at = Fraction(first.position);
        // The pinch counts from the fingers' distance when the second came down.
        if (initialDistance < 0f) initialDistance = Vector2.Distance(at, secondTouchPosition);
        if (fingerId2 >= 0 && two is { } second)
        {
            secondTouchPosition = Fraction(second.position);
            // Spreading the fingers makes this negative and so zooms in: from 0.2 to 0.4 apart
            // gives -1, the closest view. The return below leaves the pan alone while both fingers
            // are down.
            TargetZoomDelta = 5f * (initialDistance - Vector2.Distance(at, secondTouchPosition));
            return;
        }
        var drag = firstTouchPosition - at;
        if (!dragging && drag.magnitude > DragThreshold) dragging = true;
        if (dragging) TargetPanDelta = 5f * drag;
    }
}
