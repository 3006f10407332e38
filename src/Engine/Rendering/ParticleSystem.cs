namespace Brazenwings.Engine;

public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }
public enum ParticleSystemShapeType { Sphere = 0, Hemisphere = 1, Cone = 4, Box = 5, Circle = 10, Point = 99 }
public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }
public enum ParticleSystemRenderMode { Billboard = 0, Stretch = 1, HorizontalBillboard = 2, VerticalBillboard = 3 }

/// <summary>A constant or a range drawn uniformly per particle.</summary>
public struct MinMaxCurve
{
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant) { constantMin = constant; constantMax = constant; }
    public MinMaxCurve(float min, float max) { constantMin = min; constantMax = max; }

    public float constant { readonly get => constantMax; set { constantMin = value; constantMax = value; } }

    public readonly float Evaluate(float t01) => constantMin + (constantMax - constantMin) * t01;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>A colour or a range of colours drawn per particle.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color c) { colorMin = c; colorMax = c; }
    public MinMaxGradient(Color min, Color max) { colorMin = min; colorMax = max; }

    public Color color { readonly get => colorMax; set { colorMin = value; colorMax = value; } }

    public readonly Color Evaluate(float t01) => new(
        colorMin.r + (colorMax.r - colorMin.r) * t01, colorMin.g + (colorMax.g - colorMin.g) * t01,
        colorMin.b + (colorMax.b - colorMin.b) * t01, colorMin.a + (colorMax.a - colorMin.a) * t01);

    public static implicit operator MinMaxGradient(Color c) => new(c);
}

/// <summary>Particles emitted at once at a time of the cycle: a fixed count, or a count drawn from a range each time it fires.</summary>
public struct Burst
{
    public float time;
    public int count;
    public float minCount, maxCount;
    public int cycleCount;
    public Burst(float time, int count) { this.time = time; this.count = count; minCount = maxCount = count; cycleCount = 1; }
    public Burst(float time, short count) : this(time, (int)count) { }
    public Burst(float time, MinMaxCurve count, int cycleCount = 1)
    {
        this.time = time;
        minCount = count.constantMin;
        maxCount = count.constantMax;
        this.count = (int)MathF.Round(count.constantMax);
        this.cycleCount = cycleCount;
    }

    /// <summary>How many particles this firing emits: a range draws a whole number between its ends (a fraction rounds by chance).</summary>
    public readonly int Draw(System.Random random)
    {
        if (!(maxCount > minCount)) return count;
        double n = minCount + random.NextDouble() * (maxCount - minCount);
        int whole = (int)Math.Floor(n);
        return Math.Max(0, whole + (random.NextDouble() < n - whole ? 1 : 0));
    }
}

/// <summary>One live particle, in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    public Color startColor;
    public float startLifetime;
    public float remainingLifetime;
    public float rotation;
}

