using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brazenwings.Desktop;

/// <summary>
/// Code is compiled on its first call, and in a flight many first calls come at once: the first explosion
/// stalled its frame by 40-70 ms in the window. A background thread compiles the
/// game's methods ahead while the player is still in the menus (about 1.6 s of one core). Nothing is run, only
/// compiled, at the first tier: the runtime still recompiles the busy ones optimised as it would.
/// </summary>
static class JitWarmUp
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Prepare(assemblies)) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Prepare(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                // Open generic code is compiled per use; there is nothing to prepare ahead.
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { }
                }
                foreach (var ctor in type.GetConstructors(All))
                {
                    if (ctor.IsStatic || ctor.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(ctor.MethodHandle); }
                    catch (Exception) { }
                }
            }
        }
    }
}
