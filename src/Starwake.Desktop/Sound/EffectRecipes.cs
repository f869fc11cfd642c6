/*
 * Synthesises the game's one-shot sounds into mono float buffers and lists them by sound id.
 * EffectRecipe.Render calls a recipe's build method with a generator seeded from the id, then
 * normalises, fades and converts the buffer. The simpler sounds are computed sample by sample in
 * one loop; the layered ones call Blast, Rumble, Chime or SawNote, which add into the buffer from
 * a start sample. Reverb and saturation work in place on the whole buffer, so they come after the
 * layers. Random numbers are drawn in sequence from one generator, so adding or moving a draw
 * changes the noise after it.
 */
using Starwake.Game.Content;

namespace Starwake.Desktop.Sound;

/// <summary>
/// The one-shot effects. Each recipe renders mono at full scale; <see cref="EffectRecipe"/> sets the final level.
/// Levels are balanced by ear: the shot fires many times a second and sits low, explosions sit high.
/// </summary>
internal static class EffectRecipes
{
    private const int Sr = SoundSynth.SampleRate;

    /// <summary>
    /// The id is written twice: the key is for lookup, while the recipe's own Id seeds the noise
    /// and names the clip, so both must match. The last number is the peak after normalising: 0.38
    /// becomes about 12451 in 16-bit PCM, whatever level the build method reached.
    /// </summary>
    public static IReadOnlyDictionary<string, EffectRecipe> All { get; } = new Dictionary<string, EffectRecipe>
    {
        [SoundIds.PlayerShot] = new(SoundIds.PlayerShot, PlayerShot, 0.38f),
        [SoundIds.Hit] = new(SoundIds.Hit, Hit, 0.5f),
        [SoundIds.EnemyExplosion] = new(SoundIds.EnemyExplosion, EnemyExplosion, 0.8f),
        [SoundIds.BossExplosion] = new(SoundIds.BossExplosion, BossExplosion, 0.92f),
        [SoundIds.PlayerExplosion] = new(SoundIds.PlayerExplosion, PlayerExplosion, 0.88f),
        [SoundIds.Coin] = new(SoundIds.Coin, Coin, 0.42f),
        [SoundIds.PowerUp] = new(SoundIds.PowerUp, PowerUp, 0.55f),
        [SoundIds.Laser] = new(SoundIds.Laser, Laser, 0.5f),
        [SoundIds.Bomb] = new(SoundIds.Bomb, Bomb, 0.95f),
        [SoundIds.ShieldHit] = new(SoundIds.ShieldHit, ShieldHit, 0.5f),
        [SoundIds.UiClick] = new(SoundIds.UiClick, UiClick, 0.4f),
        [SoundIds.LevelStart] = new(SoundIds.LevelStart, LevelStart, 0.6f),
        [SoundIds.BossWarning] = new(SoundIds.BossWarning, BossWarning, 0.55f),
        [SoundIds.GameOver] = new(SoundIds.GameOver, GameOver, 0.6f),
    };