/// <summary>
/// Particles simulated by the engine (the backend only draws camera-facing quads): emission by rate and
/// bursts from a point, sphere, box or cone; lifetime, size, speed and colour ranges; gravity; a
/// simulation speed; world or local space. Colours fade out over the last part of a particle's life.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Live state is the instance's own: a copy made by Instantiate starts fresh and plays on waking.
    [NonSerialized] readonly List<Particle> particles = [];
    [NonSerialized] readonly System.Random random;
    [NonSerialized] float emitDebt;
    [NonSerialized] int nextBurst;
    [NonSerialized] bool playing;
    [NonSerialized] bool emitting;
    [NonSerialized] bool started;

    public ParticleSystem()
    {
        main = new MainModule(this);
        emission = new EmissionModule();
        shape = new ShapeModule();
        sizeOverLifetime = new SizeOverLifetimeModule();
        colorOverLifetime = new ColorOverLifetimeModule();
        random = new System.Random(unchecked(Environment.TickCount * 31 + Count++));
        RenderRegistry<ParticleSystem>.Add(this);
    }

    static int Count;

    public MainModule main { get; }
    public EmissionModule emission { get; }
    public ShapeModule shape { get; }
    public SizeOverLifetimeModule sizeOverLifetime { get; }
    public ColorOverLifetimeModule colorOverLifetime { get; }

    /// <summary>When enabled, a particle's start size is multiplied by <c>size</c> from its minimum at birth to its maximum at death.</summary>
    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled { get; set; }
        public MinMaxCurve size { get; set; } = 1f;
    }

    /// <summary>
    /// When enabled, a particle's start colour is multiplied by <c>color</c> from its first colour at birth to its
    /// second at death, and the gradient's alpha replaces the default fade over the last part of the life.
    /// </summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled { get; set; }
        public MinMaxGradient color { get; set; } = Color.white;
    }

    /// <summary>How far through its life a particle is: 0 at birth, 1 at death.</summary>
    public static float Age(in Particle p) =>
        p.startLifetime > 0f ? Math.Clamp(1f - p.remainingLifetime / p.startLifetime, 0f, 1f) : 1f;

    /// <summary>The particle's size now.</summary>
    public float CurrentSize(in Particle p) => sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(Age(p)) : p.startSize;

    /// <summary>The particle's colour now, with its fade.</summary>
    public Color CurrentColor(in Particle p)
    {
        if (colorOverLifetime.enabled) return p.startColor * colorOverLifetime.color.Evaluate(Age(p));
        var c = p.startColor;
        c.a *= p.startLifetime > 0f ? Math.Clamp(p.remainingLifetime / (0.3f * p.startLifetime), 0f, 1f) : 1f;
        return c;
    }

    // Serializable so that Instantiate copies a system's settings instead of sharing them.
    [Serializable]
    public sealed class MainModule
    {
        readonly ParticleSystem owner;
        internal MainModule(ParticleSystem owner) => this.owner = owner;

        public float duration { get; set; } = 5f;
        public bool loop { get; set; } = true;
        public bool playOnAwake { get; set; } = true;
        public MinMaxCurve startLifetime { get; set; } = 5f;
        public MinMaxCurve startSpeed { get; set; } = 5f;
        public MinMaxCurve startSize { get; set; } = 1f;
        public MinMaxCurve startRotation { get; set; } = 0f;
        public MinMaxGradient startColor { get; set; } = Color.white;
        public MinMaxCurve gravityModifier { get; set; } = 0f;
        public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed { get; set; } = 1f;
        public int maxParticles { get; set; } = 1000;
        public bool prewarm { get; set; }
        public ParticleSystem System => owner;
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled { get; set; } = true;
        public MinMaxCurve rateOverTime { get; set; } = 10f;
        public MinMaxCurve rateOverDistance { get; set; } = 0f;
        internal Burst[] BurstList = [];
        public int burstCount => BurstList.Length;
        public void SetBursts(Burst[] bursts) => BurstList = [.. (bursts ?? []).OrderBy(b => b.time)];
        public Burst[] GetBursts() => (Burst[])BurstList.Clone();
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled { get; set; } = true;
        public ParticleSystemShapeType shapeType { get; set; } = ParticleSystemShapeType.Cone;
        public float radius { get; set; } = 1f;
        /// <summary>Half-angle of the cone, degrees.</summary>
        public float angle { get; set; } = 25f;
        public Vector3 scale { get; set; } = Vector3.one;
        public Vector3 box { get => scale; set => scale = value; }
        public bool randomDirection { get; set; }
    }

    // The direct settings older scripts use, kept in step with the modules.
    public Color startColor { get => main.startColor.color; set => main.startColor = value; }
    public float startSpeed { get => main.startSpeed.constant; set => main.startSpeed = value; }
    public float startSize { get => main.startSize.constant; set => main.startSize = value; }
    public float startLifetime { get => main.startLifetime.constant; set => main.startLifetime = value; }
    public float gravityModifier { get => main.gravityModifier.constant; set => main.gravityModifier = value; }
    public float playbackSpeed { get => main.simulationSpeed; set => main.simulationSpeed = value; }
    public float simulationSpeed { get => main.simulationSpeed; set => main.simulationSpeed = value; }
    public ParticleSystemSimulationSpace simulationSpace { get => main.simulationSpace; set => main.simulationSpace = value; }
    public bool loop { get => main.loop; set => main.loop = value; }
    public float duration => main.duration;
    public int maxParticles { get => main.maxParticles; set => main.maxParticles = value; }
    public float emissionRate { get => emission.rateOverTime.constant; set => emission.rateOverTime = value; }
    public bool enableEmission { get => emission.enabled; set => emission.enabled = value; }

    /// <summary>Smallest and largest start size: the two ends of the start-size range.</summary>
    public float minSize { get => main.startSize.constantMin; set => main.startSize = new MinMaxCurve(value, main.startSize.constantMax); }
    public float maxSize { get => main.startSize.constantMax; set => main.startSize = new MinMaxCurve(main.startSize.constantMin, value); }

    [field: NonSerialized] public float time { get; private set; }
    public int particleCount => particles.Count;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emitting;
    public bool isStopped => !playing && particles.Count == 0;
    [field: NonSerialized] public bool isPaused { get; private set; }

    public void Play() => Play(true);

    public void Play(bool withChildren)
    {
        if (!playing) { time = 0f; nextBurst = 0; emitDebt = 0f; }
        started = true;
        playing = true;
        emitting = true;
        isPaused = false;
        if (withChildren) foreach (var child in ChildSystems()) child.Play(false);
    }

    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);
    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    /// <summary>Stops emitting; live particles finish their lives unless told to clear. Playing ends when the last one dies.</summary>
    public void Stop(bool withChildren, ParticleSystemStopBehavior behavior)
    {
        emitting = false;
        started = true;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) { particles.Clear(); playing = false; }
        if (withChildren) foreach (var child in ChildSystems()) child.Stop(false, behavior);
    }

    public void Pause() => isPaused = true;
    public void Clear() => particles.Clear();
    public void Clear(bool withChildren) => Clear();

    /// <summary>Moves live world-space particles by an offset (the world's origin moved); local ones move with their object anyway.</summary>
    public void ShiftParticles(Vector3 offset)
    {
        if (main.simulationSpace != ParticleSystemSimulationSpace.World) return;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.position += offset;
            particles[i] = p;
        }
    }

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(buffer.Length, particles.Count);
        for (int i = 0; i < n; i++) buffer[i] = particles[i];
        return n;
    }

    public void SetParticles(Particle[] buffer, int size)
    {
        particles.Clear();
        for (int i = 0; i < size && i < buffer.Length; i++) particles.Add(buffer[i]);
    }

    /// <summary>Advances the simulation by t seconds of its own time (the simulation speed is not applied).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (restart) { particles.Clear(); time = 0f; nextBurst = 0; emitDebt = 0f; }
        playing = true;
        emitting = true;
        started = true;
        Advance(t);
        isPaused = true;
    }

    /// <summary>Live particles in world space, for drawing.</summary>
    internal IEnumerable<Particle> WorldParticles()
    {
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            foreach (var p in particles) yield return p;
            yield break;
        }
        var m = transform.localToWorldMatrix;
        foreach (var p in particles)
        {
            var q = p;
            q.position = m.MultiplyPoint3x4(p.position);
            yield return q;
        }
    }

    /// <summary>One frame of game time: the engine calls it for every live system once per frame.</summary>
    internal void Tick(float deltaTime)
    {
        if (!started && main.playOnAwake && gameObject.activeInHierarchy) Play(false);
        if (isPaused || !gameObject.activeInHierarchy) return;
        if (!playing && particles.Count == 0) return;
        Advance(deltaTime * main.simulationSpeed);
    }

    static readonly List<ParticleSystem> tickList = [];

    internal static void TickAll(float deltaTime)
    {
        var live = RenderRegistry<ParticleSystem>.Live(tickList);
        try
        {
            foreach (var ps in live) ps.Tick(deltaTime);
        }
        finally
        {
            live.Clear();
        }
    }

    void Advance(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f, 0f);
        // PERF: the living are packed forward in order in one walk; removing each dead one shifted the rest.
        int kept = 0;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f) continue;
            p.velocity += gravity * (main.gravityModifier.constant * dt);
            p.position += p.velocity * dt;
            particles[kept++] = p;
        }
        particles.RemoveRange(kept, particles.Count - kept);

        if (playing && emitting)
        {
            float before = time;
            time += dt;
            if (emission.enabled)
            {
                emitDebt += emission.rateOverTime.Evaluate((float)random.NextDouble()) * dt;
                int whole = (int)emitDebt;
                emitDebt -= whole;
                for (int i = 0; i < whole; i++) Spawn();
                var bursts = emission.BurstList;
                while (nextBurst < bursts.Length && bursts[nextBurst].time <= time)
                {
                    if (bursts[nextBurst].time >= before || before == 0f) { int n = bursts[nextBurst].Draw(random); for (int i = 0; i < n; i++) Spawn(); }
                    nextBurst++;
                }
            }
            if (time >= main.duration)
            {
                if (main.loop)
                {
                    time -= main.duration;
                    nextBurst = 0;
                    // The new cycle's opening bursts (one at time 0 above all) fire in this frame, not never.
                    var bursts = emission.BurstList;
                    if (emission.enabled)
                        for (; nextBurst < bursts.Length && bursts[nextBurst].time <= time; nextBurst++)
                        {
                            int n = bursts[nextBurst].Draw(random);
                            for (int i = 0; i < n; i++) Spawn();
                        }
                }
                else emitting = false;
            }
        }
        if (!emitting && particles.Count == 0) playing = false;
    }

    void Spawn()
    {
        if (particles.Count >= main.maxParticles) return;
        var (pos, dir) = ShapePoint();
        float speed = main.startSpeed.Evaluate((float)random.NextDouble());
        var velocity = dir * speed;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            velocity = transform.TransformDirection(velocity);
        }
        float life = Math.Max(1e-3f, main.startLifetime.Evaluate((float)random.NextDouble()));
        particles.Add(new Particle
        {
            position = pos,
            velocity = velocity,
            startSize = main.startSize.Evaluate((float)random.NextDouble()),
            startColor = main.startColor.Evaluate((float)random.NextDouble()),
            startLifetime = life,
            remainingLifetime = life,
            rotation = main.startRotation.Evaluate((float)random.NextDouble()),
        });
    }

    /// <summary>A start point and direction in the system's local frame; cones and circles open along +Z.</summary>
    (Vector3 pos, Vector3 dir) ShapePoint()
    {
        if (!shape.enabled) return (Vector3.zero, Vector3.forward);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Point:
                return (Vector3.zero, RandomUnit());
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = RandomUnit();
                if (shape.shapeType == ParticleSystemShapeType.Hemisphere && d.z < 0f) d = new Vector3(d.x, d.y, -d.z);
                return (d * (shape.radius * MathF.Cbrt((float)random.NextDouble())), d);
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.scale;
                var p = new Vector3(((float)random.NextDouble() - 0.5f) * s.x, ((float)random.NextDouble() - 0.5f) * s.y, ((float)random.NextDouble() - 0.5f) * s.z);
                return (p, shape.randomDirection ? RandomUnit() : Vector3.forward);
            }
            default:
            {
                // Cone and circle: a point on the base disc, heading out at up to the cone's half-angle.
                float a = (float)(random.NextDouble() * Math.PI * 2.0);
                float r = MathF.Sqrt((float)random.NextDouble());
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float spread = MathF.Tan(Math.Clamp(shape.angle, 0f, 89.9f) * MathF.PI / 180f);
                var dir = shape.shapeType == ParticleSystemShapeType.Circle ? onDisc.normalized : new Vector3(onDisc.x * spread, onDisc.y * spread, 1f).normalized;
                return (onDisc * shape.radius, shape.randomDirection ? RandomUnit() : dir);
            }
        }
    }

    Vector3 RandomUnit()
    {
        float z = (float)(random.NextDouble() * 2.0 - 1.0);
        float a = (float)(random.NextDouble() * Math.PI * 2.0);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    IEnumerable<ParticleSystem> ChildSystems()
    {
        foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>())
            if (ps != this) yield return ps;
    }
}

/// <summary>Draws the particles of the system on the same object as camera-facing quads with its material.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;
    public float maxParticleSize { get; set; } = 0.5f;
    /// <summary>The smallest a particle is drawn, as a fraction of the view's height: far smoke stays visible.</summary>
    public float minParticleSize { get; set; }

    internal ParticleSystem? System => GetComponent<ParticleSystem>();

    public override Bounds bounds
    {
        get
        {
            var ps = System;
            var b = new Bounds(transform.position, Vector3.zero);
            if (ps is null) return b;
            bool first = true;
            foreach (var p in ps.WorldParticles())
            {
                float size = ps.CurrentSize(p);
                var extent = new Vector3(size, size, size);
                if (first) { b = new Bounds(p.position, extent); first = false; }
                else b.Encapsulate(new Bounds(p.position, extent));
            }
            return b;
        }
    }
}
