using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brazenwings.Engine;

/// <summary>
/// The input-mapping layer: players by id, each reading the named actions of <see cref="DefaultActionMap"/>
/// through its own bindings. Values are taken once a frame, right after the devices, so every reader in a
/// frame sees the same value and a button's down and up last exactly one frame.
///
/// Bindings are kept per player in "input/bindings-player{id}.json" under the user data folder; a missing
/// file gives the default layout, a damaged one is logged and replaced by the defaults on the next save.
/// </summary>
public static class InputMap
{
    static readonly Dictionary<int, InputPlayer> s_Players = [];
    static readonly Dictionary<string, InputActionDefinition> s_ByName = DefaultActionMap.Actions.ToDictionary(a => a.Name, StringComparer.Ordinal);

    static InputMap()
    {
        Input.EnsureHooked();
        EngineLoop.ResetHooks += () =>
        {
            s_Players.Clear();
            StorageFolder = null;
        };
    }

    /// <summary>Where the binding files live; null is "input" under the user data folder.</summary>
    public static string? StorageFolder { get; set; }

    internal static string Folder => StorageFolder ?? Path.Combine(Application.persistentDataPath, "input");

    public static IReadOnlyList<InputActionDefinition> Actions => DefaultActionMap.Actions;

    public static InputActionDefinition? GetAction(string name) => name is not null && s_ByName.TryGetValue(name, out var a) ? a : null;

    /// <summary>The player of that id, made and loaded on first use. Player 0 owns the keyboard and pad 0, player N pad N.</summary>
    public static InputPlayer GetPlayer(int id)
    {
        if (s_Players.TryGetValue(id, out var player)) return player;
        player = new InputPlayer(id);
        if (id < 0 || id >= KeyCodes.MaxPads)
            Debug.LogError($"Input player {id} does not exist (players are 0 to {KeyCodes.MaxPads - 1}); it reads no device.");
        else
            player.Load();
        s_Players[id] = player;
        return player;
    }

    public static IEnumerable<InputPlayer> Players => s_Players.Values;

    /// <summary>After each frame's device state is in place (Input calls it).</summary>
    internal static void UpdatePlayers()
    {
        foreach (var p in s_Players.Values) p.Update();
    }
}

/// <summary>One player of the mapping layer: what its actions read this frame, and its bindings.</summary>
public sealed class InputPlayer
{
    /// <summary>Past this much of the full value an axis action also counts as its button (or negative button).</summary>
    public const float ButtonThreshold = 0.5f;
    public const float StickDeadZone = 0.2f;
    const float MouseAxisScale = 0.1f;
    const int FileVersion = 1;

    readonly InputActionDefinition[] actions = DefaultActionMap.Actions;
    readonly List<InputBinding>[] bindings;
    readonly float[] value, previousValue;
    readonly bool[] held, previousHeld, negHeld, previousNegHeld;

    internal InputPlayer(int id)
    {
        this.id = id;
        var n = actions.Length;
        bindings = new List<InputBinding>[n];
        for (var i = 0; i < n; i++) bindings[i] = [];
        value = new float[n];
        previousValue = new float[n];
        held = new bool[n];
        previousHeld = new bool[n];
        negHeld = new bool[n];
        previousNegHeld = new bool[n];
        readsDevices = id >= 0 && id < KeyCodes.MaxPads;
        if (readsDevices) ApplyDefaults();
    }

    readonly bool readsDevices;

    public int id { get; }

    /// <summary>Player 0 reads the keyboard and the mouse besides its pad.</summary>
    public bool hasKeyboard => id == 0;

    /// <summary>The pad slot this player reads.</summary>
    public int gamepadIndex => id;

    /// <summary>The binding file of this player.</summary>
    public string FilePath => Path.Combine(InputMap.Folder, $"bindings-player{id}.json");

    /// <summary>Raised after any binding of this player changed.</summary>
    public event Action? BindingsChanged;

