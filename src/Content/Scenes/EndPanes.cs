/*
 * Builds the three closing panes of a flight in code and hands them to the GUI manager, which
 * receives each one as an inactive object. Pane makes what they share: a hidden root with its own
 * UI panel, a dimming blocker and a card. Each builder then adds its controller component, fills
 * that controller's fields with labels, groups and buttons, and passes the controller's own
 * methods as click handlers. The summary pane also carries the weapon-set unlock popup as a child.
 * Nothing is shown or filled in with flight results here; labels for results start empty.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content;

/// <summary>The panes that close a flight: destroyed-by, achievements and the end-of-mission summary with its unlock popup.</summary>
public static class EndPanes
{
    /// <summary>
    /// The new panes hang under parent, while root is only passed on to the full-screen blockers.
    /// Each builder creates new objects, so a second call would add another set and repoint the
    /// manager's fields at it.
    /// </summary>
    public static void Build(Transform parent, Transform root, GUIManager manager)
    {
        manager.Gameover = Gameover(parent, root);
        manager.DestroyedBy = DestroyedBy(parent, root);
        manager.Achievements = Achievements(parent, root);
    }

    /// <summary>
    /// Returns the three things a builder needs: the pane to put its controller and buttons on, the
    /// panel for the controller's SummaryPanel field, and the card transform, whose centre is the
    /// origin for the layout coordinates.
    /// </summary>
    static (GameObject pane, UIPanel panel, Transform card) Pane(Transform parent, Transform root, string name, int w, int h)
    {
        var go = K.Child(name, parent);
        // Switched off before any component is added, so the controller's enable step waits until
        // the pane is shown, by which time its fields are filled.
        go.SetActive(false);
        var panel = go.AddComponent<UIPanel>();
        // Above the start and pause overlays at 20 and the message banner at 25, and below the
        // unlock popup at 45.
        panel.depth = 40;
        K.Blocker(go.transform, root, 0, 0.55f).name = "Dim";
        var card = K.Card("Card", go.transform, 0f, 0f, w, h, 1).transform;
        return (go, panel, card);
    }

    /// <summary>
    /// Every field of the ZarEndMission component that this method sets must stay in step with the
    /// widgets built here, since the component reaches them through these references.
    /// </summary>
    static GameObject Gameover(Transform parent, Transform root)
    {
        var (go, panel, card) = Pane(parent, root, "Gameover", 920, 600);
        var z = go.AddComponent<ZarEndMission>();
        z.SummaryPanel = panel;
        z.LblMissionName = K.Title("LblMissionName", card, 0f, 262f, 860, 34, 4, "", UIWidget.Pivot.Center);
        z.LblSubTitle = K.Text("LblSubTitle", card, 0f, 226f, 860, 20, 4, "", UIWidget.Pivot.Center, color: K.DimTextColor);
        z.LblMissionResult = K.Text("LblMissionResult", card, 0f, 186f, 860, 28, 4, "", UIWidget.Pivot.Center, bold: true);
        K.Sprite("Rule", card, 0f, 160f, 860, 2, K.CardEdgeColor, 3, "white");
        z.LblPointsTitle = K.Text("LblPointsTitle", card, 420f, 138f, 300, 20, 4, "", UIWidget.Pivot.Right, bold: true, color: K.DimTextColor);
        // The three columns share one top edge at 120 and one font size, so their lines match up
        // row by row as long as each gets the same number of lines. With their pivots they cover
        // -420 to 0, 40 to 140 and 260 to 420, inside the card's half width of 460.
        z.Col1 = K.Child("Col1", card);
        z.Col1Label = K.Text("Label", z.Col1.transform, -420f, 120f, 420, 20, 4, "", UIWidget.Pivot.TopLeft);
        z.Col2 = K.Child("Col2", card);
        z.Col2Label = K.Text("Label", z.Col2.transform, 140f, 120f, 100, 20, 4, "", UIWidget.Pivot.TopRight);
        z.Col3 = K.Child("Col3", card);
        z.Col3Label = K.Text("Label", z.Col3.transform, 420f, 120f, 160, 20, 4, "", UIWidget.Pivot.TopRight, bold: true);

        z.Total = K.Child("Total", card, 0f, -44f);
        K.Sprite("Rule", z.Total.transform, 0f, 22f, 860, 2, K.CardEdgeColor, 3, "white");
        // The two-argument K.Text yields a string from a key and a default; the longer overload
        // creates the label. The caption is looked up once, while the pane is being built.
        K.Text("Caption", z.Total.transform, -420f, 0f, 400, 24, 4, K.Text("TOTAL", "Total").ToUpperInvariant(), bold: true);
        z.LblTotalMissionPoints = K.Text("LblTotalMissionPoints", z.Total.transform, 420f, 0f, 300, 30, 4, "", UIWidget.Pivot.Right, bold: true, color: K.TitleColor);
        z.Moltiplier = K.Text("Moltiplier", z.Total.transform, 40f, 0f, 300, 26, 5, "", UIWidget.Pivot.Center, bold: true, color: K.GreenColor);

        // This group and the training note below both sit at height -84, so they are alternatives:
        // showing both would print one over the other.
        z.Mode_Live_DogFight = K.Child("Mode_Live_DogFight", card, 0f, -84f);
        z.LblMode = K.Text("LblMode", z.Mode_Live_DogFight.transform, -420f, 0f, 400, 22, 4, "");
        z.LblModeTotalPoints = K.Text("LblModeTotalPoints", z.Mode_Live_DogFight.transform, 420f, 0f, 300, 22, 4, "", UIWidget.Pivot.Right, bold: true);
        z.Mode_Training_Build = K.Child("Mode_Training_Build", card, 0f, -84f);
        K.Text("Note", z.Mode_Training_Build.transform, -420f, 0f, 840, 20, 4, K.Text("trainingnopoints", "Training flights add no points to your totals."), color: K.DimTextColor);

        var aircraft = K.Child("Aircraft", card, 0f, -122f);
        z.LblAircraft = K.Text("LblAircraft", aircraft.transform, -420f, 0f, 400, 22, 4, "", bold: true);
        z.LblAircraftPoints = K.Text("LblAircraftPoints", aircraft.transform, 420f, 0f, 300, 22, 4, "", UIWidget.Pivot.Right, bold: true);
        z.NextWeaponSetAdvisor = K.Child("NextWeaponSetAdvisor", card, 0f, -156f);
        K.Text("Caption", z.NextWeaponSetAdvisor.transform, -420f, 0f, 500, 20, 4, K.Text("POINT_NEXT_WEAPONSET", "points to the next weapon set"), color: K.DimTextColor);
        z.LblNextWeaponSet = K.Text("LblNextWeaponSet", z.NextWeaponSetAdvisor.transform, 420f, 0f, 300, 20, 4, "", UIWidget.Pivot.Right, bold: true);
        z.SpriteUnlockSet = K.Badge("SpriteUnlockSet", card, 300f, -190f, K.Text("NEWWEAPONSET", "New weapon set"), K.GreenColor, 5, 260).gameObject;
        z.MessageTab = K.Child("MessageTab", card, 0f, -190f);
        z.LblMessageText = K.Text("LblMessageText", z.MessageTab.transform, -420f, 0f, 600, 20, 4, "");
        z.LblDebriefingMessageText = K.Text("LblDebriefingMessageText", z.MessageTab.transform, -420f, -24f, 600, 18, 4, "");
        // Children are placed relative to this group: the caption at -120 lands on card x -420,
        // the left margin of the other rows, and the discs run from -280 to -120.
        var stars = K.Child("Stars", card, -300f, -190f);
        z.Stars = stars.AddComponent<MngStars>();
        K.Text("Caption", stars.transform, -120f, 0f, 120, 18, 4, K.Text("RATE", "Rate"), color: K.DimTextColor);
        var starButtons = new UIButton[5];
        // Order matters: entry i becomes the handler of button i, so the first disc must call
        // Star1Click and the fifth Star5Click.
        Action[] votes = [z.Stars.Star1Click, z.Stars.Star2Click, z.Stars.Star3Click, z.Stars.Star4Click, z.Stars.Star5Click];
        for (int i = 0; i < 5; i++)
        {
            // The handler votes[i] is read now, not at the click, so each button keeps its own.
            // Centres are 40 apart for discs 34 wide, which leaves a gap of 6.
            starButtons[i] = K.Button("Star" + (i + 1), stars.transform, 20f + i * 40f, 0f, 34, 34, Color.white, 6, votes[i]);
            starButtons[i].GetComponent<UISprite>()!.spriteName = "disc";
        }
        z.Stars.m_aStars = starButtons;

        // The buttons sit on the pane itself: Restart after a loss and Next after a win share the right-hand slot.
        var pt = go.transform;
        var home = K.KeyButton("BtnMenu", pt, -120f, -258f, 200, 54, K.GreyColor, 6, z.HomeClick, K.Text("MENU", "Menu").ToUpperInvariant());
        var restart = K.KeyButton("BtnRestart", pt, 120f, -258f, 200, 54, K.AccentColor, 6, z.RestartClick, K.Text("RESTART", "Restart").ToUpperInvariant());
        var next = K.KeyButton("BtnNext", pt, 120f, -258f, 200, 54, K.GreenColor, 6, z.NextClick, K.Text("NEXT", "Next").ToUpperInvariant());
        z.BtnMenu = home.gameObject;
        z.BtnRestart = restart.gameObject;
        z.BtnNext = next.gameObject;
        UIButtonKeysE.Row(home.gameObject, restart.gameObject);
        // Next is not part of the row above, so its way back to Menu is set by hand; without it a
        // keyboard or gamepad player has no explicit link leftwards from Next.
        UIButtonKeysE.Ensure(next.gameObject).selectOnLeft = home.gameObject;
        // Right from Menu finds whichever of the two is shown, passing over the hidden one.
        UIButtonKeysE.Ensure(restart.gameObject).selectOnRight = next.gameObject;
        // Menu is the opening target because it has a slot of its own, whereas Restart and Next
        // take turns in theirs.
        go.AddComponent<SelectOnOpen>().Target = home.gameObject;

        z.weaponUnlockPopUp = UnlockPopup(go.transform, root);
        return go;
    }

    /// <summary>
    /// The popup is a child of the summary pane, so it can only be seen while that pane is active.
    /// As the pane is still inactive here, the popup stays dormant during building even though its
    /// own flag is on.
    /// </summary>
    static WeaponSetUnlockPopup UnlockPopup(Transform parent, Transform root)
    {
        var go = K.Child("WeaponSetUnlockPopup", parent);
        go.AddComponent<UIPanel>().depth = 45;
        var popup = go.AddComponent<WeaponSetUnlockPopup>();
        var dim = K.Blocker(go.transform, root, 0, 0.7f);
        popup.m_bgForSlowDevices = dim.gameObject;
        var card = K.Card("Card", go.transform, 0f, 0f, 1060, 380, 1).transform;
        popup.mLblStage = K.Title("mLblStage", card, 0f, 150f, 1000, 30, 4, "", UIWidget.Pivot.Center);
        popup.mLblAircraft = K.Text("mLblAircraft", card, 0f, 114f, 1000, 22, 4, "", UIWidget.Pivot.Center, bold: true);
        // The hangar's weapon-set cards are reused for display only, so their click handlers are
        // empty; the close button is what calls Hide.
        popup.mWeaponSet1 = HangarView.Card(card, "Set1", -340f, K.Text("AIRSET", "Air"), () => { });
        popup.mWeaponSet2 = HangarView.Card(card, "Set2", 0f, K.Text("GROUNDSET", "Ground"), () => { });
        popup.mWeaponSet3 = HangarView.Card(card, "Set3", 340f, K.Text("MIXSET", "Mixed"), () => { });
        // The card builder is given only a horizontal position, so the cards are lowered by 10
        // afterwards, relative to whatever height it chose.
        foreach (var c in new[] { popup.mWeaponSet1, popup.mWeaponSet2, popup.mWeaponSet3 }) c.transform.localPosition += new Vector3(0f, -10f, 0f);
        var close = K.KeyButton("BtnClose", card, 0f, -150f, 200, 50, K.AccentColor, 6, popup.Hide, K.Text("OK", "OK"));
        go.AddComponent<SelectOnOpen>().Target = close.gameObject;
        // Clears the popup's own flag, so opening the summary does not bring the popup up with it;
        // it needs a separate activation.
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// The smallest pane: one title, one text and a single Next button, which is therefore also the
    /// opening selection.
    /// </summary>
    static GameObject DestroyedBy(Transform parent, Transform root)
    {
        var (go, panel, card) = Pane(parent, root, "DestroyedBy", 760, 300);
        var z = go.AddComponent<ZarDestroyedBy>();
        z.SummaryPanel = panel;
        z.LblTitle = K.Title("LblTitle", card, 0f, 100f, 700, 34, 4, "", UIWidget.Pivot.Center);
        z.LblText = K.Text("LblText", card, 0f, 30f, 700, 22, 4, "", UIWidget.Pivot.Center);
        var next = K.KeyButton("BtnNext", card, 0f, -100f, 220, 54, K.AccentColor, 6, z.NextClick, K.Text("NEXT", "Next").ToUpperInvariant());
        go.AddComponent<SelectOnOpen>().Target = next.gameObject;
        return go;
    }

    static GameObject Achievements(Transform parent, Transform root)
    {
        var (go, panel, card) = Pane(parent, root, "Achievements", 800, 520);
        var z = go.AddComponent<ZarAchievements>();
        z.SummaryPanel = panel;
        z.LblTitle = K.Title("LblTitle", card, 0f, 220f, 740, 34, 4, "", UIWidget.Pivot.Center);
        z.LblMissionName = K.Text("LblMissionName", card, 0f, 180f, 740, 22, 4, "", UIWidget.Pivot.Center, bold: true);
        z.LblSubTitle = K.Text("LblSubTitle", card, 0f, 150f, 740, 18, 4, "", UIWidget.Pivot.Center, color: K.DimTextColor);
        // The list hangs from its top-left corner at height 110 and grows downwards. The Next
        // button's upper edge is near -183 (-210 plus half of 54), which leaves about 290 units
        // for the lines.
        z.LblCol1 = K.Text("LblCol1", card, -360f, 110f, 720, 22, 4, "", UIWidget.Pivot.TopLeft);
        var next = K.KeyButton("BtnNext", card, 0f, -210f, 220, 54, K.AccentColor, 6, z.NextClick, K.Text("NEXT", "Next").ToUpperInvariant());
        go.AddComponent<SelectOnOpen>().Target = next.gameObject;
        return go;
    }
}
