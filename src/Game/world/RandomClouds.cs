namespace Brazenwings.Game;

/// <summary>
/// Scatters one cloud's puffs: <see cref="Quantity"/> + 1 moves of its object within <see cref="HalfSideWidth"/>
/// of where it was, each at a height from <see cref="HeightMin"/> to <see cref="HeightMax"/>, puffs emitted at every stop.
/// </summary>
public class RandomClouds : MonoBehaviour
{
    public float HalfSideWidth = 200f;
    public int Quantity = 20;
    public float HeightMin = 200f, HeightMax = 200f;
    /// <summary>Puffs left at each stop.</summary>
    public int PuffsPerMove = 2;

    void Awake()
    {
        if (GetComponent<ParticleSystem>() is not { } puffs) return;
        // Seeded from the clock, as a sky should not repeat; the flight's own draws stay untouched.
        var random = new System.Random(Environment.TickCount);
        for (int i = 0; i <= Quantity; i++)
        {
            float r1 = (float)random.NextDouble(), r2 = (float)random.NextDouble();
            var p = transform.position;
            float y = HeightMin + (float)random.NextDouble() * (HeightMax - HeightMin);
            transform.position = new Vector3(p.x + (2f * r1 - 1f) * HalfSideWidth, y, p.z + (2f * r2 - 1f) * HalfSideWidth);
            puffs.Emit(PuffsPerMove);
        }
        puffs.Play();
    }
}
