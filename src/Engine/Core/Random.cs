namespace Brazenwings.Engine;

// Placeholder until the runtime lands.
public static class Random
{
}