    // A bright pulse that drops in pitch ("pew"), with a tiny noise transient for attack.
    private static float[] PlayerShot(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.11f)];
        var lp = new OnePole(6000f, Sr);
        float phase = 0f, sub = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Sr;
            // The pitch starts at 1920 Hz and settles towards 420; after 20 ms it is near 972.
            float f = 420f + 1500f * MathF.Exp(-t / 0.02f);
            float dt = f / Sr;
            phase = Osc.Advance(phase, dt);
            // Half the phase step puts the sine an octave below the pulse, and it follows the same
            // drop.
            sub = Osc.Advance(sub, dt * 0.5f);
            float tone = Osc.Square(phase, dt, 0.3f) * 0.6f + Osc.Sine(sub) * 0.4f;
            float click = rng.NextSigned() * MathF.Exp(-t / 0.003f) * 0.5f;
            // The envelope multiplies the click as well, so its first 1.5 ms are ramped up with
            // the tone.
            buf[i] = lp.Low((tone + click) * Dsp.Pluck(t, 0.0015f, 0.035f));
        }
        return buf;
    }

    // Bullet on hull: a dull thump and a short crunch.
    private static float[] Hit(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.16f)];
        var svf = new Svf();
        svf.Set(2800f, 0.8f, Sr);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Sr;
            // Falls from 330 Hz towards 110 with a 20 ms time constant, which gives the thump.
            float f = 110f + 220f * MathF.Exp(-t / 0.02f);
            phase = Osc.Advance(phase, f / Sr);
            float body = Osc.Sine(phase) * Dsp.Pluck(t, 0.001f, 0.05f);
            float crunch = svf.Process(rng.NextSigned()) * Dsp.Pluck(t, 0.0005f, 0.025f);
            buf[i] = body * 0.8f + crunch * 1.2f;
        }
        // Body and crunch can add up to more than 1. The curve maps 1 to 1 but 2 to only about
        // 1.1, so loud peaks are squeezed while quiet parts gain.
        Dsp.Saturate(buf, 1.5f);
        return buf;
    }

    /// <summary>
    /// A size 1 blast would run 1.12 s, so Blast stops it at the end of this 0.9 s buffer, where
    /// its noise envelope is already below 1%. The reverb comes before saturation so that blast and
    /// tail are rounded off together.
    /// </summary>
    private static float[] EnemyExplosion(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.9f)];
        Blast(buf, rng, 0, size: 1f, boomHz: 110f);
        Dsp.AddReverb(buf, 0.3f, 0.78f, 0.45f);
        Dsp.Saturate(buf, 1.6f);
        return buf;
    }

    // A chain of blasts getting deeper, then a long rumble in a big space.
    private static float[] BossExplosion(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(2.3f)];
        // Start times in seconds. Sizes run 0.8, 1.05, 1.3, 1.55 and boom pitches 120, 102, 84, 66
        // Hz, so each blast is longer and deeper than the one before.
        float[] at = [0f, 0.17f, 0.38f, 0.62f];
        for (int k = 0; k < at.Length; k++)
            Blast(buf, rng, Dsp.Samples(at[k]), size: 0.8f + 0.25f * k, boomHz: 120f - 18f * k);
        // Starts together with the fourth blast, at 0.62 s.
        Rumble(buf, rng, Dsp.Samples(0.62f), 0.9f, 0.7f);
        Dsp.AddReverb(buf, 0.4f, 0.86f, 0.5f);
        Dsp.Saturate(buf, 1.4f);
        return buf;
    }

    // Own ship: a blast plus a falling whine so it reads as a loss, not a kill.
    private static float[] PlayerExplosion(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(1.5f)];
        Blast(buf, rng, 0, size: 1.3f, boomHz: 95f);
        Rumble(buf, rng, Dsp.Samples(0.1f), 0.6f, 0.5f);
        float phase = 0f;
        // The whine covers 0.9 s of the 1.5 s buffer; a longer one must still fit, as this loop
        // has no bounds check of its own.
        for (int i = 0; i < Dsp.Samples(0.9f); i++)
        {
            float t = (float)i / Sr;
            // Slides from 960 Hz towards 60, passing about 391 Hz at 0.35 s.
            float f = 900f * MathF.Exp(-t / 0.35f) + 60f;
            float dt = f / Sr;
            phase = Osc.Advance(phase, dt);
            buf[i] += Osc.Saw(phase, dt) * 0.18f * Dsp.Pluck(t, 0.01f, 0.3f);
        }
        Dsp.AddReverb(buf, 0.35f, 0.84f, 0.5f);
        Dsp.Saturate(buf, 1.7f);
        return buf;
    }

    // Two-note chime, the second note a fourth up.
    private static float[] Coin(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.34f)];
        Chime(buf, 0, Osc.MidiToHz(83), 0.07f, 0.03f);
        // Starts 5 ms before the first note ends, under that note's closing fade, and finishes at
        // 0.335 s, just inside the buffer.
        Chime(buf, Dsp.Samples(0.065f), Osc.MidiToHz(88), 0.27f, 0.09f);
        return buf;
    }

    // Rising major arpeggio with a shimmer.
    private static float[] PowerUp(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.72f)];
        int[] notes = [72, 76, 79, 84, 88, 91];
        // Notes enter 55 ms apart and ring longer as they rise. The last ends at 0.575 s, leaving
        // some 0.145 s for the reverb tail.
        for (int k = 0; k < notes.Length; k++)
            Chime(buf, Dsp.Samples(0.055f * k), Osc.MidiToHz(notes[k]), 0.3f, 0.08f + 0.02f * k);
        Dsp.AddReverb(buf, 0.25f, 0.7f, 0.3f);
        return buf;
    }

    // Beam: a zap down into a buzzing, wobbling saw pair under a moving resonant filter.
    private static float[] Laser(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(1.1f)];
        var svf = new Svf();
        float p1 = 0f, p2 = 0f, zap = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Sr;
            // The filter is retuned once every 32 samples rather than each sample, which saves
            // work; its cutoff swings between 500 and 2300 Hz seven times a second.
            if ((i & 31) == 0)
                svf.Set(1400f + 900f * MathF.Sin(Osc.TwoPi * 7f * t), 3f, Sr);
            float wobble = 1f + 0.02f * MathF.Sin(Osc.TwoPi * 31f * t);
            // The second saw is about a fifth above the first and slightly sharp, so the pair
            // beats. Both share one wobble, which keeps the interval fixed.
            float f1 = 196f * wobble, f2 = 293.7f * 1.003f * wobble;
            p1 = Osc.Advance(p1, f1 / Sr);
            p2 = Osc.Advance(p2, f2 / Sr);
            float fz = 2400f * MathF.Exp(-t / 0.03f) + 300f;
            zap = Osc.Advance(zap, fz / Sr);
            float body = svf.Process(Osc.Saw(p1, f1 / Sr) + Osc.Saw(p2, f2 / Sr) * 0.7f + rng.NextSigned() * 0.08f);
            // Full level until 0.85 s, then a straight line to zero at 1.1 s, the end of the
            // buffer; at 0.975 s it is 0.5. Changing the buffer length means changing these
            // numbers too.
            float env = Dsp.Attack(t, 0.01f) * (t > 0.85f ? MathF.Max(0f, 1f - (t - 0.85f) / 0.25f) : 1f);
            // The zap bypasses the filter and the beam's envelope and has its own short pluck.
            buf[i] = body * env * 0.8f + Osc.Square(zap, fz / Sr) * Dsp.Pluck(t, 0.002f, 0.06f) * 0.35f;
        }
        return buf;
    }

    // Screen-clearing bomb: a rising whoosh that lands on a deep, long boom.
    private static float[] Bomb(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(1.9f)];
        var svf = new Svf();
        int rise = Dsp.Samples(0.28f);
        for (int i = 0; i < rise; i++)
        {
            // Progress runs from 0 to just under 1. Squaring it keeps the start quiet and dark:
            // halfway, the cutoff is 1100 Hz and the gain 0.225, against 3500 Hz and 0.9 at the
            // end.
            float x = (float)i / rise;
            if ((i & 31) == 0)
                svf.Set(300f + 3200f * x * x, 2.5f, Sr);
            // Process must run first to advance the filter; its return value is dropped because
            // the band output is wanted.
            svf.Process(rng.NextSigned());
            buf[i] = svf.Band * x * x * 0.9f;
        }
        // Blast and rumble both begin on the sample where the whoosh stops, so the plain
        // assignment above overwrites nothing.
        Blast(buf, rng, rise, size: 1.6f, boomHz: 80f);
        Rumble(buf, rng, rise, 1.1f, 0.8f);
        Dsp.AddReverb(buf, 0.38f, 0.86f, 0.55f);
        Dsp.Saturate(buf, 1.5f);
        return buf;
    }

    // Energy shield deflecting: metallic FM ping with a spark.
    private static float[] ShieldHit(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.42f)];
        float pc = 0f, pm = 0f;
        var hp = new OnePole(3000f, Sr);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Sr;
            // A modulator at 1.41 times the carrier gives sidebands that are not multiples of 740
            // Hz, for example 303 and 1783 Hz, hence the metallic sound.
            float fc = 740f, fm = fc * 1.41f;
            pm = Osc.Advance(pm, fm / Sr);
            // As the modulation depth decays, the ping goes from bright and clangorous to almost a
            // plain 740 Hz sine.
            float index = 3.5f * MathF.Exp(-t / 0.06f);
            pc = Osc.Advance(pc, fc / Sr);
            float ring = MathF.Sin(Osc.TwoPi * pc + index * Osc.Sine(pm)) * Dsp.Pluck(t, 0.001f, 0.11f);
            float spark = hp.High(rng.NextSigned()) * MathF.Exp(-t / 0.012f);
            buf[i] = ring * 0.7f + spark * 0.6f;
        }
        Dsp.AddReverb(buf, 0.2f, 0.7f, 0.3f);
        return buf;
    }

    // Menu tick: short, soft, no low end.
    private static float[] UiClick(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(0.06f)];
        var hp = new OnePole(2500f, Sr);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Sr;
            float env = Dsp.Pluck(t, 0.0008f, 0.009f);
            // Constant pitches can be computed straight from time, without a running phase; the
            // second sine is an octave up.
            float tone = MathF.Sin(Osc.TwoPi * 1600f * t) * 0.8f + MathF.Sin(Osc.TwoPi * 3200f * t) * 0.25f;
            // The noise decays under both its own 2 ms curve and the shared 9 ms one, so it is
            // gone well before the tone.
            buf[i] = (tone + hp.High(rng.NextSigned()) * 0.4f * MathF.Exp(-t / 0.002f)) * env;
        }
        return buf;
    }

    // Stage fanfare: a bright major chord built note by note under an opening filter.
    private static float[] LevelStart(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(1.1f)];
        int[] notes = [57, 64, 69, 73, 76];
        // Each note starts 70 ms later and is held 70 ms less, so all five release together at 0.8
        // s. The release is still at about 42% when the buffer ends at 1.1 s, and the closing fade
        // in EffectRecipe.Render takes it to zero.
        for (int k = 0; k < notes.Length; k++)
            SawNote(buf, Dsp.Samples(0.07f * k), Osc.MidiToHz(notes[k]), 0.8f - 0.07f * k, 0.35f, 600f, 4500f);
        Dsp.AddReverb(buf, 0.3f, 0.8f, 0.4f);
        return buf;
    }

    // Boss incoming: a two-tone siren, three swells.
    private static float[] BossWarning(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(1.6f)];
        var svf = new Svf();
        svf.Set(2200f, 1.2f, Sr);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / Sr;
            float cycle = t / 0.53f;
            float within = cycle - MathF.Floor(cycle);
            // Each 0.53 s cycle plays 440 Hz and then 587.3 Hz. The phase carries on across the
            // switch, so the waveform does not restart.
            float f = within < 0.5f ? 440f : 587.3f;
            float dt = f / Sr;
            phase = Osc.Advance(phase, dt);
            // A sine arch over the full 1.6 s brings both ends to zero; it also hides the 10 ms of
            // a fourth cycle left at the end. Inside it, each cycle swells from 0.6 to 1.
            float swell = MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.6f)) * (0.6f + 0.4f * MathF.Sin(MathF.PI * within));
            buf[i] = svf.Process(Osc.Square(phase, dt) * 0.6f + Osc.Saw(phase, dt) * 0.4f) * swell;
        }
        return buf;
    }

    // Falling minor line, the last note held with a slowing vibrato.
    private static float[] GameOver(SynthRandom rng)
    {
        var buf = new float[Dsp.Samples(2.4f)];
        int[] notes = [64, 62, 60, 57];
        for (int k = 0; k < notes.Length; k++)
        {
            bool last = k == notes.Length - 1;
            // Notes start 0.32 s apart and are held 0.3 s, so each release overlaps the next note.
            // The last is held until 1.66 s and its release is cut at the buffer's end.
            SawNote(buf, Dsp.Samples(0.32f * k), Osc.MidiToHz(notes[k]), last ? 0.7f : 0.3f, last ? 0.3f : 0.12f, 400f, 2200f);
        }
        Dsp.AddReverb(buf, 0.35f, 0.83f, 0.5f);
        return buf;
    }

    /// <summary>Noise through a closing low-pass plus a pitch-dropping sine boom and a few crackles.</summary>
    private static void Blast(float[] buf, SynthRandom rng, int start, float size, float boomHz)
    {
        var svf = new Svf();
        float phase = 0f;
        // Size stretches the decays, the filter's closing time and the crackle window, but not the
        // 70 ms pitch drop.
        float noiseTau = 0.16f * size, boomTau = 0.16f * size;
        // Seven time constants take the noise below 0.1%. The other bound keeps the layer inside
        // the buffer; a start past the end gives a negative count and adds nothing.
        int n = Math.Min(buf.Length - start, Dsp.Samples(noiseTau * 7f));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Sr;
            if ((i & 31) == 0)
                svf.Set(180f + 5200f * MathF.Exp(-t / (0.1f * size)), 0.9f, Sr);
            float noise = svf.Process(rng.NextSigned()) * Dsp.Pluck(t, 0.002f, noiseTau);
            // The boom drops to 35% of its starting pitch: 110 Hz falls to 38.5.
            float f = boomHz * (0.35f + 0.65f * MathF.Exp(-t / 0.07f));
            phase = Osc.Advance(phase, f / Sr);
            float boom = Osc.Sine(phase) * Dsp.Pluck(t, 0.002f, boomTau);
            // Crackles are rare single-sample spikes in the first 0.35 s times size. After that
            // the second draw is skipped, so moving the limit changes the later noise.
            float crackle = t < 0.35f * size && rng.NextFloat() < 0.0015f ? rng.NextSigned() * 1.5f : 0f;
            buf[start + i] += noise * 1.1f + boom * 0.9f + crackle;
        }
    }

    /// <summary>Low rumble: dark noise with a slow swell and long decay.</summary>
    private static void Rumble(float[] buf, SynthRandom rng, int start, float tau, float level)
    {
        var svf = new Svf();
        svf.Set(240f, 0.7f, Sr);
        // Runs to the end of the buffer however short tau is, with time counted from the layer's
        // own start.
        for (int i = start; i < buf.Length; i++)
        {
            float t = (float)(i - start) / Sr;
            buf[i] += svf.Process(rng.NextSigned()) * Dsp.Pluck(t, 0.05f, tau) * level * 2.5f;
        }
    }

    /// <summary>Bell-like square and sine note.</summary>
    private static void Chime(float[] buf, int start, float hz, float length, float tau)
    {
        var lp = new OnePole(7000f, Sr);
        float phase = 0f, dt = hz / Sr;
        int n = Math.Min(buf.Length - start, Dsp.Samples(length));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Sr;
            phase = Osc.Advance(phase, dt);
            float v = Osc.Square(phase, dt) * 0.45f + Osc.Sine(phase) * 0.55f;
            // The last 10 ms run down in a line, because a pluck can still be loud there: with a
            // 0.3 s length and 0.18 s tau about 19% remains, and stopping dead would click.
            float tail = i > n - Dsp.Samples(0.01f) ? (n - i) / (float)Dsp.Samples(0.01f) : 1f;
            buf[start + i] += lp.Low(v) * Dsp.Pluck(t, 0.002f, tau) * tail;
        }
    }

    /// <summary>Detuned saw pair under a low-pass that opens from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    private static void SawNote(float[] buf, int start, float hz, float length, float release, float fromHz, float toHz)
    {
        var svf = new Svf();
        // Offset start phases keep the two saws from beginning in step.
        float p1 = 0f, p2 = 0.37f;
        int hold = Dsp.Samples(length);
        // Five release time constants bring the note under 1% before it stops, unless the buffer
        // ends sooner.
        int n = Math.Min(buf.Length - start, hold + Dsp.Samples(release * 5f));
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Sr;
            if ((i & 31) == 0)
                svf.Set(fromHz + (toHz - fromHz) * (1f - MathF.Exp(-t / 0.12f)), 1.1f, Sr);
            // Vibrato grows over the first 0.3 s to 0.4% of the pitch, at a steady 5.5 Hz.
            float vib = 1f + 0.004f * MathF.Sin(Osc.TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.3f);
            float d1 = hz * vib / Sr, d2 = hz * 1.006f * vib / Sr;
            p1 = Osc.Advance(p1, d1);
            p2 = Osc.Advance(p2, d2);
            // The attack factor stays at 1 once past 10 ms; the release counts from the sample
            // where the hold ends.
            float env = Dsp.Attack(t, 0.01f) * (i < hold ? 1f : MathF.Exp(-(i - hold) / (release * Sr)));
            buf[start + i] += svf.Process(Osc.Saw(p1, d1) + Osc.Saw(p2, d2)) * env * 0.5f;
        }
    }
}