    // ---- Reading ----

    public bool GetButton(string action) => Index(action) is var i and >= 0 && held[i];
    public bool GetButtonDown(string action) => Index(action) is var i and >= 0 && held[i] && !previousHeld[i];
    public bool GetButtonUp(string action) => Index(action) is var i and >= 0 && !held[i] && previousHeld[i];
    public bool GetNegativeButton(string action) => Index(action) is var i and >= 0 && negHeld[i];
    public bool GetNegativeButtonDown(string action) => Index(action) is var i and >= 0 && negHeld[i] && !previousNegHeld[i];
    public bool GetNegativeButtonUp(string action) => Index(action) is var i and >= 0 && !negHeld[i] && previousNegHeld[i];

    /// <summary>-1..1 this frame.</summary>
    public float GetAxis(string action) => Index(action) is var i and >= 0 ? value[i] : 0f;

    public float GetAxisPrev(string action) => Index(action) is var i and >= 0 ? previousValue[i] : 0f;

    /// <summary>Change of the axis since the last frame.</summary>
    public float GetAxisDelta(string action) => Index(action) is var i and >= 0 ? value[i] - previousValue[i] : 0f;

    public bool GetAnyButtonDown()
    {
        for (var i = 0; i < held.Length; i++)
            if ((held[i] && !previousHeld[i]) || (negHeld[i] && !previousNegHeld[i])) return true;
        return false;
    }

    readonly HashSet<string> unknown = [];

    int Index(string action)
    {
        var def = InputMap.GetAction(action);
        if (def is not null) return def.Id;
        // Once per name: a control polling a misspelt action every frame would bury the log.
        if (unknown.Add(action ?? "")) Debug.LogError($"Input action \"{action}\" is not in the action map.");
        return -1;
    }

    internal void Update()
    {
        Array.Copy(value, previousValue, value.Length);
        Array.Copy(held, previousHeld, held.Length);
        Array.Copy(negHeld, previousNegHeld, negHeld.Length);
        if (!readsDevices) return;
        var pad = Input.GetGamepad(gamepadIndex);
        for (var i = 0; i < actions.Length; i++)
        {
            float pos = 0f, neg = 0f;
            foreach (var b in bindings[i])
            {
                var v = Read(b, pad);
                if (b.Pole == AxisPole.Negative) v = -v;
                if (v > 0f) pos = MathF.Max(pos, v);
                else neg = MathF.Min(neg, v);
            }
            // Opposite sides cancel, as two keys of one axis do.
            var total = Mathf.Clamp(pos + neg, -1f, 1f);
            value[i] = total;
            held[i] = pos >= ButtonThreshold && (actions[i].Type == InputActionType.Button || total >= ButtonThreshold);
            negHeld[i] = neg <= -ButtonThreshold && (actions[i].Type == InputActionType.Button || total <= -ButtonThreshold);
        }
    }

    static bool KeyOrTap(KeyCode key) => Input.GetKey(key) || Input.GetKeyDown(key);

