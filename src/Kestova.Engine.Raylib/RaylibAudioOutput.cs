/*
 * Plays engine clips through raylib's audio device. Voices turns a clip into a raylib sound the
 * first time it is needed and caches it, so effects, music and loops of one clip share the same
 * samples. A loop gets an alias of its own, found by the number StartLoop returned, and keeps
 * sounding only while Update is called again and again. The constructor opens the device and
 * records the outcome in _ready, which is checked before any clip is loaded or played. Dispose
 * unloads in the reverse order of dependence and closes the device last.
 */
using Kestova.Engine.Audio;
using Kestova.Engine.Core;
using Raylib_cs;

namespace Kestova.Engine.Raylib;

/// <summary>
/// Plays the game's clips on the sound device. Each clip becomes one raylib sound on
/// first use; a few aliases per effect let quick repeats overlap instead of cutting off.
/// Without a device (a machine with no sound card) everything stays silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerEffect = 4;
    /// <summary>
    /// Keyed by the clip object itself, so two clips with equal samples still get separate sounds.
    /// Element 0 owns the samples; the elements after it are aliases that borrow them.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound[]> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, int> _nextVoice = new(ReferenceEqualityComparer.Instance);
    private readonly bool _ready;
    private readonly Dictionary<int, Sound> _loops = new();
    private Sound? _music;
    private int _nextLoop = 1;

    public RaylibAudioOutput()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            Log.Warning("No sound device: the game runs silent.");
        }
    }

    public bool MusicPlaying => _ready && _music is { } m && Raylib_cs.Raylib.IsSoundPlaying(m);

    public void PlayOnce(AudioClip clip, float volume)
    {
        if (!_ready)
        {
            return;
        }

        var voices = Voices(clip, VoicesPerEffect);
        var index = _nextVoice.GetValueOrDefault(clip);
        // Wraps at the length of the cached array, not at VoicesPerEffect, because a clip first
        // played as music was cached with one voice. With four voices the index runs 0, 1, 2, 3,
        // 0; with one it stays 0.
        _nextVoice[clip] = (index + 1) % voices.Length;
        var sound = voices[index];
        Raylib_cs.Raylib.SetSoundVolume(sound, volume);
        Raylib_cs.Raylib.PlaySound(sound);
    }

    public void PlayMusic(AudioClip clip, float volume)
    {
        if (!_ready)
        {
            return;
        }

        // Stopping first matters because _music holds a single sound: once it is overwritten,
        // StopMusic could no longer reach the one before.
        StopMusic();
        var sound = Voices(clip, 1)[0];
        Raylib_cs.Raylib.SetSoundVolume(sound, volume);
        Raylib_cs.Raylib.PlaySound(sound);
        _music = sound;
    }

    public void SetMusicVolume(float volume)
    {
        if (_ready && _music is { } m)
        {
            Raylib_cs.Raylib.SetSoundVolume(m, volume);
        }
    }

    public void StopMusic()
    {
        if (_ready && _music is { } m)
        {
            Raylib_cs.Raylib.StopSound(m);
        }

        _music = null;
    }

    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        // A number is used up even without a device, so callers get a distinct handle either way.
        // SetLoop and StopLoop look it up in _loops and do nothing when it is not there.
        var id = _nextLoop++;
        if (!_ready)
        {
            return id;
        }

        // Each looping voice is an alias of its own, so its pitch and volume are its own.
        var sound = Raylib_cs.Raylib.LoadSoundAlias(Voices(clip, VoicesPerEffect)[0]);
        Raylib_cs.Raylib.SetSoundVolume(sound, volume);
        Raylib_cs.Raylib.SetSoundPitch(sound, pitch);
        Raylib_cs.Raylib.PlaySound(sound);
        _loops[id] = sound;
        return id;
    }

    public void SetLoop(int voice, float volume, float pitch)
    {
        if (_loops.TryGetValue(voice, out var sound))
        {
            Raylib_cs.Raylib.SetSoundVolume(sound, volume);
            Raylib_cs.Raylib.SetSoundPitch(sound, pitch);
        }
    }

    public void StopLoop(int voice)
    {
        if (_loops.Remove(voice, out var sound))
        {
            Raylib_cs.Raylib.StopSound(sound);
            Raylib_cs.Raylib.UnloadSoundAlias(sound);
        }
    }

    public void Update()
    {
        // A sound has no loop of its own: start it again once it ran out.
        foreach (var sound in _loops.Values)
        {
            if (!Raylib_cs.Raylib.IsSoundPlaying(sound))
            {
                Raylib_cs.Raylib.PlaySound(sound);
            }
        }
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        // The loops go first, since they are aliases of voices[0] and must not outlive the samples
        // they borrow.
        foreach (var loop in _loops.Values)
        {
            Raylib_cs.Raylib.StopSound(loop);
            Raylib_cs.Raylib.UnloadSoundAlias(loop);
        }

        _loops.Clear();

        foreach (var voices in _sounds.Values)
        {
            // Runs backwards so that the aliases are unloaded before element 0, which owns the
            // sample data they share.
            for (var i = voices.Length - 1; i >= 0; i--)
            {
                if (i == 0)
                {
                    Raylib_cs.Raylib.UnloadSound(voices[0]);
                }
                else
                {
                    Raylib_cs.Raylib.UnloadSoundAlias(voices[i]);
                }
            }
        }

        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private Sound[] Voices(AudioClip clip, int count)
    {
        if (_sounds.TryGetValue(clip, out var existing))
        {
            return existing;
        }

        Sound first;
        fixed (short* data = clip.Samples)
        {
            // Describes the clip as 16-bit mono, so one short is one sample frame. The array has
            // to stay pinned only until LoadSoundFromWave returns.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's buffer.
            first = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }

        var voices = new Sound[count];
        voices[0] = first;
        for (var i = 1; i < count; i++)
        {
            voices[i] = Raylib_cs.Raylib.LoadSoundAlias(first);
        }

        _sounds[clip] = voices;
        return voices;
    }
}
