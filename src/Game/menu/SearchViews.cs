/*
 * Runs the campaign search page, where rows of toggle buttons pick four numbers that select a
 * scenario list. Each SearchListManager builds its row, and a selected SearchListItem reports to
 * the active view manager, whose SearchItemSelected clears the row's other buttons. Button 3 of
 * row 1 is special: it locks the rows numbered 2 and up until another button of row 1 is chosen.
 * ConfirmClick reads the rows, keeps the numbers in Master.CodiceRicerca and starts the load,
 * whose callback returns to the campaign view. A small separate view serves the designer's form.
 */
using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>One toggle button of a search row.</summary>
public class SearchListItem : MonoBehaviour
{
    public UIButton? button;
    public UISprite? buttonSprite;
    public GameObject? Normale, Selezionato;
    /// <summary>The selected look's marker sprite (the tagged one).</summary>
    public UISprite? Marker;
    public float CellWidth = 150f;
    public UILabel? TxtTitolo;
    public string Titolo = "";
    public bool Selected;
    public int Linea;
    public int Value;
    public bool TastoSpeciale;
    public float Alpha1 = 1f, Alpha2 = 30f / 255f, Alpha3 = 0.2f, Alpha4 = 0.02f;
    public float cellHeight = 90f;
    public float Margine = 20f;
    bool started;

    /// <summary>The localised title, split at its first inner space onto two lines.</summary>
    public static string SplitTitle(string text)
    {
        // A space at position 0 does not split: "Very hard mode" becomes "Very" over "hard mode",
        // while a text that starts with a space comes back whole.
        int space = text.IndexOf(' ');
        return space > 0 ? text[..space] + "\r\n" + text[(space + 1)..] : text;
    }

    /// <summary>
    /// Runs once, from the row's Init or from Start, whichever comes first. Titolo holds a text key
    /// before the run and the localised title after it, so without the guard a second run would
    /// look up the title as a key.
    /// </summary>
    public void Setup()
    {
        if (started) return;
        started = true;
        Titolo = SplitTitle(UILocalization.Get(Titolo));
        if (TxtTitolo != null)
        {
            // The label breaks lines at the line feed alone.
            TxtTitolo.text = Titolo.Replace("\r", "", StringComparison.Ordinal);
            TxtTitolo.width = (int)CellWidth - 8;
            TxtTitolo.transform.localPosition = new Vector3(CellWidth / 2f, 13f, 0f);
        }
        if (!Selected) Look(false);
        if (button != null && button.GetComponent<UICollider>() is { } collider) collider.size = new Vector2(CellWidth + Margine, cellHeight);
        if (buttonSprite != null)
        {
            buttonSprite.width = (int)(CellWidth + Margine);
            buttonSprite.height = (int)cellHeight;
        }
        if (Selezionato != null)
            foreach (var s in Selezionato.GetComponentsInChildren<UISprite>(true))
                if (s == Marker) s.transform.localPosition = new Vector3(CellWidth / 2f, -23f, 0f);
                else { s.width = (int)CellWidth; s.height = (int)cellHeight; }
        if (Normale != null)
            foreach (var s in Normale.GetComponentsInChildren<UISprite>(true)) s.width = (int)CellWidth;
        if (Linea == 1 && Value == 3) TastoSpeciale = true;
    }

    void Start() => Setup();

    void Look(bool selected)
    {
        Selezionato?.SetActive(selected);
        Normale?.SetActive(!selected);
    }

