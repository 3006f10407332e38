/*
 * Builds the training menu: two rows of five cards under a header with a back button. Build
 * creates the view and its manager, then calls Tile once per training level and uses the play
 * buttons it returns to link the cards for key navigation. Tile leaves the label texts empty and
 * hands the labels to the card's MissionBox, along with its number and tutorial flag. Positions
 * and links are laid out for ten levels, and the code needs at least that many, because it indexes
 * buttons[0] to buttons[9].
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content;

/// <summary>"UIMissions": the training chain in two rows, the five tutorials above and the five training missions below.</summary>
static class MissionsView
{
    const int TileWidth = 186, TileHeight = 250;

    public static GameObject Build(Transform views, Transform root)
    {
        var go = ViewParts.View("UIMissions", views);
        var view = go.AddComponent<ViewManagerMissions>();
        K.Blocker(go.transform, root, 0, 0.55f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("TRAINING", "Training").ToUpperInvariant(), view.BackClick);
        var grid = K.Child("Tiles", go.transform, 0f, -20f);
        var buttons = new UIButton[Master.TrainingLevelsNumber];
        for (int i = 0; i < buttons.Length; i++)
        {
            int number = i + 1;
            bool tutorial = number <= Master.TutorialLevelsNumber;
            int column = i % 5;
            // Columns are 200 apart (186 plus a gap of 14) and centred on column 2. Index 0 gives
            // x = -400, index 7 gives column 2 and x = 0, index 9 gives x = 400.
            float x = (column - 2) * (TileWidth + 14f), y = tutorial ? 140f : -140f;
            buttons[i] = Tile(grid.transform, number, tutorial, x, y);
        }
        for (int r = 0; r < 2; r++) UIButtonKeysE.Row([.. buttons.Skip(r * 5).Take(5).Select(b => b.gameObject)]);
        for (int c = 0; c < 5; c++) UIButtonKeysE.Column(back.gameObject, buttons[c].gameObject, buttons[c + 5].gameObject);
        // Set after the loop: back heads all five columns but can have just one target below it,
        // here the first tile.
        UIButtonKeysE.Ensure(back.gameObject).selectOnDown = buttons[0].gameObject;
        view.FirstButton = buttons[0].gameObject;
        return go;
    }

    static UIButton Tile(Transform parent, int number, bool tutorial, float x, float y)
    {
        var card = K.Card("Mission" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture), parent, x, y, TileWidth, TileHeight, 1);
        var box = card.gameObject.AddComponent<MissionBox>();
        box.TrainingNumber = number;
        box.isTutorial = tutorial;
        var t = card.transform;
        float left = -TileWidth / 2f + 12f;
        box.LblNumber = K.Text("LblNumber", t, left, 100f, 80, 30, 4, "", UIWidget.Pivot.Left, bold: true, color: K.TitleColor);
        box.lblTitle = K.Text("LblTitle", t, left, 62f, TileWidth - 24, 18, 4, "", UIWidget.Pivot.Left, bold: true);
        box.lblTitle.overflowMethod = UILabel.Overflow.ShrinkContent;
        var desc = K.Text("LblDesc", t, left, 36f, TileWidth - 24, 18, 4, "", UIWidget.Pivot.TopLeft, color: K.DimTextColor);
        // The pivot is the top left, so the box runs down from 36 to -56 and ends above the status
        // line centred at -70.
        desc.height = 92;
        desc.overflowMethod = UILabel.Overflow.ShrinkContent;
        box.lblDesc = desc;
        box.LblStatus = K.Text("LblStatus", t, 0f, -70f, TileWidth - 24, 18, 4, "", UIWidget.Pivot.Center, bold: true);

        var unlocked = K.Child("StatusUnlocked", t);
        box.StatusUnlocked = unlocked;
        // Both sprites sit on the same spot (71, 100), so they cover each other when both are
        // active.
        box.SprPlay = K.Sprite("SprPlay", unlocked.transform, TileWidth / 2f - 22f, 100f, 24, 24, K.GreenColor, 5, "white").gameObject;
        box.SprCompleted = K.Sprite("SprCompleted", unlocked.transform, TileWidth / 2f - 22f, 100f, 24, 24, K.TitleColor, 5, "white").gameObject;
        // Covers the whole card at depth 9, above the button's 8. It hangs on the card and not on
        // StatusUnlocked, so the two can be switched separately.
        box.StatusLocked = K.Sprite("StatusLocked", t, 0f, 0f, TileWidth, TileHeight, new Color(0f, 0f, 0f, 0.45f), 9, "white").gameObject;

        return K.KeyButton("BtnPlay", t, 0f, -104f, TileWidth - 30, 40, tutorial ? K.GreenColor : K.AccentColor, 8, box.Run,
            ViewParts.T("FLY", "Fly").ToUpperInvariant());
    }
}
