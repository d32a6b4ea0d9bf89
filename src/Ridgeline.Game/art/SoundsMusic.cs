/*
 * Renders the two music loops from note numbers, using three small instruments, Pad, Pluck and
 * BassNote, plus drum hits rendered once per song. Each song buffer is exactly a whole number of
 * bars, and notes are mixed in with wrap so that whatever rings past the end lands at the start.
 * Echo, Drive and Normalize then run once over the whole mix.
 */
using Ridgeline.Engine;
using static Ridgeline.Engine.Synth;

namespace Ridgeline.Game.Art;

public static partial class Sounds
{
    static float[] Pad(float seconds, int[] notes, float cutoff, float gain)
    {
        var b = Buffer(seconds);
        // Dividing by the note count keeps a four-note chord from being louder than a three-note
        // one: 0.45 / 4 gives 0.1125 a note.
        foreach (var n in notes) Mix(b, Unison(seconds, Note(n), Wave.Saw, 3, 9f), 0f, gain / notes.Length);
        LowPass(b, cutoff, cutoff * 0.8f, 0.8f);
        return Adsr(b, 0.35f, 0.4f, 0.8f, 0.6f);
    }

    static float[] Pluck(float seconds, int note, Wave wave, float cutoff, float tau)
    {
        var b = Tone(seconds, Note(note), wave);
        // The cutoff falls to 40 % over the note, 3200 to 1280 for the menu arpeggio, so a pluck
        // dulls as it fades.
        LowPass(b, cutoff, cutoff * 0.4f, 1.1f);
        return FadeEdges(Decay(b, tau, 0.003f), 0.002f, 0.02f);
    }

    static float[] BassNote(float seconds, int note, Wave wave, float cutoff)
    {
        var b = Tone(seconds, Note(note), wave);
        // A plain sine at the same pitch keeps the low fundamental strong under the filtered wave.
        Mix(b, Tone(seconds, Note(note), Wave.Sine), 0f, 0.8f);
        LowPass(b, cutoff, cutoff * 0.6f, 1.2f);
        return Adsr(b, 0.005f, 0.08f, 0.75f, 0.06f);
    }

