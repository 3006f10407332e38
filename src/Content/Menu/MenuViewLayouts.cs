/*
 * Lays out the menu's views in code, from home and hangar to the settings, career and first-start
 * screens. A builder gets an inactive object from ViewParts.View, adds the view manager, creates
 * widgets through MenuKit, stores those the manager needs in its fields and binds buttons to its
 * methods. Keyboard and gamepad links are set near the end, once the buttons exist. MenuScene
 * collects the returned objects for its ViewMaster. Home and hangar work on the same stage and
 * carousel, so a change either makes there is seen by both.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content;

/// <summary>Small layout helpers the menu views share.</summary>
static class ViewParts
{
    /// <summary>
    /// The object is made inactive before anything is added and is returned that way, so a builder
    /// can fill the manager's fields before it wakes. Panels with a higher depth draw over lower
    /// ones: the views here use 20, 25, 30 and 50.
    /// </summary>
    public static GameObject View(string name, Transform views, int depth = 20)
    {
        var go = K.Child(name, views);
        go.SetActive(false);
        go.AddComponent<UIPanel>().depth = depth;
        return go;
    }

    /// <summary>A group held to a screen edge (see <see cref="EdgeAnchor"/>).</summary>
    public static Transform Group(string name, Transform parent, float sideX, float offsetX, float sideY, float offsetY)
    {
        var go = K.Child(name, parent);
        EdgeAnchor.Hold(go, sideX, offsetX, sideY, offsetY);
        return go.transform;
    }

    /// <summary>
    /// The button sits at the origin of its parent, so the caller positions it through the group it
    /// passes in.
    /// </summary>
    public static UIButton Arrow(string name, Transform parent, string text, Action onClick, int depth = 6)
    {
        var b = K.KeyButton(name, parent, 0f, 0f, 60, 60, K.GreyColor, depth, onClick, text);
        K.ButtonLabel(b).fontSize = 30;
        return b;
    }

    /// <summary>
    /// Puts the writer on the label's own object and returns it, so a manager sets the text through
    /// the writer and not on the label.
    /// </summary>
    public static UILabelWriter Writer(UILabel label)
    {
        var w = label.gameObject.AddComponent<UILabelWriter>();
        w.label = label;
        return w;
    }

    /// <summary>
    /// Fetches a translated string. The longer overload of K.Text creates a label, so this short
    /// name keeps the two apart in the layouts.
    /// </summary>
    public static string T(string key, string english) => K.Text(key, english);
}

/// <summary>"UIHome": pilot and career left, the aircraft centre with its name, the list of all sixteen right, the modes below.</summary>
static class HomeView
{
    /// <summary>
    /// Needs a finished stage. Besides building the view, it gives the carousel its list, so the
    /// link between the two runs both ways.
    /// </summary>
    public static GameObject Build(Transform views, Transform root, MenuScene.Parts stage)
    {
        var go = ViewParts.View("UIHome", views);
        var view = go.AddComponent<ViewManagerHome>();
        view.MainMap = stage.Stage;
        view.slideAircraft = stage.Carousel;
        view.Sun = stage.Sun;
        var (_, exit, _) = K.Header(go.transform, root, "BRAZENWINGS", view.BackClick);
        // The header's back button serves as Exit on this view; its caption changes, while the
        // handler stays view.BackClick.
        K.ButtonLabel(exit).text = ViewParts.T("EXIT", "Exit").ToUpperInvariant();

        // Pilot and career.
        var left = ViewParts.Group("Pilot", go.transform, -1f, 30f, 1f, -96f);
        // Centred at (160, -175) with a size of 320 by 350, the card has its top left corner on
        // the group's origin, so the labels below count from that corner.
        K.Card("Card", left, 160f, -175f, 320, 350, 1);
        K.Text("LblPilot", left, 20f, -28f, 280, 20, 4, ViewParts.T("PILOT", "Pilot").ToUpperInvariant(), color: K.DimTextColor);
        view.PilotName = K.Text("PilotName", left, 20f, -60f, 280, 30, 4, "", bold: true);
        K.Sprite("Rule", left, 160f, -90f, 280, 2, K.CardEdgeColor, 3, "white");
        K.Title("LblCareer", left, 20f, -118f, 280, 24, 4, ViewParts.T("CAREER", "Career").ToUpperInvariant());
        // The captions form one label of five lines, the fourth blank as a spacer.
        var captions = string.Join("\n", ViewParts.T("TRAINING", "Training"), ViewParts.T("DOGFIGHT", "Dogfight"),
            ViewParts.T("VEDERUZOVAZIDI", "World campaign"), "", ViewParts.T("ACHIEVEMENTS", "Achievements"));
        K.Text("Captions", left, 20f, -145f, 200, 22, 4, captions, UIWidget.Pivot.TopLeft);
        // Shares top and font size with the captions, so the two columns line up row by row. The
        // text put in here has to keep the same line order, blank line included.
        view.Career = K.Text("Career", left, 300f, -145f, 140, 22, 4, "", UIWidget.Pivot.TopRight, bold: true);

        // Toasts under the career: each aircraft's next weapon set, a click opens the hangar on it.
        var toasts = ViewParts.Group("Notifications", go.transform, -1f, 200f, -1f, 110f);
        // Held inactive until the factory for the notifications is assigned, so that the manager
        // does not start without it.
        toasts.gameObject.SetActive(false);
        var mng = toasts.gameObject.AddComponent<MngNotifications>();
        mng.mNotificationPrefab = Toast;
        toasts.gameObject.SetActive(true);

        // The aircraft's name over the stage.
        var top = ViewParts.Group("Aircraft", go.transform, 0f, 0f, 1f, -112f);
        // Between the pilot card and the list, however wide the screen: a long name shrinks, the line below wraps.
        var name = K.Text("AircraftName", top, 0f, 0f, 700, 36, 4, "", UIWidget.Pivot.Center, bold: true);
        name.overflowMethod = UILabel.Overflow.ShrinkContent;
        // The pilot card ends 350 units from the left edge, 30 plus 320. A centred label has to
        // leave that much on both sides, hence 700.
        name.gameObject.AddComponent<FitWidth>().margin = 700f;
        view.AircraftName = ViewParts.Writer(name);
        var perf = K.Text("AircraftPerformance", top, 0f, -40f, 700, 22, 4, "", UIWidget.Pivot.Center, color: K.DimTextColor);
        perf.gameObject.AddComponent<FitWidth>().margin = 700f;
        view.AircraftPerformance = ViewParts.Writer(perf);

        // Every aircraft, from the chosen one on.
        var right = ViewParts.Group("List", go.transform, 1f, -170f, 1f, -96f);
        K.Title("LblList", right, -145f, -22f, 290, 22, 4, ViewParts.T("AIRCRAFT", "Aircraft").ToUpperInvariant());
        var listGo = K.Child("Rows", right, 0f, -56f);
        // Inactive until the carousel, the row position and the row factory are set, since the
        // list depends on them once it wakes.
        listGo.SetActive(false);
        var list = listGo.AddComponent<AircraftListManager>();
        list.slideAircraft = stage.Carousel;
        list.PosY = 32f;
        list.RowTemplate = parent => Row(parent);
        listGo.SetActive(true);
        // The carousel gets the list object in return, completing the pair begun with
        // list.slideAircraft.
        stage.Carousel.MainList = listGo;

        // Paging the stage.
        var prev = ViewParts.Group("PrevArrow", go.transform, -1f, 390f, 0f, -60f);
        // Bound to the carousel directly, without passing through the view manager. The button
        // spans 360 to 420 from the left edge, so it stands 10 units clear of the pilot card.
        ViewParts.Arrow("BtnPrev", prev, "<", stage.Carousel.PrevAirplane);
        var next = ViewParts.Group("NextArrow", go.transform, 1f, -360f, 0f, -60f);
        ViewParts.Arrow("BtnNext", next, ">", stage.Carousel.NextAirplane);

        // The modes.
        var modes = ViewParts.Group("Modes", go.transform, 0f, 0f, -1f, 48f);
        var rowGo = K.Child("Row", modes);
        var modesRow = rowGo.AddComponent<ButtonRow>();
        // Buttons are 188 wide, so a spacing of 200 leaves 12 between them. All eight need 7 * 200
        // + 188 = 1588 units before any fitting.
        modesRow.spacing = 200f;
        // Every mode shown fits a 4:3 window: the row draws its buttons closer and narrower.
        modesRow.fitMargin = 40f;
        var r = rowGo.transform;
        // Creates the buttons at the origin, because ButtonRow places them; the order of creation
        // below gives the order in the row.
        UIButton Mode(string n, string key, string english, Action a, Color c) => K.KeyButton(n, r, 0f, 0f, 188, 58, c, 6, a, ViewParts.T(key, english).ToUpperInvariant());
        var hangar = Mode("BtnHangar", "HANGAR", "Hangar", view.AirplaneClick, K.AccentColor);
        var missions = Mode("BtnMissions", "MISSIONS", "Missions", view.MissionsClick, K.AccentColor);
        var live = Mode("BtnLive", "VEDERUZOVAZIDI", "World campaign", view.LiveClick, K.AccentColor);
        var dogfight = Mode("BtnDogFight", "DOGFIGHT", "Dogfight", view.DogFightClick, K.GreenColor);
        var designer = Mode("BtnDesigner", "DESIGNER", "Designer", view.DesignerClick, K.AccentColor);
        var career = Mode("BtnCareer", "CAREER", "Career", view.CareerClick, K.GreyColor);
        var settings = Mode("BtnSettings", "SETTINGS", "Settings", view.Settings, K.GreyColor);
        var moreGames = Mode("BtnMoreGames", "MOREGAMES", "More games", view.MoreGamesClick, K.GreyColor);
        view.BtnMoreGames = moreGames.gameObject;
        view.BtnMissions = missions.gameObject;
        view.BtnLive = live.gameObject;
        view.BtnDesigner = designer.gameObject;
        // Left and Right page the aircraft, so the modes are stepped with Tab, Up and Down.
        UIButtonKeysE.Column(exit.gameObject, hangar.gameObject, missions.gameObject, live.gameObject, dogfight.gameObject,
            designer.gameObject, career.gameObject, settings.gameObject, moreGames.gameObject);
        UIButtonKeysE.RouteLeftovers(go, go);
        // The initial focus goes to Dogfight, the green button, and not to the leftmost one.
        view.FirstButton = dogfight.gameObject;
        return go;
    }

    /// <summary>
    /// Makes one notification with empty texts and a button that has no handler yet. It is passed
    /// as a factory to MngNotifications, so texts and click action have to come from its user.
    /// </summary>
    static Notification Toast(Transform parent)
    {
        var back = K.Sprite("Notification", parent, 0f, 0f, 360, 58, new Color(0.10f, 0.13f, 0.20f, 0.92f), 2);
        var n = back.gameObject.AddComponent<Notification>();
        // Six units wide and centred at -177, the strip covers -180 to -174 and so lies flush with
        // the left edge of the 360 wide background.
        K.Sprite("Edge", back.transform, -177f, 0f, 6, 58, K.TitleColor, 3, "white");
        n.mLblTitle = K.Text("Title", back.transform, -165f, 12f, 340, 18, 4, "", bold: true);
        n.mLblDescription = K.Text("Description", back.transform, -165f, -12f, 340, 18, 4, "", color: K.DimTextColor);
        // The button shares its object with the background, so hovering recolours the whole
        // notification.
        n.mBtn = back.gameObject.AddComponent<UIButton>();
        n.mBtn.hover = new Color(0.16f, 0.21f, 0.32f, 0.95f);
        n.mBtn.pressed = K.CardEdgeColor;
        UICollider.AddTo(back.gameObject);
        return n;
    }

    /// <summary>
    /// Builds one list entry and returns it inactive, so its user can fill it before showing it.
    /// </summary>
    static AircraftListItem Row(Transform parent)
    {
        var go = K.Child("Row", parent);
        go.SetActive(false);
        var item = go.AddComponent<AircraftListItem>();
        var plain = K.Sprite("Normale", go.transform, 0f, 0f, 290, 30, new Color(0.12f, 0.15f, 0.22f, 0.85f), 2);
        var chosen = K.Sprite("Selezionato", go.transform, 0f, 0f, 290, 30, K.AccentColor, 2);
        // Two backgrounds of equal size and depth lie on the same spot; the plain one shows first,
        // and a change of selection has to swap them.
        chosen.gameObject.SetActive(false);
        item.Normale = plain.gameObject;
        item.Selezionato = chosen.gameObject;
        // An invisible strip above both backgrounds and below the labels takes the mouse. Hovering
        // raises its alpha from 0 to 0.12, which lightens whichever background is showing.
        var hit = K.Sprite("Hit", go.transform, 0f, 0f, 290, 30, new Color(1f, 1f, 1f, 0f), 3, "white");
        var button = hit.gameObject.AddComponent<UIButton>();
        button.hover = new Color(1f, 1f, 1f, 0.12f);
        button.pressed = new Color(1f, 1f, 1f, 0.2f);
        EventDelegate.Add(button.onClick, item.Action);
        UICollider.AddTo(hit.gameObject);
        item.lblNumbers = [K.Text("Number", go.transform, -135f, 0f, 40, 18, 4, "", color: K.DimTextColor)];
        item.lblPlaneNames = [K.Text("Name", go.transform, -98f, 0f, 240, 18, 4, "", bold: true)];
        return item;
    }
}

/// <summary>"UIAirplane": the aircraft and its badges left, the three weapon-set cards below, start on the right.</summary>
static class HangarView
{
    /// <summary>
    /// Takes the same stage and carousel as the home view, plus the orbit, and hands the carousel
    /// its scroll bar. The aircraft chosen on one view is therefore the one standing on the other.
    /// </summary>
    public static GameObject Build(Transform views, Transform root, MenuScene.Parts stage)
    {
        var go = ViewParts.View("UIAirplane", views);
        var view = go.AddComponent<ViewManagerAirplane>();
        view.Orbit = stage.Orbit;
        view.MainMap = stage.Stage;
        view.slideAircraft = stage.Carousel;
        view.Sun = stage.Sun;
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("HANGAR", "Hangar").ToUpperInvariant(), view.BackClick);

        var left = ViewParts.Group("Aircraft", go.transform, -1f, 40f, 1f, -108f);
        view.AircraftName = ViewParts.Writer(K.Text("AircraftName", left, 0f, 0f, 620, 34, 4, "", bold: true));
        view.AircraftDetails = ViewParts.Writer(K.Text("AircraftDetails", left, 0f, -40f, 620, 22, 4, "", color: K.DimTextColor));
        // The badges are stored as game objects, so the manager can show or hide each as a whole
        // with its caption.
        view.Vertical = K.Badge("Vertical", left, 75f, -82f, "VTOL", new Color(0.55f, 0.35f, 0.8f, 1f), 4).gameObject;
        view.Stealth = K.Badge("Stealth", left, 235f, -82f, ViewParts.T("STEALTH", "Stealth").ToUpperInvariant(), new Color(0.25f, 0.25f, 0.3f, 1f), 4).gameObject;
        view.lblNextWeaponSet = K.Text("LblNextWeaponSet", left, 0f, -124f, 620, 22, 4, "", bold: true, color: K.TitleColor);
        view.EarnPoints = K.Text("EarnPoints", left, 0f, -160f, 620, 20, 4, ViewParts.T("earnpoints", "Fly missions and dogfights to earn new weapon sets"),
            color: K.DimTextColor).gameObject;
        view.GunMode = K.Badge("GunMode", left, 75f, -200f, ViewParts.T("GUN", "Guns only").ToUpperInvariant(), K.RedColor, 4).gameObject;
        // The click handler is empty on purpose of the hold: the work is done by the press
        // listener below, which also sees the release.
        var info = K.KeyButton("BtnInfo", left, 140f, -250f, 280, 44, K.GreyColor, 6, () => { }, ViewParts.T("MAXLOADOUT", "Hold: top loadout").ToUpperInvariant());
        K.ButtonLabel(info).fontSize = 18;
        var listener = UIEventListener.Get(info.gameObject);
        // A press calls InfoClick and letting go calls InfoRelease, so the loadout can be shown
        // for as long as the button is held.
        listener.onPress = (_, down) => { if (down) view.InfoClick(); else view.InfoRelease(); };
        view.infoButtons = [info.gameObject];

        var prev = ViewParts.Group("PrevArrow", go.transform, -1f, 70f, 0f, -70f);
        ViewParts.Arrow("BtnPrev", prev, "<", stage.Carousel.PrevAirplane);
        var next = ViewParts.Group("NextArrow", go.transform, 1f, -70f, 0f, -70f);
        ViewParts.Arrow("BtnNext", next, ">", stage.Carousel.NextAirplane);

        var startGroup = ViewParts.Group("Start", go.transform, 1f, -150f, 0f, 60f);
        var start = K.KeyButton("BtnStart", startGroup, 0f, 0f, 240, 66, K.GreenColor, 6, view.StartClick, ViewParts.T("START", "Start").ToUpperInvariant());
        K.ButtonLabel(start).fontSize = 28;
        view.BtnStart = start;

        // The scenario's targets and range, under the header on the right.
        var targetsGroup = ViewParts.Group("Targets", go.transform, 1f, -150f, 1f, -140f);
        var targets = K.Sprite("PanelTargets", targetsGroup, 0f, 0f, 260, 110, K.CardColor, 1);
        // The box has a panel of its own at depth 22, two above the view's 20, so it draws over
        // the rest of the view.
        targets.gameObject.AddComponent<UIPanel>().depth = 22;
        var panelTargets = targets.gameObject.AddComponent<PanelTargets>();
        K.Text("LblAir", targets.transform, -115f, 30f, 170, 18, 4, ViewParts.T("AIRTARGETS", "Air targets"));
        K.Text("LblGround", targets.transform, -115f, 2f, 170, 18, 4, ViewParts.T("GROUNDTARGETS", "Ground targets"));
        // Counts are right-aligned at 115 and captions start at -115, so a longer number grows
        // towards its caption. The third line is a single label across the full width.
        panelTargets.Target1Qta = K.Text("Target1Qta", targets.transform, 115f, 30f, 60, 18, 4, "", UIWidget.Pivot.Right, bold: true, color: K.TitleColor);
        panelTargets.Target2Qta = K.Text("Target2Qta", targets.transform, 115f, 2f, 60, 18, 4, "", UIWidget.Pivot.Right, bold: true, color: K.TitleColor);
        panelTargets.Target3Desc = K.Text("Target3Desc", targets.transform, -115f, -32f, 230, 18, 4, "", bold: true);
        view.PanelTargets = panelTargets;

        // Where the row stands among all the aircraft, above the cards.
        var barGroup = ViewParts.Group("ScrollBar", go.transform, 0f, 0f, -1f, 240f);
        var barBack = K.Sprite("Bar", barGroup, 0f, 0f, 640, 8, new Color(1f, 1f, 1f, 0.18f), 2);
        var thumb = K.Sprite("Thumb", barGroup, 0f, 0f, 40, 8, K.TitleColor, 3);
        var bar = barGroup.gameObject.AddComponent<UIProgressBar>();
        bar.backgroundWidget = barBack;
        bar.thumb = thumb.transform;
        // The bar belongs to this view but is given to the carousel, which holds the position it
        // displays.
        stage.Carousel.ScrollBar = bar;

        var cards = ViewParts.Group("Cards", go.transform, 0f, 0f, -1f, 122f);
        // The index passed to CardClick, 0 to 2, has to follow the order air, ground, mixed.
        // Centres are 340 apart and cards 324 wide, leaving 16 between them.
        view.PanelWeaponSet1 = Card(cards, "PanelWeaponSet1", -340f, ViewParts.T("AIRSET", "Air"), () => view.CardClick(0));
        view.PanelWeaponSet2 = Card(cards, "PanelWeaponSet2", 0f, ViewParts.T("GROUNDSET", "Ground"), () => view.CardClick(1));
        view.PanelWeaponSet3 = Card(cards, "PanelWeaponSet3", 340f, ViewParts.T("MIXSET", "Mixed"), () => view.CardClick(2));

        // A transparent button over the whole screen, above the other widgets of the view. While
        // active it catches clicks anywhere and sends them to FullscreenButtonClicked; it starts
        // hidden so that the normal buttons work.
        var skip = K.Blocker(go.transform, root, 30, 0f);
        skip.name = "FullscreenBtnForSkip";
        EventDelegate.Add(skip.gameObject.AddComponent<UIButton>().onClick, view.FullscreenButtonClicked);
        skip.gameObject.SetActive(false);
        view.FullscreenBtnForSkip = skip.gameObject;
        var sound = go.AddComponent<AudioSource>();
        sound.clip = MenuSounds.Chime;
        // The sound must wait for the manager to play it, and not sound whenever the view opens.
        sound.playOnAwake = false;
        view.unlockSound = sound;

        UIButtonKeysE.Column(back.gameObject, start.gameObject, info.gameObject, view.PanelWeaponSet1.gameObject,
            view.PanelWeaponSet2.gameObject, view.PanelWeaponSet3.gameObject);
        UIButtonKeysE.RouteLeftovers(go, go);
        return go;
    }

    /// <summary>One card: a title, the air, ground and tank lines; a click or Return chooses it.</summary>
    internal static PanelWeaponSet Card(Transform parent, string name, float x, string title, Action onChoose)
    {
        // The card is layered by size: the fill of 318 by 178 leaves a 3 unit border of this
        // frame, and the selection sprite of 332 by 192 behind it shows as a 4 unit rim.
        var frame = K.Sprite(name, parent, x, 0f, 324, 184, K.CardEdgeColor, 1);
        var card = frame.gameObject.AddComponent<PanelWeaponSet>();
        var highlight = K.Child("Highlight", frame.transform);
        var selected = K.Sprite("Selected", highlight.transform, 0f, 0f, 332, 192, K.TitleColor, 0);
        K.Sprite("Fill", frame.transform, 0f, 0f, 318, 178, K.CardColor, 2);
        card.HighlightSprite = highlight;
        var toggle = frame.gameObject.AddComponent<UIToggle>();
        // Toggles with the same group number exclude each other, so turning one card on turns the
        // others off. The active sprite is the rim built above.
        toggle.group = 15;
        toggle.activeSprite = selected;
        card.Toggle = toggle;
        var button = frame.gameObject.AddComponent<UIButton>();
        button.hover = Color.Lerp(K.CardEdgeColor, Color.white, 0.3f);
        button.pressed = K.CardEdgeColor;
        EventDelegate.Add(button.onClick, onChoose);
        UICollider.AddTo(frame.gameObject);
        UIButtonKeysE.Ensure(frame.gameObject);
        K.Title("Title", frame.transform, -145f, 68f, 290, 22, 4, title.ToUpperInvariant());
        var t = frame.transform;
        (UILabel, UILabel, UILabel) Line(int n, float y)
        {
            // Builds one weapon line at height y, stores the line and its tweeners in the card's
            // fields for n, and returns the three labels. The tuple order is description, range,
            // count, which the assignments below rely on.
            var line = K.Child("Line" + n, t, 0f, y);
            var desc = K.Text("Desc", line.transform, -145f, 0f, 200, 20, 4, "", bold: true);
            var qta = K.Text("Qta", line.transform, 145f, 0f, 80, 20, 4, "", UIWidget.Pivot.Right, bold: true, color: K.TitleColor);
            var range = K.Text("Range", line.transform, -145f, -20f, 240, 18, 4, "", color: K.DimTextColor);
            var pulse = desc.gameObject.AddComponent<TweenAlpha>();
            pulse.from = 1f;
            pulse.to = 0.35f;
            // Half a second down to 0.35 and, by the ping-pong style, half a second back make a
            // pulse of one second. It is disabled here, so the description stays solid until
            // something enables it.
            pulse.duration = 0.5f;
            pulse.style = UITweener.Style.PingPong;
            pulse.enabled = false;
            var tweeners = new UITweener[] { pulse };
            // Picks the fields by line number; any n other than 1 or 2 lands on the third line.
            if (n == 1) { card.Line1 = line; card.Line1Tweeners = tweeners; }
            else if (n == 2) { card.Line2 = line; card.Line2Tweeners = tweeners; }
            else { card.Line3 = line; card.Line3Tweeners = tweeners; }
            return (desc, range, qta);
        }
        (card.Row1Desc, card.Row1Range, card.Row1Qta) = Line(1, 38f);
        (card.Row2Desc, card.Row2Range, card.Row2Qta) = Line(2, -4f);
        (card.Row3Desc, card.Row3Range, card.Row3Qta) = Line(3, -46f);
        return card;
    }
}

/// <summary>"UIDogFight": six arena cards, survival above and gun mode below, each with its Fly button.</summary>
static class DogFightView
{
    public static GameObject Build(Transform views, Transform root)
    {
        var go = ViewParts.View("UIDogFight", views);
        var view = go.AddComponent<ViewManagerDogFight>();
        K.Blocker(go.transform, root, 0, 0.55f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("DOGFIGHT", "Dogfight").ToUpperInvariant(), view.BackClick);
        var grid = K.Child("Arenas", go.transform, 0f, -20f);
        var buttons = new UIButton[6];
        // The index in this array is the card's index in the loop: the first three are survival,
        // the last three gun mode, each trio by rising difficulty index.
        Action[] clicks = [view.Dogfight1Click, view.Dogfight2Click, view.Dogfight3Click, view.Dogfight4Click, view.Dogfight5Click, view.Dogfight6Click];
        for (int i = 0; i < 6; i++)
        {
            bool gun = i >= 3;
            int d = i % 3;
            // For i = 4, gun is true and d is 1, so the card goes to x = 0, y = -140, the middle
            // of the lower row. For i = 0 it goes to (-330, 140), upper left.
            float x = (d - 1) * 330f, y = gun ? -140f : 140f;
            var card = K.Card("Arena" + (i + 1), grid.transform, x, y, 310, 256, 1);
            var box = card.gameObject.AddComponent<DogFightBox>();
            // The column number is cast straight to the enum, so the layout depends on the numeric
            // values 0, 1 and 2 of DifficultyStep.
            box.difficulty = (DifficultyStep)d;
            box.mIsGunMode = gun;
            box.mLblTitle = K.Text("Title", card.transform, -140f, 100f, 280, 22, 4, "", UIWidget.Pivot.TopLeft, bold: true, color: K.TitleColor);
            box.mLblDifficulty = K.Text("Difficulty", card.transform, 140f, 100f, 130, 20, 4, "", UIWidget.Pivot.TopRight, bold: true);
            box.mLblDescription = K.Text("Description", card.transform, -140f, 42f, 280, 18, 4, "", UIWidget.Pivot.TopLeft);
            buttons[i] = K.KeyButton("BtnFly", card.transform, 0f, -96f, 200, 46, gun ? K.RedColor : K.GreenColor, 6, clicks[i], ViewParts.T("FLY", "Fly").ToUpperInvariant());
        }
        UIButtonKeysE.Row(buttons[0].gameObject, buttons[1].gameObject, buttons[2].gameObject);
        UIButtonKeysE.Row(buttons[3].gameObject, buttons[4].gameObject, buttons[5].gameObject);
        // Links each upper button with the one below it, for example 1 with 4, and places Back at
        // the head of all three columns.
        for (int c = 0; c < 3; c++) UIButtonKeysE.Column(back.gameObject, buttons[c].gameObject, buttons[c + 3].gameObject);
        // Back is shared by the three columns but can have one target below it; setting it after
        // the loop makes that the first arena.
        UIButtonKeysE.Ensure(back.gameObject).selectOnDown = buttons[0].gameObject;
        view.FirstButton = buttons[0].gameObject;
        return go;
    }
}

/// <summary>"UISettings": a tab row over five panels.</summary>
static class SettingsView
{
    /// <summary>
    /// Tabs, captions, handlers, panels and first controls are parallel arrays in the order System,
    /// Profile, Controls, Audio, Info, with MenuViewSettings.PanelNames expected to match. Adding
    /// or moving a tab means changing all of them, and the fixed counts of five.
    /// </summary>
    public static GameObject Build(Transform views, Transform root)
    {
        var go = ViewParts.View("UISettings", views);
        var view = go.AddComponent<MenuViewSettings>();
        K.Blocker(go.transform, root, 0, 0.6f).name = "Dim";
        var (_, back, title) = K.Header(go.transform, root, ViewParts.T("SETTINGS", "Settings").ToUpperInvariant(), view.BackClick);
        // The manager's Title field receives this small line under the heading, not the heading
        // itself, which is the third value returned by the header.
        view.Title = K.Text("Version", title.transform, 0f, -48f, 500, 18, 4, "", color: K.DimTextColor);

        var tabsGo = K.Child("Tabs", go.transform, 0f, 230f);
        tabsGo.AddComponent<ButtonRow>().spacing = 180f;
        Action[] switches = [view.System, view.Profile, view.Controls, view.Audio, view.Info];
        string[] captions = [ViewParts.T("SYSTEM", "System"), ViewParts.T("PROFILE", "Profile"), ViewParts.T("CONTROLS", "Controls"), ViewParts.T("AUDIO", "Audio"), ViewParts.T("INFO", "Info")];
        var tabs = new UIButton[5];
        for (int i = 0; i < 5; i++)
            tabs[i] = K.KeyButton("Tab" + MenuViewSettings.PanelNames[i], tabsGo.transform, 0f, 0f, 170, 48, K.GreyColor, 6, switches[i], captions[i].ToUpperInvariant());
        var focus = tabsGo.AddComponent<SettingsButtonFocus>();
        focus.aButtons = tabs;
        view.TabFocus = focus;
        UIButtonKeysE.Row([.. tabs.Select(t => t.gameObject)]);

        var panels = new GameObject[5];
        var firsts = new GameObject?[5];
        for (int i = 0; i < 5; i++)
        {
            // The five panels share one position and size and are all created active, so the
            // manager has to leave just one showing.
            var p = K.Child(MenuViewSettings.PanelNames[i], go.transform, 0f, -60f);
            K.Card("Card", p.transform, 0f, 0f, 820, 440, 1);
            panels[i] = p;
        }

        // System: quality, language, reset.
        var sys = panels[0].transform;
        var (quality, qLabel) = K.SliderRow("Quality", sys, 0f, 150f, ViewParts.T("QUALITY", "Graphics quality"), 3, 4, view.QualityChanged);
        view.SldQuality = quality;
        view.LblQuality = qLabel;
        // Takes the slider's parent, so the caption and value go along when the row is shown or
        // hidden.
        view.Quality = quality.transform.parent!.gameObject;
        K.Text("LblLanguageCaption", sys, -330f, 70f, 300, 22, 4, ViewParts.T("LANGUAGE", "Language"));
        // The caption is empty because the manager writes the language name through LblLanguage.
        var lang = K.KeyButton("BtnLanguage", sys, 120f, 70f, 240, 48, K.AccentColor, 6, view.LanguageClick, "");
        view.LblLanguage = K.ButtonLabel(lang);
        K.Text("LblLanguageNote", sys, -330f, 30f, 660, 18, 4, ViewParts.T("languagenextstart", "A new language applies from the next start."), color: K.DimTextColor);
        // The reset hangs on the slider's change callback and not on a click. The value label is
        // of no use here and is discarded.
        var (reset, _) = K.SliderRow("Reset", sys, 0f, -60f, ViewParts.T("RESETSLIDE", "Slide to reset all"), 2, 4, view.Reset);
        view.SldReset = reset;
        UIButtonKeysE.Column(quality.gameObject, lang.gameObject, reset.gameObject);
        firsts[0] = quality.gameObject;

        // Profile: pilot name, backend id, the local games screens.
        var prof = panels[1].transform;
        K.Text("LblPilot", prof, -330f, 150f, 300, 22, 4, ViewParts.T("PILOT", "Pilot"));
        view.InpPilot = Input(prof, 120f, 150f, 360);
        view.BackendIdLabel = K.Text("BackendId", prof, -330f, 90f, 660, 18, 4, "", color: K.DimTextColor);
        var ach = K.KeyButton("BtnAchievements", prof, -140f, -20f, 260, 52, K.AccentColor, 6, view.Achievements, ViewParts.T("ACHIEVEMENTS", "Achievements").ToUpperInvariant());
        var lead = K.KeyButton("BtnLeaderboards", prof, 140f, -20f, 260, 52, K.AccentColor, 6, view.Leaderboards, ViewParts.T("LEADERBOARDS", "Leaderboard").ToUpperInvariant());
        UIButtonKeysE.Column(view.InpPilot.gameObject, ach.gameObject);
        // The column above reaches Achievements alone; this row makes Leaderboard reachable
        // sideways from it.
        UIButtonKeysE.Row(ach.gameObject, lead.gameObject);
        firsts[1] = view.InpPilot.gameObject;

        // Controls: sensitivity, throttle device, the remapping screen.
        var ctl = panels[2].transform;
        var (sens, sensLabel) = K.SliderRow("Sensitivity", ctl, 0f, 150f, ViewParts.T("SENSITIVITY", "Sensitivity"), 0, 4, view.RefreshValues);
        view.SldSensitivity = sens;
        view.LblSensitivity = sensLabel;
        var (thr, _) = K.SliderRow("Throttle", ctl, 0f, 80f, ViewParts.T("THROTTLEDEVICE", "Throttle device attached"), 2, 4, view.Throttle);
        view.SldThrottle = thr;
        var remap = K.KeyButton("BtnRemap", ctl, 0f, -20f, 320, 56, K.AccentColor, 6, view.OpenControlMapper, ViewParts.T("REMAP", "Keys and gamepad").ToUpperInvariant());
        // Despite the field's name, it holds the button that opens the key and gamepad mapping.
        view.MobileControlsPanel = remap.gameObject;
        UIButtonKeysE.Column(sens.gameObject, thr.gameObject, remap.gameObject);
        firsts[2] = sens.gameObject;

        // Audio.
        var aud = panels[3].transform;
        // This row and the next two have empty change handlers, so moving them triggers nothing by
        // itself; the manager has to read their values from the fields set below. The volume
        // slider does have a handler.
        var (snd, _) = K.SliderRow("Sound", aud, 0f, 150f, ViewParts.T("SOUND", "Sound"), 2, 4, () => { });
        var (radio, _) = K.SliderRow("Radio", aud, 0f, 90f, ViewParts.T("RADIO", "Radio voices"), 2, 4, () => { });
        var (mus, _) = K.SliderRow("Music", aud, 0f, 30f, ViewParts.T("MUSIC", "Music"), 2, 4, () => { });
        var (vol, volLabel) = K.SliderRow("MusicVolume", aud, 0f, -30f, ViewParts.T("MUSICVOLUME", "Music volume"), 0, 4, view.MusicVolume);
        // SldMaster is the Sound row, not a volume for the whole mix.
        view.SldMaster = snd;
        view.SldRadio = radio;
        view.SldMusic = mus;
        view.SldMusicVolume = vol;
        view.LblMusicVolume = volLabel;
        UIButtonKeysE.Column(snd.gameObject, radio.gameObject, mus.gameObject, vol.gameObject);
        firsts[3] = snd.gameObject;

        // Info.
        var inf = panels[4].transform;
        K.Title("Product", inf, 0f, 140f, 700, 34, 4, "BRAZENWINGS", UIWidget.Pivot.Center);
        K.Text("About", inf, 0f, 80f, 700, 22, 4, ViewParts.T("startsubtitle", "Combat flight simulator"), UIWidget.Pivot.Center, color: K.DimTextColor);
        K.Text("Credits", inf, 0f, 0f, 700, 18, 4, ViewParts.T("infocredits", "Sounds and models made by the game itself. Font: DejaVu Sans."), UIWidget.Pivot.Center);
        var rate = K.KeyButton("BtnRate", inf, 0f, -110f, 260, 52, K.GreenColor, 6, view.Rate, ViewParts.T("RATE", "Rate").ToUpperInvariant());
        view.RateLink = rate.gameObject;
        firsts[4] = rate.gameObject;

        for (int i = 0; i < 5; i++)
        {
            // Moving up from a panel's first control leads to that panel's own tab, and from a tab
            // to Back. The pattern skips a panel without a first control, which the array's type
            // allows.
            if (firsts[i] is { } f) UIButtonKeysE.Ensure(f).selectOnUp = tabs[i].gameObject;
            UIButtonKeysE.Ensure(tabs[i].gameObject).selectOnUp = back.gameObject;
        }
        // Back leads down to the Profile tab, index 1, which is also the view's first focus, so
        // keep the two in step.
        UIButtonKeysE.Ensure(back.gameObject).selectOnDown = tabs[1].gameObject;
        view.PanelFirst = firsts;
        view.Panels = panels;
        view.FirstButton = tabs[1].gameObject;
        return go;
    }

    /// <summary>
    /// Also used by the career view, so a change here shows in both, and the object is named
    /// InpPilot in either place.
    /// </summary>
    internal static UIInput Input(Transform parent, float x, float y, int width)
    {
        var back = K.Sprite("InpPilot", parent, x, y, width, 48, new Color(0.05f, 0.07f, 0.11f, 1f), 4);
        var input = back.gameObject.AddComponent<UIInput>();
        // Leaves 12 units at both ends: for a width of 360 the text starts at -168 and has 336
        // units.
        input.label = K.Text("Label", back.transform, -width / 2f + 12f, 0f, width - 24, 22, 5, "");
        input.characterLimit = 24;
        UICollider.AddTo(back.gameObject);
        UIButtonKeysE.Ensure(back.gameObject);
        return input;
    }
}

/// <summary>"UICareer" and the local games screens.</summary>
static class CareerView
{
    /// <summary>
    /// Returns three views: the career screen, then the local leaderboard and achievements screens.
    /// The caller has to spread the array into its list.
    /// </summary>
    public static GameObject[] Build(Transform views, Transform root)
    {
        var go = ViewParts.View("UICareer", views);
        var view = go.AddComponent<ViewManagerCareer>();
        K.Blocker(go.transform, root, 0, 0.6f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("CAREER", "Career").ToUpperInvariant(), view.BackClick);
        var card = K.Card("Card", go.transform, 0f, -30f, 760, 480, 1).transform;
        K.Text("LblPilot", card, -340f, 190f, 200, 22, 4, ViewParts.T("PILOT", "Pilot"));
        view.InputPilot = SettingsView.Input(card, 100f, 190f, 400);
        var captions = string.Join("\n", ViewParts.T("TRAINING", "Training"), ViewParts.T("DOGFIGHT", "Dogfight"),
            ViewParts.T("VEDERUZOVAZIDI", "World campaign"), "", ViewParts.T("ACHIEVEMENTS", "Achievements"));
        K.Text("Captions", card, -340f, 130f, 360, 26, 4, captions, UIWidget.Pivot.TopLeft);
        // Top and font size match the captions on the left, so the text has to hold the same five
        // lines in the same order, with the fourth blank.
        view.Career = K.Text("Career", card, 300f, 130f, 260, 26, 4, "", UIWidget.Pivot.TopRight, bold: true, color: K.TitleColor);
        var lead = K.KeyButton("BtnLeaderboard", card, -250f, -180f, 230, 54, K.AccentColor, 6, view.Leaderboard, ViewParts.T("LEADERBOARDS", "Leaderboard").ToUpperInvariant());
        var ach = K.KeyButton("BtnAchievements", card, 0f, -180f, 230, 54, K.AccentColor, 6, view.Achievements, ViewParts.T("ACHIEVEMENTS", "Achievements").ToUpperInvariant());
        var info = K.KeyButton("BtnInfo", card, 250f, -180f, 230, 54, K.GreyColor, 6, view.InfoClick, ViewParts.T("INFO", "Info").ToUpperInvariant());
        UIButtonKeysE.Row(lead.gameObject, ach.gameObject, info.gameObject);
        UIButtonKeysE.Column(back.gameObject, view.InputPilot.gameObject, lead.gameObject);
        // The column above links just the leftmost button with the pilot field, so the other two
        // get their upward step by hand.
        UIButtonKeysE.Ensure(ach.gameObject).selectOnUp = view.InputPilot.gameObject;
        UIButtonKeysE.Ensure(info.gameObject).selectOnUp = view.InputPilot.gameObject;
        view.FirstButton = lead.gameObject;
        return [go, Screen(views, root, "UILeaderboardLocal", ViewParts.T("LEADERBOARDS", "Leaderboard"), false),
            Screen(views, root, "UIAchievementsLocal", ViewParts.T("ACHIEVEMENTS", "Achievements"), true)];
    }

    /// <summary>
    /// One layout serves both lists; the achievements flag tells the manager which one to show.
    /// Depth 25 puts the screen over the career view at 20.
    /// </summary>
    static GameObject Screen(Transform views, Transform root, string name, string title, bool achievements)
    {
        var go = ViewParts.View(name, views, 25);
        var view = go.AddComponent<ViewManagerGamesScreen>();
        view.Achievements = achievements;
        K.Blocker(go.transform, root, 0, 0.7f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, title.ToUpperInvariant(), view.BackClick);
        var card = K.Card("Card", go.transform, 0f, -40f, 820, 560, 1).transform;
        view.LblList = K.Text("List", card, -380f, 260f, 760, 20, 4, "", UIWidget.Pivot.TopLeft);
        // The view is still inactive, so Target is set before the first OnEnable can read it. The
        // screen's list is plain text, which leaves Back as the control to focus.
        go.AddComponent<SelectOnOpen>().Target = back.gameObject;
        return go;
    }
}

/// <summary>Gives the keyboard focus to a button whenever its view opens.</summary>
public sealed class SelectOnOpen : MonoBehaviour
{
    public GameObject? Target;
    /// <summary>
    /// Runs at each activation of the object, not just the first, so reopening the view restores
    /// the focus. Without a target the current selection stays.
    /// </summary>
    void OnEnable() { if (Target is not null) UICamera.selectedObject = Target; }
}

/// <summary>"UIMessageFirst" and "UIMessagePrivacy": built as the first-start views, opened by nothing yet.</summary>
static class FirstStartViews
{
    public static GameObject BuildFirst(Transform views, Transform root, MenuScene.Parts stage)
    {
        var go = ViewParts.View("UIMessageFirst", views, 30);
        var view = go.AddComponent<ViewManagerMessageFirst>();
        var holder = new GameObject("FirstAirplaneHolder");
        // The holder is placed at the stage's origin and not inside the view, so the model gets
        // the stage's lights and camera. It is hidden with the stage, while closing this view
        // leaves it in place.
        holder.transform.SetParent(stage.Stage.transform, false);
        view.AirplaneHolder = holder.transform;
        view.Sun = stage.Sun;
        var card = ViewParts.Group("Card", go.transform, 0f, 0f, -1f, 140f);
        K.Card("Back", card, 0f, 0f, 640, 200, 1);
        view.AircraftName = K.Text("AircraftName", card, 0f, 60f, 600, 30, 4, "", UIWidget.Pivot.Center, bold: true);
        view.AircraftPerformance = K.Text("AircraftPerformance", card, 0f, 10f, 600, 22, 4, "", UIWidget.Pivot.Center);
        K.KeyButton("BtnConfirm", card, 0f, -60f, 240, 54, K.GreenColor, 6, view.ConfirmClick, ViewParts.T("START", "Start").ToUpperInvariant());
        return go;
    }

    /// <summary>
    /// At depth 50 this dialog lies over the loading view at 45. Its texts are empty here and come
    /// from the manager through the stored labels.
    /// </summary>
    public static GameObject BuildPrivacy(Transform views, Transform root)
    {
        var go = ViewParts.View("UIMessagePrivacy", views, 50);
        var view = go.AddComponent<ViewManagerMessagePrivacy>();
        K.Blocker(go.transform, root, 0, 0.7f);
        // The card has a collider of its own, so a click between the buttons lands on the card.
        UICollider.AddTo(K.Card("Back", go.transform, 0f, 0f, 760, 320, 1).gameObject);
        view.LblTitle = K.Title("Title", go.transform, 0f, 110f, 700, 28, 4, "", UIWidget.Pivot.Center);
        view.LblMessageText = K.Text("Text", go.transform, 0f, 40f, 700, 20, 4, "", UIWidget.Pivot.Center);
        var cancel = K.KeyButton("Cancel", go.transform, -130f, -100f, 220, 52, K.GreyColor, 6, view.CancelClick, "");
        view.CancelButton = cancel.gameObject;
        view.LblCancelText = K.ButtonLabel(cancel);
        var blue = K.KeyButton("ConfirmBlue", go.transform, 130f, -100f, 220, 52, K.AccentColor, 6, view.ConfirmClick, "");
        view.BtnConfirmBlue = blue.gameObject;
        view.LblConfirmTextBtnBlue = K.ButtonLabel(blue);
        // Sits exactly on the blue button and calls the same handler; the two differ in colour and
        // label. The manager has to show one and hide the other, and set the caption on the one it
        // shows.
        var green = K.KeyButton("ConfirmGreen", go.transform, 130f, -100f, 220, 52, K.GreenColor, 6, view.ConfirmClick, "");
        view.BtnConfirmGreen = green.gameObject;
        view.LblConfirmTextBtnGreen = K.ButtonLabel(green);
        return go;
    }
}
