using System.Globalization;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The control-remapping screen of one input player: a row per action with its keyboard and gamepad
/// bindings, each side (+ and, for axes and the brake, -) a button. Clicking a cell waits for the next key
/// (keyboard cells) or pad element (gamepad cells); Escape cancels the wait. A new binding takes the
/// element away from any other action of the player, which the status line names. "Defaults" restores
/// the layout; "Close" hides the screen and raises <see cref="onClosed"/>. Every change is stored at once.
/// Its texts come from the language resource given by <see cref="ControlPanelLanguageSetter"/>.
/// </summary>
public class ControlRemapScreen : MonoBehaviour, IControlMapperLanguage
{
    public const int RowHeight = 26;
    public const int Depth = 200;

    public int playerId;

    /// <summary>Raised once each time the screen closes.</summary>
    public event Action? onClosed;

    InputPlayer? player;
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Dictionary<(string Action, bool Keyboard, AxisPole Pole), Cell> cells = [];
    UILabel? title, status, resetLabel, closeLabel;
    UIPanel? panel;

    sealed record Cell(UIButton Button, UILabel Label);

    /// <summary>The action, device and side waiting for an element, or none.</summary>
    public (string Action, bool Keyboard, AxisPole Pole)? Capturing { get; private set; }
    int captureStartFrame;

    public bool IsOpen => panel is not null && panel && panel.gameObject.activeSelf;