    float Read(InputBinding b, Gamepad pad)
    {
        switch (b.Element)
        {
            case BindingElement.Key:
                // "Any pad" button codes mean this player's own pad.
                // A key tapped quicker than a frame (down and up in between) holds its action for this frame.
                if (KeyCodes.TryGetJoystickButton(b.Key, out var keyPad, out var keyButton))
                    return KeyOrTap(keyPad < 0 ? KeyCodes.JoystickButton(gamepadIndex, keyButton) : b.Key) ? 1f : 0f;
                return hasKeyboard && KeyOrTap(b.Key) ? 1f : 0f;
            case BindingElement.GamepadButton:
                return pad.GetButton(b.Button) ? 1f : 0f;
            case BindingElement.GamepadAxis:
            {
                var v = pad.GetAxis(b.Axis);
                if (b.Invert) v = -v;
                v = b.Range switch
                {
                    AxisRange.Positive => MathF.Max(v, 0f),
                    AxisRange.Negative => MathF.Max(-v, 0f),
                    _ => v,
                };
                var mag = MathF.Abs(v);
                // Rescaled past the dead zone so that a small deflection does not jump to a large value.
                return mag < StickDeadZone ? 0f : MathF.Sign(v) * (mag - StickDeadZone) / (1f - StickDeadZone);
            }
            case BindingElement.MouseAxis:
            {
                if (!hasKeyboard) return 0f;
                var v = b.Mouse switch
                {
                    MouseAxis.X => Input.GetAxisRaw("Mouse X"),
                    MouseAxis.Y => Input.GetAxisRaw("Mouse Y"),
                    _ => Input.mouseScrollDelta.y * MouseAxisScale,
                };
                return Mathf.Clamp(b.Invert ? -v : v, -1f, 1f);
            }
            default:
                return 0f;
        }
    }

    // ---- Bindings ----

    public IReadOnlyList<InputBinding> GetBindings(string action) => Index(action) is var i and >= 0 ? bindings[i] : [];

    /// <summary>Adds a binding (kept once) and saves.</summary>
    public void AddBinding(string action, InputBinding binding)
    {
        var i = Index(action);
        if (i < 0 || !readsDevices) return;
        if (bindings[i].Contains(binding)) return;
        bindings[i].Add(binding);
        Changed();
    }

    /// <summary>Removes one binding of the action; true when it was there.</summary>
    public bool RemoveBinding(string action, InputBinding binding)
    {
        var i = Index(action);
        if (i < 0 || !bindings[i].Remove(binding)) return false;
        Changed();
        return true;
    }

    /// <summary>
    /// The remapping step: the action's side (pole) gets <paramref name="binding"/> in place of
    /// <paramref name="replacing"/> (or of the side's first binding of the same device kind when none is
    /// given). Other actions of this player that read the same element lose it, so one key never
    /// drives two actions by accident; their names are returned.
    /// </summary>
    public IReadOnlyList<string> Rebind(string action, InputBinding binding, InputBinding? replacing = null)
    {
        var i = Index(action);
        if (i < 0 || !readsDevices) return [];
        var list = bindings[i];
        var old = replacing ?? list.FirstOrDefault(b => b.Pole == binding.Pole && IsKeyboardSide(b) == IsKeyboardSide(binding));
        var at = old is null ? -1 : list.IndexOf(old);
        if (at >= 0) list[at] = binding;
        else list.Add(binding);

        var moved = new List<string>();
        for (var j = 0; j < bindings.Length; j++)
        {
            if (j == i) continue;
            if (bindings[j].RemoveAll(b => b.SameElement(binding)) > 0) moved.Add(actions[j].Name);
        }
        Changed();
        return moved;
    }

    static bool IsKeyboardSide(InputBinding b) =>
        b.Element == BindingElement.MouseAxis || (b.Element == BindingElement.Key && !KeyCodes.TryGetJoystickButton(b.Key, out _, out _));

    public void ResetToDefaults()
    {
        ApplyDefaults();
        Changed();
    }

    void ApplyDefaults()
    {
        for (var i = 0; i < actions.Length; i++)
        {
            bindings[i].Clear();
            if (hasKeyboard) bindings[i].AddRange(DefaultActionMap.Keyboard(actions[i].Name));
            bindings[i].AddRange(DefaultActionMap.Gamepad(actions[i].Name));
        }
    }