    /// <summary>
    /// Sets the flag before telling the page, because SearchItemSelected may reset this same
    /// button. A button that is already selected sends nothing, so pressing it again can't clear
    /// the choice.
    /// </summary>
    public void Select()
    {
        if (Selected) return;
        Look(true);
        Selected = true;
        ViewMaster.ActiveViewManager?.SendMessage("SearchItemSelected", this, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>Selected look and flag without telling the page.</summary>
    public void SetSelected()
    {
        Look(true);
        Selected = true;
    }

    public void Deselect()
    {
        if (!Selected) return;
        Look(false);
        Selected = false;
    }

    /// <summary>
    /// Sends no message. Button 3 of row 1 ends selected and every other button unselected, so
    /// ResetClick must mark button 0 of the other rows afterwards.
    /// </summary>
    public void Reset()
    {
        Deselect();
        if (Linea == 1 && Value == 3) SetSelected();
    }

    public void Enable() => SetLook(Alpha1, Alpha2, true);

    public void Disable() => SetLook(Alpha3, Alpha4, false);

    /// <summary>
    /// The first sprite found under Selezionato takes the stronger label alpha, so the child order
    /// there matters. The collider switched here is what IsEnabled reads.
    /// </summary>
    void SetLook(float label, float normal, bool on)
    {
        if (TxtTitolo != null) TxtTitolo.alpha = label;
        if (Normale != null) foreach (var s in Normale.GetComponentsInChildren<UISprite>(true)) s.alpha = normal;
        if (Selezionato != null)
        {
            var sprites = Selezionato.GetComponentsInChildren<UISprite>(true);
            for (int i = 0; i < sprites.Length; i++) sprites[i].alpha = i == 0 ? label : normal;
        }
        if (button != null && button.GetComponent<UICollider>() is { } collider) collider.enabled = on;
    }

    public bool IsEnabled => button == null || button.GetComponent<UICollider>() is not { } c || c.enabled;
}

/// <summary>One row of the search page: its buttons made from a template, one per text key.</summary>
public class SearchListManager : MonoBehaviour
{
    public Func<Transform, SearchListItem>? ItemTemplate;
    public float Offset, Distance, PosX = 150f, PosY;
    public string[] Elenco = [];
    public int LineaRiga;
    public UILabel? TitoloRiga;
    public GameObject? Scrollbar1;
    public UIScrollView? ScrollView;
    public float Alpha3 = 0.2f;
    public readonly List<SearchListItem> Items = [];

    /// <summary>
    /// Builds the row once; a later call finds Items filled and does nothing. Button 0 starts
    /// selected, in row 1 too, until StartPage restores or resets the choice.
    /// </summary>
    public void Init()
    {
        if (Items.Count > 0 || ItemTemplate is null) return;
        for (int i = 0; i < Elenco.Length; i++)
        {
            var item = ItemTemplate(transform);
            item.gameObject.name = "Item" + i;
            // Each step is button width plus gap: with Offset 0, PosX 150 and Distance 10, button
            // 2 sits at x = 300 + 20 = 320.
            item.transform.localPosition = new Vector3(Offset + PosX * i + Distance * i, -PosY, 0f);
            item.Titolo = Elenco[i];
            item.Linea = LineaRiga;
            item.Value = i;
            item.CellWidth = PosX;
            if (LineaRiga == 1 && i == 3) item.TastoSpeciale = true;
            else if (i == 0) item.SetSelected();
            item.Setup();
            Items.Add(item);
        }
    }

    /// <summary>
    /// Not a plain read: it also shows the row's scrollbar, except in row 1 with button 3 chosen. A
    /// row with nothing selected gives 0, the same as its first button.
    /// </summary>
    public int GetSelectedValue()
    {
        var first = Items.FirstOrDefault(i => i.Selected);
        if (Scrollbar1 != null && !(LineaRiga == 1 && first?.Value == 3)) Scrollbar1.SetActive(true);
        return first?.Value ?? 0;
    }

    /// <summary>
    /// Rows numbered below 2 stay usable, so that a choice in row 1 can lift the lock. Selected
    /// buttons are dimmed but stay selected.
    /// </summary>
    public void DisableItems()
    {
        if (LineaRiga < 2) return;
        if (TitoloRiga != null) TitoloRiga.alpha = Alpha3;
        foreach (var i in Items) i.Disable();
        Scrollbar1?.SetActive(false);
    }

    public void EnableItems()
    {
        Scrollbar1?.SetActive(true);
        if (TitoloRiga != null) TitoloRiga.alpha = 1f;
        foreach (var i in Items) i.Enable();
    }

    public void ResettaScrollView()
    {
        if (Scrollbar1 == null) return;
        if (Scrollbar1.GetComponent<UIScrollBar>() is { } bar) bar.value = 0f;
        ScrollView?.ResetPosition();
    }
}

/// <summary>
/// "SearchLive": narrows the campaign to scenarios of one start type, difficulty, target kind and region.
/// Confirm stores the choice, loads (or downloads) the matching list and returns to the campaign map.
/// </summary>
public class ViewManagerSearchLive : ViewManagerBase
{
    public SearchListManager[] ListaRiga = [];
    /// <summary>
    /// In order: the special button is chosen and the lock holds; the lock was just lifted and the
    /// rows need enabling; nothing was chosen or reset since the page was built.
    /// </summary>
    public bool FlagTastoSpeciale, FlagInizializzaALL, FlagNessunaSelezione = true;
    bool pageStarted;

    /// <summary>
    /// Both arrays follow the order of the four search values. The keys are also PlayerPrefs names,
    /// so changing their spelling would lose the last reported values.
    /// </summary>
    static readonly string[] AnalyticsKeys = ["GA_SearchType", "GA_SheardDiff", "GA_SearcgTargets", "GA_SearchRegions"];
    static readonly string[] AnalyticsNames = ["Type", "Difficulty", "Targets", "Regions"];

    void Awake() => ActualZoom = 0.4f;

    public override void InitView()
    {
        TAnalytics.DesignEvents("VEDERUZOVAZIDI", "Search", "View");
        base.InitView();
        MainMap?.SetActive(false);
        if (!pageStarted) StartPage();
    }

    /// <summary>Builds the rows and restores the stored search, once.</summary>
    public void StartPage()
    {
        pageStarted = true;
        foreach (var row in ListaRiga) row.Init();
        if (Master.CodiceRicerca is { } stored)
        {
            int[] values = [stored.Type, stored.Difficulty, stored.Targets, stored.Regions];
            // Select reaches SearchItemSelected, which clears the button 0 that Init preselected,
            // so this page must already be the active view manager. A stored 0 is selected already
            // and sends nothing.
            for (int k = 0; k < ListaRiga.Length && k < 4; k++)
                ListaRiga[k].Items.FirstOrDefault(i => i.Value == values[k])?.Select();
        }
        else ResetClick();
        // Set last, because restoring and resetting both clear it. Confirming an untouched page
        // then goes back without a search.
        FlagNessunaSelezione = true;
    }

    public override void BackClick()
    {
        MainMap?.SetActive(true);
        Load("UILive");
    }

    public void SearchItemSelected(SearchListItem item)
    {
        FlagNessunaSelezione = false;
        if (item.TastoSpeciale)
        {
            // Reselects button 3 through SetSelected, which sends no message, so this method is
            // not entered again.
            Reset(1);
            DisableClick();
            FlagTastoSpeciale = true;
            return;
        }
        if (FlagTastoSpeciale)
        {
            // Under the lock a choice in rows 2 and up is undone, even one made by StartPage; a
            // choice in row 1 lifts the lock.
            if (item.Linea >= 2)
            {
                item.Reset();
                return;
            }
            FlagTastoSpeciale = false;
            FlagInizializzaALL = true;
        }
        // One choice per row, told apart by value: two buttons may share a title.
        foreach (var other in Row(item.Linea)?.Items ?? [])
            if (other.Value != item.Value) other.Deselect();
        if (FlagInizializzaALL)
        {
            FlagInizializzaALL = false;
            for (int k = 1; k < ListaRiga.Length; k++) ListaRiga[k].EnableItems();
        }
    }

    SearchListManager? Row(int linea) => ListaRiga.FirstOrDefault(r => r.LineaRiga == linea);

    public void DisableClick()
    {
        foreach (var row in ListaRiga) row.DisableItems();
    }

    public void Reset(int linea)
    {
        foreach (var i in Row(linea)?.Items ?? []) i.Reset();
    }

    /// <summary>
    /// Restores button 3 in row 1 and button 0 elsewhere, with the rows from 2 up locked.
    /// SetSelected bypasses SearchItemSelected, so the flags are set here by hand. Confirming after
    /// a reset does run a search.
    /// </summary>
    public void ResetClick()
    {
        FlagNessunaSelezione = false;
        FlagTastoSpeciale = true;
        FlagInizializzaALL = false;
        foreach (var row in ListaRiga)
            foreach (var i in row.Items) i.Reset();
        DisableClick();
        foreach (var row in ListaRiga)
        {
            if (row.LineaRiga == 1)
            {
                foreach (var i in row.Items)
                {
                    if (i.Value == 3) { i.SetSelected(); i.TastoSpeciale = true; }
                    else i.Deselect();
                }
                continue;
            }
            row.Items.FirstOrDefault(i => i.Value == 0)?.SetSelected();
            row.ResettaScrollView();
        }
    }

    public void ConfirmClick()
    {
        if (FlagNessunaSelezione)
        {
            BackClick();
            return;
        }
        int[] v = new int[4];
        for (int k = 0; k < 4 && k < ListaRiga.Length; k++) v[k] = ListaRiga[k].GetSelectedValue();
        Master.CodiceRicerca = new SearchNum { Type = v[0], Difficulty = v[1], Targets = v[2], Regions = v[3] };
        for (int k = 0; k < 4; k++)
        {
            // Reports only values that differ from the last report. The default of -1 matches no
            // button, so a first choice of 0 is reported too.
            if (PlayerPrefs.GetInt(AnalyticsKeys[k], -1) == v[k]) continue;
            TAnalytics.DesignEvents("VEDERUZOVAZIDI", "Search", AnalyticsNames[k], v[k].ToString(CultureInfo.InvariantCulture));
            PlayerPrefs.SetInt(AnalyticsKeys[k], v[k]);
        }
        GameTrace.Event("campaign-search", ("key", MngLiveScenarios.KeyFor(v[0], v[1], v[2], v[3])));
        MngLiveScenarios.Load(v[0], v[1], v[2], v[3], HandleSearchCompleted);
    }

    public void HandleSearchCompleted() => BackClick();
}

/// <summary>The designer's search form: title and author fields; cancel returns to the designer, confirm does nothing.</summary>
public class ViewManagerSearch : ViewManagerBase
{
    public GameObject? CancelButton;
    public UIInput? InputTitle, InputUser;

    public void CancelClick() => Load("UIDesigner");

    public void ConfirmClick() { }

    public override void BackClick() => CancelClick();
}
