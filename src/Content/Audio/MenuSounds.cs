namespace Brazenwings.Content;

/// <summary>
/// The menus' sounds, made in code: the intro jingle, the menu sting, a seamless 60 s music loop, the
/// typewriter tick and the unlock chime. Each is made once and shared.
/// </summary>
public static class MenuSounds
{
    public const int Rate = 22050;
    public const float JingleSeconds = 1.4f;
    public const float LoopSeconds = 60f;

    static AudioClip? s_Jingle, s_Sting, s_Loop, s_Tick, s_Chime;

    // Equal-tempered pitch of a MIDI note number.
    static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    static float Bell(float t, float f) =>
        (MathF.Sin(2f * MathF.PI * f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 2f * f * t) + 0.15f * MathF.Sin(2f * MathF.PI * 3.01f * f * t)) * MathF.Exp(-4f * t);

    /// <summary>A rising arpeggio that ends well inside 1.5 s, so the intro never waits long on it.</summary>
    public static AudioClip Jingle => s_Jingle ??= Make("Jingle", JingleSeconds, t =>
    {
        int[] notes = [60, 64, 67, 72];
        float v = 0f;
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.16f;
            if (t >= start) v += Bell(t - start, Hz(notes[i])) * (i == 3 ? 0.35f : 0.25f);
        }
        return v * Fade(t, JingleSeconds, 0.15f);
    });

    public static AudioClip Sting => s_Sting ??= Make("MenuSting", 0.9f, t =>
    {
        float a = Brass(t, Hz(55)) + Brass(t, Hz(62)) + (t > 0.2f ? Brass(t - 0.2f, Hz(67)) : 0f);
        return 0.2f * a * Fade(t, 0.9f, 0.3f);
    });

    public static AudioClip Tick => s_Tick ??= Make("TypeTick", 0.03f, t => 0.3f * MathF.Sin(2f * MathF.PI * 2400f * t) * MathF.Exp(-180f * t));

    public static AudioClip Chime => s_Chime ??= Make("UnlockChime", 0.7f, t =>
        0.3f * (Bell(t, Hz(79)) + (t > 0.12f ? Bell(t - 0.12f, Hz(84)) : 0f)) * Fade(t, 0.7f, 0.1f));

    static float Brass(float t, float f)
    {
        float env = MathF.Min(1f, t / 0.04f) * MathF.Exp(-1.5f * t);
        return env * (MathF.Sin(2f * MathF.PI * f * t) + 0.5f * MathF.Sin(4f * MathF.PI * f * t) + 0.25f * MathF.Sin(6f * MathF.PI * f * t));
    }

    static float Fade(float t, float length, float tail) => Math.Clamp((length - t) / tail, 0f, 1f);

    /// <summary>
    /// 32 bars of 1.875 s (128 beats a minute): pad chords, a bass on the beat and an arpeggio. Every note
    /// starts and dies inside its bar, so the last sample leads into the first without a seam.
    /// </summary>
    public static AudioClip Loop => s_Loop ??= Make("MenuLoop", LoopSeconds, t =>
    {
        const float bar = LoopSeconds / 32f, beat = bar / 4f;
        int b = Math.Min(31, (int)(t / bar));
        float tb = t - b * bar;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        var chord = chords[(b / 2) % 4];
        float padEnv = MathF.Min(1f, tb / 0.3f) * Math.Clamp((bar - tb) / 0.3f, 0f, 1f);
        float pad = 0f;
        foreach (var n in chord) pad += MathF.Sin(2f * MathF.PI * Hz(n) * t) + 0.3f * MathF.Sin(2f * MathF.PI * Hz(n + 12) * 1.003f * t);
        float tq = tb % beat;
        float bassEnv = MathF.Min(1f, tq / 0.01f) * MathF.Exp(-6f * tq) * Math.Clamp((beat - tq) / 0.02f, 0f, 1f);
        float bass = MathF.Sin(2f * MathF.PI * Hz(chord[0] - 12) * tq) * bassEnv;
        float eighth = beat / 2f;
        int step = (int)(tb / eighth);
        float te = tb - step * eighth;
        float arpEnv = MathF.Min(1f, te / 0.005f) * MathF.Exp(-10f * te) * Math.Clamp((eighth - te) / 0.01f, 0f, 1f);
        float arp = b >= 8 ? MathF.Sin(2f * MathF.PI * Hz(chord[step % 3] + 12) * te) * arpEnv : 0f;
        return 0.06f * pad * padEnv + 0.22f * bass + 0.1f * arp;
    });

    static AudioClip Make(string name, float seconds, Func<float, float> wave)
    {
        int samples = (int)(seconds * Rate);
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = Math.Clamp(wave(i / (float)Rate), -1f, 1f);
        var clip = AudioClip.Create(name, samples, 1, Rate, false);
        clip.SetData(data, 0);
        return clip;
    }
}
