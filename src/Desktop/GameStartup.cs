using Brazenwings.Engine.UI;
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
        CockpitTrace.Install();
        GameServices.Install();
        // The in-process service unless BRAZENWINGS_SERVICE or the stored address names a server.
        BackendInstall.InstallFromSettings();
        MenuServices.Install();
        InstallDesktopHooks();
    }

    /// <summary>The engine's and the game's hooks that the desktop answers.</summary>
    static void InstallDesktopHooks()
    {
        // Under a play trace a link is written to the trace instead of starting a browser.
        Application.UrlOpener = GameTrace.Enabled ? url => GameTrace.Event("url", ("url", url)) : SystemBrowser.Open;
        Screen.ResolutionRequested -= DesktopHost.ResizeWindow;
        Screen.ResolutionRequested += DesktopHost.ResizeWindow;
        // The tilt gauge reads the keyboard and mouse stand-in for the device's tilt.
        Calibrate.DevicePitch = TiltPitch;
        Level.StageReached -= LogStage;
        Level.StageReached += LogStage;
    }

    static float TiltPitch() => TiltStandIn.PitchDegrees;

    static void LogStage(string stage) => Debug.Log("[Level] " + stage);

    public static void Stop()
    {
        TAnalytics.Flush();
        GameTrace.Stop();
        LogFile.Stop();
    }
}
