/*
 * Lays out a test screen entirely in code, with no saved scene data. Register hands Build to the
 * scene manager; Build makes the camera and UI root, fills one card per widget group, then calls
 * BuildDialogs for the overlays. The small private helpers (Child, Sprite, Label, Button, Card)
 * create the widgets, and the sprites share one atlas that DemoAtlas paints on first use. What
 * needs live objects waits for DemoStarter, whose Start resets the list and opens the popup, busy
 * indicator and toast. DemoImmediateGauge stands apart from the widgets and redraws itself from
 * the screen size every frame.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "uidemo": every widget kind of the toolkit on one screen, with the menus' message box, popup, toast and
/// busy indicator, for checking the painter by eye and in the window tests.
/// </summary>
public static class UIDemoScene
{
    public const string Name = "uidemo";

    /// <summary>
    /// The registration check makes a repeated call do nothing. Only the builder is handed over
    /// here; no scene object is created yet.
    /// </summary>
    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    /// <summary>
    /// Null until the first DemoAtlas call, then kept in this static field, so building the scene
    /// again reuses the same texture and registers the atlas only once.
    /// </summary>
    static UIAtlas? atlas;

    /// <summary>A small atlas drawn in code: a rounded panel (sliced), a disc, a tick and a bar.</summary>
    public static UIAtlas DemoAtlas()
    {
        if (atlas is not null) return atlas;
        // Sprites sit 40 pixels apart so that filtering never reaches a neighbour.
        const int size = 160, cell = 40;
        var tex = new Texture2D(size, size);
        // A new array is all zero, so every pixel that is not painted below stays fully
        // transparent, including the 8-pixel gaps between the 32-pixel sprites.
        var px = new Color32[size * size];
        // Texture rows count from the bottom; sprite rectangles from the top, so flip y when painting.
        void Set(int x, int yFromTop, byte a) => px[(size - 1 - yFromTop) * size + x] = new Color32(255, 255, 255, a);
        // One pass paints all four sprites: each (x, y) is written four times, shifted right by 0,
        // 40, 80 and 120 pixels.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // For example, x 3 and y 2 from the top land at index (159 - 2) * 160 + 3 = 25123,
                // in the third row from the top of the texture.
                Set(x, y, MenuKit.PanelAlpha(x, y));
                Set(cell + x, y, MenuKit.DiscAlpha(x, y));
                // Tick: two strokes.
                float a1 = MathF.Abs((y - 18f) - (x - 6f) * 0.9f), a2 = MathF.Abs((y - 24f) + (x - 12f) * 1.4f);
                // With y counting downwards, the first stroke falls to the right and the second
                // rises. Each test is a vertical distance below 2.5, which makes a stroke about
                // five pixels tall. At x = 10 the first line is at y = 21.6, so rows 20 to 24 are
                // filled; at x = 12 the lines are at 23.4 and 24, which joins the strokes.
                bool tick = (x is >= 5 and <= 13 && a1 < 2.5f) || (x is >= 12 and <= 27 && a2 < 2.5f);
                Set(2 * cell + x, y, tick ? (byte)255 : (byte)0);
                Set(3 * cell + x, y, 255);
            }
        tex.SetPixels32(px);
        tex.Apply();
        atlas = new UIAtlas("UIDemo", tex);
        // Borders of 8 pixels leave a 16 by 16 middle to stretch, so the corners keep their shape
        // at any card or button size. The other three sprites have no border, and the callers
        // below draw them as Simple or Filled instead of the default Sliced.
        atlas.AddSprite("panel", 0, 0, 32, 32).SetBorder(8, 8, 8, 8);
        atlas.AddSprite("disc", cell, 0, 32, 32);
        atlas.AddSprite("tick", 2 * cell, 0, 32, 32);
        atlas.AddSprite("white", 3 * cell, 0, 32, 32);
        UIAtlas.Register(atlas);
        return atlas;
    }

    static readonly Color Panel = new(0.12f, 0.16f, 0.24f, 0.95f);
    static readonly Color Accent = new(0.20f, 0.55f, 0.95f, 1f);
    static readonly Color Text = new(0.92f, 0.94f, 0.97f, 1f);

    static GameObject Child(string name, Transform parent, float x, float y) => MenuKit.Child(name, parent, x, y);

    /// <summary>
    /// The Sliced default suits "panel"; pass another type for the borderless sprites. The widget
    /// is returned so that callers can add behaviours to its game object and hang children under
    /// it.
    /// </summary>
    static UISprite Sprite(string name, Transform parent, float x, float y, int w, int h, string sprite, Color color, int depth,
        UISprite.Type type = UISprite.Type.Sliced)
    {
        var s = Child(name, parent, x, y).AddComponent<UISprite>();
        s.atlas = DemoAtlas();
        s.spriteName = sprite;
        s.type = type;
        s.width = w;
        s.height = h;
        s.color = color;
        s.depth = depth;
        return s;
    }

    /// <summary>
    /// With the default Left pivot, x is the left edge of the text, not its middle; centred
    /// captions must pass Center.
    /// </summary>
    static UILabel Label(string name, Transform parent, float x, float y, string text, int size, int depth, int width = 300,
        UIWidget.Pivot pivot = UIWidget.Pivot.Left)
    {
        var l = Child(name, parent, x, y).AddComponent<UILabel>();
        l.pivot = pivot;
        l.fontSize = size;
        l.width = width;
        // A line needs more room than its font size: size 18 gives 23.4, rounded up to 24. This is
        // only the starting height, because ResizeHeight keeps the width and lets the height
        // follow the text.
        l.height = (int)MathF.Ceiling(size * 1.3f);
        l.text = text;
        l.color = Text;
        l.depth = depth;
        l.overflowMethod = UILabel.Overflow.ResizeHeight;
        return l;
    }

    /// <summary>
    /// The background sprite and the UIButton share one game object, so a caller can recolour the
    /// button through its UISprite. The text is a child one depth higher, which draws it over the
    /// background; since only the UIButton is returned, callers that need the text look it up among
    /// the children.
    /// </summary>
    static UIButton Button(string name, Transform parent, float x, float y, string text, Action onClick)
    {
        var bg = Sprite(name, parent, x, y, 180, 44, "panel", Accent, 10);
        var b = bg.gameObject.AddComponent<UIButton>();
        b.hover = new Color(0.35f, 0.68f, 1f, 1f);
        b.pressed = new Color(0.12f, 0.38f, 0.75f, 1f);
        EventDelegate.Add(b.onClick, onClick);
        bg.gameObject.AddComponent<UIKeyNavigation>();
        Label("Label", bg.transform, 0f, 0f, text, 20, 11, 170, UIWidget.Pivot.Center);
        return b;
    }

    /// <summary>
    /// The returned transform has its origin at the card's centre, so content positions are offsets
    /// from there. For a 360 by 250 card the title starts at (-164, 103) and is 328 wide, a margin
    /// of 16 on both sides.
    /// </summary>
    static Transform Card(string name, Transform parent, float x, float y, int w, int h, string title)
    {
        var panel = Child(name, parent, x, y).AddComponent<UIPanel>();
        Sprite("Back", panel.transform, 0f, 0f, w, h, "panel", Panel, 0);
        Label("Title", panel.transform, -w / 2f + 16f, h / 2f - 22f, title, 18, 2, w - 32).color = new Color(0.6f, 0.75f, 1f, 1f);
        return panel.transform;
    }

    internal static void Build()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.05f, 0.07f, 0.11f, 1f);

        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var rt = root.transform;

        // A gradient texture behind everything, stretched to the screen by anchors.
        var gradient = new Texture2D(2, 64);
        var g = new Color32[2 * 64];
        // Both pixels of a row get the same colour, so the picture varies only vertically. It runs
        // from (10, 20, 40) at y = 0 to (41, 83, 166) at y = 63, so no channel overflows its byte.
        for (int y = 0; y < 64; y++) g[y * 2] = g[y * 2 + 1] = new Color32((byte)(10 + y / 2), (byte)(20 + y), (byte)(40 + 2 * y), 255);
        gradient.SetPixels32(g);
        gradient.Apply();
        var bg = Child("Background", rt, 0f, 0f).AddComponent<UITexture>();
        bg.mainTexture = gradient;
        bg.depth = -100;
        bg.SetAnchor(rt);

        var title = Label("Title", rt, 0f, 340f, "Brazenwings UI — [ffcc00]every widget[-] · Ελληνικά · Кириллица · àéîõüß", 28, 5, 1000, UIWidget.Pivot.Center);
        title.alignment = UILabel.Alignment.Center;

        // Buttons, toast, popup.
        var buttons = Card("Buttons", rt, -480f, 170f, 360, 250, "Buttons, toast and popup");
        Button("Toast", buttons, -80f, 40f, "Toast", () => MessageBox.ShowString("Saved. Сохранено. Αποθηκεύτηκε."));
        Button("Popup", buttons, -80f, -20f, "Popup", () => ShowPopup());
        var disabled = Button("Disabled", buttons, -80f, -80f, "Disabled", () => { });
        disabled.isEnabled = false;
        // Two tweens share this object without conflict, since one drives rotation and the other
        // scale. A full turn ends at the angle it began with, so the loop shows no jump, while the
        // scale has to run back and forth to stay smooth.
        var spinner = Sprite("Spinner", buttons, 110f, -20f, 60, 60, "tick", new Color(1f, 0.8f, 0.2f, 1f), 5, UISprite.Type.Simple);
        var spin = spinner.gameObject.AddComponent<TweenRotation>();
        spin.to = new Vector3(0f, 0f, -360f);
        spin.duration = 2f;
        spin.style = UITweener.Style.Loop;
        var pulse = spinner.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.one;
        pulse.to = new Vector3(1.3f, 1.3f, 1f);
        pulse.style = UITweener.Style.PingPong;
        pulse.method = UITweener.Method.EaseInOut;

        // Toggles and radio buttons.
        var toggles = Card("Toggles", rt, -480f, -110f, 360, 270, "Toggle and radio group");
        // Row 0 is the check box and rows 1 to 3 are the radio buttons, spaced 50 apart downwards
        // from y = 50 to -100.
        for (int i = 0; i < 4; i++)
        {
            var row = Sprite(i == 0 ? "Check" : "Radio" + i, toggles, -140f, 50f - 50f * i, 34, 34, i == 0 ? "panel" : "disc", new Color(0.25f, 0.3f, 0.4f, 1f), 5,
                i == 0 ? UISprite.Type.Sliced : UISprite.Type.Simple);
            var mark = Sprite("Mark", row.transform, 0f, 0f, 26, 26, i == 0 ? "tick" : "disc", Accent, 6, UISprite.Type.Simple);
            var t = row.gameObject.AddComponent<UIToggle>();
            t.activeSprite = mark;
            // Group 0 means ungrouped, so the check box switches on its own, while the rows in
            // group 1 exclude one another.
            t.group = i == 0 ? 0 : 1;
            // Starts the check box and "Weather 2" as on. Only one member of the radio group may
            // start active.
            t.startsActive = i is 0 or 2;
            Label("Text", row.transform, 30f, 0f, i == 0 ? "Sound on" : $"Weather {i}", 20, 6, 200);
        }

        // Slider, progress bar, scroll bar.
        var bars = Card("Bars", rt, -60f, 170f, 420, 250, "Slider, progress and scroll bar");
        var slBack = Sprite("Slider", bars, 0f, 50f, 340, 14, "panel", new Color(0.25f, 0.3f, 0.4f, 1f), 5);
        // The track is 340 wide and centred on its object, so its left edge is at -170. The fill
        // is placed there and pivots on its left side, which makes it grow to the right.
        var slFill = Sprite("Fill", slBack.transform, -170f, 0f, 340, 14, "panel", Accent, 6);
        slFill.pivot = UIWidget.Pivot.Left;
        var thumb = Sprite("Thumb", slBack.transform, 0f, 0f, 30, 30, "disc", Color.white, 7, UISprite.Type.Simple);
        var slider = slBack.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = slBack;
        slider.foregroundWidget = slFill;
        slider.thumb = thumb.transform;
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, so the starting value below falls exactly on
        // a step.
        slider.numberOfSteps = 5;
        slider.value = 0.75f;
        // The change handler is attached only after the value has been set, so this first text is
        // written by hand and must be kept in line with the starting value.
        var valueLabel = Label("Value", bars, -170f, 15f, "Steps: 5, value 0.75", 18, 5, 340);
        EventDelegate.Add(slider.onChange, () => valueLabel.text = $"Steps: 5, value {slider.value:0.00}");
        var pBack = Sprite("Progress", bars, 0f, -30f, 340, 18, "panel", new Color(0.25f, 0.3f, 0.4f, 1f), 5);
        // Unlike the slider's sliced fill, this sprite is of the Filled type, so progress can be
        // shown by drawing part of it while the widget keeps its full size.
        var pFill = Sprite("Fill", pBack.transform, 0f, 0f, 340, 18, "white", new Color(0.3f, 0.85f, 0.4f, 1f), 6, UISprite.Type.Filled);
        var progress = pBack.gameObject.AddComponent<UIProgressBar>();
        progress.foregroundWidget = pFill;
        progress.value = 0.6f;
        var sbBack = Sprite("ScrollBar", bars, 0f, -80f, 340, 14, "panel", new Color(0.25f, 0.3f, 0.4f, 1f), 5);
        var sbFill = Sprite("Bar", sbBack.transform, 0f, 0f, 100, 14, "panel", new Color(0.8f, 0.8f, 0.9f, 1f), 6);
        var scrollBar = sbBack.gameObject.AddComponent<UIScrollBar>();
        scrollBar.backgroundWidget = sbBack;
        scrollBar.foregroundWidget = sbFill;
        // The bar's size is a share of the track, not a length in units; value is the scroll
        // position.
        scrollBar.barSize = 0.3f;
        scrollBar.value = 0.4f;

        // Text input.
        var input = Card("Input", rt, -60f, -60f, 420, 160, "Text field and localised label");
        var field = Sprite("Field", input, 0f, 10f, 360, 40, "panel", new Color(0.2f, 0.24f, 0.32f, 1f), 5);
        var fieldInput = field.gameObject.AddComponent<UIInput>();
        // The label starts empty because the input owns its text: the grey default shows until
        // something is typed.
        fieldInput.label = Label("Text", field.transform, -170f, 0f, "", 20, 6, 340);
        fieldInput.defaultText = "[8899aa]Pilot name…[-]";
        fieldInput.characterLimit = 20;
        field.gameObject.AddComponent<UIKeyNavigation>();
        var localized = Label("Localized", input, -180f, -40f, "", 18, 5, 360);
        // The label is created without text, since the localisation component supplies it from the
        // key.
        localized.gameObject.AddComponent<UILocalize>().key = "EXIT";

        // Scroll view with grid, centring and drag.
        var list = Card("List", rt, 370f, 170f, 360, 250, "Scroll view");
        var clip = Child("Clip", list, 0f, -12f).AddComponent<UIPanel>();
        clip.depth = 3;
        clip.clipping = UIPanel.Clipping.SoftClip;
        // The region is centre x, centre y, width, height. With the clip panel 12 below the card's
        // centre it spans y from 83 down to -107 in the card, which keeps the rows clear of the
        // title at 103.
        clip.baseClipRegion = new Vector4(0f, 0f, 320f, 190f);
        var view = clip.gameObject.AddComponent<UIScrollView>();
        // The first row's centre is at y = 70 in the clip panel, so its top edge is at 90, just
        // inside the clip's top at 95.
        var grid = Child("Grid", clip.transform, 0f, 70f).AddComponent<UIGrid>();
        grid.maxPerLine = 1;
        grid.cellHeight = 46f;
        for (int i = 0; i < 12; i++)
        {
            // Rows are all created at the origin, and the Reposition call after the loop spreads
            // them out. At 46 a cell, twelve rows of height 40 reach 546 units, far more than the
            // 190 visible, so there is something to scroll.
            var row = Sprite($"Row{i:00}", grid.transform, 0f, 0f, 300, 40, "panel", new Color(0.2f, 0.25f, 0.36f, 1f), 1);
            row.gameObject.AddComponent<UIDragScrollView>();
            Label("Text", row.transform, -140f, 0f, $"Mission {i + 1:00} · [66ff88]easy[-]", 18, 2, 280);
        }
        grid.Reposition();
        grid.gameObject.AddComponent<UICenterOnChild>();
        var vBack = Sprite("VBar", list, 165f, -12f, 8, 190, "panel", new Color(0.25f, 0.3f, 0.4f, 1f), 4);
        var vFill = Sprite("Thumb", vBack.transform, 0f, 0f, 8, 40, "panel", Color.white, 5);
        var vBar = vBack.gameObject.AddComponent<UIScrollBar>();
        vBar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        vBar.backgroundWidget = vBack;
        vBar.foregroundWidget = vFill;
        // The bar is connected before the reset so that it can follow the view's position.
        // DemoStarter repeats the reset when the scene starts.
        view.verticalScrollBar = vBar;
        view.ResetPosition();

        // Drag and drop, a texture with a uv rectangle, immediate-mode drawing.
        var dnd = Card("DragDrop", rt, 370f, -110f, 360, 270, "Drag and drop, texture, immediate mode");
        var slot = Sprite("Slot", dnd, 90f, 30f, 120, 120, "panel", new Color(0.2f, 0.25f, 0.36f, 1f), 3);
        slot.gameObject.AddComponent<UIDragDropContainer>();
        // Depth 8 against the slot's 3 keeps the item drawn on top when it is dragged over the
        // slot.
        var item = Sprite("Item", dnd, -100f, 30f, 70, 70, "disc", new Color(1f, 0.5f, 0.2f, 1f), 8, UISprite.Type.Simple);
        item.gameObject.AddComponent<UIDragDropItem>();
        var texWidget = Child("Texture", dnd, -100f, -80f).AddComponent<UITexture>();
        texWidget.mainTexture = DemoAtlas().texture;
        texWidget.uvRect = new Rect(0f, 0f, 0.5f, 0.2f);
        texWidget.width = 128;
        texWidget.height = 64;
        texWidget.depth = 4;
        texWidget.color = new Color(0.8f, 0.9f, 1f, 1f);
        // This object's position has no influence on the gauge, which works out its place from the
        // screen alone; moving the card does not move it.
        Child("Gauge", dnd, 0f, 0f).AddComponent<DemoImmediateGauge>();

        var anchored = Label("Corner", rt, 0f, 0f, "anchored to the bottom-right corner", 16, 5, 330, UIWidget.Pivot.BottomRight);
        anchored.alignment = UILabel.Alignment.Right;
        // The anchors below fix the label's size, so the text has to fit the box instead of
        // resizing it as the helper's default would.
        anchored.overflowMethod = UILabel.Overflow.ClampContent;
        // Pairs of relative position and offset for left, bottom, right and top. The box runs from
        // 350 to 20 units off the right edge and from 10 to 40 above the bottom, so it is 330 by
        // 30, matching the width given above.
        anchored.SetAnchor(rt, 1f, -350f, 0f, 10f, 1f, -20f, 0f, 40f);

        BuildDialogs(rt);
        UICamera.selectedObject = GameObject.Find("Toast");
    }

    /// <summary>
    /// Panel depths set the stacking: message box 20, busy indicator 30, toast 40, popup 50. A new
    /// overlay needs a depth that fits this order.
    /// </summary>
    static void BuildDialogs(Transform rt)
    {
        // Message box view, shown as the switcher's only view.
        var views = Child("Views", rt, 0f, 0f);
        // Kept inactive while the parts are wired, so the components do not wake with empty
        // fields. It is switched on once the views and the start view are set.
        views.SetActive(false);
        var master = views.AddComponent<ViewMaster>();
        var boxGo = Child("UIMessageBox", views.transform, 0f, -300f);
        var boxPanel = boxGo.AddComponent<UIPanel>();
        boxPanel.depth = 20;
        Sprite("Back", boxGo.transform, 0f, 0f, 760, 120, "panel", new Color(0.1f, 0.13f, 0.2f, 0.97f), 0);
        var box = boxGo.AddComponent<ViewManagerMessageBox>();
        box.LblTitle = Label("Title", boxGo.transform, -360f, 35f, "", 20, 2, 400);
        box.LblMessageText = Label("Text", boxGo.transform, -360f, 0f, "", 18, 2, 420);
        box.CancelButton = Button("Cancel", boxGo.transform, 150f, -25f, "", () => box.CancelClick()).gameObject;
        // Button returns no label, so it is fetched from the children. The true argument includes
        // inactive objects, which is needed because the whole branch is still switched off.
        box.LblCancelText = box.CancelButton.GetComponentInChildren<UILabel>(true);
        box.BtnConfirmBlue = Button("ConfirmBlue", boxGo.transform, 260f, 25f, "", () => box.ConfirmClick()).gameObject;
        box.LblConfirmTextBtnBlue = box.BtnConfirmBlue.GetComponentInChildren<UILabel>(true);
        // Same position and click handler as the blue button, so either one can stand for the
        // confirm action.
        box.BtnConfirmGreen = Button("ConfirmGreen", boxGo.transform, 260f, 25f, "", () => box.ConfirmClick()).gameObject;
        box.BtnConfirmGreen.GetComponent<UISprite>()!.color = new Color(0.2f, 0.7f, 0.35f, 1f);
        box.LblConfirmTextBtnGreen = box.BtnConfirmGreen.GetComponentInChildren<UILabel>(true);
        master.Views = [boxGo];
        // Must repeat the name of the object listed in Views; renaming one means renaming the
        // other.
        master.StartView = "UIMessageBox";
        views.SetActive(true);
        // Supplies the texts for the labels and buttons created empty above, so it comes after all
        // of them have been assigned.
        box.SetMessageBox("Message box", "A full view with a title, a text and one or two buttons.", "Cancel", "Confirm",
            () => MessageBox.ShowString("Cancel chosen"), () => MessageBox.ShowString("Confirm chosen"), true);

        // Toast.
        var toastGo = Child("Toast", rt, 0f, -200f);
        var toastPanel = toastGo.AddComponent<UIPanel>();
        toastPanel.depth = 40;
        Sprite("Back", toastGo.transform, 0f, 0f, 520, 44, "panel", new Color(0f, 0f, 0f, 0.8f), 0);
        var toast = toastGo.AddComponent<MessageBox>();
        toast.panel = toastPanel;
        toast.label = Label("Text", toastGo.transform, 0f, 0f, "", 20, 1, 500, UIWidget.Pivot.Center);
        toast.label.alignment = UILabel.Alignment.Center;

        // Busy indicator in the top-right corner.
        var busyGo = Child("Busy", rt, 600f, 330f);
        busyGo.SetActive(false);
        var busy = busyGo.AddComponent<ActivityIndicator>();
        // The panel is a child of the object that carries the script, so hiding the panel leaves
        // the script's own object active.
        busy.m_panel = Child("Panel", busyGo.transform, 0f, 0f);
        busy.m_panel.AddComponent<UIPanel>().depth = 30;
        busy.m_background = Child("Blocker", busy.m_panel.transform, 0f, 0f);
        busy.m_loading = Sprite("Spinner", busy.m_panel.transform, 0f, 0f, 40, 40, "tick", Accent, 1, UISprite.Type.Simple).transform;
        busy.m_speed = -240f;
        busyGo.SetActive(true);

        // Popup, opened at once so the picture shows it.
        var popupGo = Child("Popup", rt, 0f, 40f);
        popupGo.SetActive(false);
        var popup = popupGo.AddComponent<UIPopup>();
        var gfx = Child("Graphics", popupGo.transform, 0f, 0f);
        gfx.AddComponent<UIPanel>().depth = 50;
        Sprite("Back", gfx.transform, 0f, 0f, 380, 170, "panel", new Color(0.16f, 0.2f, 0.3f, 1f), 0);
        popup.m_graphicContainer = gfx;
        popup.m_titleLabel = Label("Title", gfx.transform, 0f, 55f, "", 22, 2, 340, UIWidget.Pivot.Center);
        popup.m_titleLabel.alignment = UILabel.Alignment.Center;
        popup.m_messageLabel = Label("Message", gfx.transform, 0f, 15f, "", 18, 2, 340, UIWidget.Pivot.Center);
        popup.m_messageLabel.alignment = UILabel.Alignment.Center;
        // The one-button and two-button layouts are separate containers at the same spot, each
        // with its own labels, and share the same confirm handler.
        popup.m_1ButtonConfig = Child("One", gfx.transform, 0f, -50f);
        Button("Ok", popup.m_1ButtonConfig.transform, 0f, 0f, "OK", popup.OnConfirmButtonPressed);
        popup.m_confirmLabel1 = popup.m_1ButtonConfig.GetComponentInChildren<UILabel>(true);
        popup.m_2ButtonsConfig = Child("Two", gfx.transform, 0f, -50f);
        Button("Yes", popup.m_2ButtonsConfig.transform, -95f, 0f, "Yes", popup.OnConfirmButtonPressed);
        Button("No", popup.m_2ButtonsConfig.transform, 95f, 0f, "No", popup.OnCancelButtonPressed);
        // Children are picked by creation order: 0 is Yes and 1 is No. Swapping the two Button
        // calls above would swap the confirm and cancel labels.
        popup.m_confirmLabel2 = popup.m_2ButtonsConfig.transform.GetChild(0).GetComponentInChildren<UILabel>(true);
        popup.m_cancelLabel2 = popup.m_2ButtonsConfig.transform.GetChild(1).GetComponentInChildren<UILabel>(true);
        MenuKit.AddPopupTweens(popup, gfx, 0.25f);

        Child("Starter", rt, 0f, 0f).AddComponent<DemoStarter>();
    }

    /// <summary>
    /// Used by both the Popup button and DemoStarter, which reopen the one popup built in
    /// BuildDialogs. Without an instance it quietly does nothing. Init comes before Show so that
    /// the popup opens with its texts and actions already set.
    /// </summary>
    static void ShowPopup()
    {
        var popup = UIPopup.Instance;
        if (popup is null) return;
        popup.Init("Popup", "Grows and fades in; the action runs after it closes.", "Yes", "No",
            () => MessageBox.ShowString("Yes"), () => MessageBox.ShowString("No"), true);
        popup.Show();
    }

    /// <summary>Opens the popup, the busy indicator and a toast once the scene has started.</summary>
    sealed class DemoStarter : MonoBehaviour
    {
        void Start()
        {
            // Scene builders run before the objects wake, so the list is reset once everything is live.
            Object.FindObjectOfType<UIScrollView>()?.ResetPosition();
            ShowPopup();
            MenuUtils.StartActivityIndicator(false);
            MessageBox.ShowString("Toast: fades in, stays 3 s, fades out");
        }
    }
}

/// <summary>An old-style instrument drawn in immediate mode: a needle sweeping over a dial.</summary>
public class DemoImmediateGauge : MonoBehaviour
{
    /// <summary>
    /// Immediate-mode drawing lasts for one frame, so everything is issued again on each update.
    /// Later calls cover earlier ones: dial, then needle, then text.
    /// </summary>
    void Update()
    {
        // All sizes are given for a screen 768 high and scaled by k, so at a height of 1536
        // everything doubles. At 1024 by 768 the centre comes out at (982, 574).
        float k = Screen.height / 768f;
        var centre = new Vector2(Screen.width * 0.5f + 470f * k, Screen.height * 0.5f + 190f * k);
        GUI.color = new Color(0.2f, 0.25f, 0.35f, 1f);
        GUI.DrawRect(new Rect(centre.x - 40f * k, centre.y - 40f * k, 80f * k, 80f * k));
        GUI.color = new Color(1f, 0.3f, 0.3f, 1f);
        // Runs from 0 to 1 and back in two seconds. Unscaled time keeps it moving even when the
        // game's time scale is zero.
        float t = Mathf.PingPong(Time.unscaledTime, 1f);
        // The needle is a bar with a fixed left end whose width changes, not a rotating hand: t =
        // 0.5 gives 36 of its full 72 units.
        GUI.DrawRect(new Rect(centre.x - 36f * k, centre.y - 3f * k, 72f * k * t, 6f * k));
        // The colour is shared state that stays set between calls, so white is restored to keep
        // the label, and whatever is drawn after it, from turning red.
        GUI.color = Color.white;
        GUI.Label(new Rect(centre.x - 36f * k, centre.y + 10f * k, 80f * k, 20f * k), "GUI", (int)(14 * k));
    }
}
