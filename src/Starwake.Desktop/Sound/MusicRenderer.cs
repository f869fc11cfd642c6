/*
 * Builds a looping stereo music clip in small steps, so that loading can spread the cost. Step
 * first renders the song's bars, where each voice adds its notes to the music or drum bus and, for
 * some voices, to the echo and reverb sends. Slices of echo, reverb, mix and conversion follow in
 * that order, each reading what the earlier ones wrote. The buffers and the echo and reverb states
 * live on the instance, so steps must run one after another. The clip exists once the last slice
 * is converted.
 */
using System.Runtime.CompilerServices;

namespace Starwake.Desktop.Sound;

/// <summary>
/// Renders a <see cref="Song"/> to a stereo loop, one bar per step, then echo, reverb and the master in three more steps.
/// Everything is written on a circular timeline: a note or tail that runs past the end continues at the start, and the
/// echo and reverb are warmed up on the end of the loop before they process it, so the last sample flows into the first.
/// </summary>
internal sealed class MusicRenderer : ClipJob
{
    private const int Sr = SoundSynth.SampleRate;
    /// <summary>
    /// Level of the loudest sample after conversion, about 29163 in 16-bit PCM.
    /// </summary>
    private const float MasterPeak = 0.89f;

    private readonly Song _song;
    /// <summary>
    /// Loop length in stereo frames, and the length of each float buffer. Voices reach them through
    /// Wrap, since a note may run past the end.
    /// </summary>
    private readonly int _n;
    /// <summary>
    /// One generator serves all the noise-based drums, so the order in which events are rendered is
    /// part of the sound.
    /// </summary>
    private readonly SynthRandom _rng;
    /// <summary>
    /// Music is ducked under the kick and drums are not, hence separate buses. The sends are mono,
    /// and _duck holds the pumping curve, from 0 up to the kick's velocity.
    /// </summary>
    private readonly float[] _musicL, _musicR, _drumsL, _drumsR, _echoSend, _reverbSend, _duck;
    private readonly float[] _echoL, _echoR, _reverbL, _reverbR;
    /// <summary>
    /// Number of slices per pass. Echo and reverb keep their state between slices, so these counts
    /// change how the work is spread, not the sound.
    /// </summary>
    private const int EchoChunks = 3, ReverbChunks = 5, MixChunks = 1, ConvertChunks = 2;

    private readonly short[] _pcm;
    private EchoState? _echo;
    private ReverbState? _reverb;
    /// <summary>
    /// Loudest absolute sample of the mix: found by MixRange, measured again by RemoveDc and read
    /// by ConvertRange.
    /// </summary>
    private float _peak;
    /// <summary>
    /// Index of the next event to render, kept from bar to bar. Song.Events must be sorted by step,
    /// because an early entry belonging to a later bar would hold back those behind it.
    /// </summary>
    private int _nextEvent;
    private int _stepsDone;
    private SoundClip? _result;

    /// <summary>
    /// Allocates everything up front: eleven float buffers and the interleaved 16-bit output, 48
    /// bytes per frame, held as long as the job is referenced.
    /// </summary>
    public MusicRenderer(Song song)
    {
        _song = song;
        _n = song.LengthSamples;
        _rng = new SynthRandom(SynthRandom.SeedFor(song.Id));
        _musicL = new float[_n];
        _musicR = new float[_n];
        _drumsL = new float[_n];
        _drumsR = new float[_n];
        _echoSend = new float[_n];
        _reverbSend = new float[_n];
        _duck = new float[_n];
        _echoL = new float[_n];
        _echoR = new float[_n];
        _reverbL = new float[_n];
        _reverbR = new float[_n];
        _pcm = new short[_n * 2];
    }

    public override string Id => _song.Id;
    /// <summary>
    /// One step per bar plus 11 for the passes; a 32-bar song takes 43.
    /// </summary>
    public override int StepCount => _song.Bars + EchoChunks + ReverbChunks + MixChunks + ConvertChunks;
    public override int StepsDone => _stepsDone;

