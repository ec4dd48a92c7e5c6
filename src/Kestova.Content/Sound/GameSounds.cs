using Kestova.Engine.Audio;

namespace Kestova.Content.Sound;

/// <summary>
/// Every sound and both music tracks of the game, synthesised at start-up and
/// registered under the names the game plays them by.
/// </summary>
public static class GameSounds
{
    private static bool _registered;

    public static void Register()
    {
        if (_registered)
        {
            return;
        }

        _registered = true;
        for (int i = 0; i < Effects.Length; i++)
        {
            AudioSystem.RegisterSound(Effects[i].Name, AudioClip.FromFloats(Effects[i].Name, EffectSamples[i].Value, Synth.SampleRate));
        }

        // The music takes a moment to make: it is made on another thread while the game starts.
        AudioSystem.RegisterPlaylist("menu_playlist", () => [AudioClip.FromFloats("menu_theme", MenuTheme(), Synth.SampleRate)]);
        AudioSystem.RegisterPlaylist("game_playlist", () => [AudioClip.FromFloats("drive_theme", DriveTheme(), Synth.SampleRate)]);
        _ = AudioSystem.Prepare();
    }

    private static readonly Lazy<AudioClip> EngineClip = new(() => AudioClip.FromFloats("car_engine", EngineLoop(), Synth.SampleRate));
    private static readonly Lazy<AudioClip> SkidClip = new(() => AudioClip.FromFloats("car_skid", SkidLoop(), Synth.SampleRate));
    private static readonly Lazy<AudioClip> ImpactClip = new(() => AudioClip.FromFloats("car_impact", Impact(), Synth.SampleRate));

    /// <summary>The car's engine: one second that loops without a seam, played faster as the engine revs.</summary>
    public static AudioClip CarEngine => EngineClip.Value;

    /// <summary>Tyres sliding on tarmac, looping.</summary>
    public static AudioClip CarSkid => SkidClip.Value;

    /// <summary>A short thud of the body hitting something.</summary>
    public static AudioClip CarImpact => ImpactClip.Value;

    /// <summary>
    /// An engine at idle: a 40 Hz firing pulse (saw and square partials), a rumble an octave below and a little
    /// intake hiss. Every partial fits a whole number of times into the second, so the loop has no seam.
    /// </summary>
    internal static float[] EngineLoop() => new Synth(1.0)
        .Tone(0, 1.0, 40, 40, 0.5f, Synth.Wave.Saw, 0, 0)
        .Tone(0, 1.0, 80, 80, 0.3f, Synth.Wave.Square, 0, 0)
        .Tone(0, 1.0, 20, 20, 0.35f, Synth.Wave.Sine, 0, 0)
        .Tone(0, 1.0, 120, 120, 0.12f, Synth.Wave.Triangle, 0, 0, vibrato: 3)
        .Tone(0, 1.0, 1, 1, 0.04f, Synth.Wave.Noise, 0, 0)
        .Normalised(0.7f);

    /// <summary>A tyre squeal: two high partials with a slow wobble over a hiss; seamless like the engine.</summary>
    internal static float[] SkidLoop() => new Synth(1.0)
        .Tone(0, 1.0, 1050, 1050, 0.4f, Synth.Wave.Triangle, 0, 0, vibrato: 6)
        .Tone(0, 1.0, 1575, 1575, 0.15f, Synth.Wave.Sine, 0, 0, vibrato: 4)
        .Tone(0, 1.0, 1, 1, 0.2f, Synth.Wave.Noise, 0, 0)
        .Normalised(0.6f);

    private static float[] Impact() => new Synth(0.35)
        .Tone(0, 0.32, 120, 45, 0.8f, Synth.Wave.Sine, 0.002, 0.26)
        .Tone(0, 0.09, 1, 1, 0.35f, Synth.Wave.Noise, 0.001, 0.08)
        .Tone(0, 0.2, 240, 90, 0.25f, Synth.Wave.Triangle, 0.002, 0.17)
        .Normalised(0.8f);

