using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>Plugs the menus into the online services and the game data; the desktop calls it once at start.</summary>
public static class MenuServices
{
    static string SocialUserId() => GamesService.LocalUserId;

    public static void Install()
    {
        IServiceDialogs.Current = new UIServiceDialogs();
        IGameDataMenus.Current = new UIGameDataMenus();
        MasterServiceGameHub.Analytics = (a, b, c, d, e) => TAnalytics.DesignEvents(a, b, c, d, e);
        // Statistics are kept per games-service player.
        TextInt.SocialUserId = SocialUserId;
        MenuSceneServices.InitQuality = QualitySet.Init;
        QualitySet.Init();
        // The engine level follows the stored choice, as a scene's quality start-up sets it.
        QualityStartup.Apply(forceQuality: false);
    }
}

/// <summary>
/// Small builders for the dialogs the menus make in code: a panel sprite, labels, buttons, the popup and the
/// busy indicator. Everything is drawn from one atlas painted here, so no packaged image is needed.
/// </summary>
public static partial class MenuKit
{
    public static readonly Color PanelColor = new(0.11f, 0.14f, 0.21f, 0.97f);
    public static readonly Color AccentColor = new(0.20f, 0.55f, 0.95f, 1f);
    public static readonly Color GreenColor = new(0.20f, 0.70f, 0.35f, 1f);
    public static readonly Color GreyColor = new(0.32f, 0.36f, 0.45f, 1f);
    public static readonly Color TextColor = new(0.93f, 0.95f, 0.98f, 1f);
    public static readonly Color TitleColor = new(1f, 0.85f, 0.35f, 1f);

    static UIAtlas? atlas;

    /// <summary>The localised text of a key, or the given English text while the tables lack the key.</summary>
    public static string Text(string key, string fallback)
    {
        var t = UILocalization.Get(key);
        return string.IsNullOrEmpty(t) || t == key ? fallback : t;
    }

    /// <summary>"panel" (rounded, sliced), "disc" and "white".</summary>
    public static UIAtlas Atlas
    {
        get
        {
            if (atlas is not null) return atlas;
            const int size = 128, cell = 40;
            var tex = new Texture2D(size, size);
            var px = new Color32[size * size];
            // Rows count from the bottom in the texture, from the top in sprite rectangles.
            void Set(int x, int yFromTop, byte a) => px[(size - 1 - yFromTop) * size + x] = new Color32(255, 255, 255, a);
            for (int y = 0; y < 32; y++)
                for (int x = 0; x < 32; x++)
                {
                    Set(x, y, PanelAlpha(x, y));
                    Set(cell + x, y, DiscAlpha(x, y));
                    Set(2 * cell + x, y, 255);
                }
            tex.SetPixels32(px);
            tex.Apply();
            atlas = new UIAtlas("MenuKit", tex);
            atlas.AddSprite("panel", 0, 0, 32, 32).SetBorder(8, 8, 8, 8);
            atlas.AddSprite("disc", cell, 0, 32, 32);
            atlas.AddSprite("white", 2 * cell, 0, 32, 32);
            UIAtlas.Register(atlas);
            return atlas;
        }
    }

    /// <summary>Coverage of a 32 x 32 rounded square (radius 8, soft edge of one pixel) at a pixel counted from its top left.</summary>
    public static byte PanelAlpha(int x, int y)
    {
        float dx = MathF.Max(0f, MathF.Max(8f - x - 0.5f, x + 0.5f - 24f));
        float dy = MathF.Max(0f, MathF.Max(8f - y - 0.5f, y + 0.5f - 24f));
        return (byte)(Math.Clamp(8.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f) * 255);
    }

    /// <summary>Coverage of a disc filling a 32 x 32 cell at a pixel counted from its top left.</summary>
    public static byte DiscAlpha(int x, int y)
    {
        float cx = x - 15.5f, cy = y - 15.5f;
        return (byte)(Math.Clamp(15.5f - MathF.Sqrt(cx * cx + cy * cy), 0f, 1f) * 255);
    }

    /// <summary>The first screen root of the scene, made when there is none.</summary>
    public static UIRoot ScreenRoot()
    {
        foreach (var r in UIRoot.list)
            if (r != null && r.renderMode == UIRoot.RenderMode.ScreenOverlay && r.gameObject.activeInHierarchy) return r;
        return new GameObject("UI Root").AddComponent<UIRoot>();
    }

