namespace Brazenwings.Engine;

/// <summary>
/// The game's action map: the 25 named actions and their default layouts. Player 0 gets the keyboard
/// column and pad 0; player N (N &gt; 0) gets only pad N. Pad names follow the common layout (A bottom,
/// B right, X left, Y top); the desktop maps each pad through Raylib's mappings onto it.
///
/// | action                 | type   | keyboard (+ / -)             | gamepad (+ / -)                |
/// |------------------------|--------|------------------------------|--------------------------------|
/// | Cloche axis X          | axis   | Right / Left                 | left stick X                   |
/// | Cloche axis Y          | axis   | Up / Down                    | left stick Y (forward = +)     |
/// | Throttle               | axis   | S / X                        | right trigger / left trigger   |
/// | Change target          | button | R                            | Y                              |
/// | View rotation axis X   | axis   | Keypad 6 / Keypad 4          | right stick X                  |
/// | View rotation axis Y   | axis   | Keypad 8 / Keypad 2          | right stick Y                  |
/// | View reset             | button | Keypad 5, Home               | L3 (left stick click)          |
/// | Pause                  | button | P, Escape                    | Start                          |
/// | Change view            | button | C                            | R3 (right stick click)         |
/// | Change panel           | button | Tab                          | Guide                          |
/// | Map on/off             | button | M                            | Back                           |
/// | Catapult               | button | Return                       | Y (only acts on the catapult)  |
/// | Landing gear on/off    | button | G                            | B                              |
/// | Brake                  | button | B / N                        | RB                             |
/// | Flaps up               | button | F                            | D-pad up                       |
/// | Flaps down             | button | V                            | D-pad down                     |
/// | Wings                  | button | W                            | D-pad left                     |
/// | Vertical motor on/off  | button | H                            | D-pad right                    |
/// | Flare                  | button | Q                            | LB                             |
/// | Fire                   | button | Space, Left Ctrl             | A                              |
/// | Change weapon          | button | E                            | X                              |
/// | Center view            | button | Z                            | (none)                         |
/// | Refuel                 | button | U                            | (none)                         |
/// | Time acceleration +    | button | = , Keypad +                 | (none)                         |
/// | Time acceleration -    | button | - , Keypad -                 | (none)                         |
///
/// Left Shift is the radar scope's own key (it reads it directly), so "Change target" does not take it.
/// Keys I, J, K and L are left free: they tilt the desktop's accelerometer stand-in (<see cref="TiltStandIn"/>).
/// The letters follow the game's own key settings (throttle S/X, flaps F/V, gear G, brake B, radar R,
/// vertical H) so that both agree out of the box; Wings is W because Y sits next to the tilt keys.
/// </summary>
public static class DefaultActionMap
{
    public static readonly InputActionDefinition[] Actions =
    [
        new(0, "Cloche axis X", InputActionType.Axis),
        new(1, "Cloche axis Y", InputActionType.Axis),
        new(2, "Throttle", InputActionType.Axis),
        new(3, "Change target", InputActionType.Button),
        new(4, "View rotation axis X", InputActionType.Axis),
        new(5, "View rotation axis Y", InputActionType.Axis),
        new(6, "View reset", InputActionType.Button),
        new(7, "Pause", InputActionType.Button),
        new(8, "Change view", InputActionType.Button),
        new(9, "Change panel", InputActionType.Button),
        new(10, "Map on/off", InputActionType.Button),
        new(11, "Catapult", InputActionType.Button),
        new(12, "Landing gear on/off", InputActionType.Button),
        new(13, "Brake", InputActionType.Button),
        new(14, "Flaps up", InputActionType.Button),
        new(15, "Flaps down", InputActionType.Button),
        new(16, "Wings", InputActionType.Button),
        new(17, "Vertical motor on/off", InputActionType.Button),
        new(18, "Flare", InputActionType.Button),
        new(19, "Fire", InputActionType.Button),
        new(20, "Change weapon", InputActionType.Button),
        new(21, "Center view", InputActionType.Button),
        new(22, "Refuel", InputActionType.Button),
        new(23, "Time acceleration +", InputActionType.Button),
        new(24, "Time acceleration -", InputActionType.Button),
    ];

    const AxisPole Neg = AxisPole.Negative;

