/*
 * Renders two looping music tracks to sample buffers from note tables. Menu and Field work alike:
 * they allocate four stems of exactly the loop's length, fill them bar by bar through Synth,
 * filter or echo some of them, and hand them to Master for the final mix. Melody writes the lead
 * one bar at a time, and its scale position and random state are carried from bar to bar, so the
 * bars must be rendered in order. The random seeds are fixed, so a loop has the same notes on
 * every run. Every note is written with wrap and every filter, echo and reverb is circular; a new
 * layer needs the same to keep the join inaudible.
 */
namespace Chipfall.Content.Sounds;

/// <summary>
/// The two music loops. Each is a chord progression with bass, a pentatonic melody and soft noise
/// drums, rendered into stems that wrap around the loop's end (notes, echo and reverb tails ring
/// into its start), so the loop has no seam.
/// </summary>
public static class MusicLoops
{
    // Melody rhythms: (start beat, length in beats) within one 4/4 bar.
    static readonly (float at, float beats)[][] calmRhythms =
    {
        new[] { (0f, 1.5f), (1.5f, 0.5f), (2f, 2f) },
        new[] { (0f, 1f), (1f, 1f), (2f, 1f), (3f, 1f) },
        new[] { (0f, 3f), (3f, 1f) },
        new[] { (0.5f, 1f), (1.5f, 1f), (2.5f, 1.5f) },
    };

    /// <summary>
    /// In both tables the last note of a pattern ends exactly on beat 4. The rhythm arrays in Menu
    /// and Field hold indices into these rows.
    /// </summary>
    static readonly (float at, float beats)[][] upbeatRhythms =
    {
        new[] { (0f, 0.5f), (0.5f, 0.5f), (1f, 1f), (2f, 0.5f), (2.5f, 0.5f), (3f, 1f) },
        new[] { (0f, 1f), (1f, 0.5f), (1.5f, 1.5f), (3f, 0.5f), (3.5f, 0.5f) },
        new[] { (0f, 1.5f), (1.5f, 0.5f), (2f, 2f) },
        new[] { (0.5f, 0.5f), (1f, 0.5f), (1.5f, 0.5f), (2f, 1f), (3f, 1f) },
    };

    /// <summary>Calm, 80 bpm, eight bars in C: about 24 s.</summary>
    public static float[] Menu()
    {
        // A beat lasts 0.75 s and a bar 3 s, so eight bars make 24 s.
        const float beat = 60f / 80f, bar = 4 * beat;
        int[][] chords =
        {
            new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 },
            new[] { 60, 64, 67, 71 }, new[] { 52, 55, 59, 64 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 },
        };
        int[] bass = { 36, 45, 41, 43, 36, 40, 41, 43 };
        int[] rhythm = { 0, 1, 2, 3, 0, 1, 3, 2 };
        int[] scale = { 67, 69, 72, 74, 76, 79, 81, 84 }; // C major pentatonic, G4..C6
        // The chord table sets the number of bars. The bass and rhythm arrays need at least as
        // many entries, and each chord at least four notes, or the loop below indexes past their
        // ends.
        int bars = chords.Length;
        float len = bars * bar;

