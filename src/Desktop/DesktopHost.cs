/*
 * Starts the game, checks the requested scene and aircraft, and runs the engine loop either
 * headless at a fixed step or in a window at real time. Run brackets everything with GameStartup,
 * RunScenes registers and validates, and RunWindow owns the window, the renderer and the modules
 * from opening to teardown. Modules are found by reflection, and their calls go through Guard, so
 * one that throws is logged while the loop goes on. Setup order matters: window, renderer,
 * modules, scene; the teardown releases modules and renderer before the window closes. The result
 * is the process's exit code.
 */
using System.Diagnostics;
using System.Reflection;
using Brazenwings.Desktop.Rendering;
using Raylib_cs;

namespace Brazenwings.Desktop;

/// <summary>
/// Runs the engine loop, in a Raylib window or headless. The window's frame: modules' BeforeFrame,
/// one engine frame (whose render hook draws every camera), the modules' 2D overlay, then the swap.
/// </summary>
public static class DesktopHost
{
    public const int ExitBadArguments = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitFailure = 1;

    public const string DefaultTitle = "Brazenwings";

    public static int Run(DesktopOptions options)
    {
        GameStartup.Start();
        try { return RunScenes(options); }
        finally { GameStartup.Stop(); }
    }

    /// <summary>
    /// Scenes are registered before the name is checked, so content scenes count as valid. Bad
    /// names return ExitBadArguments before any window opens.
    /// </summary>
    static int RunScenes(DesktopOptions options)
    {
        RegisterContent();
        if (options.At is { } at) Brazenwings.Content.LevelTemplates.FreeFlightAt = at;
        StartScene.RegisterIfMissing();
        RenderCheckScene.Register();
        RenderSelfTestScene.Register();
        if (!SceneManager.IsRegistered(options.Scene))
        {
            // Ordinal order keeps the list the same under every culture.
            var names = SceneManager.RegisteredSceneNames.Order(StringComparer.Ordinal);
            Console.Error.WriteLine($"There is no scene named \"{options.Scene}\". The scenes are: {string.Join(", ", names)}.");
            return ExitBadArguments;
        }
        if (options.Aircraft is { } id)
        {
            var ids = Brazenwings.Game.AircraftItem.CreateTable().Select(a => a.ID).ToList();
            if (!ids.Contains(id))
            {
                Console.Error.WriteLine($"There is no aircraft \"{id}\". The aircraft are: {string.Join(", ", ids)}.");
                return ExitBadArguments;
            }
            Brazenwings.Content.FreeFlightScene.Aircraft = id;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>The content project registers its scenes and templates; it is optional, found by name.</summary>
    internal static void RegisterContent()
    {
        // Type.GetType returns null when the assembly or type is not found; the null then carries
        // through to method, and nothing is registered.
        var registry = Type.GetType("Brazenwings.Content.ContentRegistry, Brazenwings.Content");
        var method = registry?.GetMethod("RegisterAll", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method is null) return;
        // Invoke wraps what the method throws in a TargetInvocationException, so the inner
        // exception is the one worth logging.
        try { method.Invoke(null, null); }
        catch (TargetInvocationException e)
        {
            // A broken content registration must not keep the game from starting.
            Debug.LogException(e.InnerException ?? e);
        }
    }

    /// <summary>
    /// Frames must be set, since reading Value of an unset one throws. Each step is 1/60 s however
    /// long it really takes, so 120 frames are two seconds of game time. Zero frames load the scene
    /// and return; a quit request ends the run early. No modules are created here.
    /// </summary>
    static int RunHeadless(DesktopOptions options)
    {
        SceneManager.LoadScene(options.Scene);
        const float frameSeconds = 1f / 60f;
        for (int i = 0; i < options.Frames!.Value && !Application.QuitRequested; i++)
            EngineLoop.Step(frameSeconds);
        return Application.ExitCode;
    }

    /// <summary>Raylib aborts the process when it cannot reach a display, so ask before opening a window.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// True from the successful opening of the window until teardown; ResizeWindow relies on it to
    /// stay away from raylib when there is no window.
    /// </summary>
    static bool s_WindowOpen;

    /// <summary>The game asked for a window size (Screen.SetResolution): the open window follows; headless, nothing to do.</summary>
    internal static void ResizeWindow(int width, int height, bool fullscreen)
    {
        if (!s_WindowOpen) return;
        // ToggleFullscreen only flips the state, so it is called just when the state differs.
        // Going to fullscreen ignores the requested width and height.
        if (Raylib.IsWindowFullscreen() != fullscreen) Raylib.ToggleFullscreen();
        if (!fullscreen) Raylib.SetWindowSize(width, height);
    }

    static int RunWindow(DesktopOptions options)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open.");
            Console.Error.WriteLine("Run it on a desktop, under a virtual display (xvfb-run -a dotnet run --project src/Desktop), or with --headless --frames N.");
            return ExitNoDisplay;
        }

        // The log level and the config flags must be set before InitWindow, which reads them while
        // creating the window.
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("BRAZENWINGS_GL_LOG") is null ? TraceLogLevel.Warning : TraceLogLevel.All);
        // Kept running while minimised only to notice it: the loop below then holds the game still.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(options.Width, options.Height, DefaultTitle);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 driver?).");
            return ExitFailure;
        }
        // Raylib closes the window on Escape by default; without an exit key the game can use
        // Escape itself, and WindowShouldClose reports only a real close.
        Raylib.SetExitKey(KeyboardKey.Null);
        s_WindowOpen = true;
        if (!options.Uncapped) Raylib.SetTargetFPS(60);

        // Declared outside the try so that the finally block can undo just as much as was set up:
        // a null renderer or hook and an empty list mean that step was not reached.
        SceneRenderer? renderer = null;
        var modules = new List<IDesktopModule>();
        Action? renderHook = null;
        int exitCode = 0;
        try
        {
            renderer = new SceneRenderer();
            RenderBackend.Current = renderer;
            DesktopTextures.Renderer = renderer;
            renderHook = renderer.RenderFrame;
            EngineLoop.Render += renderHook;
            // Gives modules and the first scene the real size while they start, before the first
            // frame.
            SyncScreen();

            modules = CreateModules();
            // A module whose Start fails stays in the list, so it still gets its BeforeFrame, Draw
            // and Stop calls.
            foreach (var m in modules) Guard(m, "Start", m.Start);
            JitWarmUp.Start(typeof(EngineLoop).Assembly, typeof(Brazenwings.Game.Level).Assembly, typeof(Brazenwings.Content.Level1Scene).Assembly, typeof(Jitter2.World).Assembly);

            SceneManager.LoadScene(options.Scene);
            // Focus is assumed at the start; a window that opens without it reports the loss on
            // the first pass.
            bool focused = true;
            bool paused = false;
            var stats = Environment.GetEnvironmentVariable("BRAZENWINGS_FRAME_STATS") is { Length: > 0 } ? new FrameStats() : null;
            if (stats is not null) renderer.Profile = [];
            renderer.ProfileFill = Environment.GetEnvironmentVariable("BRAZENWINGS_FRAME_STATS") == "2";
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int frame = 1; ; frame++)
            {
                // Checked at the top of the pass, so a quit requested during a step still lets
                // that frame be drawn and swapped.
                if (Application.QuitRequested) break;
                // Closing the window quits the game as the player's quit does.
                if (Raylib.WindowShouldClose())
                {
                    Application.Quit();
                    break;
                }
                // A minimised window is the application sent to the background; its restore, the return.
                bool nowPaused = Raylib.IsWindowMinimized();
                // The engine is told only of changes, not of the state in each pass.
                if (nowPaused != paused)
                {
                    paused = nowPaused;
                    EngineLoop.SetApplicationPaused(paused);
                }
                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    EngineLoop.SetApplicationFocus(focused);
                }
                if (paused)
                {
                    // In the background the game stands still, as on a phone; the window only waits for its restore.
                    Raylib.BeginDrawing();
                    // EndDrawing also polls the window's events; without it the restore would not
                    // be noticed.
                    Raylib.EndDrawing();
                    // Uncapped, EndDrawing does not wait for a frame time, so the sleep keeps a
                    // minimised game from spinning a core.
                    if (options.Uncapped) Thread.Sleep(16);
                    // Moves the time mark along while paused. Otherwise, after 30 seconds
                    // minimised, the first step would get a dt of 30.
                    last = clock.Elapsed.TotalSeconds;
                    continue;
                }
                SyncScreen();
                foreach (var m in modules) Guard(m, "BeforeFrame", m.BeforeFrame);

                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;

                // Comes before the new step: dt is the interval that has just ended, and the step,
                // overlay and swap sums cover the frames up to that point.
                stats?.Frame(dt, renderer);
                Raylib.BeginDrawing();
                long stepStart = Stopwatch.GetTimestamp();
                // A screenshot of frame N shows the same instant however busy the machine is.
                EngineLoop.Step(frame == 1 || options.Screenshot is not null ? 1f / 60f : dt);
                if (stats is not null) stats.StepSeconds += Stopwatch.GetElapsedTime(stepStart).TotalSeconds;
                // Raylib batches its draws. Flushing here puts what the step queued beneath the
                // overlay and keeps its cost out of the overlay's time.
                Rlgl.DrawRenderBatchActive();
                long drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
                foreach (var m in modules) Guard(m, "Draw", m.Draw);
                // Sends the overlay out before the screenshot is taken and before its time is
                // read.
                Rlgl.DrawRenderBatchActive();
                if (renderer.ProfileFill) GlFlush.Finish();
                if (stats is not null) stats.ModuleSeconds += Stopwatch.GetElapsedTime(drawStart).TotalSeconds;

                // Compares with >= because passes spent minimised also count frame up but never
                // reach this check. The screenshot comes before EndDrawing, since the swap leaves
                // the back buffer undefined.
                if (options.Frames is { } last_ && frame >= last_)
                {
                    if (options.Screenshot is { } file) exitCode = WriteScreenshot(renderer, file);
                    Raylib.EndDrawing();
                    break;
                }
                long swapStart = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                if (stats is not null) stats.SwapSeconds += Stopwatch.GetElapsedTime(swapStart).TotalSeconds;
            }
            // A failed screenshot keeps its own code; otherwise the game's exit code is returned.
            if (exitCode == 0) exitCode = Application.ExitCode;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            exitCode = ExitFailure;
        }
        finally
        {
            // Modules stop in reverse order, while the renderer and the window still exist for
            // them to release their resources.
            for (int i = modules.Count - 1; i >= 0; i--) Guard(modules[i], "Stop", modules[i].Stop);
            if (renderHook is not null) EngineLoop.Render -= renderHook;
            // Swapped before Dispose, so later engine calls do not reach a disposed renderer.
            RenderBackend.Current = new HeadlessRenderBackend();
            DesktopTextures.Renderer = null;
            renderer?.Dispose();
            s_WindowOpen = false;
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Averages printed every 120 frames when BRAZENWINGS_FRAME_STATS is set: where a frame's time goes (and the
    /// longest frame, for the hitches an explosion or a load may cause), the time
    /// per drawing stage and material, allocation and collections. With BRAZENWINGS_FRAME_STATS=2 and Mesa's
    /// LP_NUM_THREADS=0 every stage waits for the rasteriser, which then runs on this thread: each stage is
    /// charged the CPU time of its own fill, whatever else loads the machine.
    /// </summary>
    sealed class FrameStats
    {
        int frames;
        double frameSeconds, longest;
        internal double StepSeconds, ModuleSeconds, SwapSeconds;
        /// <summary>
        /// Baselines for the first report; each report then moves them on, so collections and
        /// allocation are differences since the one before.
        /// </summary>
        int gcs = GC.CollectionCount(0);
        long allocated = GC.GetTotalAllocatedBytes();

        /// <summary>
        /// Adds one frame and prints after every 120th. Sums are in seconds, so 2.04 s over 120
        /// frames prints as 17.00 ms.
        /// </summary>
        internal void Frame(float dt, SceneRenderer renderer)
        {
            frames++;
            frameSeconds += dt;
            longest = Math.Max(longest, dt);
            if (frames < 120) return;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frame {frameSeconds * 1000 / frames:F2} ms (longest {longest * 1000:F1} ms), engine step {StepSeconds * 1000 / frames:F2} ms (of it drawing {renderer.RenderSeconds * 1000 / frames:F2} ms), {renderer.DrawCalls / frames} draws, {renderer.Vertices / frames} vertices, {renderer.Triangles / frames} triangles"));
            int nowGcs = GC.CollectionCount(0);
            long nowAllocated = GC.GetTotalAllocatedBytes();
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  overlay {ModuleSeconds * 1000 / frames:F2} ms, swap {SwapSeconds * 1000 / frames:F2} ms, {(nowAllocated - allocated) / frames / 1024} KiB allocated a frame, {nowGcs - gcs} gen-0 collections"));
            gcs = nowGcs;
            allocated = nowAllocated;
            // Present only when RunWindow gave the renderer a profile. The twelve costliest stages
            // are printed, then the table is cleared for the next interval.
            if (renderer.Profile is { } profile)
            {
                foreach (var (stage, seconds) in profile.OrderByDescending(p => p.Value).Take(12))
                    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"    {seconds * 1000 / frames,7:F2} ms  {stage}"));
                profile.Clear();
            }
            frames = 0;
            // The renderer's counters are reset along with the sums here, as all of them are
            // divided by the same frame count.
            frameSeconds = longest = StepSeconds = ModuleSeconds = SwapSeconds = renderer.RenderSeconds = 0;
            renderer.DrawCalls = 0;
            renderer.Vertices = renderer.Triangles = 0;
        }
    }

    /// <summary>
    /// Uses render pixels, not window units, which differ on HiDPI screens. At least 1 each way, so
    /// a window without area cannot cause a division by zero in an aspect ratio.
    /// </summary>
    static void SyncScreen()
    {
        Screen.width = Math.Max(1, Raylib.GetRenderWidth());
        Screen.height = Math.Max(1, Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Returns the exit code. Only file errors are handled here; any other exception reaches
    /// RunWindow's catch and ends as ExitFailure too.
    /// </summary>
    static int WriteScreenshot(SceneRenderer renderer, string file)
    {
        try
        {
            var shot = renderer.CaptureScreen();
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            // Creates missing folders, and does nothing for one that exists. GetDirectoryName
            // gives null for a root path, hence the test.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, shot.EncodeToPNG());
            Console.WriteLine($"screenshot written: {full}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the screenshot {file}: {e.Message}");
            return ExitFailure;
        }
    }

    /// <summary>One of each non-abstract module type of this assembly, in ascending order.</summary>
    internal static List<IDesktopModule> CreateModules()
    {
        var result = new List<IDesktopModule>();
        foreach (var type in DiscoverModuleTypes())
        {
            // A constructor's exception arrives wrapped, so the inner message is logged; that
            // module is left out and the others are still created.
            try
            {
                if (Activator.CreateInstance(type) is IDesktopModule m) result.Add(m);
            }
            catch (Exception e)
            {
                Debug.LogError($"Desktop module {type.Name} could not be created: {(e.InnerException ?? e).Message}");
            }
        }
        // The type name settles ties, as reflection promises no order: DesktopInput (-100) comes
        // before DesktopAudio (-50), and equal orders sort by full name.
        return [.. result.OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal)];
    }

    /// <summary>
    /// GetConstructor finds public constructors only, so a module needs a public parameterless one
    /// to be picked up; a type without it is skipped silently.
    /// </summary>
    internal static IEnumerable<Type> DiscoverModuleTypes() =>
        typeof(DesktopHost).Assembly.GetTypes()
            .Where(t => typeof(IDesktopModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Logs whatever the call throws and returns normally. The module is not switched off, so a
    /// Draw that fails every frame logs every frame.
    /// </summary>
    static void Guard(IDesktopModule module, string call, Action action)
    {
        try { action(); }
        catch (Exception e)
        {
            Debug.LogError($"Desktop module {module.GetType().Name}.{call} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
