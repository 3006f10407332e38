/*
 * Assembles two search pages in code and returns the root object of each. A builder creates the
 * view, attaches its view manager, then stores the widgets it made in that manager's fields, while
 * the buttons call back into the manager's methods. The campaign page lays out four rows from
 * Rows, titled by the entry of RowTitles with the same index, and gives each row the Item method
 * as the factory for its toggles. The designer page takes two text fields from Field and a confirm
 * button instead.
 */
using Brazenwings.Engine.UI;
using Brazenwings.Game;
using K = Brazenwings.Game.MenuKit;

namespace Brazenwings.Content.Menu;

/// <summary>The campaign search page "SearchLive" and the designer's search form "UIDesignerSearch".</summary>
public static class SearchViews
{
    /// <summary>The button texts of the four rows: start type, difficulty, targets, region.</summary>
    public static readonly string[][] Rows =
    [
        ["SEARCH_INFLIGHT", "SEARCH_CARRIER", "SEARCH_AIRPORT", "SEARCH_ALL"],
        ["SEARCH_ANY", "SEARCH_EASY", "SEARCH_MEDIUM", "SEARCH_HARD"],
        ["SEARCH_ANY", "SEARCH_GROUND", "SEARCH_AIR"],
        ["SEARCH_ANY", "REGION1", "REGION2", "REGION3", "REGION4", "REGION5", "REGION6"],
    ];

    /// <summary>
    /// RowTitles[r] heads Rows[r], so both arrays must keep the same order and length;
    /// BuildSearchLive walks indices 0 to 3 of each.
    /// </summary>
    static readonly string[] RowTitles = ["SEARCH_TYPE", "SEARCH_DIFFICULTY", "SEARCH_TARGETS", "SEARCH_REGIONS"];

    public static GameObject BuildSearchLive(Transform views, Transform root)
    {
        var go = ViewParts.View("SearchLive", views);
        var view = go.AddComponent<ViewManagerSearchLive>();
        K.Blocker(go.transform, root, 0, 0.85f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("SEARCH", "Search").ToUpperInvariant(), view.BackClick);
        var page = K.Child("Rows", go.transform, 0f, 40f);
        var rows = new SearchListManager[4];
        for (int r = 0; r < 4; r++)
        {
            var rowGo = K.Child("Row" + (r + 1), page.transform, 0f, 210f - r * 130f);
            var row = rowGo.AddComponent<SearchListManager>();
            row.LineaRiga = r + 1;
            row.Elenco = Rows[r];
            row.PosX = r == 3 ? 166f : 190f;
            row.Distance = r == 3 ? 6f : 10f;
            // Half of the row's full width to the left, which centres the row. Four buttons of 190
            // + 10 give -400, the seven regions of 166 + 6 give -602. It reads Elenco, PosX and
            // Distance, so those must be set first, and the title below starts at the same x.
            row.Offset = -(row.Elenco.Length * (row.PosX + row.Distance)) / 2f;
            row.PosY = 20f;
            row.TitoloRiga = K.Text("Title", rowGo.transform, row.Offset, 46f, 400, 20, 6, ViewParts.T(RowTitles[r], RowTitles[r]), bold: true, color: K.TitleColor);
            // The method itself is handed over and no toggle is made here; Item runs when the row
            // calls it with a parent.
            row.ItemTemplate = Item;
            rows[r] = row;
        }
        view.ListaRiga = rows;
        var bottom = ViewParts.Group("Buttons", go.transform, 0f, 0f, -1f, 48f);
        var reset = K.KeyButton("BtnReset", bottom, -120f, 0f, 200, 54, K.GreyColor, 6, view.ResetClick, ViewParts.T("RESET", "Reset").ToUpperInvariant());
        var confirm = K.KeyButton("BtnConfirm", bottom, 120f, 0f, 200, 54, K.GreenColor, 6, view.ConfirmClick, ViewParts.T("CONFIRM", "Confirm").ToUpperInvariant());
        UIButtonKeysE.Row(reset.gameObject, confirm.gameObject);
        UIButtonKeysE.Column(back.gameObject, confirm.gameObject);
        UIButtonKeysE.RouteLeftovers(go, go);
        return go;
    }

