/*
 * Creates the promotional parts of the front end in code. Register hands Resources one factory for
 * the app catalogue and one for the row template of the more-games list. The other public methods
 * each build a piece of interface under the given transform, add the component that drives it and
 * store the widgets in that component's fields. Texts, pictures and visibility that depend on data
 * are left to those components, so several widgets start empty, transparent or disabled.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content;

/// <summary>
/// The maker's promotion in the front end: the app catalogue, the house-ad view of the intro, the intro
/// banner, the more-games view and its entries, and the rate box of the menu.
/// </summary>
public static class PeripheryViews
{
    /// <summary>
    /// Name of the setting, not an address: the catalogue entry stores this key in storeUrlSetting.
    /// </summary>
    public const string StoreUrlKey = "StoreUrl";

    /// <summary>
    /// Both registrations pass lambdas, so the product name, identifier and translated text are
    /// read when a lambda runs, not when Register is called. Changes made to them in between are
    /// therefore picked up.
    /// </summary>
    public static void Register()
    {
        // One app: this game. Its store page is the setting "StoreUrl", empty until the configuration sets it.
        Resources.RegisterAsset(TolvekApps.Folder + "/StoreApps", () => new StoreApps
        {
            name = "StoreApps",
            apps =
            [
                new App
                {
                    name = Application.productName,
                    description = K.Text("startsubtitle", "Combat flight simulator"),
                    versions =
                    [
                        new AppVersion
                        {
                            name = Application.productName,
                            platform = AppVersion.Platforms.Android,
                            version = AppVersion.Versions.Other,
                            bundleId = Application.identifier,
                            storeUrlSetting = StoreUrlKey,
                        },
                    ],
                },
            ],
        });
        Resources.RegisterTemplate("Menu/MoreItem", () => MoreItem(null).gameObject);
    }

    // ---- intro ----

    /// <summary>"UITolvekAds": a card with the icon, title, description, the link and Next.</summary>
    public static GameObject HouseAdView(Transform views, Transform root)
    {
        var go = ViewParts.View("UITolvekAds", views, 30);
        var view = go.AddComponent<ViewManagerTolvekAds>();
        FrontEndViews.Backdrop(go.transform, root, new Color(0.03f, 0.05f, 0.09f, 1f));
        var card = K.Card("Card", go.transform, 0f, 0f, 760, 440, 1).transform;
        var icon = K.Child("Icon", card, 0f, 110f).AddComponent<UITexture>();
        icon.width = icon.height = 160;
        icon.depth = 4;
        // Alpha 0 keeps the icon invisible, so no blank square shows on the card. Assigning a
        // picture is not enough to reveal it; the colour has to change as well.
        icon.color = new Color(1f, 1f, 1f, 0f);
        view.BtnTexture = icon;
        view.LblTitle = K.Title("Title", card, 0f, 0f, 700, 30, 4, "", UIWidget.Pivot.Center);
        view.LblDescription = K.Text("Description", card, 0f, -50f, 700, 20, 4, "", UIWidget.Pivot.Center);
        var link = K.KeyButton("BtnLink", card, -140f, -160f, 240, 54, K.AccentColor, 6, view.LinkClick, K.Text("DISCOVER", "Discover").ToUpperInvariant());
        var next = K.KeyButton("BtnNext", card, 140f, -160f, 240, 54, K.GreenColor, 6, view.NextClick, K.Text("NEXT", "Next").ToUpperInvariant());
        UIButtonKeysE.Row(link.gameObject, next.gameObject);
        // Next is the target here, not the link, although the link comes first in the row.
        go.AddComponent<SelectOnOpen>().Target = next.gameObject;
        return go;
    }

    /// <summary>The intro banner along the bottom: hidden until its picture is there; a click opens its target.</summary>
    public static RemoteIntroAds Banner(GameObject banner)
    {
        var texture = banner.AddComponent<UITexture>();
        texture.width = 640;
        texture.height = 100;
        texture.depth = 5;
        // Drawing is off here and the collider is switched off below, so the empty banner neither
        // shows nor takes clicks. Whatever reveals the banner has to enable both.
        texture.enabled = false;
        var ads = banner.AddComponent<RemoteIntroAds>();
        ads.Texture = texture;
        // Gives the banner a target from the start, which holds until another one is assigned.
        ads.UrlTarget = Master.DefaultMarketUrl;
        var button = banner.AddComponent<UIButton>();
        button.hover = new Color(1f, 1f, 1f, 0.9f);
        button.pressed = new Color(0.8f, 0.8f, 0.8f, 1f);
        UICollider.AddTo(banner);
        // Has to follow AddTo, which puts the collider on the banner; before that GetComponent
        // would find nothing to disable.
        banner.GetComponent<UICollider>()!.enabled = false;
        return ads;
    }

    // ---- menu ----

    /// <summary>"Moregames": the list of the maker's other games, or a line saying there is none.</summary>
    public static GameObject MoreGamesView(Transform views, Transform root)
    {
        var go = ViewParts.View("Moregames", views, 25);
        var view = go.AddComponent<MenuViewMoregames>();
        K.Blocker(go.transform, root, 0, 0.7f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, K.Text("MOREGAMES", "More games").ToUpperInvariant(), view.Home);
        view.BtnBack = back;
        K.Card("Card", go.transform, 0f, -40f, 820, 560, 1);
        // The card's top edge is at -40 + 280 = 240. A row 88 high centred on the grid's origin
        // reaches 185 + 44 = 229, which leaves a margin of 11.
        var grid = K.Child("Grid", go.transform, 0f, 185f);
        view.grid = grid.transform;
        // The label and the grid are both created active; the choice between list and message is
        // not made here.
        view.LblEmpty = K.Text("LblEmpty", go.transform, 0f, -40f, 760, 22, 4, K.Text("moregamesnone", "No other games to show yet."),
            UIWidget.Pivot.Center, color: K.DimTextColor);
        return go;
    }

    /// <summary>"Menu/MoreItem": icon, bold title, description line; the whole row is a button.</summary>
    static MoreBox MoreItem(Transform? parent)
    {
        // The sprite is created under a parent transform, so a call without one gets a temporary
        // holder. The holder exists exactly when parent is null, which is why the null-forgiving
        // operator on the next line holds.
        var holder = parent is null ? new GameObject("MoreItemHolder") : null;
        var row = K.Sprite("MoreItem", parent ?? holder!.transform, 0f, 0f, 780, 88, new Color(0.10f, 0.13f, 0.20f, 0.95f), 2);
        var box = row.gameObject.AddComponent<MoreBox>();
        var icon = K.Child("Icon", row.transform, -340f, 0f).AddComponent<UITexture>();
        icon.width = icon.height = 72;
        icon.depth = 3;
        // Almost transparent white marks the icon's place faintly while there is no picture.
        icon.color = new Color(1f, 1f, 1f, 0.08f);
        box.TexIcon = icon;
        box.LblTitle = K.Text("Title", row.transform, -290f, 16f, 640, 22, 4, "", bold: true, color: K.TitleColor);
        box.LblDescription = K.Text("Description", row.transform, -290f, -18f, 640, 18, 4, "", color: K.DimTextColor);
        var button = row.gameObject.AddComponent<UIButton>();
        button.hover = new Color(0.16f, 0.21f, 0.32f, 0.95f);
        button.pressed = K.CardEdgeColor;
        EventDelegate.Add(button.onClick, box.ItemClick);
        UICollider.AddTo(row.gameObject);
        UIButtonKeysE.Ensure(row.gameObject);
        if (holder is not null)
        {
            // Detach first, then destroy: destroying the holder would take its children, and so
            // the row, with it. Passing false keeps the row's local position and scale. The result
            // is a root object that can serve as a template.
            row.transform.SetParent(null, false);
            Object.DestroyImmediate(holder);
        }
        return box;
    }

    /// <summary>The rate box over the menu: title, message, rate, later and never; it decides itself when it shows.</summary>
    public static RateBoxPopup RateBox(Transform root)
    {
        var go = K.Child("RateBox", root);
        // Kept inactive while it is assembled. As in Unity, components added to an inactive object
        // do not get Awake or OnEnable until it is activated, so they first run with Popup, Box,
        // the labels and Focus already set.
        go.SetActive(false);
        var popup = go.AddComponent<RateBoxPopup>();
        go.AddComponent<RatePopupScript>().Popup = popup;
        var view = go.AddComponent<RateBoxView>();
        var panel = K.Child("Panel", go.transform);
        panel.AddComponent<UIPanel>().depth = 75;
        // The box is a child of the object that carries the scripts, so hiding it leaves those
        // scripts active and able to show it again.
        popup.Box = panel;
        K.Blocker(panel.transform, root, 0, 0.6f);
        // With its own collider the card takes clicks that fall between the buttons, so they do
        // not land on the blocker behind it.
        UICollider.AddTo(K.Card("Back", panel.transform, 0f, 0f, 700, 300, 1).gameObject);
        view.LblTitle = K.Title("Title", panel.transform, 0f, 100f, 640, 28, 4, "", UIWidget.Pivot.Center);
        view.LblMessage = K.Text("Message", panel.transform, 0f, 40f, 640, 20, 4, "", UIWidget.Pivot.Center);
        var never = K.KeyButton("BtnNever", panel.transform, -220f, -90f, 200, 52, K.GreyColor, 6, popup.NeverClick, "");
        var later = K.KeyButton("BtnLater", panel.transform, 0f, -90f, 200, 52, K.GreyColor, 6, popup.LaterClick, "");
        var rate = K.KeyButton("BtnRate", panel.transform, 220f, -90f, 200, 52, K.GreenColor, 6, popup.RateClick, "");
        // The buttons were made with empty captions; the view receives their labels so that it can
        // fill them in.
        view.LblNever = K.ButtonLabel(never);
        view.LblLater = K.ButtonLabel(later);
        view.LblRate = K.ButtonLabel(rate);
        view.Focus = rate.gameObject;
        // Same order as on screen, from x = -220 through 0 to 220, so that moving left or right
        // matches what the player sees.
        UIButtonKeysE.Row(never.gameObject, later.gameObject, rate.gameObject);
        // Must stay after all the assignments above, since activation lets the components start.
        go.SetActive(true);
        return popup;
    }
}
