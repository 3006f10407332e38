using Brazenwings.Engine.UI;
using Brazenwings.Game;

namespace Brazenwings.Content;

/// <summary>
/// "start", the first scene: the title, the remote configuration that runs the start chain (settings download,
/// privacy notice, required version, consent, then "intro"), the start scene's view switcher with its title and
/// privacy views, the update popup, the consent form, a popup and the busy indicator.
/// </summary>
public static class StartScene
{
    public const string Name = "start";
    public const string TitleView = "UITitle";
    public const string PrivacyView = "UIPrivacy";

    public static void Register()
    {
        if (!SceneManager.IsRegistered(Name)) SceneManager.RegisterScene(Name, Build);
    }

    internal static void Build()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObject.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.04f, 0.06f, 0.10f, 1f);

        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var rt = root.transform;

        // The views sit under one panel, which the cross-fade dims while they swap.
        var viewsGo = MenuKit.Child("Views", rt);
        viewsGo.SetActive(false);
        viewsGo.AddComponent<UIPanel>().depth = 10;
        var fade = viewsGo.AddComponent<MenuCrossFade>();
        var switcher = viewsGo.AddComponent<MenuPrivacy>();
        switcher.CrossFade = fade;

        var titleView = MenuKit.Child(TitleView, viewsGo.transform);
        titleView.AddComponent<ViewManagerBase>();
        // The title stays; the logo under it gives way to the privacy text while the notice is up.
        var title = MenuKit.Label("Title", titleView.transform, 0f, 60f, 900, 72, 2, text: "BRAZENWINGS");
        title.color = MenuKit.TitleColor;
        MenuKit.Label("BuildCode", titleView.transform, 0f, -330f, 400, 16, 2).gameObject.AddComponent<DynamicBuildCodeLabel>();
        // The language of the texts from here on, one click a language.
        var languageCorner = MenuKit.Child("Language", titleView.transform);
        EdgeAnchor.Hold(languageCorner, 1f, -110f, 1f, -40f);
        var language = MenuKit.Button("BtnLanguage", languageCorner.transform, 0f, 0f, 180, 48, MenuKit.GreyColor, 3, () => { });
        language.gameObject.AddComponent<ChangeLanguage>().m_supportedLanguage = [SystemLanguage.English, SystemLanguage.Italian];
        var logo = MenuKit.Child("Logo", titleView.transform, 0f, 60f);
        MenuKit.Sprite("Line", logo.transform, 0f, -60f, 520, 4, MenuKit.AccentColor, 1, "white");
        MenuKit.Label("Subtitle", logo.transform, 0f, -95f, 900, 22, 2, text: MenuKit.Text("startsubtitle", "Combat flight simulator"))
            .color = new Color(0.75f, 0.82f, 0.95f, 1f);

        var privacyGo = MenuKit.Child(PrivacyView, viewsGo.transform);
        privacyGo.SetActive(false);
        var privacy = privacyGo.AddComponent<MenuViewTolvekPrivacy>();
        MenuKit.Sprite("Back", privacyGo.transform, 0f, 0f, 860, 600, MenuKit.PanelColor, 0);
        privacy.BtnTexture = MenuKit.Child("Image", privacyGo.transform, 0f, 250f).AddComponent<UITexture>();
        privacy.BtnTexture.width = privacy.BtnTexture.height = 64;
        privacy.BtnTexture.depth = 1;
        privacy.BtnTexture.color = new Color(1f, 1f, 1f, 0f);
        privacy.LblTitle = MenuKit.Label("Title", privacyGo.transform, 0f, 200f, 800, 30, 2);
        privacy.LblTitle.color = MenuKit.TitleColor;
        var text = MenuKit.Label("Text", privacyGo.transform, -400f, 160f, 800, 18, 2, UIWidget.Pivot.TopLeft);
        privacy.LblDescription = text;
        privacy.LinkButton = MenuKit.Button("Link", privacyGo.transform, -150f, -240f, 260, 50, MenuKit.GreyColor, 3, privacy.OnLinkButton);
        privacy.LblLink = MenuKit.ButtonLabel(privacy.LinkButton);
        privacy.AcceptButton = MenuKit.Button("Accept", privacyGo.transform, 150f, -240f, 260, 50, MenuKit.GreenColor, 3, privacy.AcceptClick);
        privacy.LblAccept = MenuKit.ButtonLabel(privacy.AcceptButton);

        switcher.Views = [titleView, privacyGo];
        switcher.StartView = TitleView;

        var update = UpdatePopupCard.Build(rt);
        WebViewPanel.Build(rt);
        ConsentForm.Build(rt);
        MenuKit.BuildPopup(rt);
        MenuKit.BuildActivityIndicator(rt);
        viewsGo.SetActive(true);

        var controller = new GameObject("RemoteConfig");
        var config = controller.AddComponent<RemoteConfig>();
        config.goLogo = logo;
        config.goPrivacyText = text.gameObject;
        config.goAcceptButton = privacy.AcceptButton.gameObject;
        config.goLinkButton = privacy.LinkButton.gameObject;
        config.UpdatePopup = update.gameObject;
        config.UpdateLaterButton = update.LaterButton!.gameObject;
        controller.AddComponent<StartSceneBackKey>();
        // The first scene starts the analytics and signs the player in to the games service.
        new GameObject("TAnalytics").AddComponent<TAnalytics>();
        new GameObject("GamecenterStartup").AddComponent<GamecenterStartup>();
        // Reminders and the push start live for the whole run.
        LocalNotificationsScript.Ensure();
    }
}

/// <summary>The back key closes the browser panel when it is up, else quits the game, at any point of the start scene.</summary>
public sealed class StartSceneBackKey : MonoBehaviour
{
    void Update()
    {
        if (!UICamera.GetKeyDown(UIKey.Escape)) return;
        var browser = FindObjectOfType<WebView>();
        if (browser != null && browser!.ContentBackNavigation()) return;
        Application.Quit();
    }
}
