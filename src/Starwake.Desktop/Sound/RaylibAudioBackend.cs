/*
 * Turns synthesised clips into Raylib sounds or music streams and plays them behind integer
 * handles. Register has to come before Play: it files a looping clip as a streamed track and any
 * other clip as a set of voices, and Play looks the id up in those two tables. Stop, SetVolume and
 * IsPlaying resolve the handle from Play through one shared map, so an unknown or stopped handle
 * has no effect. Update must keep running while a track plays, and Dispose releases the native
 * objects before it closes the device.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Starwake.Engine.Audio;
using RlSound = Raylib_cs.Sound;

namespace Starwake.Desktop.Sound;

/// <summary>
/// Plays synthesised clips through Raylib. Effects get a few voices each so rapid shots overlap; looping clips
/// stream as music. Without an audio device (CI, --no-audio) it stays silent and never throws.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int VoicesPerEffect = 6;

    private sealed class Effect
    {
        public required RlSound[] Voices;
        /// <summary>
        /// Index of the voice the next shot takes. It runs from 0 to 5 and wraps, so a seventh shot
        /// takes voice 0 again.
        /// </summary>
        public int Next;
    }

    private sealed class Track
    {
        public Music Music;
        /// <summary>
        /// Native copy of the WAV bytes, owned by this track; the stream reads from it, so it must
        /// outlive Music.
        /// </summary>
        public byte* Data;
    }

    private readonly Dictionary<string, Effect> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Track> _tracks = new(StringComparer.Ordinal);
    /// <summary>
    /// Each entry has either Sound or Track set and the other null; the methods that take a handle
    /// branch on that.
    /// </summary>
    private readonly Dictionary<int, (RlSound? Sound, Track? Track)> _playing = new();
    /// <summary>
    /// Starts at 1 because Play returns 0 when it started nothing.
    /// </summary>
    private int _nextHandle = 1;

    public RaylibAudioBackend(bool enabled)
    {
        if (!enabled) return;
        NativeAudioQuiet.Install();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
    }

    public bool IsReady { get; }

    /// <summary>Makes a rendered clip playable by its id.</summary>
    public void Register(SoundClip clip)
    {
        // A repeated id is ignored, so voices and native memory already in use are not replaced
        // and lost.
        if (!IsReady || _effects.ContainsKey(clip.Id) || _tracks.ContainsKey(clip.Id)) return;
        if (clip.Loop)
        {
            using var ms = new MemoryStream();
            WavWriter.Write(ms, clip);
            var bytes = ms.ToArray();
            // Raylib reads streamed music from this memory for as long as it plays: keep it outside the GC heap.
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            // Zero-terminated ".wav", the file type by which Raylib picks its decoder.
            var ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            var music = Raylib.LoadMusicStreamFromMemory(ext, data, bytes.Length);
            music.Looping = true;
            _tracks[clip.Id] = new Track { Music = music, Data = data };
            return;
        }
        // The pin lasts only for this block, which is enough because LoadSoundFromWave copies the
        // samples into its own buffer.
        fixed (short* p = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            var first = Raylib.LoadSoundFromWave(wave);
            var voices = new RlSound[VoicesPerEffect];
            voices[0] = first;
            // Aliases share the sample data of voice 0 but keep their own playback position and
            // volume, so six shots need one copy of the samples.
            for (int i = 1; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(first);
            _effects[clip.Id] = new Effect { Voices = voices };
        }
    }

    public int Play(string clipId, float volume, bool loop)
    {
        if (!IsReady) return 0;
        if (_tracks.TryGetValue(clipId, out var t))
        {
            Raylib.SetMusicVolume(t.Music, volume);
            Raylib.PlayMusicStream(t.Music);
            int h = _nextHandle++;
            _playing[h] = (null, t);
            return h;
        }
        if (_effects.TryGetValue(clipId, out var e))
        {
            var v = e.Voices[e.Next];
            e.Next = (e.Next + 1) % e.Voices.Length;
            Raylib.SetSoundVolume(v, volume);
            Raylib.PlaySound(v);
            int h = _nextHandle++;
            _playing[h] = (v, null);
            // Effects that end by themselves are not removed by Stop, so the map is swept once it
            // passes 512 entries.
            if (_playing.Count > 512) Prune();
            return h;
        }
        return 0;
    }

    public void Stop(int handle)
    {
        if (!_playing.Remove(handle, out var p)) return;
        if (p.Track != null) Raylib.StopMusicStream(p.Track.Music);
        else if (p.Sound is { } s) Raylib.StopSound(s);
    }

    public void SetVolume(int handle, float volume)
    {
        if (!_playing.TryGetValue(handle, out var p)) return;
        if (p.Track != null) Raylib.SetMusicVolume(p.Track.Music, volume);
        else if (p.Sound is { } s) Raylib.SetSoundVolume(s, volume);
    }

    public void SetListenerVolume(float volume)
    {
        if (IsReady) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int handle)
    {
        if (!_playing.TryGetValue(handle, out var p)) return false;
        return p.Track != null ? Raylib.IsMusicStreamPlaying(p.Track.Music) : p.Sound is { } s && Raylib.IsSoundPlaying(s);
    }

    /// <summary>Feeds the music streams; call once per frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        foreach (var t in _tracks.Values) Raylib.UpdateMusicStream(t.Music);
    }

    /// <summary>
    /// Drops the handles of finished effects only. Track entries stay until Stop, even when their
    /// stream is not playing.
    /// </summary>
    private void Prune()
    {
        var done = new List<int>();
        foreach (var (h, p) in _playing)
            if (p.Sound is { } s && !Raylib.IsSoundPlaying(s)) done.Add(h);
        foreach (var h in done) _playing.Remove(h);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var e in _effects.Values)
        {
            // Aliases go before voice 0, which owns the sample data they point to.
            for (int i = 1; i < e.Voices.Length; i++) Raylib.UnloadSoundAlias(e.Voices[i]);
            Raylib.UnloadSound(e.Voices[0]);
        }
        foreach (var t in _tracks.Values)
        {
            // Unload the stream before freeing the bytes it reads from.
            Raylib.UnloadMusicStream(t.Music);
            NativeMemory.Free(t.Data);
        }
        _effects.Clear();
        _tracks.Clear();
        Raylib.CloseAudioDevice();
    }
}