    public static GameObject Child(string name, Transform parent, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        return go;
    }

    public static UISprite Sprite(string name, Transform parent, float x, float y, int w, int h, Color color, int depth,
        string sprite = "panel")
    {
        var s = Child(name, parent, x, y).AddComponent<UISprite>();
        s.atlas = Atlas;
        s.spriteName = sprite;
        s.type = sprite == "panel" ? UISprite.Type.Sliced : UISprite.Type.Simple;
        s.width = w;
        s.height = h;
        s.color = color;
        s.depth = depth;
        return s;
    }

    public static UILabel Label(string name, Transform parent, float x, float y, int width, int fontSize, int depth,
        UIWidget.Pivot pivot = UIWidget.Pivot.Center, string text = "")
    {
        var l = Child(name, parent, x, y).AddComponent<UILabel>();
        l.pivot = pivot;
        l.fontSize = fontSize;
        l.width = width;
        l.height = (int)MathF.Ceiling(fontSize * 1.3f);
        l.overflowMethod = UILabel.Overflow.ResizeHeight;
        l.alignment = pivot == UIWidget.Pivot.Center ? UILabel.Alignment.Center : UILabel.Alignment.Left;
        l.color = TextColor;
        l.depth = depth;
        l.text = text;
        return l;
    }

    /// <summary>A sprite button with a centred label; the label is the button's only label child.</summary>
    public static UIButton Button(string name, Transform parent, float x, float y, int w, int h, Color color, int depth, Action onClick)
    {
        var bg = Sprite(name, parent, x, y, w, h, color, depth);
        var b = bg.gameObject.AddComponent<UIButton>();
        b.hover = Color.Lerp(color, Color.white, 0.25f);
        b.pressed = Color.Lerp(color, Color.black, 0.3f);
        EventDelegate.Add(b.onClick, onClick);
        Label("Label", bg.transform, 0f, 0f, w - 12, 20, depth + 1);
        return b;
    }

    public static UILabel ButtonLabel(UIButton button) => button.GetComponentInChildren<UILabel>(true)!;

    /// <summary>A full-screen dimming sprite that swallows every pointer under it.</summary>
    public static UISprite Blocker(Transform parent, Transform root, int depth, float alpha = 0.6f)
    {
        var s = Sprite("Blocker", parent, 0f, 0f, 2, 2, new Color(0f, 0f, 0f, alpha), depth, "white");
        s.SetAnchor(root, 0f, -4f, 0f, -4f, 1f, 4f, 1f, 4f);
        UICollider.AddTo(s.gameObject);
        return s;
    }

    /// <summary>The modal popup: dimmed background, a card, one- and two-button layouts, grow-and-fade tweens.</summary>
    public static UIPopup BuildPopup(Transform root, int panelDepth = 60)
    {
        var go = Child("Popup", root);
        go.SetActive(false);
        var popup = go.AddComponent<UIPopup>();
        go.AddComponent<UIPanel>().depth = panelDepth;
        var dim = Blocker(go.transform, root, 0);
        popup.m_bgForSlowDevices = dim.gameObject;
        EventDelegate.Add(dim.gameObject.AddComponent<UIButton>().onClick, popup.OnBackgroundOrBackKey);
        var gfx = Child("Graphics", go.transform);
        gfx.AddComponent<UIPanel>().depth = panelDepth + 1;
        // The card itself swallows taps, so only the dimmed area around it counts as the background.
        UICollider.AddTo(Sprite("Back", gfx.transform, 0f, 0f, 520, 240, PanelColor, 0).gameObject);
        popup.m_graphicContainer = gfx;
        popup.m_titleLabel = Label("Title", gfx.transform, 0f, 85f, 480, 24, 2);
        popup.m_titleLabel.color = TitleColor;
        popup.m_messageLabel = Label("Message", gfx.transform, 0f, 30f, 480, 18, 2);
        popup.m_1ButtonConfig = Child("One", gfx.transform, 0f, -80f);
        popup.m_confirmLabel1 = ButtonLabel(Button("Confirm", popup.m_1ButtonConfig.transform, 0f, 0f, 200, 48, AccentColor, 4, popup.OnConfirmButtonPressed));
        popup.m_2ButtonsConfig = Child("Two", gfx.transform, 0f, -80f);
        popup.m_confirmLabel2 = ButtonLabel(Button("Confirm", popup.m_2ButtonsConfig.transform, 115f, 0f, 200, 48, AccentColor, 4, popup.OnConfirmButtonPressed));
        popup.m_cancelLabel2 = ButtonLabel(Button("Cancel", popup.m_2ButtonsConfig.transform, -115f, 0f, 200, 48, GreyColor, 4, popup.OnCancelButtonPressed));
        AddPopupTweens(popup, gfx, 0.2f);
        return popup;
    }