    void Changed()
    {
        Save();
        var handler = BindingsChanged;
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---- Storage ----

    sealed class BindingsFile
    {
        public int Version { get; set; }
        public int Player { get; set; }
        public List<ActionEntry> Actions { get; set; } = [];
    }

    sealed class ActionEntry
    {
        public string Action { get; set; } = "";
        public List<InputBinding> Bindings { get; set; } = [];
    }

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Writes this player's bindings; a failure is logged and the bindings stay in effect.</summary>
    public void Save()
    {
        if (!readsDevices) return;
        var file = new BindingsFile { Version = FileVersion, Player = id };
        for (var i = 0; i < actions.Length; i++)
            file.Actions.Add(new ActionEntry { Action = actions[i].Name, Bindings = [.. bindings[i]] });
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(file, JsonOptions));
            // Written beside and moved over, so a crash mid-write leaves the old file whole.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot save the input bindings to {path}: {e.Message}");
        }
    }

    /// <summary>Reads the binding file. Missing: defaults. Damaged: defaults, and the error is logged.</summary>
    internal void Load()
    {
        ApplyDefaults();
        var path = FilePath;
        if (!File.Exists(path)) return;
        BindingsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<BindingsFile>(File.ReadAllText(path), JsonOptions);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"The input bindings in {path} cannot be read ({e.Message}); the default layout is used.");
            return;
        }
        if (file?.Actions is null || file.Version != FileVersion)
        {
            Debug.LogError($"The input bindings in {path} are not a bindings file of version {FileVersion}; the default layout is used.");
            return;
        }
        foreach (var entry in file.Actions)
        {
            var def = entry is null ? null : InputMap.GetAction(entry.Action);
            if (def is null)
            {
                Debug.LogWarning($"The input bindings in {path} name an unknown action \"{entry?.Action}\"; it is skipped.");
                continue;
            }
            // Actions the file lacks keep their defaults, so a newer action map still works with old files.
            bindings[def.Id].Clear();
            foreach (var b in entry!.Bindings ?? [])
                if (b is not null && IsValid(b)) bindings[def.Id].Add(b);
        }
    }

    static bool IsValid(InputBinding b) => b.Element switch
    {
        BindingElement.Key => Enum.IsDefined(b.Key) && b.Key != KeyCode.None,
        BindingElement.GamepadButton => Enum.IsDefined(b.Button),
        BindingElement.GamepadAxis => Enum.IsDefined(b.Axis) && Enum.IsDefined(b.Range),
        BindingElement.MouseAxis => Enum.IsDefined(b.Mouse),
        _ => false,
    } && Enum.IsDefined(b.Pole);
}

/// <summary>Catches the element the player moves next, for a remapping screen.</summary>
public static class InputCapture
{
    public const float AxisCaptureThreshold = 0.7f;

    /// <summary>
    /// The first element that went down this frame: a key (keyboard players only), a button of the
    /// player's pad, or a pad axis pushed past 70 %. Mouse buttons are left to the screen's own buttons.
    /// </summary>
    public static bool TryCapture(InputPlayer player, bool wantAxis, out InputBinding binding)
    {
        binding = null!;
        if (player.hasKeyboard)
        {
            foreach (KeyCode key in Enum.GetValues<KeyCode>())
            {
                if (key is KeyCode.None or >= KeyCode.Mouse0) continue;
                if (!Input.GetKeyDown(key)) continue;
                binding = InputBinding.OfKey(key);
                return true;
            }
        }
        if (player.gamepadIndex < 0 || player.gamepadIndex >= Input.gamepadCount) return false;
        var pad = Input.GetGamepad(player.gamepadIndex);
        if (!pad.connected) return false;
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            if (!pad.GetButtonDown(button)) continue;
            binding = InputBinding.OfButton(button);
            return true;
        }
        foreach (var axis in Enum.GetValues<GamepadAxis>())
        {
            var v = pad.GetAxis(axis);
            if (MathF.Abs(v) < AxisCaptureThreshold) continue;
            binding = wantAxis && axis is not (GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
                ? InputBinding.OfAxis(axis, AxisRange.Full, invert: false)
                : InputBinding.OfAxis(axis, v > 0f ? AxisRange.Positive : AxisRange.Negative);
            return true;
        }
        return false;
    }
}