    static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["Title"] = "Controls",
        ["Keyboard"] = "Keyboard",
        ["Gamepad"] = "Gamepad",
        ["Press"] = "Press a key or a gamepad button for \"{0}\" (Esc cancels)",
        ["Moved"] = "Also removed from: {0}",
        ["Defaults"] = "Defaults",
        ["Close"] = "Close",
        ["None"] = "-",
    };

    // ---- Opening ----

    /// <summary>Builds the screen under a root (a new one when none is given) and opens it.</summary>
    public static ControlRemapScreen Open(int playerId, UIRoot? root = null)
    {
        root ??= new GameObject("UI Root").AddComponent<UIRoot>();
        var go = new GameObject("ControlRemapScreen");
        go.transform.SetParent(root.transform, false);
        var screen = go.AddComponent<ControlRemapScreen>();
        screen.playerId = playerId;
        screen.Show();
        return screen;
    }

    public void Show()
    {
        player = InputMap.GetPlayer(playerId);
        if (panel is null || !panel) Build();
        panel!.gameObject.SetActive(true);
        Capturing = null;
        Refresh();
    }

    public void Close()
    {
        if (!IsOpen) return;
        Capturing = null;
        panel!.gameObject.SetActive(false);
        var handler = onClosed;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- Language ----

    /// <summary>Lines "key=value"; the keys are the screen's words and the action names. Missing ones stay English.</summary>
    public void SetLanguage(string language, TextAsset? data)
    {
        texts.Clear();
        if (data is not null)
        {
            foreach (var raw in data.text.Split('\n'))
            {
                var line = raw.TrimEnd('\r');
                var eq = line.IndexOf('=');
                if (eq <= 0 || line.StartsWith('#')) continue;
                texts[line[..eq].Trim()] = line[(eq + 1)..].Trim();
            }
        }
        if (panel is not null && panel) ApplyTexts();
    }

    string T(string key) => texts.TryGetValue(key, out var v) ? v : English.TryGetValue(key, out var e) ? e : key;

    // ---- Capture ----

    /// <summary>Starts waiting for an element for one cell.</summary>
    public void BeginCapture(string action, bool keyboard, AxisPole pole)
    {
        if (InputMap.GetAction(action) is null) return;
        // Space and Return also click the selected cell: that must not restart the wait they are meant to end.
        if (Capturing == (action, keyboard, pole)) return;
        Capturing = (action, keyboard, pole);
        captureStartFrame = Time.frameCount;
        if (status is not null) status.text = string.Format(CultureInfo.InvariantCulture, T("Press"), T(action));
    }

    void Update()
    {
        if (Capturing is not { } c || player is null) return;
        // The frame that started the wait belongs to the click (or the pad button) that started it.
        if (Time.frameCount == captureStartFrame) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Capturing = null;
            Refresh();
            return;
        }
        var def = InputMap.GetAction(c.Action)!;
        var wantAxis = def.Type == InputActionType.Axis && !c.Keyboard && c.Pole == AxisPole.Positive;
        if (!InputCapture.TryCapture(player, wantAxis, out var binding)) return;
        if (IsKeyboard(binding) != c.Keyboard) return;
        binding = binding with { Pole = c.Pole };
        var moved = player.Rebind(c.Action, binding, CurrentBinding(c.Action, c.Keyboard, c.Pole));
        Capturing = null;
        Refresh();
        if (moved.Count > 0 && status is not null)
            status.text = string.Format(CultureInfo.InvariantCulture, T("Moved"), string.Join(", ", moved.Select(T)));
    }

    static bool IsKeyboard(InputBinding b) =>
        b.Element == BindingElement.MouseAxis || (b.Element == BindingElement.Key && !KeyCodes.TryGetJoystickButton(b.Key, out _, out _));

    InputBinding? CurrentBinding(string action, bool keyboard, AxisPole pole) =>
        player?.GetBindings(action).FirstOrDefault(b => IsKeyboard(b) == keyboard && (b.Pole == pole || (b.Element == BindingElement.GamepadAxis && b.Range == AxisRange.Full)));

    /// <summary>What a cell shows: the names of its side's bindings, or the "none" mark.</summary>
    public string CellText(string action, bool keyboard, AxisPole pole)
    {
        if (player is null) return "";
        var names = player.GetBindings(action)
            .Where(b => IsKeyboard(b) == keyboard && (b.Pole == pole || (b.Element == BindingElement.GamepadAxis && b.Range == AxisRange.Full)))
            .Select(b => b.DisplayName)
            .Distinct();
        var text = string.Join(", ", names);
        return text.Length == 0 ? T("None") : text;
    }

    /// <summary>The button of one cell, for tests and key navigation.</summary>
    public UIButton? CellButton(string action, bool keyboard, AxisPole pole) =>
        cells.TryGetValue((action, keyboard, pole), out var c) ? c.Button : null;

    public void ResetDefaults()
    {
        player?.ResetToDefaults();
        Capturing = null;
        Refresh();
    }

    void Refresh()
    {
        foreach (var ((action, keyboard, pole), cell) in cells) cell.Label.text = CellText(action, keyboard, pole);
        if (status is not null) status.text = "";
    }

    // ---- Layout ----

    static readonly Color PanelColor = new(0.08f, 0.11f, 0.17f, 0.96f);
    static readonly Color CellColor = new(0.20f, 0.28f, 0.42f, 1f);
    static readonly Color ButtonColor = new(0.20f, 0.55f, 0.95f, 1f);
    static readonly Color TextColor = new(0.92f, 0.94f, 0.97f, 1f);

    static bool HasNegativeSide(InputActionDefinition a) =>
        a.Type == InputActionType.Axis || DefaultActionMap.Keyboard(a.Name).Any(b => b.Pole == AxisPole.Negative);

    readonly List<(UILabel Label, string Key)> localised = [];

    void Build()
    {
        var p = new GameObject("Panel");
        p.transform.SetParent(transform, false);
        panel = p.AddComponent<UIPanel>();
        panel.depth = Depth;
        var t = panel.transform;
        var actions = InputMap.Actions;
        var height = RowHeight * actions.Count + 110;
        Sprite("Back", t, 0f, 0f, 1000, height, PanelColor, 0);

        float top = height / 2f;
        title = Label("Title", t, 0f, top - 22f, 26, 2, 600, UIWidget.Pivot.Center);
        Localise(title, "Title");
        Localise(Label("KeyboardHead", t, 90f, top - 52f, 18, 2, 300, UIWidget.Pivot.Center), "Keyboard");
        Localise(Label("GamepadHead", t, 370f, top - 52f, 18, 2, 300, UIWidget.Pivot.Center), "Gamepad");

        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float y = top - 80f - i * RowHeight;
            var row = new GameObject("Row " + a.Name);
            row.transform.SetParent(t, false);
            row.transform.localPosition = new Vector3(0f, y, 0f);
            Localise(Label("Name", row.transform, -480f, 0f, 17, 2, 330, UIWidget.Pivot.Left), a.Name);
            var negative = HasNegativeSide(a);
            AddCell(row.transform, a.Name, true, AxisPole.Positive, negative ? 15f : 90f, negative ? 140 : 290);
            if (negative) AddCell(row.transform, a.Name, true, AxisPole.Negative, 165f, 140);
            AddCell(row.transform, a.Name, false, AxisPole.Positive, negative ? 295f : 370f, negative ? 140 : 290);
            if (negative) AddCell(row.transform, a.Name, false, AxisPole.Negative, 445f, 140);
        }

        float bottom = -height / 2f;
        status = Label("Status", t, -480f, bottom + 28f, 16, 2, 560, UIWidget.Pivot.Left);
        resetLabel = ButtonWithLabel("Defaults", t, 250f, bottom + 28f, ResetDefaults);
        closeLabel = ButtonWithLabel("Close", t, 410f, bottom + 28f, Close);
        Localise(resetLabel, "Defaults");
        Localise(closeLabel, "Close");
        ApplyTexts();
    }

    void Localise(UILabel label, string key) => localised.Add((label, key));

    void ApplyTexts()
    {
        foreach (var (label, key) in localised) label.text = T(key);
        Refresh();
    }

    void AddCell(Transform row, string action, bool keyboard, AxisPole pole, float x, int width)
    {
        var back = Sprite((keyboard ? "Key" : "Pad") + (pole == AxisPole.Positive ? "+" : "-"), row, x, 0f, width, RowHeight - 4, CellColor, 3);
        var button = back.gameObject.AddComponent<UIButton>();
        UICollider.AddTo(back.gameObject);
        EventDelegate.Add(button.onClick, () => BeginCapture(action, keyboard, pole));
        var label = Label("Text", back.transform, 0f, 0f, 15, 4, width - 8, UIWidget.Pivot.Center);
        label.alignment = UILabel.Alignment.Center;
        cells[(action, keyboard, pole)] = new Cell(button, label);
    }

    UILabel ButtonWithLabel(string name, Transform parent, float x, float y, Action onClick)
    {
        var back = Sprite(name, parent, x, y, 150, 36, ButtonColor, 3);
        var button = back.gameObject.AddComponent<UIButton>();
        UICollider.AddTo(back.gameObject);
        EventDelegate.Add(button.onClick, onClick);
        var label = Label("Label", back.transform, 0f, 0f, 18, 4, 140, UIWidget.Pivot.Center);
        label.alignment = UILabel.Alignment.Center;
        return label;
    }

    static UIAtlas? s_Atlas;

    /// <summary>One white sprite is all the screen paints with; tinting gives the colours.</summary>
    static UIAtlas Atlas()
    {
        if (s_Atlas is not null) return s_Atlas;
        var tex = new Texture2D(4, 4);
        var px = new Color32[16];
        Array.Fill(px, new Color32(255, 255, 255, 255));
        tex.SetPixels32(px);
        tex.Apply();
        s_Atlas = new UIAtlas("ControlRemap", tex);
        s_Atlas.AddSprite("white", 0, 0, 4, 4);
        return s_Atlas;
    }

    static UISprite Sprite(string name, Transform parent, float x, float y, int w, int h, Color color, int depth)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        var s = go.AddComponent<UISprite>();
        s.atlas = Atlas();
        s.spriteName = "white";
        s.width = w;
        s.height = h;
        s.color = color;
        s.depth = depth;
        return s;
    }

    static UILabel Label(string name, Transform parent, float x, float y, int size, int depth, int width, UIWidget.Pivot pivot)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        var l = go.AddComponent<UILabel>();
        l.pivot = pivot;
        l.fontSize = size;
        l.width = width;
        l.height = (int)MathF.Ceiling(size * 1.3f);
        l.color = TextColor;
        l.depth = depth;
        return l;
    }
}