    /// <summary>The grow and fade-in of a popup's graphics, left off until the popup plays them.</summary>
    public static void AddPopupTweens(UIPopup popup, GameObject graphics, float seconds)
    {
        var scale = graphics.AddComponent<TweenScale>();
        scale.from = new Vector3(0.01f, 0.01f, 1f);
        scale.to = Vector3.one;
        scale.duration = seconds;
        scale.method = UITweener.Method.EaseOut;
        scale.enabled = false;
        popup.m_popupScaleTweener = scale;
        var fade = graphics.AddComponent<TweenAlpha>();
        fade.from = 0f;
        fade.to = 1f;
        fade.duration = seconds;
        fade.enabled = false;
        popup.m_popupAlphaTweener = fade;
    }

    /// <summary>The full-screen message box view "UIMessageBox" of a view switcher.</summary>
    public static ViewManagerMessageBox BuildMessageBoxView(Transform views, Transform root, int panelDepth = 50)
    {
        var go = Child("UIMessageBox", views);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = panelDepth;
        var box = go.AddComponent<ViewManagerMessageBox>();
        Blocker(go.transform, root, 0, 0.7f);
        UICollider.AddTo(Sprite("Back", go.transform, 0f, 0f, 760, 300, PanelColor, 1).gameObject);
        box.LblTitle = Label("Title", go.transform, 0f, 100f, 700, 28, 3);
        box.LblTitle.color = TitleColor;
        box.LblMessageText = Label("Text", go.transform, 0f, 40f, 700, 20, 3);
        // One row: a box without a cancel button has its confirm button centred.
        var row = Child("Buttons", go.transform, 0f, -90f);
        row.AddComponent<ButtonRow>().spacing = 260f;
        var cancel = Button("Cancel", row.transform, -130f, 0f, 220, 52, GreyColor, 4, box.CancelClick);
        box.CancelButton = cancel.gameObject;
        box.LblCancelText = ButtonLabel(cancel);
        var blue = Button("ConfirmBlue", row.transform, 130f, 0f, 220, 52, AccentColor, 4, box.ConfirmClick);
        box.BtnConfirmBlue = blue.gameObject;
        box.LblConfirmTextBtnBlue = ButtonLabel(blue);
        var green = Button("ConfirmGreen", row.transform, 130f, 0f, 220, 52, GreenColor, 4, box.ConfirmClick);
        box.BtnConfirmGreen = green.gameObject;
        box.LblConfirmTextBtnGreen = ButtonLabel(green);
        UIButtonKeysE.Row(cancel.gameObject, blue.gameObject);
        UIButtonKeysE.Ensure(green.gameObject).selectOnLeft = cancel.gameObject;
        UIButtonKeysE.Ensure(cancel.gameObject).selectOnRight = blue.gameObject;
        return box;
    }

    /// <summary>The busy indicator in the top-right corner, with an input-swallowing background.</summary>
    public static ActivityIndicator BuildActivityIndicator(Transform root, int panelDepth = 80)
    {
        var go = Child("ActivityIndicator", root);
        go.SetActive(false);
        var busy = go.AddComponent<ActivityIndicator>();
        busy.m_panel = Child("Panel", go.transform);
        busy.m_panel.AddComponent<UIPanel>().depth = panelDepth;
        busy.m_background = Blocker(busy.m_panel.transform, root, 0, 0.25f).gameObject;
        var spinner = Child("Spinner", busy.m_panel.transform, 0f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Sprite("Dot" + i, spinner.transform, MathF.Cos(a) * 22f, MathF.Sin(a) * 22f, 10, 10,
                new Color(1f, 1f, 1f, 0.3f + 0.7f * i / 7f), 2, "disc");
        }
        busy.m_loading = spinner.transform;
        busy.m_speed = -270f;
        go.SetActive(true);
        return busy;
    }
}
