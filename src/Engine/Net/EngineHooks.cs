using System.Runtime.CompilerServices;

namespace Brazenwings.Engine;

/// <summary>
/// Plugs the storage, network and audio pieces into the frame loop and the resource loader as soon as the
/// engine assembly loads, so that the desktop, the tests and every tool get the same wiring.
/// </summary>
internal static class EngineHooks
{
#pragma warning disable CA2255 // the engine's own start-up: there is no other entry point every host shares
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        // Callbacks from other threads run at the start of each frame, before anything reads their results.
        EngineLoop.BeforeFrame += () => MainThreadDispatcher.RunPending();
        // Sound follows real time, after LateUpdate has placed the objects it plays on.
        EngineLoop.Render += () => AudioSystem.Tick(Time.unscaledDeltaTime);
        EngineLoop.ResetHooks += () =>
        {
            MainThreadDispatcher.Clear();
            AudioSystem.Reset();
            // The next access reopens the store where the data folder now points.
            PlayerPrefs.Close();
        };
        Resources.RegisterLoader(".wav", file => AudioDecoders.DecodeWav(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)));
        Resources.RegisterLoader(".ogg", file => AudioDecoders.DecodeOgg(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)));
    }
}
