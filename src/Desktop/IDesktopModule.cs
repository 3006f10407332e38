namespace Brazenwings.Desktop;

/// <summary>
/// A part of the desktop backend (UI painter, input devices, audio playback ...). The host finds every
/// non-abstract implementation in this assembly, makes one of each with its parameterless constructor,
/// and calls them in ascending <see cref="Order"/>: Start once the window is open, BeforeFrame before
/// each engine frame, Draw after the 3D frame (the 2D overlay pass), Stop when the program ends.
/// </summary>
public interface IDesktopModule
{
    int Order { get; }
    void Start();
    void BeforeFrame();
    void Draw();
    void Stop();
}