    /// <summary>The effects by the names the game uses.</summary>
    internal static readonly (string Name, Func<float[]> Make)[] Effects =
    {
        ("achievement", () => Arpeggio(new[] { 3, 7, 10, 15 }, 0.09, 0.5f, Synth.Wave.Triangle)),
        ("button_click", () => new Synth(0.06).Tone(0, 0.05, 1800, 1200, 0.6f, Synth.Wave.Triangle, 0.001, 0.04).Normalised(0.5f)),
        ("button_click_error", () => new Synth(0.22).Tone(0, 0.09, 220, 200, 0.6f, Synth.Wave.Square, 0.002, 0.03).Tone(0.11, 0.1, 180, 160, 0.6f, Synth.Wave.Square, 0.002, 0.04).Normalised(0.5f)),
        ("currency1_sound", () => Coins(new[] { 17, 22 })),
        ("currency2_sound", () => Coins(new[] { 19, 26, 31 })),
        ("custom_rims", () => new Synth(0.25).Tone(0, 0.2, 300, 900, 0.5f, Synth.Wave.Noise, 0.01, 0.1).Tone(0, 0.2, 500, 700, 0.4f, Synth.Wave.Triangle, 0.01, 0.1).Normalised(0.5f)),
        ("custom_lplates", () => new Synth(0.3).Tone(0, 0.05, 2000, 2000, 0.5f, Synth.Wave.Noise, 0.001, 0.04).Bell(0.06, 0.24, Synth.Note(12), 0.5f).Normalised(0.55f)),
        ("custom_repaint", () => new Synth(0.45).Tone(0, 0.4, 2500, 5000, 0.35f, Synth.Wave.Noise, 0.05, 0.2).Normalised(0.45f)),
        ("park_success", () => Arpeggio(new[] { 3, 7, 10, 15, 19 }, 0.11, 0.9f, Synth.Wave.Sine)),
        ("ta_beep1", () => new Synth(0.16).Tone(0, 0.14, 988, 988, 0.6f, Synth.Wave.Square, 0.003, 0.03).Normalised(0.5f)),
        ("ta_beep2", () => new Synth(0.45).Tone(0, 0.42, 1319, 1319, 0.6f, Synth.Wave.Square, 0.003, 0.1).Normalised(0.55f)),
        ("window_level_up", () => Arpeggio(new[] { -2, 2, 5, 10, 14, 17 }, 0.08, 0.9f, Synth.Wave.Triangle)),
        ("car_impact", Impact),
    };

    // Each effect is made once, by whichever thread asks first: the worker threads Prepare starts, or registering.
    private static readonly Lazy<float[]>[] EffectSamples = Array.ConvertAll(Effects, e => new Lazy<float[]>(e.Make));

    /// <summary>Starts making the effects on worker threads, so that registering them later finds them made.</summary>
    public static void Prepare() => _ = Task.Run(() => Parallel.ForEach(EffectSamples, s => _ = s.Value));

    private static float[] Arpeggio(int[] notes, double step, float tail, Synth.Wave wave)
    {
        var synth = new Synth(step * notes.Length + tail);
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Bell(i * step, tail, Synth.Note(notes[i]), 0.5f);
            synth.Tone(i * step, step * 0.9, Synth.Note(notes[i]), Synth.Note(notes[i]), 0.15f, wave, 0.003, 0.03);
        }

        return synth.Normalised(0.6f);
    }

    private static float[] Coins(int[] notes)
    {
        var synth = new Synth(0.12 * notes.Length + 0.3);
        for (var i = 0; i < notes.Length; i++)
        {
            synth.Bell(i * 0.07, 0.3, Synth.Note(notes[i]), 0.5f);
        }

        return synth.Normalised(0.55f);
    }

    // A calm loop for the garage and menus: four bars of I-vi-IV-V in C, bass, pads and a bell melody.
    internal static float[] MenuTheme() => Song(bpm: 92, chords: new[] { -9, -12, -16, -14 }, melody: new[] { 7, 3, 5, 3, 0, 3, 2, -2, 0, 3, 5, 7, 10, 7, 5, 2 }, padWave: Synth.Wave.Triangle);

    // A lighter, quicker loop for driving.
    private static float[] DriveTheme() => Song(bpm: 118, chords: new[] { -7, -10, -14, -12 }, melody: new[] { 5, 9, 12, 9, 7, 5, 4, 5, 9, 12, 14, 12, 9, 7, 5, 4 }, padWave: Synth.Wave.Saw);

    internal static float[] Song(int bpm, int[] chords, int[] melody, Synth.Wave padWave)
    {
        var beat = 60.0 / bpm;
        var bars = chords.Length * 2;
        var synth = new Synth(bars * 4 * beat) { Loop = true };
        for (var bar = 0; bar < bars; bar++)
        {
            var root = chords[bar % chords.Length];
            var barStart = bar * 4 * beat;
            // Bass on every beat, the pad holding the triad.
            for (var b = 0; b < 4; b++)
            {
                synth.Tone(barStart + b * beat, beat * 0.9, Synth.Note(root - 12), Synth.Note(root - 12), 0.35f, Synth.Wave.Triangle, 0.01, 0.08);
            }

            foreach (var interval in new[] { 0, 4, 7 })
            {
                synth.Tone(barStart, 4 * beat, Synth.Note(root + interval), Synth.Note(root + interval), 0.07f, padWave, 0.3, 0.4, vibrato: 5);
            }

            // Two melody notes a beat, from the loop of sixteen.
            for (var n = 0; n < 8; n++)
            {
                var note = melody[(bar * 8 + n) % melody.Length];
                synth.Bell(barStart + n * beat / 2, beat * 1.2, Synth.Note(note + 12), 0.16f);
            }

            // A soft hat on the off-beats.
            for (var b = 0; b < 4; b++)
            {
                synth.Tone(barStart + (b + 0.5) * beat, 0.04, 8000, 8000, 0.05f, Synth.Wave.Noise, 0.001, 0.03);
            }
        }

        return synth.Normalised(0.5f);
    }
}
