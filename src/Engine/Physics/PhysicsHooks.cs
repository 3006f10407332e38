namespace Brazenwings.Engine;

// Where the physics step and reset plug into the engine loop; installed once, on the first physics component.
internal static class PhysicsHooks
{
    static bool installed;

    internal static void Install(Action<float> step, Action reset)
    {
        if (installed) return;
        installed = true;
        EngineLoop.PhysicsStep += step;
        EngineLoop.ResetHooks += reset;
        // A pose set by code must reach the bodies before the next query, not only at the next step.
        Transform.PoseChangedByUser += PhysicsSystem.PoseMoved;
    }
}
