using Brazenwings.Game;
using Brazenwings.Service;

namespace Brazenwings.Desktop;

/// <summary>What the program does once before the first scene and once at exit, window or not.</summary>
internal static class GameStartup
{
    public static void Start()
    {
        LogFile.Start();
        // BRAZENWINGS_TRACE=FILE: the play trace the play-through tests read.
        GameTrace.StartFromEnvironment();
        GameServices.Install();
        // The in-process service unless BRAZENWINGS_SERVICE or the stored address names a server.
        BackendInstall.InstallFromSettings();
        MenuServices.Install();
    }

    public static void Stop()
    {
        TAnalytics.Flush();
        GameTrace.Stop();
        LogFile.Stop();
    }
}