        var pad = Synth.Buffer(len);
        var low = Synth.Buffer(len);
        var lead = Synth.Buffer(len);
        var drums = Synth.Buffer(len);
        // Allocated once outside the loop and refilled for each bar, since a stackalloc inside it
        // would take more stack on every pass.
        Span<float> notes = stackalloc float[4];
        // Must not be zero, because the generator in Next would then return zero for ever.
        uint rng = 0x51A7E5u;
        int pos = 3;
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            for (int i = 0; i < 4; i++) notes[i] = Synth.Midi(chords[b][i]);
            var padEnv = new Adsr(0.6f, 1.2f, 0.7f, 1.2f);
            for (int i = 0; i < 4; i++)
            {
                // Two copies of each note, 0.3% below and above pitch, drift against each other
                // and thicken the pad. At middle C, about 261.6 Hz, they beat roughly 1.6 times a
                // second. The note is held for 2.9 s and released over 1.2 s, so it overlaps the
                // next bar's chord.
                Synth.Tone(pad, t0, bar - 0.1f, notes[i] * 0.997f, notes[i] * 0.997f, Wave.Triangle, padEnv, 0.16f, wrap: true, vibratoHz: 4.3f, vibratoDepth: 0.002f);
                Synth.Tone(pad, t0, bar - 0.1f, notes[i] * 1.003f, notes[i] * 1.003f, Wave.Sine, padEnv, 0.16f, wrap: true, vibratoHz: 5.1f, vibratoDepth: 0.002f);
            }
            float root = Synth.Midi(bass[b]);
            var bassEnv = new Adsr(0.02f, 0.6f, 0.5f, 0.3f);
            Synth.Tone(low, t0, 1.8f * beat, root, root, Wave.Sine, bassEnv, 0.55f, wrap: true);
            Synth.Tone(low, t0, 1.8f * beat, root * 2f, root * 2f, Wave.Triangle, bassEnv, 0.12f, wrap: true);
            // One and a half times the root's frequency is the fifth above it, played as an answer
            // from beat 2.5.
            Synth.Tone(low, t0 + 2.5f * beat, 1.3f * beat, root * 1.5f, root * 1.5f, Wave.Sine, bassEnv, 0.4f, wrap: true);

            pos = Melody(lead, t0, beat, calmRhythms[rhythm[b]], scale, chords[b], pos, ref rng, b == bars - 1,
                new Adsr(0.03f, 0.5f, 0.45f, 0.35f), Wave.Sine, 0.42f, Wave.Triangle, 0.1f);

