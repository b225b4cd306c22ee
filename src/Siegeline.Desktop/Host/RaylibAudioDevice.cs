/*
 * Keeps a table of playing voices under integer handles and drives each from start to release.
 * Start registers a voice and calls Begin at once if the clip's samples are ready; otherwise
 * Update calls it in a later frame. Begin takes the clip's shared native data from DataOf and
 * gives the voice either a sound alias or a music stream. Update must run every frame, because it
 * feeds the streams, restarts looping aliases and stops finished voices. Release returns the alias
 * and the voice object to their pools, while clip data stays cached until Dispose.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Siegeline.Engine;
using RMusic = Raylib_cs.Music;
using RSound = Raylib_cs.Sound;

namespace Siegeline.Desktop.Host;

/// <summary>
/// Plays the audio sources' voices through Raylib's audio device. A one-shot or other
/// non-looping voice is an alias of the clip's sound (the samples are uploaded once per
/// clip, aliases overlap freely); a looping voice streams the clip as in-memory WAV so
/// the loop has no gap. Clips rendered in the background start when their samples are
/// ready. Everything runs on the frame loop's thread.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// HasSound and HasMusic tell which of Sound and Music is valid; Begin sets at most one of
    /// them. With both false and Pending false, the voice has nothing to play and Update removes it
    /// unless it is paused.
    /// </summary>
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Loop;
        public float Volume, Pitch, Pan;
        public bool Paused;
        public bool Pending;
        public bool HasSound;
        public RSound Sound;
        public bool HasMusic;
        public RMusic Music;
    }

    /// <summary>
    /// Native resources of one clip, shared by its voices. Wav must outlive every stream opened on
    /// it, and Sound every alias made from it, so both are let go only in Dispose.
    /// </summary>
    private sealed class ClipData
    {
        public RSound Sound;
        public bool HasSound;
        public readonly Stack<RSound> FreeAliases = new();
        public IntPtr Wav;
        public int WavSize;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, ClipData> _clips = new();
    private readonly Stack<Voice> _freeVoices = new();
    /// <summary>
    /// Scratch list reused by each Update, so voices are stopped after the walk over the table and
    /// not during it.
    /// </summary>
    private readonly List<int> _ended = new();
    private int _next;
    private bool _open;

    private RaylibAudioDevice()
    {
        _open = true;
    }

    /// <summary>Opens the machine's sound device, or returns null (after one log line) where there is none.</summary>
    public static RaylibAudioDevice? TryOpen(Logger log)
    {
        AlsaQuiet.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device: the game runs on without sound.");
            return null;
        }
        return new RaylibAudioDevice();
    }

    public bool IsAudible => true;

    public int Start(AudioClip clip, bool loop, float volume, float pitch, float pan)
    {
        // The first handle is 1. A recycled Voice gets a new handle, so an old handle finds
        // nothing instead of controlling the new owner.
        var id = ++_next;
        var v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        v.Clip = clip;
        v.Loop = loop;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
        v.Paused = false;
        v.Pending = true;
        v.HasSound = v.HasMusic = false;
        _voices[id] = v;
        if (clip.IsReady) Begin(v);
        return id;
    }

    private void Begin(Voice v)
    {
        // Cleared before anything can fail: an early return below then leaves a voice without
        // sound or music, which Update ends instead of trying again each frame.
        v.Pending = false;
        var data = DataOf(v.Clip);
        if (data == null) return;
        if (v.Loop)
        {
            if (data.Wav == IntPtr.Zero) return;
            // Raylib picks the decoder by this extension and reads it as a C string, hence the
            // explicit terminating zero.
            fixed (byte* type = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.Wav, data.WavSize);
            if (v.Music.Stream.Buffer == IntPtr.Zero) return;
            v.Music.Looping = true;
            v.HasMusic = true;
            Apply(v);
            Raylib.PlayMusicStream(v.Music);
            // Pause may have come while the voice was still pending, with nothing to pause then,
            // so it is carried out here.
            if (v.Paused) Raylib.PauseMusicStream(v.Music);
        }
        else
        {
            if (!data.HasSound) return;
            // Aliases are made only when none is idle: three overlapping plays create three, and a
            // fourth started after one has ended reuses that one.
            v.Sound = data.FreeAliases.Count > 0 ? data.FreeAliases.Pop() : Raylib.LoadSoundAlias(data.Sound);
            v.HasSound = true;
            Apply(v);
            Raylib.PlaySound(v.Sound);
            if (v.Paused) Raylib.PauseSound(v.Sound);
        }
    }

    private ClipData? DataOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data)) return data;
        var samples = clip.Samples;
        // The null result is not cached, so a later start of the same clip checks its samples
        // again.
        if (samples == null || samples.Length == 0 || clip.Channels < 1 || clip.SampleRate < 1) return null;
        data = new ClipData();
        // Integer division drops an incomplete last frame: 7 stereo samples give 3 frames, and
        // MakeWav is then passed 6 samples.
        var frames = samples.Length / clip.Channels;
        fixed (short* pcm = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            // Raylib copies the samples into the device's format.
            data.Sound = Raylib.LoadSoundFromWave(wave);
            data.HasSound = data.Sound.Stream.Buffer != IntPtr.Zero;
        }
        (data.Wav, data.WavSize) = MakeWav(samples, frames * clip.Channels, clip.SampleRate, clip.Channels);
        _clips[clip] = data;
        return data;
    }

    /// <summary>The samples as a WAV file in native memory, which the loop's decoder reads from while it plays.</summary>
    private static (IntPtr, int) MakeWav(short[] samples, int count, int rate, int channels)
    {
        // Two bytes per 16-bit sample after a 44-byte header: 6 samples make 12 data bytes and a
        // size of 56, and the RIFF length field below holds 48, as it leaves out its own first 8
        // bytes.
        var dataBytes = count * 2;
        var size = 44 + dataBytes;
        // Native memory stays at one address while the decoder reads it, and belongs to ClipData
        // until Dispose frees it.
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        var span = new Span<byte>(p, size);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)channels);
        BitConverter.TryWriteBytes(span[24..], rate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BitConverter.TryWriteBytes(span[28..], rate * channels * 2);
        BitConverter.TryWriteBytes(span[32..], (short)(channels * 2));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        MemoryMarshal.AsBytes(samples.AsSpan(0, count)).CopyTo(span[44..]);
        return ((IntPtr)p, size);
    }

    /// <summary>Engine pan runs -1 (left) to 1 (right); Raylib's runs 1 (left) to 0 (right), 0.5 centred.</summary>
    public static float ToRaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    /// <summary>
    /// Pushes the stored settings to whichever of alias or stream the voice holds, and does nothing
    /// while it holds neither. Begin calls it before playing because a reused alias still carries
    /// its last voice's settings.
    /// </summary>
    private static void Apply(Voice v)
    {
        var volume = Math.Clamp(v.Volume, 0f, 1f);
        var pitch = Math.Clamp(v.Pitch, 0.05f, 4f);
        var pan = ToRaylibPan(v.Pan);
        if (v.HasSound)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, pitch);
            Raylib.SetSoundPan(v.Sound, pan);
        }
        else if (v.HasMusic)
        {
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.SetMusicPan(v.Music, pan);
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private void Release(Voice v)
    {
        if (v.HasSound)
        {
            Raylib.StopSound(v.Sound);
            // Needs v.Clip, so it must come before the clip is cleared below.
            if (_clips.TryGetValue(v.Clip, out var data)) data.FreeAliases.Push(v.Sound);
            else Raylib.UnloadSoundAlias(v.Sound);
        }
        if (v.HasMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        v.HasSound = v.HasMusic = false;
        v.Clip = null!;
        _freeVoices.Push(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.HasSound) Raylib.PauseSound(v.Sound);
        if (v.HasMusic) Raylib.PauseMusicStream(v.Music);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.HasSound) Raylib.ResumeSound(v.Sound);
        if (v.HasMusic) Raylib.ResumeMusicStream(v.Music);
    }

    public void Set(int voice, float volume, float pitch, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        // Unchanged values cost no Raylib calls, so callers can set them every frame.
        if (v.Volume == volume && v.Pitch == pitch && v.Pan == pan) return;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Pan = pan;
        // For a pending voice this has no effect yet; Begin applies the stored values.
        Apply(v);
    }

    /// <summary>
    /// A streamed loop switched off plays its current pass to the end; a one-shot switched to
    /// looping starts over each time it ends.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Loop == loop) return;
        // On a pending voice this still decides between stream and alias, as Begin reads it.
        v.Loop = loop;
        if (v.HasMusic) v.Music.Looping = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        // Waiting for samples or being paused counts as playing, so an owner does not take the
        // voice for finished.
        if (v.Pending || v.Paused) return true;
        if (v.HasMusic) return v.Loop || Raylib.IsMusicStreamPlaying(v.Music);
        return v.HasSound && (v.Loop || Raylib.IsSoundPlaying(v.Sound));
    }

    public void Update(float realDeltaTime)
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.Pending)
            {
                if (v.Clip.IsReady) Begin(v);
                if (v.Pending) continue;
            }
            if (v.Paused) continue;
            if (v.HasMusic)
            {
                // Refills the stream's buffers; without a call each frame the loop would run dry.
                Raylib.UpdateMusicStream(v.Music);
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) _ended.Add(id);
            }
            else if (!v.HasSound) _ended.Add(id);
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                // An alias has no loop flag of its own, so it is started again once found ended.
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else _ended.Add(id);
            }
        }
        foreach (var id in _ended) Stop(id);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        // Voices go first: this closes the streams reading the WAV memory and puts the aliases in
        // use back on their clips' stacks, where the loop below unloads them before their sound.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var data in _clips.Values)
        {
            while (data.FreeAliases.Count > 0) Raylib.UnloadSoundAlias(data.FreeAliases.Pop());
            if (data.HasSound) Raylib.UnloadSound(data.Sound);
            if (data.Wav != IntPtr.Zero) NativeMemory.Free((void*)data.Wav);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
