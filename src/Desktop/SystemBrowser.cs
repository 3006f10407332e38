using System.Diagnostics;

namespace Brazenwings.Desktop;

/// <summary>
/// Opens web links, and the game's pages copied into the user data folder, in the system's browser; the engine
/// has already refused anything else.
/// </summary>
internal static class SystemBrowser
{
    public static void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !Application.IsOpenable(uri))
        {
            Debug.LogWarning("Not opening a link that is not http or https.");
            return;
        }
        try
        {
            // The address goes as one argument, never through a shell.
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("No browser could be started for " + (uri.IsFile ? "a page" : uri.Host) + ": " + e.Message);
        }
    }
}