            Synth.Tone(drums, t0, 0.1f, 110f, 45f, Wave.Sine, new Adsr(0.004f, 0.2f, 0f, 0.1f), 0.5f, glide: 0.08f, wrap: true);
            Synth.Tone(drums, t0 + 2f * beat, 0.1f, 110f, 45f, Wave.Sine, new Adsr(0.004f, 0.2f, 0f, 0.1f), 0.35f, glide: 0.08f, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                // Odd eighths fall between the beats and are the louder ones.
                float g = e % 2 == 1 ? 0.1f : 0.06f;
                // The seed differs for each hit, from 11 to 74 over the loop, so neighbouring hits
                // do not repeat the same noise.
                Synth.Noise(drums, t0 + e * beat * 0.5f, 0.02f, new Adsr(0.012f, 0.05f, 0f, 0.04f), g, (uint)(b * 8 + e + 11),
                    highHz: 5500f, wrap: true);
            }
        }
        Synth.LowPass(pad, 2200f, circular: true);
        // The delay of three quarters of a beat, 0.5625 s here, places the repeats between the
        // beats.
        Synth.Echo(lead, beat * 0.75f, 0.35f, 0.3f, circular: true);
        return Master(len, pad, 1f, low, 1f, lead, 1f, drums, 0.8f, reverbMix: 0.3f);
    }

    /// <summary>Light and upbeat, 120 bpm, twelve bars in G: 24 s.</summary>
    public static float[] Field()
    {
        // A beat lasts 0.5 s and a bar 2 s, so twelve bars make 24 s.
        const float beat = 60f / 120f, bar = 4 * beat;
        int[] g = { 55, 59, 62, 67 }, d = { 57, 62, 66, 69 }, em = { 52, 55, 59, 64 }, c = { 52, 55, 60, 64 };
        // Bars that repeat a chord share one array, so changing a note in it changes all of those
        // bars.
        int[][] chords = { g, d, em, c, g, d, c, d, em, c, g, d };
        int[] bass = { 43, 38, 40, 36, 43, 38, 36, 38, 40, 36, 43, 38 };
        int[] rhythm = { 0, 1, 2, 3, 0, 1, 0, 2, 1, 3, 0, 2 };
        int[] scale = { 67, 69, 71, 74, 76, 79, 81, 83, 86 }; // G major pentatonic, G4..D6
        // Semitones above the bar's bass note: 7 is a fifth and 12 an octave, so over 43 they give
        // 50 and 55.
        int[] bassLine = { 0, -1, 0, 12, 0, 7, 12, 7 };       // eighths; -1 rests
        int bars = chords.Length;
        float len = bars * bar;

        var pad = Synth.Buffer(len);
        var low = Synth.Buffer(len);
        var lead = Synth.Buffer(len);
        var drums = Synth.Buffer(len);
        Span<float> notes = stackalloc float[4];
        uint rng = 0xF1E1Du;
        int pos = 4;
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            for (int i = 0; i < 4; i++) notes[i] = Synth.Midi(chords[b][i]);
            Synth.Chord(pad, t0, bar - 0.1f, notes, Wave.Sine, new Adsr(0.3f, 0.8f, 0.6f, 0.5f), 0.25f, wrap: true);
            // off-beat chord stabs give the lift
            for (int k = 0; k < 4; k++)
                Synth.Chord(pad, t0 + (k + 0.5f) * beat, 0.06f, notes, Wave.Square, new Adsr(0.003f, 0.12f, 0f, 0.06f), 0.16f, wrap: true);

            for (int e = 0; e < 8; e++)
            {
                // Rests are skipped before the sum below, where -1 would otherwise sound as a
                // semitone under the root.
                if (bassLine[e] < 0) continue;
                float f = Synth.Midi(bass[b] + bassLine[e]);
                var env = new Adsr(0.005f, 0.15f, 0.5f, 0.06f);
                Synth.Tone(low, t0 + e * 0.5f * beat, 0.4f * beat, f, f, Wave.SoftSquare, env, 0.3f, wrap: true);
                Synth.Tone(low, t0 + e * 0.5f * beat, 0.4f * beat, f, f, Wave.Sine, env, 0.35f, wrap: true);
            }

            pos = Melody(lead, t0, beat, upbeatRhythms[rhythm[b]], scale, chords[b], pos, ref rng, b == bars - 1,
                new Adsr(0.006f, 0.22f, 0.35f, 0.12f), Wave.Triangle, 0.4f, Wave.Square, 0.07f);

            for (int k = 0; k < 4; k++)
            {
                float t = t0 + k * beat;
                // Beats 1 and 3 get a tone falling from 150 to 48 Hz with a short click of noise,
                // beats 2 and 4 a noise burst with a higher tone. The seed offsets 1, 101 and 501
                // keep the noise hits of this loop from sharing a seed.
                if (k % 2 == 0)
                {
                    Synth.Tone(drums, t, 0.08f, 150f, 48f, Wave.Sine, new Adsr(0.002f, 0.16f, 0f, 0.08f), 0.7f, glide: 0.07f, wrap: true);
                    Synth.Noise(drums, t, 0.002f, Adsr.Pluck(0.006f, 0.01f), 0.15f, (uint)(b * 4 + k + 1), lowHz: 4000f, wrap: true);
                }
                else
                {
                    Synth.Noise(drums, t, 0.04f, new Adsr(0.001f, 0.08f, 0f, 0.06f), 0.32f, (uint)(b * 4 + k + 101),
                        lowHz: 6000f, highHz: 1200f, wrap: true);
                    Synth.Tone(drums, t, 0.02f, 210f, 170f, Wave.Triangle, Adsr.Pluck(0.05f, 0.04f), 0.2f, wrap: true);
                }
            }
            // Every second bar adds a softer low hit halfway between its third and fourth beats.
            if (b % 2 == 1)
                Synth.Tone(drums, t0 + 2.5f * beat, 0.08f, 150f, 48f, Wave.Sine, new Adsr(0.002f, 0.16f, 0f, 0.08f), 0.45f, glide: 0.07f, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                float gain = e % 2 == 1 ? 0.13f : 0.08f;
                Synth.Noise(drums, t0 + e * 0.5f * beat, 0.005f, new Adsr(0.001f, 0.03f, 0f, e % 2 == 1 ? 0.06f : 0.02f), gain,
                    (uint)(b * 8 + e + 501), highHz: 7000f, wrap: true);
            }
        }
        Synth.LowPass(pad, 2600f, circular: true);
        Synth.LowPass(low, 1400f, circular: true);
        Synth.Echo(lead, beat * 0.75f, 0.3f, 0.25f, circular: true);
        return Master(len, pad, 0.9f, low, 1f, lead, 1f, drums, 0.9f, reverbMix: 0.18f);
    }

    /// <summary>
    /// Lays one bar of melody on the pentatonic <paramref name="scale"/>: a gentle random walk whose
    /// first note lands on a chord tone. Returns where the walk ended.
    /// </summary>
    static int Melody(float[] lead, float t0, float beat, (float at, float beats)[] rhythm, int[] scale, int[] chord,
        int pos, ref uint rng, bool lastBar, Adsr env, Wave main, float mainGain, Wave colour, float colourGain)
    {
        for (int n = 0; n < rhythm.Length; n++)
        {
            // The position from the previous bar is moved to the nearest chord tone, so the tune
            // follows the harmony without a leap to a fixed note.
            if (n == 0) pos = NearestChordTone(scale, chord, pos);
            else
            {
                // The five outcomes are equally likely. A zero is drawn again as -1 or 1, giving
                // steps of one 30% each and steps of two 20% each. A note can still repeat at
                // either end of the scale, where the clamp stops the step.
                int step = (int)(Next(ref rng) * 5f) - 2; // -2..2
                if (step == 0) step = Next(ref rng) < 0.5f ? -1 : 1;
                pos = Math.Clamp(pos + step, 0, scale.Length - 1);
            }
            // the loop's last note leans back towards the tonic it returns to
            if (lastBar && n == rhythm.Length - 1) pos = NearestChordTone(scale, chord, pos);
            float f = Synth.Midi(scale[pos]);
            // Holding a note for 85% of its length separates it from the next: one beat at 120 bpm
            // sounds for 0.425 s before its release.
            float at = t0 + rhythm[n].at * beat, gate = rhythm[n].beats * beat * 0.85f;
            Synth.Tone(lead, at, gate, f, f, main, env, mainGain, wrap: true, vibratoHz: 5f, vibratoDepth: 0.003f);
            // The second voice doubles the melody an octave lower at a smaller gain.
            Synth.Tone(lead, at, gate, f * 0.5f, f * 0.5f, colour, env, colourGain, wrap: true);
        }
        return pos;
    }

    /// <summary>
    /// Returns the index in the scale, not the pitch, and gives back pos unchanged when no scale
    /// note belongs to the chord.
    /// </summary>
    static int NearestChordTone(int[] scale, int[] chord, int pos)
    {
        int best = pos, bestDist = int.MaxValue;
        for (int i = 0; i < scale.Length; i++)
        {
            bool inChord = false;
            // A difference divisible by 12 means the same note in any octave, also when it is
            // negative: 72 matches 60, and 67 does not match 71.
            for (int k = 0; k < chord.Length; k++) if ((scale[i] - chord[k]) % 12 == 0) inChord = true;
            if (!inChord) continue;
            int dist = Math.Abs(i - pos);
            // The strict comparison lets the lower note win a tie. From index 3 in Menu's first
            // bar, indices 2 and 4 are both one step away, so the melody opens on index 2, note
            // 72.
            if (dist < bestDist) { bestDist = dist; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Advances a 32-bit xorshift state and returns a value from 0 up to but not including 1. The
    /// upper 24 bits divided by 2 to the 24th fit a float exactly, so rounding cannot produce 1.
    /// </summary>
    static float Next(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) / 16777216f;
    }

    /// <summary>
    /// Sums the four stems with their gains and finishes the mix in a new buffer. The stems must be
    /// at least as long as that buffer, which holds because callers make them from the same len.
    /// </summary>
    static float[] Master(float len, float[] pad, float padGain, float[] low, float lowGain, float[] lead, float leadGain,
        float[] drums, float drumGain, float reverbMix)
    {
        var mix = Synth.Buffer(len);
        for (int i = 0; i < mix.Length; i++)
            mix[i] = pad[i] * padGain + low[i] * lowGain + lead[i] * leadGain + drums[i] * drumGain;
        Synth.Reverb(mix, 0.7f, 0.45f, reverbMix, circular: true);
        Synth.HighPass(mix, 28f, circular: true);
        // Levelling before the soft clip makes its drive act alike however loud the sum was.
        // Clipping changes the level again, so the second pass sets the final 0.6.
        Synth.Normalize(mix, 1f);
        Synth.SoftClip(mix, 1.3f);
        Synth.Normalize(mix, 0.6f);
        return mix;
    }
}
