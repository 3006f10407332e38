using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>The views the intro and the menu share: the loading view, the message box, the toast and the message bar.</summary>
public static class FrontEndViews
{
    public static ViewManagerLoading Loading(Transform views, Transform root)
    {
        var go = MenuKit.Child("UILoading", views);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = 45;
        var view = go.AddComponent<ViewManagerLoading>();
        var back = MenuKit.Sprite("Back", go.transform, 0f, 0f, 2, 2, new Color(0.03f, 0.05f, 0.09f, 1f), 0, "white");
        back.SetAnchor(root, 0f, -4f, 0f, -4f, 1f, 4f, 1f, 4f);
        UICollider.AddTo(back.gameObject);
        MenuKit.Title("Title", go.transform, 0f, 90f, 800, 44, 2, MenuKit.Text("LOADING", "Loading").ToUpperInvariant(), UIWidget.Pivot.Center);
        MenuKit.Sprite("Line", go.transform, 0f, 50f, 420, 4, MenuKit.AccentColor, 2, "white");
        view.LblText = MenuKit.Text("Hint", go.transform, 0f, -10f, 760, 24, 2, "", UIWidget.Pivot.Center);
        var spinner = MenuKit.Child("Spinner", go.transform, 0f, -120f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            MenuKit.Sprite("Dot" + i, spinner.transform, MathF.Cos(a) * 26f, MathF.Sin(a) * 26f, 12, 12,
                new Color(1f, 1f, 1f, 0.3f + 0.7f * i / 7f), 3, "disc");
        }
        spinner.AddComponent<LoadingAnimation>().rotationSpeedInDegPerS = -240f;
        return view;
    }

    public static MessageBox Toast(Transform root, int depth = 70)
    {
        var go = MenuKit.Child("Toast", root, 0f, -250f);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = depth;
        MenuKit.Sprite("Back", go.transform, 0f, 0f, 600, 52, new Color(0f, 0f, 0f, 0.82f), 0);
        var toast = go.AddComponent<MessageBox>();
        toast.panel = panel;
        toast.label = MenuKit.Text("Text", go.transform, 0f, 0f, 580, 22, 1, "", UIWidget.Pivot.Center);
        return toast;
    }

    public static MenuMessage MessageBar(Transform root, int depth = 65)
    {
        var go = MenuKit.Child("MessageBar", root);
        go.AddComponent<UIPanel>().depth = depth;
        EdgeAnchor.Hold(go, 0f, 0f, -1f, 150f);
        MenuKit.Sprite("Back", go.transform, 0f, 0f, 760, 46, new Color(0.05f, 0.07f, 0.12f, 0.9f), 0);
        var bar = go.AddComponent<MenuMessage>();
        bar.Label = MenuKit.Text("Text", go.transform, 0f, 0f, 740, 22, 1, "", UIWidget.Pivot.Center);
        var tick = go.AddComponent<AudioSource>();
        tick.clip = MenuSounds.Tick;
        tick.loop = true;
        go.SetActive(false);
        return bar;
    }

    /// <summary>A full-screen backdrop behind the views, in the given colour.</summary>
    public static UISprite Backdrop(Transform parent, Transform root, Color color, int depth = 0)
    {
        var s = MenuKit.Sprite("Backdrop", parent, 0f, 0f, 2, 2, color, depth, "white");
        s.SetAnchor(root, 0f, -4f, 0f, -4f, 1f, 4f, 1f, 4f);
        return s;
    }
}

/// <summary>
/// "intro": the title art, the jingle, the busy indicator while the backend logs in, and the first
/// start's loading view; message box, popup and busy indicator for the login failure and the update.
/// </summary>
public static class IntroScene
{
    public const string Name = "intro";

    /// <summary>Registers the scene, replacing any stand-in registered under its name.</summary>
    public static void Register() => SceneManager.RegisterScene(Name, Build);

    static void Build()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.05f, 0.09f, 1f);

        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var rt = root.transform;
        var viewsGo = MenuKit.Child("Views", rt);
        viewsGo.SetActive(false);
        viewsGo.AddComponent<UIPanel>().depth = 10;
        var master = viewsGo.AddComponent<ViewMaster>();

        var introGo = MenuKit.Child("UIIntro", viewsGo.transform);
        introGo.SetActive(false);
        var intro = introGo.AddComponent<ViewManagerIntro>();
        var jingle = introGo.AddComponent<AudioSource>();
        jingle.clip = MenuSounds.Jingle;
        jingle.playOnAwake = false;
        TitleArt(introGo.transform);
        var banner = MenuKit.Child("Banner", introGo.transform, 0f, -290f);
        PeripheryViews.Banner(banner);
        intro.banner = banner;

        var box = MenuKit.BuildMessageBoxView(viewsGo.transform, rt);
        var loading = FrontEndViews.Loading(viewsGo.transform, rt);
        var houseAd = PeripheryViews.HouseAdView(viewsGo.transform, rt);
        master.Views = [introGo, box.gameObject, loading.gameObject, houseAd];
        master.StartView = "UIIntro";

        MenuKit.BuildPopup(rt);
        MenuKit.BuildActivityIndicator(rt);
        FrontEndViews.Toast(rt);
        viewsGo.SetActive(true);
    }

    /// <summary>The title art: a swept-wing emblem drawn from the kit's shapes over the game's name.</summary>
    internal static void TitleArt(Transform parent)
    {
        var art = MenuKit.Child("TitleArt", parent, 0f, 40f);
        var glow = MenuKit.Sprite("Glow", art.transform, 0f, 110f, 300, 300, new Color(0.2f, 0.45f, 0.9f, 0.18f), 1, "disc");
        glow.name = "Glow";
        // A delta wing seen from above: two swept bars meeting at the nose, a fuselage line and a fin.
        for (int side = -1; side <= 1; side += 2)
        {
            // Swept back: each wing's outer end lies lower than its root at the fuselage.
            var wing = MenuKit.Sprite(side < 0 ? "WingL" : "WingR", art.transform, side * 64f, 100f, 150, 12, MenuKit.TitleColor, 3, "white");
            wing.transform.localRotation = Quaternion.Euler(0f, 0f, -side * 30f);
            var tail = MenuKit.Sprite(side < 0 ? "TailL" : "TailR", art.transform, side * 24f, 56f, 56, 10, MenuKit.TitleColor, 3, "white");
            tail.transform.localRotation = Quaternion.Euler(0f, 0f, -side * 30f);
        }
        MenuKit.Sprite("Fuselage", art.transform, 0f, 108f, 14, 130, MenuKit.TitleColor, 3, "white");
        MenuKit.Title("Title", art.transform, 0f, -10f, 1000, 80, 4, "BRAZENWINGS", UIWidget.Pivot.Center);
        MenuKit.Sprite("Line", art.transform, 0f, -65f, 560, 4, MenuKit.AccentColor, 3, "white");
        MenuKit.Text("Subtitle", art.transform, 0f, -100f, 900, 26, 4, MenuKit.Text("startsubtitle", "Combat flight simulator"), UIWidget.Pivot.Center,
            color: MenuKit.DimTextColor);
    }
}
