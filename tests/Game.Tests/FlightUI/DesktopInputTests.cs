/*
 * Checks the tables and small conversions that turn Raylib key codes, pad buttons, trigger values
 * and mouse positions into the engine's own. The functions are called directly with plain numbers.
 * A second class checks that the desktop host discovers the input module by its type.
 */
using Brazenwings.Desktop;

namespace Brazenwings.Game.Tests.FlightUI;

/// <summary>The desktop's translation of Raylib codes and coordinates (pure functions, no window).</summary>
public class DesktopInputTests
{
    /// <summary>
    /// Raylib numbers letters and digits by their ASCII capitals, such as 65 for A, and a code
    /// missing from the table gives None.
    /// </summary>
    [Theory]
    [InlineData(65, KeyCode.A)]
    [InlineData(71, KeyCode.G)]
    [InlineData(90, KeyCode.Z)]
    [InlineData(48, KeyCode.Alpha0)]
    [InlineData(32, KeyCode.Space)]
    [InlineData(256, KeyCode.Escape)]
    [InlineData(257, KeyCode.Return)]
    [InlineData(258, KeyCode.Tab)]
    [InlineData(262, KeyCode.RightArrow)]
    [InlineData(263, KeyCode.LeftArrow)]
    [InlineData(264, KeyCode.DownArrow)]
    [InlineData(265, KeyCode.UpArrow)]
    [InlineData(284, KeyCode.Pause)]
    [InlineData(290, KeyCode.F1)]
    [InlineData(301, KeyCode.F12)]
    [InlineData(325, KeyCode.Keypad5)]
    [InlineData(334, KeyCode.KeypadPlus)]
    [InlineData(340, KeyCode.LeftShift)]
    [InlineData(341, KeyCode.LeftControl)]
    [InlineData(61, KeyCode.Equals)]
    [InlineData(45, KeyCode.Minus)]
    [InlineData(9999, KeyCode.None)]
    public void Raylib_keys_map_onto_the_engine_numbering(int raylib, KeyCode expected) =>
        Assert.Equal(expected, DesktopInput.MapKey(raylib));

    [Fact]
    public void Every_key_of_the_default_layout_can_come_from_the_keyboard()
    {
        var mapped = DesktopInput.KeyTable.Select(e => e.Key).ToHashSet();
        // Gathers the keys bound by default over all actions, so a new default key that the table
        // lacks fails here.
        var used = InputMap.Actions.SelectMany(a => DefaultActionMap.Keyboard(a.Name)).Select(b => b.Key);
        Assert.All(used, k => Assert.Contains(k, mapped));
        Assert.Contains(KeyCode.I, mapped);
        // Both sides must be unique: a repeated Raylib code or a repeated engine key makes its
        // distinct count smaller than the table.
        Assert.Equal(DesktopInput.KeyTable.Length, DesktopInput.KeyTable.Select(e => e.Raylib).Distinct().Count());
        Assert.Equal(DesktopInput.KeyTable.Length, mapped.Count);
    }

    [Fact]
    public void Every_engine_pad_button_has_one_raylib_button()
    {
        // Sorting both sides makes the table's order irrelevant, while a missing or doubled engine
        // button still shows.
        Assert.Equal(Enum.GetValues<GamepadButton>().Order(), DesktopInput.PadButtonTable.Select(e => e.Engine).Order());
        Assert.Equal(DesktopInput.PadButtonTable.Length, DesktopInput.PadButtonTable.Select(e => e.Raylib).Distinct().Count());
    }

    /// <summary>
    /// The raw range -1 to 1 is shifted and halved, so 0 gives 0.5; 1.5 would give 1.25 and is held
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    public void Triggers_read_0_released_to_1_pulled(float raw, float expected) =>
        Assert.Equal(expected, DesktopInput.TriggerValue(raw));

    /// <summary>
    /// Only y is flipped against the window height: 720 - 20 = 700.
    /// </summary>
    [Fact]
    public void Window_pixels_from_the_top_become_pixels_from_the_bottom() =>
        Assert.Equal(new Vector2(10, 700), DesktopInput.ToEngine(10, 20, 720));
}

public class DesktopInputModuleTests
{
    [Fact]
    public void The_desktop_host_finds_the_input_module() =>
        Assert.Contains(typeof(DesktopInput), DesktopHost.DiscoverModuleTypes());
}