    /// <summary>Calm menu loop: A minor – F – C – G at 92 beats a minute, four bars.</summary>
    static float[] MakeMenuMusic()
    {
        const float bpm = 92f;
        float beat = 60f / bpm, bar = beat * 4;
        // A bar lasts about 2.61 s. The last pad runs 0.6 s past the buffer's end and wraps under
        // the first chord.
        var song = Buffer(bar * 4);
        // The third chord is C with its fifth, G, at the bottom, so the voices move little between
        // chords; its bass root is still C (48).
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] roots = { 45, 41, 48, 43 };
        var kick = Kick(0.4f); var rim = Snare(0.18f, 9); var hat = Hat(0.05f, 13);
        for (int c = 0; c < 4; c++)
        {
            float t0 = c * bar;
            Mix(song, Pad(bar + 0.6f, chords[c], 1300f, 0.5f), t0, 1f, wrap: true);
            Mix(song, BassNote(beat * 2 - 0.05f, roots[c], Wave.Triangle, 500f), t0, 0.55f, wrap: true);
            // In the C bar the second bass note goes up a fifth, 48 to 55, a G that leads into the
            // G chord.
            Mix(song, BassNote(beat * 2 - 0.05f, roots[c] + (c == 2 ? 7 : 0), Wave.Triangle, 500f), t0 + beat * 2, 0.5f, wrap: true);
            // arpeggio over the chord, an octave up, in eighths
            int[] tones = { chords[c][0] + 12, chords[c][1] + 12, chords[c][2] + 12, chords[c][1] + 12, chords[c][2] + 12, chords[c][0] + 24, chords[c][2] + 12, chords[c][1] + 12 };
            for (int i = 0; i < 8; i++)
                Mix(song, Pluck(0.5f, tones[i], Wave.Triangle, 3200f, 0.18f), t0 + i * beat / 2, i % 2 == 0 ? 0.16f : 0.11f, wrap: true);
            for (int k = 0; k < 4; k++)
            {
                float tb = t0 + k * beat;
                if (k == 0 || k == 2) Mix(song, kick, tb, 0.45f, wrap: true);
                if (k == 1 || k == 3) Mix(song, rim, tb, 0.14f, wrap: true);
                Mix(song, hat, tb + beat / 2, 0.08f, wrap: true);
            }
        }
        // Works on song in place; wrap carries the last repeats round to the start. No edge fade
        // follows, since it would leave a dip at the loop point.
        Echo(song, beat * 0.75f, 0.28f, 0.25f, wrap: true);
        return Normalize(Drive(song, 1.1f), 0.8f);
    }

    /// <summary>Driving battle loop: D minor, 128 beats a minute, eight bars with a fill at the end.</summary>
    static float[] MakeGameplayMusic()
    {
        const float bpm = 128f;
        float beat = 60f / bpm, bar = beat * 4, eighth = beat / 2;
        var song = Buffer(bar * 8);
        int[] roots = { 38, 38, 34, 36, 38, 38, 34, 33 };          // D D Bb C D D Bb A
        // Semitones from root to third for each bar: 3 is minor, 4 is major. The closing A major
        // contains C sharp, which pulls back to D as the loop restarts.
        int[] thirds = { 3, 3, 4, 4, 3, 3, 4, 4 };
        var kick = Kick(0.35f); var snare = Snare(0.25f, 17); var hat = Hat(0.04f, 19); var openHat = Hat(0.2f, 23, open: true);
        for (int c = 0; c < 8; c++)
        {
            float t0 = c * bar;
            int r = roots[c];
            // power chord pad: root, fifth, octave, with the third quietly on top
            Mix(song, Pad(bar + 0.5f, new[] { r + 12, r + 19, r + 24, r + 24 + thirds[c] }, 1700f, 0.45f), t0, 0.7f, wrap: true);
            // galloping bass in eighths, accents on the beat
            for (int i = 0; i < 8; i++)
            {
                // The last eighth of every second bar jumps up a fifth, for example 38 to 45.
                int n = i == 7 && c % 2 == 1 ? r + 7 : r;
                Mix(song, BassNote(eighth * 0.9f, n, Wave.Saw, i % 2 == 0 ? 900f : 650f), t0 + i * eighth, i % 2 == 0 ? 0.42f : 0.32f, wrap: true);
            }
            // ostinato on the upper chord tones
            int[] motif = { r + 24, r + 24 + thirds[c], r + 31, r + 24 + thirds[c], r + 36, r + 31, r + 24 + thirds[c], r + 31 };
            for (int i = 0; i < 8; i++)
                Mix(song, Pluck(0.3f, motif[i], Wave.Pulse25, 2600f, 0.09f), t0 + i * eighth, c >= 4 ? 0.1f : 0.07f, wrap: true);
            for (int k = 0; k < 4; k++)
            {
                float tb = t0 + k * beat;
                Mix(song, kick, tb, 0.6f, wrap: true);
                if (k == 1 || k == 3) Mix(song, snare, tb, 0.32f, wrap: true);
                Mix(song, hat, tb + eighth, 0.12f, wrap: true);
                Mix(song, hat, tb, 0.06f, wrap: true);
                // At 0.2 s the open hat is shorter than an eighth (0.234 s), so it ends before the
                // next downbeat.
                if (k == 3) Mix(song, openHat, tb + eighth, 0.08f, wrap: true);
            }
            // Four sixteenths across the last beat, rising from 0.16 to 0.31; the first adds to
            // the regular snare already placed there.
            if (c == 7)
                for (int i = 0; i < 4; i++) Mix(song, snare, t0 + 3 * beat + i * beat / 4, 0.16f + 0.05f * i, wrap: true);
        }
        Echo(song, eighth * 3, 0.2f, 0.15f, wrap: true);
        return Normalize(Drive(song, 1.25f), 0.82f);
    }
}
