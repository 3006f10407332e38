// Delete this file when the desktop host (with its IDesktopModule) is on main.
namespace Brazenwings.Desktop;

public interface IDesktopModule
{
    int Order { get; }
    void Start();
    void BeforeFrame();
    void Draw();
    void Stop();
}