    public override SoundClip Result => _result ?? throw new InvalidOperationException($"Clip '{Id}' is not rendered yet.");

    public override bool Step()
    {
        if (IsComplete)
            return true;
        // Each failed test subtracts that stage's length, leaving an index local to the next
        // stage. With 8 bars, step 12 becomes 4, then 1, which is the second reverb slice.
        int step = _stepsDone;
        if (step < _song.Bars)
        {
            RenderBar(step);
        }
        else if ((step -= _song.Bars) < EchoChunks)
        {
            // Created on the first slice, when the bars are finished and the send is complete;
            // later slices carry on with the same state.
            if (step == 0)
                _echo = new EchoState(_song, _n);
            Chunk(step, EchoChunks, _echo!.Length, EchoRange);
        }
        else if ((step -= EchoChunks) < ReverbChunks)
        {
            if (step == 0)
                _reverb = new ReverbState(_n);
            Chunk(step, ReverbChunks, _reverb!.Length, ReverbRange);
        }
        else if ((step -= ReverbChunks) < MixChunks)
        {
            Chunk(step, MixChunks, _n, MixRange);
        }
        else
        {
            step -= MixChunks;
            Chunk(step, ConvertChunks, _n, ConvertRange);
            // The clip is made only after the last slice, when the whole of _pcm is filled.
            if (step == ConvertChunks - 1)
                _result = new SoundClip(_song.Id, _pcm, Sr, 2, loop: true);
        }
        _stepsDone++;
        return IsComplete;
    }

    /// <summary>Runs the <paramref name="index"/>-th of <paramref name="chunks"/> equal slices of a pass over <paramref name="length"/> items.</summary>
    private static void Chunk(int index, int chunks, int length, Action<int, int> pass)
    {
        // Rounds up so that no items are left over: 10 items in 3 slices give 0–4, 4–8 and 8–10.
        // The clamps shorten or empty the late slices, and the last one ends exactly at length.
        int size = (length + chunks - 1) / chunks;
        int from = Math.Min(length, index * size);
        int to = Math.Min(length, from + size);
        pass(from, to);
    }

