/*
 * Builds each one-shot effect as a new float array: a recipe allocates a buffer of fixed length,
 * adds tones and noise bursts into it through Synth, runs filters, reverb, echo or saturation over
 * the sum, and passes it to Finish. That order matters, because whole-buffer steps change only
 * what has already been added. Notes and tails that run past the array's end are dropped, so a
 * buffer's length must leave room for them. Nothing here is random or kept between calls: the same
 * pitch and seed give the same samples, and SoundBank calls a recipe several times with different
 * arguments to get variants.
 */
namespace Chipfall.Content.Sounds;

/// <summary>
/// Recipes of the game's effects. Each returns a finished mono buffer, peak-normalised to a level
/// that sets its place in the mix: frequent small sounds sit low, events stand out.
/// </summary>
public static class SoundEffects
{
    static float M(float note) => Synth.Midi(note);

    /// <summary>A soft wooden tick: a short knock on a small hollow body.</summary>
    public static float[] ChipHit(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.12f);
        // The glide is given explicitly because Tone falls back to the gate when it is zero, and a
        // 1 ms gate would turn the fall into a jump. Pitch scales both ends, so a variant keeps
        // the same interval: 1.07 gives 1337.5 to 1048.6 Hz.
        Synth.Tone(b, 0f, 0.001f, 1250f * pitch, 980f * pitch, Wave.Sine, Adsr.Pluck(0.018f, 0.05f), 0.8f, glide: 0.03f);
        Synth.Tone(b, 0f, 0.001f, 520f * pitch, 470f * pitch, Wave.Triangle, Adsr.Pluck(0.035f, 0.07f), 0.6f, glide: 0.05f);
        // In Noise, lowHz is the low-pass cutoff and highHz the high-pass cutoff, so this keeps
        // roughly the band from 1500 to 5000 Hz.
        Synth.Noise(b, 0f, 0.001f, Adsr.Pluck(0.004f, 0.006f), 0.5f, seed, lowHz: 5000f, highHz: 1500f);
        Synth.LowPass(b, 7000f);
        return Finish(b, 0.45f);
    }

    /// <summary>A bubbly pop with a little sparkle after it.</summary>
    public static float[] ChipCrush(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.4f);
        Synth.Tone(b, 0f, 0.02f, 280f * pitch, 950f * pitch, Wave.Sine, new Adsr(0.002f, 0.05f, 0f, 0.05f), 0.9f, glide: 0.045f);
        Synth.Tone(b, 0.035f, 0.01f, 600f * pitch, 1500f * pitch, Wave.Sine, new Adsr(0.002f, 0.04f, 0f, 0.04f), 0.35f, glide: 0.03f);
        Synth.Noise(b, 0f, 0.001f, Adsr.Pluck(0.006f, 0.01f), 0.25f, seed, lowHz: 6000f, highHz: 800f);
        // Notes 96, 100 and 103 are a major triad at about 2093, 2637 and 3136 Hz before pitch is
        // applied.
        float[] sparkle = { M(96), M(100), M(103) };
        // Starts fall at 0.05, 0.085 and 0.12 s, after the pop has begun.
        for (int i = 0; i < sparkle.Length; i++)
            Synth.Tone(b, 0.05f + 0.035f * i, 0.005f, sparkle[i] * pitch, sparkle[i] * pitch, Wave.Sine, Adsr.Pluck(0.06f, 0.08f), 0.16f);
        // Reverb adds its tail in place and cannot lengthen the array; the rest of the 0.4 s is
        // there for it to ring in.
        Synth.Reverb(b, 0.35f, 0.4f, 0.25f);
        return Finish(b, 0.6f);
    }

    /// <summary>A punchy boom: a falling thump over a rumble of low noise.</summary>
    public static float[] BombCrush(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.85f);
        // The 0.22 s glide outlasts the 0.05 s gate, so the pitch goes on falling while the note
        // is released.
        Synth.Tone(b, 0f, 0.05f, 160f * pitch, 38f * pitch, Wave.Sine, new Adsr(0.002f, 0.28f, 0f, 0.35f), 1f, glide: 0.22f);
        Synth.Tone(b, 0f, 0.02f, 320f * pitch, 90f * pitch, Wave.Triangle, Adsr.Pluck(0.06f, 0.08f), 0.4f, glide: 0.08f);
        // The low-pass cutoff slides from 2500 to 300 Hz over the whole burst, which darkens the
        // rumble as it fades.
        Synth.Noise(b, 0f, 0.04f, new Adsr(0.001f, 0.22f, 0f, 0.4f), 0.9f, seed, lowHz: 2500f, lowHzTo: 300f);
        // A different seed gives this layer its own noise; with the same seed it would be driven
        // by the same random sequence as the rumble. Seed 19 becomes 134.
        Synth.Noise(b, 0f, 0.002f, Adsr.Pluck(0.012f, 0.02f), 0.5f, seed * 7 + 1, lowHz: 5000f, highHz: 1200f);
        // Saturating before the reverb thickens the dry sum only and leaves the tail undistorted.
        // With drive 2.2 a sample of 1 stays 1 while 0.5 rises to about 0.82, so here the layer
        // gains also decide how hard the sound is driven.
        Synth.SoftClip(b, 2.2f);
        Synth.Reverb(b, 0.5f, 0.5f, 0.2f);
        return Finish(b, 0.92f);
    }

    /// <summary>An electric zap that sweeps down, with a short echo.</summary>
    public static float[] CrossBombCrush(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.65f);
        // Without a glide argument the sweep fills the 0.18 s gate. It is exponential, so halfway
        // through it is near 629 Hz, not the midpoint of 1190.
        Synth.Tone(b, 0f, 0.18f, 2200f * pitch, 180f * pitch, Wave.Saw, new Adsr(0.003f, 0.16f, 0.2f, 0.08f), 0.5f, vibratoHz: 38f, vibratoDepth: 0.05f);
        Synth.Tone(b, 0f, 0.18f, 1100f * pitch, 120f * pitch, Wave.Square, new Adsr(0.003f, 0.14f, 0.1f, 0.08f), 0.3f);
        Synth.Noise(b, 0f, 0.08f, new Adsr(0.001f, 0.06f, 0f, 0.06f), 0.35f, seed, lowHz: 9000f, lowHzTo: 1200f, highHz: 600f);
        Synth.Tone(b, 0f, 0.05f, 90f * pitch, 50f * pitch, Wave.Sine, new Adsr(0.002f, 0.1f, 0f, 0.1f), 0.6f);
        Synth.LowPass(b, 9000f);
        // Repeats come every 0.09 s at 0.45 and then about 0.16 of the dry level (0.45 times
        // 0.35).
        Synth.Echo(b, 0.09f, 0.35f, 0.45f);
        return Finish(b, 0.85f);
    }

    /// <summary>A shimmering major chord burst with glitter on top.</summary>
    public static float[] ColorBombCrush(uint seed)
    {
        var b = Synth.Buffer(1.35f);
        Synth.Noise(b, 0f, 0.03f, new Adsr(0.001f, 0.12f, 0f, 0.2f), 0.6f, seed, lowHz: 8000f, lowHzTo: 2000f, highHz: 300f);
        Synth.Tone(b, 0f, 0.05f, 140f, 45f, Wave.Sine, new Adsr(0.002f, 0.2f, 0f, 0.25f), 0.7f, glide: 0.2f);
        float[] chord = { M(72), M(76), M(79), M(84), M(88) };
        // Each chord note is a pair tuned 0.4% below and above pitch, which beats slowly: about 4
        // Hz at note 72. The unequal vibrato rates stop the pair from wobbling in step, and the 10
        // ms stagger rolls the chord slightly.
        for (int i = 0; i < chord.Length; i++)
        {
            float f = chord[i];
            var env = new Adsr(0.01f, 0.5f, 0.25f, 0.5f);
            Synth.Tone(b, 0.01f * i, 0.35f, f * 0.996f, f * 0.996f, Wave.Triangle, env, 0.22f, vibratoHz: 5.5f, vibratoDepth: 0.004f);
            Synth.Tone(b, 0.01f * i, 0.35f, f * 1.004f, f * 1.004f, Wave.Sine, env, 0.22f, vibratoHz: 6.1f, vibratoDepth: 0.004f);
        }
        for (int i = 0; i < 8; i++)
        {
            // Integer arithmetic scatters the glitter without a random source: the eight notes are
            // 96, 105, 102, 105, 102, 111, 102 and 99.
            float f = M(96 + (i * 7) % 12 + (i % 3) * 2);
            Synth.Tone(b, 0.04f + 0.045f * i, 0.004f, f, f, Wave.Sine, Adsr.Pluck(0.09f, 0.12f), 0.12f);
        }
        Synth.Reverb(b, 0.75f, 0.35f, 0.35f);
        // Saturation follows the reverb here, so the chord and its tail are compressed together.
        Synth.SoftClip(b, 1.4f);
        return Finish(b, 0.9f);
    }

    /// <summary>A quick upward chirp.</summary>
    public static float[] SwapSuccess(float pitch)
    {
        var b = Synth.Buffer(0.22f);
        Synth.Tone(b, 0f, 0.07f, 480f * pitch, 1150f * pitch, Wave.Sine, new Adsr(0.004f, 0.08f, 0.4f, 0.08f), 0.8f, glide: 0.09f);
        // Both ends are double those of the layer above and the glide is equal, so this stays an
        // octave higher all the way up.
        Synth.Tone(b, 0f, 0.07f, 960f * pitch, 2300f * pitch, Wave.Triangle, new Adsr(0.004f, 0.05f, 0.2f, 0.05f), 0.15f, glide: 0.09f);
        Synth.Reverb(b, 0.3f, 0.5f, 0.12f);
        return Finish(b, 0.55f);
    }

    /// <summary>A short dull "bonk": low, rounded and falling a little.</summary>
    public static float[] SwapFailed()
    {
        var b = Synth.Buffer(0.26f);
        Synth.Tone(b, 0f, 0.05f, 230f, 160f, Wave.SoftSquare, new Adsr(0.003f, 0.09f, 0.2f, 0.1f), 0.7f, glide: 0.1f);
        Synth.Tone(b, 0f, 0.05f, 115f, 85f, Wave.Sine, new Adsr(0.003f, 0.1f, 0.2f, 0.1f), 0.6f, glide: 0.1f);
        Synth.LowPass(b, 1100f);
        // A second one-pole pass steepens the roll-off, which one gentle filter could not do
        // alone.
        Synth.LowPass(b, 1800f);
        return Finish(b, 0.55f);
    }

    /// <summary>
    /// A rising magical shimmer: an upward arpeggio over a glittering noise swell. Richness 0..2
    /// adds notes, a second detuned layer and a sustained chord.
    /// </summary>
    public static float[] CreateBomb(int richness, uint seed)
    {
        // Richness 0, 1 and 2 give 3, 5 and 7 notes. The scale table holds exactly 7, so a larger
        // richness would index past its end unless the table grows too.
        int notes = 3 + 2 * richness;
        float step = 0.055f - 0.007f * richness;
        // The length covers the arpeggio plus a tail: about 0.615, 0.84 and 1.037 s for richness
        // 0, 1 and 2.
        float len = 0.45f + notes * step + 0.15f * richness;
        var b = Synth.Buffer(len);
        // Semitone offsets of a major triad climbing two octaves, so stopping after 3, 5 or 7
        // notes still outlines the same chord.
        int[] scale = { 0, 4, 7, 12, 16, 19, 24 };
        int root = 72 + 2 * richness;
        // The swell is held exactly as long as the arpeggio runs, and its low-pass opens from 2000
        // to 10000 Hz, so it brightens as the notes climb.
        Synth.Noise(b, 0f, notes * step, new Adsr(notes * step * 0.8f, 0.1f, 0.6f, 0.2f), 0.12f + 0.04f * richness, seed,
            lowHz: 2000f, lowHzTo: 10000f, highHz: 1500f);
        for (int i = 0; i < notes; i++)
        {
            float f = M(root + scale[i]);
            var env = Adsr.Pluck(0.18f, 0.15f);
            Synth.Tone(b, i * step, 0.02f, f, f, Wave.Sine, env, 0.4f);
            Synth.Tone(b, i * step, 0.02f, 2f * f, 2f * f, Wave.Sine, env, 0.08f);
            if (richness >= 1) Synth.Tone(b, i * step, 0.02f, f * 1.006f, f * 1.006f, Wave.Triangle, env, 0.18f);
        }
        if (richness >= 2)
        {
            float[] chord = { M(root), M(root + 7), M(root + 12), M(root + 16) };
            // Enters one step after the last arpeggio note starts: 0.287 s against 0.246 s. Chord
            // divides the gain by the square root of the note count, so each of the four gets
            // 0.225.
            Synth.Chord(b, notes * step, 0.2f, chord, Wave.Triangle, new Adsr(0.04f, 0.3f, 0.3f, 0.35f), 0.45f,
                vibratoHz: 6f, vibratoDepth: 0.005f);
        }
        Synth.Reverb(b, 0.55f + 0.1f * richness, 0.35f, 0.3f);
        return Finish(b, 0.7f + 0.05f * richness);
    }

    /// <summary>Tick-tock: a bright beep and a lower one, for the last seconds of a timed level.</summary>
    public static float[] TimeWarrning()
    {
        var b = Synth.Buffer(0.42f);
        Synth.Tone(b, 0f, 0.06f, 1320f, 1320f, Wave.Square, new Adsr(0.002f, 0.05f, 0.5f, 0.03f), 0.35f);
        Synth.Tone(b, 0f, 0.06f, 1320f, 1320f, Wave.Sine, new Adsr(0.002f, 0.05f, 0.5f, 0.03f), 0.5f);
        // The second beep is a fourth below the first (990 to 1320 is 3 to 4).
        Synth.Tone(b, 0.2f, 0.06f, 990f, 990f, Wave.Square, new Adsr(0.002f, 0.05f, 0.5f, 0.03f), 0.35f);
        Synth.Tone(b, 0.2f, 0.06f, 990f, 990f, Wave.Sine, new Adsr(0.002f, 0.05f, 0.5f, 0.03f), 0.5f);
        Synth.LowPass(b, 4500f);
        return Finish(b, 0.6f);
    }

    /// <summary>A happy fanfare: a rising call, then a held major chord.</summary>
    public static float[] YouWin()
    {
        var b = Synth.Buffer(2.1f);
        (float at, float gate, int note)[] call = { (0f, 0.1f, 67), (0.13f, 0.1f, 72), (0.26f, 0.1f, 76), (0.39f, 0.22f, 79), (0.66f, 0.1f, 76), (0.79f, 0.7f, 84) };
        var brass = new Adsr(0.02f, 0.15f, 0.7f, 0.25f);
        foreach (var (at, gate, note) in call)
        {
            float f = M(note);
            // Vibrato is chosen by note number, not position: only the held final note is 84, and
            // another 84 in the call would wobble as well.
            Synth.Tone(b, at, gate, f, f, Wave.Saw, brass, 0.28f, vibratoHz: 5.5f, vibratoDepth: note == 84 ? 0.006f : 0f);
            Synth.Tone(b, at, gate, f * 1.003f, f * 1.003f, Wave.Square, brass, 0.12f);
        }
        float[] chord = { M(60), M(64), M(67), M(72) };
        // Begins with the call's last note at 0.79 s. The bass, second kick and cymbal repeat that
        // time and the sparkle starts just after it, so they must all move together if the call is
        // retimed.
        Synth.Chord(b, 0.79f, 0.7f, chord, Wave.Triangle, new Adsr(0.05f, 0.3f, 0.6f, 0.4f), 0.5f);
        Synth.Tone(b, 0.79f, 0.7f, M(48), M(48), Wave.Sine, new Adsr(0.02f, 0.3f, 0.6f, 0.4f), 0.45f);
        for (int i = 0; i < 6; i++)
        {
            float f = M(96 + (i * 5) % 12);
            Synth.Tone(b, 0.82f + 0.07f * i, 0.004f, f, f, Wave.Sine, Adsr.Pluck(0.1f, 0.12f), 0.1f);
        }
        // kick-and-cymbal accents under the call and the final chord
        Synth.Tone(b, 0f, 0.03f, 120f, 50f, Wave.Sine, Adsr.Pluck(0.15f, 0.1f), 0.5f);
        Synth.Tone(b, 0.79f, 0.03f, 120f, 50f, Wave.Sine, Adsr.Pluck(0.2f, 0.1f), 0.6f);
        // With lowHz left at 0 the low-pass is skipped, and only the high-pass shapes the hiss.
        Synth.Noise(b, 0.79f, 0.02f, new Adsr(0.001f, 0.35f, 0f, 0.3f), 0.2f, 77u, highHz: 5000f);
        Synth.LowPass(b, 6000f);
        Synth.Reverb(b, 0.7f, 0.4f, 0.3f);
        Synth.SoftClip(b, 1.3f);
        return Finish(b, 0.85f);
    }

    /// <summary>A falling, sad phrase that slows down and ends low.</summary>
    public static float[] YouLose()
    {
        var b = Synth.Buffer(2.2f);
        (float at, float gate, int note)[] phrase = { (0f, 0.22f, 67), (0.3f, 0.22f, 66), (0.62f, 0.26f, 65), (0.98f, 0.75f, 64) };
        foreach (var (at, gate, note) in phrase)
        {
            float f = M(note);
            // The last note is recognised by its pitch, so changing 64 in the phrase means
            // changing it here too.
            bool last = note == 64;
            var env = new Adsr(0.03f, 0.2f, 0.6f, last ? 0.4f : 0.12f);
            // The final note sags 3%, about half a semitone, across its 0.75 s gate; the others
            // hold their pitch.
            float end = last ? f * 0.97f : f;
            Synth.Tone(b, at, gate, f, end, Wave.Triangle, env, 0.45f, vibratoHz: 5f, vibratoDepth: last ? 0.012f : 0.004f);
            Synth.Tone(b, at, gate, f * 0.5f, end * 0.5f, Wave.SoftSquare, env, 0.18f);
        }
        // The span lives on the stack, which is enough because Chord only reads it during the
        // call.
        Synth.Chord(b, 0.98f, 0.75f, stackalloc float[] { M(52), M(55), M(60) }, Wave.Sine, new Adsr(0.1f, 0.4f, 0.5f, 0.4f), 0.35f);
        Synth.LowPass(b, 2500f);
        Synth.Reverb(b, 0.7f, 0.5f, 0.3f);
        return Finish(b, 0.8f);
    }

    /// <summary>Ka-ching: a metallic click, then a bright ringing coin.</summary>
    public static float[] Buy(uint seed)
    {
        var b = Synth.Buffer(0.75f);
        Synth.Noise(b, 0f, 0.003f, Adsr.Pluck(0.02f, 0.02f), 0.6f, seed, lowHz: 9000f, highHz: 3000f);
        Synth.Tone(b, 0f, 0.003f, 1800f, 1700f, Wave.Square, Adsr.Pluck(0.025f, 0.02f), 0.2f);
        // the "ching": inharmonic bell partials
        float[] partials = { 2093f, 2637f, 3520f, 4699f, 5588f };
        // Matched to partials by index, so both arrays must keep the same length.
        float[] gains = { 0.5f, 0.35f, 0.25f, 0.18f, 0.12f };
        for (int i = 0; i < partials.Length; i++)
        {
            // The first envelope argument shrinks from 0.25 to 0.13 as the partials rise.
            Synth.Tone(b, 0.07f, 0.005f, partials[i], partials[i], Wave.Sine, Adsr.Pluck(0.25f - 0.03f * i, 0.2f), gains[i],
                vibratoHz: 9f, vibratoDepth: 0.0015f);
        }
        Synth.Noise(b, 0.07f, 0.004f, Adsr.Pluck(0.05f, 0.05f), 0.2f, seed * 3 + 5, highHz: 6000f);
        Synth.Reverb(b, 0.45f, 0.3f, 0.2f);
        return Finish(b, 0.75f);
    }

    /// <summary>A soft, rounded tap for a pressed button: a quick falling "tock" over a tiny click.</summary>
    public static float[] Click(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.09f);
        Synth.Tone(b, 0f, 0.002f, 1500f * pitch, 1050f * pitch, Wave.Sine, Adsr.Pluck(0.018f, 0.03f), 0.8f, glide: 0.012f);
        Synth.Tone(b, 0f, 0.002f, 640f * pitch, 600f * pitch, Wave.Triangle, Adsr.Pluck(0.022f, 0.03f), 0.35f);
        Synth.Noise(b, 0f, 0.001f, Adsr.Pluck(0.002f, 0.004f), 0.35f, seed, lowHz: 7000f, highHz: 2500f);
        Synth.LowPass(b, 6000f);
        return Finish(b, 0.4f);
    }

    /// <summary>A wet, wobbling "bloop" that rises a little: a layer of jelly squelching away.</summary>
    public static float[] JellyCrush(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.36f);
        Synth.Tone(b, 0f, 0.05f, 210f * pitch, 470f * pitch, Wave.Sine, new Adsr(0.004f, 0.1f, 0.15f, 0.1f), 0.85f,
            glide: 0.07f, vibratoHz: 24f, vibratoDepth: 0.07f);
        // Starts 12 ms late, and vibrato is timed from each note's own start, so the two layers
        // wobble out of step.
        Synth.Tone(b, 0.012f, 0.04f, 420f * pitch, 980f * pitch, Wave.Sine, new Adsr(0.004f, 0.07f, 0f, 0.06f), 0.22f,
            glide: 0.06f, vibratoHz: 24f, vibratoDepth: 0.05f);
        Synth.Noise(b, 0f, 0.03f, new Adsr(0.002f, 0.05f, 0f, 0.05f), 0.3f, seed, lowHz: 1800f, lowHzTo: 500f, highHz: 150f);
        Synth.LowPass(b, 3500f);
        Synth.Reverb(b, 0.3f, 0.5f, 0.15f);
        return Finish(b, 0.5f);
    }

    /// <summary>A dry crack: a short knock with a gritty burst and a few chips flying off.</summary>
    public static float[] BlockCrush(float pitch, uint seed)
    {
        var b = Synth.Buffer(0.3f);
        Synth.Tone(b, 0f, 0.01f, 190f * pitch, 120f * pitch, Wave.Triangle, Adsr.Pluck(0.05f, 0.05f), 0.8f, glide: 0.04f);
        Synth.Noise(b, 0f, 0.01f, Adsr.Pluck(0.035f, 0.04f), 0.7f, seed, lowHz: 3200f, lowHzTo: 900f, highHz: 250f);
        // Three ever quieter grains at 0.03, 0.058 and 0.086 s, with gains 0.3, 0.23 and 0.16.
        // Adding i to the seed gives each its own noise: seed 79 yields 395, 396 and 397.
        for (int i = 0; i < 3; i++)
            Synth.Noise(b, 0.03f + 0.028f * i, 0.001f, Adsr.Pluck(0.008f, 0.01f), 0.3f - 0.07f * i, seed * 5 + (uint)i, lowHz: 7000f, highHz: 2000f);
        Synth.LowPass(b, 6000f);
        Synth.Reverb(b, 0.25f, 0.6f, 0.12f);
        return Finish(b, 0.55f);
    }

    /// <summary>
    /// Works in place and returns the same array, and belongs last, since any later filter or
    /// reverb would shift the peak and undo the faded ends.
    /// </summary>
    static float[] Finish(float[] b, float peak)
    {
        // Scaling to the peak makes a recipe's layer gains relative to each other; an all but
        // silent buffer is left unscaled. The fades come second and can only lower samples, so the
        // result never exceeds the peak, though it may fall short if the loudest sample lies in
        // the first 1 ms or last 10 ms.
        Synth.Normalize(b, peak);
        Synth.FadeEdges(b);
        return b;
    }
}
