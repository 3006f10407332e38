namespace Brazenwings.Engine;

// Where the physics step and reset plug into the engine loop.
internal static class PhysicsHooks
{
    internal static void Install(Action<float> step, Action reset)
    {
    }
}