    /// <summary>The keyboard column of the table above.</summary>
    public static IReadOnlyList<InputBinding> Keyboard(string action) => action switch
    {
        "Cloche axis X" => [InputBinding.OfKey(KeyCode.RightArrow), InputBinding.OfKey(KeyCode.LeftArrow, Neg)],
        "Cloche axis Y" => [InputBinding.OfKey(KeyCode.UpArrow), InputBinding.OfKey(KeyCode.DownArrow, Neg)],
        "Throttle" => [InputBinding.OfKey(KeyCode.S), InputBinding.OfKey(KeyCode.X, Neg)],
        "Change target" => [InputBinding.OfKey(KeyCode.R)],
        "View rotation axis X" => [InputBinding.OfKey(KeyCode.Keypad6), InputBinding.OfKey(KeyCode.Keypad4, Neg)],
        "View rotation axis Y" => [InputBinding.OfKey(KeyCode.Keypad8), InputBinding.OfKey(KeyCode.Keypad2, Neg)],
        "View reset" => [InputBinding.OfKey(KeyCode.Keypad5), InputBinding.OfKey(KeyCode.Home)],
        "Pause" => [InputBinding.OfKey(KeyCode.P), InputBinding.OfKey(KeyCode.Escape)],
        "Change view" => [InputBinding.OfKey(KeyCode.C)],
        "Change panel" => [InputBinding.OfKey(KeyCode.Tab)],
        "Map on/off" => [InputBinding.OfKey(KeyCode.M)],
        "Catapult" => [InputBinding.OfKey(KeyCode.Return)],
        "Landing gear on/off" => [InputBinding.OfKey(KeyCode.G)],
        "Brake" => [InputBinding.OfKey(KeyCode.B), InputBinding.OfKey(KeyCode.N, Neg)],
        "Flaps up" => [InputBinding.OfKey(KeyCode.F)],
        "Flaps down" => [InputBinding.OfKey(KeyCode.V)],
        "Wings" => [InputBinding.OfKey(KeyCode.W)],
        "Vertical motor on/off" => [InputBinding.OfKey(KeyCode.H)],
        "Flare" => [InputBinding.OfKey(KeyCode.Q)],
        "Fire" => [InputBinding.OfKey(KeyCode.Space), InputBinding.OfKey(KeyCode.LeftControl)],
        "Change weapon" => [InputBinding.OfKey(KeyCode.E)],
        "Center view" => [InputBinding.OfKey(KeyCode.Z)],
        "Refuel" => [InputBinding.OfKey(KeyCode.U)],
        "Time acceleration +" => [InputBinding.OfKey(KeyCode.Equals), InputBinding.OfKey(KeyCode.KeypadPlus)],
        "Time acceleration -" => [InputBinding.OfKey(KeyCode.Minus), InputBinding.OfKey(KeyCode.KeypadMinus)],
        _ => [],
    };

    /// <summary>The gamepad column of the table above.</summary>
    public static IReadOnlyList<InputBinding> Gamepad(string action) => action switch
    {
        "Cloche axis X" => [InputBinding.OfAxis(GamepadAxis.LeftX)],
        "Cloche axis Y" => [InputBinding.OfAxis(GamepadAxis.LeftY)],
        "Throttle" => [InputBinding.OfAxis(GamepadAxis.RightTrigger, AxisRange.Positive), InputBinding.OfAxis(GamepadAxis.LeftTrigger, AxisRange.Positive, Neg)],
        "Change target" => [InputBinding.OfButton(GamepadButton.North)],
        "View rotation axis X" => [InputBinding.OfAxis(GamepadAxis.RightX)],
        "View rotation axis Y" => [InputBinding.OfAxis(GamepadAxis.RightY)],
        "View reset" => [InputBinding.OfButton(GamepadButton.LeftStick)],
        "Pause" => [InputBinding.OfButton(GamepadButton.Start)],
        "Change view" => [InputBinding.OfButton(GamepadButton.RightStick)],
        "Change panel" => [InputBinding.OfButton(GamepadButton.Guide)],
        "Map on/off" => [InputBinding.OfButton(GamepadButton.Back)],
        "Catapult" => [InputBinding.OfButton(GamepadButton.North)],
        "Landing gear on/off" => [InputBinding.OfButton(GamepadButton.East)],
        "Brake" => [InputBinding.OfButton(GamepadButton.RightShoulder)],
        "Flaps up" => [InputBinding.OfButton(GamepadButton.DpadUp)],
        "Flaps down" => [InputBinding.OfButton(GamepadButton.DpadDown)],
        "Wings" => [InputBinding.OfButton(GamepadButton.DpadLeft)],
        "Vertical motor on/off" => [InputBinding.OfButton(GamepadButton.DpadRight)],
        "Flare" => [InputBinding.OfButton(GamepadButton.LeftShoulder)],
        "Fire" => [InputBinding.OfButton(GamepadButton.South)],
        "Change weapon" => [InputBinding.OfButton(GamepadButton.West)],
        _ => [],
    };
}
