using System.Runtime.CompilerServices;

namespace Brazenwings.Game.Tests;

static class TestHome
{
    // Tests never write into the player's own store, service database or logs.
#pragma warning disable CA2255 // a test assembly is the one place this is meant to run first
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void UseTemporaryHome()
    {
        if (Environment.GetEnvironmentVariable("BRAZENWINGS_HOME") is { Length: > 0 }) return;
        Environment.SetEnvironmentVariable("BRAZENWINGS_HOME", Path.Combine(Path.GetTempPath(), "brazenwings-tests-" + Environment.ProcessId));
    }
}