    private void RenderBar(int bar)
    {
        // First step of the next bar. An event belongs to the bar it starts in and is rendered
        // whole there, even when it rings on into later bars.
        int end = (bar + 1) * Song.StepsPerBar;
        var events = _song.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Step < end)
        {
            NoteEvent e = events[_nextEvent];
            if (e.Instrument == Instrument.Pad)
            {
                // Pad notes that start together are one chord: they share the filter.
                int count = 1;
                // Only neighbours in the list with the same step and length are grouped; a
                // different instrument or length in between starts a new chord.
                while (_nextEvent + count < events.Count && events[_nextEvent + count] is { Instrument: Instrument.Pad } next
                       && next.Step == e.Step && next.Length == e.Length)
                    count++;
                var chord = new NoteEvent[count];
                for (int k = 0; k < count; k++)
                    chord[k] = events[_nextEvent + k];
                Pad(e.Step * _song.StepSamples, e.Length * _song.StepSamples, chord);
                _nextEvent += count;
            }
            else
            {
                RenderEvent(e);
                _nextEvent++;
            }
        }
    }

    private void RenderEvent(in NoteEvent e)
    {
        int start = e.Step * _song.StepSamples;
        int length = e.Length * _song.StepSamples;
        switch (e.Instrument)
        {
            case Instrument.Bass: Bass(start, length, e); break;
            case Instrument.Arp: Arp(start, e); break;
            case Instrument.Pad: Pad(start, length, [e]); break;
            case Instrument.Lead: Lead(start, length, e); break;
            case Instrument.Kick: Kick(start, e.Velocity); break;
            case Instrument.Snare: Snare(start, e.Velocity); break;
            case Instrument.Clap: Clap(start, e.Velocity); break;
            // Closed and open hats share one voice and differ in decay time and pan.
            case Instrument.Hat: Hat(start, e.Velocity, 0.022f, 0.16f); break;
            case Instrument.OpenHat: Hat(start, e.Velocity, 0.13f, 0.12f); break;
        }
    }

    // A tail may be longer than a short loop, so wrap by modulo rather than one subtraction.
    private int Wrap(int index) => index >= _n ? index % _n : index;

    /// <summary>
    /// Constant-power panning, scaled so that the centre gives 1 on both sides. A pan of 0.4 gives
    /// about 0.64 left and 1.26 right.
    /// </summary>
    private static void Pan(float pan, out float left, out float right)
    {
        float a = (pan + 1f) * MathF.PI * 0.25f;
        left = MathF.Cos(a) * 1.4142f;
        right = MathF.Sin(a) * 1.4142f;
    }

    // Saw plus a square an octave down, through a resonant low-pass with a snappy envelope.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bass(int start, int length, in NoteEvent e)
    {
        float hz = Osc.MidiToHz(e.Midi), dt = hz / Sr;
        // Closing the gate at 85% of the length leaves a gap that separates repeated notes; the 12
        // ms release then runs for five time constants.
        int gate = (int)(length * 0.85f);
        int total = gate + Dsp.Samples(0.012f * 5f);
        var svf = new Svf();
        float p = 0f, sub = 0f;
        float level = 0.34f * e.Velocity;
        var env = Envelope.Gated(0.002f, gate, 0.012f);
        for (int j = 0; j < total; j++)
        {
            // Retuned every 16 samples. The cutoff falls back to BassCutoff with an 80 ms time
            // constant, from a height that grows with velocity, so harder notes are also brighter.
            if ((j & 15) == 0)
                svf.Set(_song.BassCutoff + _song.BassEnvelope * e.Velocity * MathF.Exp(-j / (0.08f * Sr)), 1.6f, Sr);
            p = Osc.Advance(p, dt);
            sub = Osc.Advance(sub, dt * 0.5f);
            float x = Osc.Saw(p, dt) * 0.7f + Osc.Square(sub, dt * 0.5f) * 0.5f;
            float v = svf.Process(x) * env.Next() * level;
            int i = Wrap(start + j);
            _musicL[i] += v;
            _musicR[i] += v;
        }
    }

    // Plucked square/saw, panned left and right on alternate steps, feeding the echo.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Arp(int start, in NoteEvent e)
    {
        float hz = Osc.MidiToHz(e.Midi), dt = hz / Sr;
        // A fixed duration: the pluck ignores the event's length.
        int total = Dsp.Samples(0.34f);
        var lp = new OnePole(3800f, Sr);
        var env = Envelope.Pluck(0.002f, 0.075f);
        // Dividing by StepSamples gives back the step number; even steps go left, odd ones right.
        Pan(((start / _song.StepSamples) & 1) == 0 ? -0.4f : 0.4f, out float gl, out float gr);
        float p = 0f, mix = _song.ArpSaw, level = 0.12f * e.Velocity;
        for (int j = 0; j < total; j++)
        {
            p = Osc.Advance(p, dt);
            float x = Osc.Square(p, dt) * (1f - mix) + Osc.Saw(p, dt) * mix;
            // The last 300 samples fade in a line, so the cut-off pluck ends without a click.
            float v = lp.Low(x) * env.Next() * level * (j > total - 300 ? (total - j) / 300f : 1f);
            int i = Wrap(start + j);
            _musicL[i] += v * gl;
            _musicR[i] += v * gr;
            // The send takes the signal before panning, as the echo does its own left and right
            // placement.
            _echoSend[i] += v * 0.55f;
        }
    }

    // A chord of pad notes, each two detuned saws (one per side); the chord shares one breathing low-pass per side.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pad(int start, int length, ReadOnlySpan<NoteEvent> notes)
    {
        int count = notes.Length;
        Span<float> phaseL = stackalloc float[count];
        Span<float> phaseR = stackalloc float[count];
        Span<float> stepL = stackalloc float[count];
        Span<float> stepR = stackalloc float[count];
        float level = 0f;
        for (int k = 0; k < count; k++)
        {
            float hz = Osc.MidiToHz(notes[k].Midi);
            // The sides are detuned by 0.35% down and up, about 6 cents each, which widens the
            // chord.
            stepL[k] = hz * 0.9965f / Sr;
            stepR[k] = hz * 1.0035f / Sr;
            // Start phases come from the note number, so they are scattered yet repeatable: note
            // 60 gives 0.8 on the left and 0.6 on the right.
            phaseL[k] = 0.13f * notes[k].Midi % 1f;
            phaseR[k] = 0.71f * notes[k].Midi % 1f;
            // The loudest note sets the level for the chord. The saws are summed without dividing
            // by their count, so more notes sound louder.
            level = MathF.Max(level, 0.075f * notes[k].Velocity);
        }
        const float releaseTau = 0.25f;
        int total = length + Dsp.Samples(releaseTau * 4f);
        var svfL = new Svf();
        var svfR = new Svf();
        var env = Envelope.Gated(0.12f, length, releaseTau);
        for (int j = 0; j < total; j++)
        {
            if ((j & 31) == 0)
            {
                float t = (float)j / Sr;
                // Opens from 500 Hz over the first 0.6 s, then drifts between 1400 and 1800 Hz in
                // a two-second cycle.
                float cutoff = 700f + 900f * Dsp.Attack(t, 0.6f) - 200f * MathF.Cos(Osc.TwoPi * 0.5f * t);
                svfL.Set(cutoff, 0.9f, Sr);
                svfR.Set(cutoff * 1.05f, 0.9f, Sr);
            }
            float xl = 0f, xr = 0f;
            for (int k = 0; k < count; k++)
            {
                float pl = Osc.Advance(phaseL[k], stepL[k]);
                float pr = Osc.Advance(phaseR[k], stepR[k]);
                phaseL[k] = pl;
                phaseR[k] = pr;
                xl += Osc.Saw(pl, stepL[k]);
                xr += Osc.Saw(pr, stepR[k]);
            }
            float a = env.Next() * level;
            float l = svfL.Process(xl) * a;
            float r = svfR.Process(xr) * a;
            int i = Wrap(start + j);
            _musicL[i] += l;
            _musicR[i] += r;
            _reverbSend[i] += (l + r) * 0.3f;
        }
    }

    // Saw lead with a thin pulse an octave up, delayed vibrato, echo and a little hall.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Lead(int start, int length, in NoteEvent e)
    {
        float hz = Osc.MidiToHz(e.Midi);
        int gate = (int)(length * 0.92f);
        int total = gate + Dsp.Samples(0.09f * 5f);
        var svf = new Svf();
        float p = 0f, q = 0f, level = 0.16f * e.Velocity;
        var env = Envelope.Gated(0.008f, gate, 0.09f);
        float dt = hz / Sr;
        for (int j = 0; j < total; j++)
        {
            // Cutoff and pitch are updated every 32 samples, and dt keeps its value in between.
            // Vibrato is absent for the first 0.18 s and reaches its full 0.6% at 0.38 s.
            if ((j & 31) == 0)
            {
                float t = (float)j / Sr;
                svf.Set(1800f + 2600f * MathF.Exp(-t / 0.15f), 1.2f, Sr);
                float vib = 1f + 0.006f * MathF.Sin(Osc.TwoPi * 5.8f * t) * Math.Clamp((t - 0.18f) / 0.2f, 0f, 1f);
                dt = hz * vib / Sr;
            }
            p = Osc.Advance(p, dt);
            q = Osc.Advance(q, dt * 2f);
            float x = Osc.Saw(p, dt) + Osc.Square(q, dt * 2f, 0.25f) * 0.3f;
            float v = svf.Process(x) * env.Next() * level;
            int i = Wrap(start + j);
            _musicL[i] += v;
            _musicR[i] += v;
            _echoSend[i] += v * 0.35f;
            _reverbSend[i] += v * 0.3f;
        }
    }

    // Sine with a fast pitch drop and a soft click; it also triggers the pumping of the music bus.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Kick(int start, float velocity)
    {
        int total = Dsp.Samples(0.42f);
        float p = 0f, level = 0.95f * velocity;
        // The pitch falls from 164 Hz towards 44. Multiplying by a fixed factor per sample gives
        // the exponential without calling Exp in the loop.
        float sweep = 120f, sweepDecay = MathF.Exp(-1f / (0.03f * Sr));
        var bodyEnv = Envelope.Pluck(0.001f, 0.14f);
        var clickEnv = Envelope.Pluck(0.0005f, 0.0025f);
        for (int j = 0; j < total; j++)
        {
            p = Osc.Advance(p, (44f + sweep) / Sr);
            sweep *= sweepDecay;
            float body = Osc.Sine(p) * bodyEnv.Next();
            float click = _rng.NextSigned() * clickEnv.Next() * 0.25f;
            // About 5% of the body is left at 0.42 s, so the last 400 samples are faded in a line.
            float v = (body + click) * level * (j > total - 400 ? (total - j) / 400f : 1f);
            int i = Wrap(start + j);
            _drumsL[i] += v;
            _drumsR[i] += v;
        }

        // Pump: down in 5 ms, back up over ~0.3 s, reaching exactly 0 so there is no step.
        int duckLength = Dsp.Samples(0.32f);
        // What the decay still holds at 0.32 s, about 0.029. Subtracting it and rescaling makes
        // the curve end at zero; the peak, at 5 ms, is about 0.94 of the velocity.
        float tail = MathF.Exp(-0.32f / 0.09f);
        for (int j = 0; j < duckLength; j++)
        {
            float t = (float)j / Sr;
            float shape = Dsp.Attack(t, 0.005f) * (MathF.Exp(-t / 0.09f) - tail) / (1f - tail);
            int i = Wrap(start + j);
            // Taking the maximum instead of adding keeps overlapping kicks from ducking deeper
            // than the stronger one alone.
            _duck[i] = MathF.Max(_duck[i], shape * velocity);
        }
    }

    // Tone plus high-passed noise, sent generously to the hall for the big synth snare.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Snare(int start, float velocity)
    {
        int total = Dsp.Samples(0.45f);
        var hp = new OnePole(1200f, Sr);
        var lp = new OnePole(9000f, Sr);
        float p = 0f, level = 0.42f * velocity;
        float sweep = 60f, sweepDecay = MathF.Exp(-1f / (0.01f * Sr));
        var bodyEnv = Envelope.Pluck(0.001f, 0.05f);
        var noiseEnv = Envelope.Pluck(0.001f, 0.09f);
        for (int j = 0; j < total; j++)
        {
            p = Osc.Advance(p, (180f + sweep) / Sr);
            sweep *= sweepDecay;
            float body = Osc.Sine(p) * bodyEnv.Next() * 0.6f;
            // The two filters in series leave roughly the band from 1.2 to 9 kHz.
            float noise = lp.Low(hp.High(_rng.NextSigned())) * noiseEnv.Next();
            float v = (body + noise) * level;
            int i = Wrap(start + j);
            _drumsL[i] += v;
            _drumsR[i] += v;
            _reverbSend[i] += v * 0.6f;
        }
    }

    // Three quick band-passed noise bursts and a tail.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Clap(int start, float velocity)
    {
        int total = Dsp.Samples(0.3f);
        var svf = new Svf();
        svf.Set(1300f, 1.4f, Sr);
        float level = 0.5f * velocity;
        for (int j = 0; j < total; j++)
        {
            float t = (float)j / Sr;
            // The remainder restarts the envelope every 8 ms, making three bursts in the first 24
            // ms: 18 ms is 2 ms into the third. After that a single 70 ms decay forms the tail.
            float env = t < 0.024f
                ? Dsp.Pluck(t % 0.008f, 0.0005f, 0.003f)
                : Dsp.Pluck(t - 0.024f, 0.0005f, 0.07f);
            svf.Process(_rng.NextSigned());
            float v = svf.Band * env * level;
            int i = Wrap(start + j);
            _drumsL[i] += v * 0.9f;
            _drumsR[i] += v * 1.1f;
            _reverbSend[i] += v * 0.4f;
        }
    }

    /// <summary>
    /// High-passed noise lasting five decay constants: 0.11 s for the closed hat, 0.65 s for the
    /// open one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Hat(int start, float velocity, float tau, float pan)
    {
        int total = Dsp.Samples(tau * 5f);
        var svf = new Svf();
        svf.Set(7500f, 0.8f, Sr);
        Pan(pan, out float gl, out float gr);
        float level = 0.2f * velocity;
        var env = Envelope.Pluck(0.0008f, tau);
        for (int j = 0; j < total; j++)
        {
            svf.Process(_rng.NextSigned());
            float v = svf.High * env.Next() * level;
            int i = Wrap(start + j);
            _drumsL[i] += v * gl;
            _drumsR[i] += v * gr;
        }
    }

    // Ping-pong echo with a darkening feedback path. The pass starts on the loop's last seconds (warm-up, output
    // dropped) so that at sample 0 the delay lines already hold the tail of the loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EchoRange(int from, int to)
    {
        EchoState e = _echo!;
        float fb = _song.EchoFeedback;
        int warm = e.Warm, delay = e.Left.Length, p = e.Position;
        float[] dl = e.Left, dr = e.Right;
        for (int k = from; k < to; k++)
        {
            // The warm-up reads the end of the loop, then reading starts at 0. With a loop of 10
            // and a warm-up of 3, k = 0, 1, 2 reads 7, 8, 9 and k = 3 reads 0.
            int i = k < warm ? _n - warm + k : k - warm;
            // Read before the same slots are overwritten, so what comes out went in exactly one
            // delay length ago.
            float outL = dl[p], outR = dr[p];
            // The send enters only the left line and each line feeds the other. A note is heard
            // left after one delay, right after two at fb, then left again at fb squared, darker
            // each time.
            dl[p] = _echoSend[i] + e.DampL.Low(outR) * fb;
            dr[p] = e.DampR.Low(outL) * fb;
            p = p + 1 == delay ? 0 : p + 1;
            if (k >= warm)
            {
                _echoL[i] = outL;
                _echoR[i] = outR;
            }
        }
        // The write position is saved for the next slice; without it the delay lines would be read
        // from the wrong place.
        e.Position = p;
    }

    /// <summary>
    /// Feeds the high-passed send through the reverb, reading the loop's end first as the echo
    /// does. Warm-up output is dropped, but it fills the reverb so that its tail is present at
    /// sample 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReverbRange(int from, int to)
    {
        ReverbState r = _reverb!;
        int warm = r.Warm;
        for (int k = from; k < to; k++)
        {
            int i = k < warm ? _n - warm + k : k - warm;
            r.Reverb.Process(r.HighPass.High(_reverbSend[i]), out float l, out float rr);
            if (k >= warm)
            {
                _reverbL[i] = l;
                _reverbR[i] = rr;
            }
        }
    }

    // Sums the buses (pumping the music under the kick) into the echo buffers, which are no longer needed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixRange(int from, int to)
    {
        float depth = _song.DuckDepth;
        float peak = _peak;
        for (int i = from; i < to; i++)
        {
            // With a depth of 0.5 and a curve value of 0.94, music and echo drop to 0.53. Drums
            // and reverb are added at an unchanged level.
            float duck = 1f - depth * _duck[i];
            float l = _drumsL[i] + (_musicL[i] + _echoL[i]) * duck + _reverbL[i] * 0.8f;
            float r = _drumsR[i] + (_musicR[i] + _echoR[i]) * duck + _reverbR[i] * 0.8f;
            _echoL[i] = l;
            _echoR[i] = r;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        _peak = peak;
        // The mean needs the complete mix, so this waits for the slice that reaches the end.
        if (to == _n)
            RemoveDc();
    }

    // Subtracting the loop's mean is exact and keeps the loop seamless (a high-pass filter would need a warm-up).
    private void RemoveDc()
    {
        // Summed in double, because adding a whole loop of small floats in single precision would
        // lose accuracy.
        double sumL = 0, sumR = 0;
        for (int i = 0; i < _n; i++)
        {
            sumL += _echoL[i];
            sumR += _echoR[i];
        }
        float meanL = (float)(sumL / _n), meanR = (float)(sumR / _n);
        // Measured afresh, since removing the mean shifts the extremes.
        float peak = 0f;
        for (int i = 0; i < _n; i++)
        {
            float l = _echoL[i] -= meanL;
            float r = _echoR[i] -= meanR;
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }
        _peak = peak;
    }

    // Gentle bus saturation: the loudest hits are rounded into the final peak.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ConvertRange(int from, int to)
    {
        const float drive = 1.25f;
        // Brings the loudest sample to 1.25 at the curve's input, and norm maps that back to 0.89.
        // A sample at half the peak comes out near 0.57 rather than 0.445, so quieter parts gain
        // level. A silent mix gets a scale of 0 instead of a division by zero.
        float scale = _peak > 1e-9f ? drive / _peak : 0f;
        float norm = MasterPeak / Dsp.FastTanh(drive);
        for (int i = from; i < to; i++)
        {
            _pcm[2 * i] = Dsp.ToPcm(Dsp.FastTanh(_echoL[i] * scale) * norm);
            _pcm[2 * i + 1] = Dsp.ToPcm(Dsp.FastTanh(_echoR[i] * scale) * norm);
        }
    }

    /// <summary>
    /// Delay lines, damping filters and write position that must survive from one echo slice to the
    /// next.
    /// </summary>
    private sealed class EchoState(Song song, int n)
    {
        /// <summary>
        /// The line's length is the delay itself, in whole song steps, which keeps repeats on the
        /// beat grid. It must not be zero, as EchoRange reads a slot for each sample.
        /// </summary>
        public readonly float[] Left = new float[song.EchoSteps * song.StepSamples];
        public readonly float[] Right = new float[song.EchoSteps * song.StepSamples];
        public OnePole DampL = new(3200f, Sr);
        public OnePole DampR = new(3200f, Sr);
        /// <summary>
        /// Six seconds of warm-up, or the whole loop when that is shorter.
        /// </summary>
        public readonly int Warm = Math.Min(n, Dsp.Samples(6f));
        public int Position;
        /// <summary>
        /// The pass covers the warm-up and then each frame once, so slices are cut from this sum
        /// and not from n.
        /// </summary>
        public int Length => Warm + n;
    }

    /// <summary>
    /// Reverb and high-pass state shared by the reverb slices, with a warm-up of up to four
    /// seconds.
    /// </summary>
    private sealed class ReverbState(int n)
    {
        public readonly Reverb Reverb = new(0.83f, 0.45f);
        public OnePole HighPass = new(180f, Sr); // keeps mud out of the hall
        public readonly int Warm = Math.Min(n, Dsp.Samples(4f));
        public int Length => Warm + n;
    }
}