    /// <summary>One toggle: its sprite with the collider, the normal and the selected look with its marker, the title.</summary>
    static SearchListItem Item(Transform parent)
    {
        var go = K.Child("Item", parent);
        var item = go.AddComponent<SearchListItem>();
        var sprite = K.Sprite("Button", go.transform, 95f, 0f, 190, 90, new Color(1f, 1f, 1f, 0.01f), 8);
        // Centred at x = 95 with a width of 190, the button spans 0 to 190, so the item's origin
        // is its left edge. Its colour is almost fully transparent because the visible backs are
        // the separate sprites below.
        sprite.pivot = UIWidget.Pivot.Center;
        var button = sprite.gameObject.AddComponent<UIButton>();
        UICollider.AddTo(sprite.gameObject);
        EventDelegate.Add(button.onClick, item.Select);
        UIButtonKeysE.Ensure(sprite.gameObject);
        item.button = button;
        item.buttonSprite = sprite;
        item.Normale = K.Child("Normale", go.transform);
        var n = K.Sprite("Back", item.Normale.transform, 95f, 0f, 190, 90, K.GreyColor, 9);
        _ = n;
        // Both looks have a back of the same size at the same place, so swapping them moves
        // nothing. The marker hangs under the selected look and comes and goes with it, while the
        // title belongs to the item and stays.
        item.Selezionato = K.Child("Selezionato", go.transform);
        K.Sprite("Back", item.Selezionato.transform, 95f, 0f, 190, 90, K.AccentColor, 9);
        item.Marker = K.Sprite("Marker", item.Selezionato.transform, 95f, -23f, 40, 6, K.TitleColor, 10, "white");
        item.Selezionato.SetActive(false);
        item.TxtTitolo = K.Text("Title", go.transform, 95f, 13f, 180, 20, 12, "", UIWidget.Pivot.Center, bold: true);
        return item;
    }

    public static GameObject BuildDesignerSearch(Transform views, Transform root)
    {
        var go = ViewParts.View("UIDesignerSearch", views);
        var view = go.AddComponent<ViewManagerSearch>();
        K.Blocker(go.transform, root, 0, 0.85f).name = "Dim";
        var (_, back, _) = K.Header(go.transform, root, ViewParts.T("SEARCH", "Search").ToUpperInvariant(), view.CancelClick);
        // The header's back button doubles as the form's cancel button, so the manager gets its
        // object as well as the click.
        view.CancelButton = back.gameObject;
        K.Text("TitleCaption", go.transform, -300f, 80f, 200, 20, 6, ViewParts.T("SEARCH_TITLE", "Title"));
        view.InputTitle = Field("InputTitle", go.transform, 60f, 80f);
        K.Text("UserCaption", go.transform, -300f, 0f, 200, 20, 6, ViewParts.T("SEARCH_USER", "Author"));
        view.InputUser = Field("InputUser", go.transform, 60f, 0f);
        var confirm = K.KeyButton("BtnConfirm", go.transform, 0f, -120f, 200, 54, K.GreenColor, 6, view.ConfirmClick, ViewParts.T("CONFIRM", "Confirm").ToUpperInvariant());
        UIButtonKeysE.Column(back.gameObject, confirm.gameObject);
        return go;
    }

    static UIInput Field(string name, Transform parent, float x, float y)
    {
        var back = K.Sprite(name, parent, x, y, 420, 46, K.GreyColor, 6);
        UICollider.AddTo(back.gameObject);
        // The input sits on the background's own object, which also carries the collider, so a
        // click anywhere on the field reaches it. The empty label is its child and shows what is
        // typed.
        var input = back.gameObject.AddComponent<UIInput>();
        input.label = K.Text("Text", back.transform, -200f, 0f, 400, 20, 8, "");
        input.characterLimit = 40;
        return input;
    }
}
