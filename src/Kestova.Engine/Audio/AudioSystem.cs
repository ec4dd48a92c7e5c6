using Kestova.Engine.Core;

namespace Kestova.Engine.Audio;

/// <summary>
/// Where sound goes: the window host plays it on the sound device; headless, an
/// output that only remembers what was asked.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Plays a clip once at the volume (0 to 1).</summary>
    void PlayOnce(AudioClip clip, float volume);

    /// <summary>Starts a music clip (replacing the one playing) at the volume.</summary>
    void PlayMusic(AudioClip clip, float volume);

    /// <summary>Changes the volume of the music playing.</summary>
    void SetMusicVolume(float volume);

    void StopMusic();

    /// <summary>True while the music clip is still playing.</summary>
    bool MusicPlaying { get; }

    /// <summary>Starts a voice that plays the clip round and round; returns its handle.</summary>
    int StartLoop(AudioClip clip, float volume, float pitch);

    /// <summary>Changes the volume (0 to 1) and the pitch (1 = as recorded) of a looping voice.</summary>
    void SetLoop(int voice, float volume, float pitch);

    /// <summary>Stops a looping voice and lets its handle go.</summary>
    void StopLoop(int voice);

    /// <summary>Called every frame to keep streams fed.</summary>
    void Update()
    {
    }
}

/// <summary>
/// The audio package: named sounds, named playlists (clips played one after the
/// other, round and round), a master volume for sounds and one for playlists, and
/// muting of everything.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private static readonly Dictionary<string, AudioClip> SoundClips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Lazy<AudioClip[]>> PlaylistClips = new(StringComparer.Ordinal);
    private string? _playlist;
    private int _track;

    public AudioSystem(IAudioOutput output) => Output = output;

    /// <summary>The current game's audio (added by the host), or null when none is running.</summary>
    public static AudioSystem? Current => GameRuntime.HasCurrent ? GameRuntime.Current.GetSystem<AudioSystem>() : null;

    public IAudioOutput Output { get; }

    public float SoundVolume { get; private set; } = 1f;

    public float PlaylistVolume { get; private set; } = 1f;

    public bool Muted { get; private set; }

    /// <summary>The playlist started last and not stopped since.</summary>
    public string? PlayingPlaylist => _playlist;

    /// <summary>Registers a sound by name (content does this once at start-up).</summary>
    public static void RegisterSound(string name, AudioClip clip) => SoundClips[name] = clip;

    public static void RegisterPlaylist(string name, params AudioClip[] tracks)
    {
        if (tracks.Length == 0)
        {
            throw new ArgumentException("A playlist needs at least one track.", nameof(tracks));
        }

        PlaylistClips[name] = new Lazy<AudioClip[]>(tracks);
    }

    /// <summary>
    /// Registers a playlist whose tracks are made when first needed (music takes a moment to
    /// synthesise); <see cref="Prepare"/> can make them ahead on another thread.
    /// </summary>
    public static void RegisterPlaylist(string name, Func<AudioClip[]> makeTracks)
        => PlaylistClips[name] = new Lazy<AudioClip[]>(() =>
        {
            var tracks = makeTracks();
            return tracks.Length > 0 ? tracks : throw new ArgumentException($"Playlist '{name}' has no tracks.");
        }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes every playlist's tracks now, off the main thread, so the first start does not wait.</summary>
    public static Task Prepare()
    {
        Lazy<AudioClip[]>[] all;
        lock (PlaylistClips)
        {
            all = PlaylistClips.Values.ToArray();
        }

        return Task.Run(() =>
        {
            foreach (var lazy in all)
            {
                _ = lazy.Value;
            }
        });
    }

    public static bool HasSound(string name) => SoundClips.ContainsKey(name);

    /// <summary>The clip registered under the name, or null.</summary>
    public static AudioClip? GetSound(string name) => SoundClips.GetValueOrDefault(name);

    public void PlaySound(string name) => PlaySound(name, 1f);

    /// <summary>Plays a named sound once at a share (0 to 1) of the sounds' master volume.</summary>
    public void PlaySound(string name, float volume)
    {
        if (!SoundClips.TryGetValue(name, out var clip))
        {
            Log.Warning($"No sound is named '{name}'.");
            return;
        }

        PlayClip(clip, volume);
    }

    /// <summary>Plays a clip once at a share (0 to 1) of the sounds' master volume; nothing while muted.</summary>
    public void PlayClip(AudioClip clip, float volume)
    {
        var v = EffectiveSoundVolume(volume);
        if (v > 0f)
        {
            Output.PlayOnce(clip, v);
        }
    }

    /// <summary>What a sound at the volume plays at: scaled by the master volume, nothing while muted.</summary>
    public float EffectiveSoundVolume(float volume) => Muted ? 0f : Math.Clamp(volume, 0f, 1f) * SoundVolume;

    public void SetSoundVolume(float volume) => SoundVolume = Math.Clamp(volume, 0f, 1f);

    public void SetPlaylistVolume(float volume)
    {
        PlaylistVolume = Math.Clamp(volume, 0f, 1f);
        Output.SetMusicVolume(Muted ? 0f : PlaylistVolume);
    }

    public void Mute(bool mute)
    {
        Muted = mute;
        Output.SetMusicVolume(mute ? 0f : PlaylistVolume);
    }

    public void StartPlaylist(string name)
    {
        if (!PlaylistClips.TryGetValue(name, out var lazyTracks))
        {
            Log.Warning($"No playlist is named '{name}'.");
            return;
        }

        _playlist = name;
        _track = 0;
        Output.PlayMusic(lazyTracks.Value[0], Muted ? 0f : PlaylistVolume);
    }

    public void StopPlaylists()
    {
        _playlist = null;
        Output.StopMusic();
    }

    void IFrameSystem.OnEndOfFrame()
    {
        Output.Update();
        if (_playlist is not null && !Output.MusicPlaying && PlaylistClips.TryGetValue(_playlist, out var lazy) && lazy.Value is var tracks)
        {
            _track = (_track + 1) % tracks.Length;
            Output.PlayMusic(tracks[_track], Muted ? 0f : PlaylistVolume);
        }
    }

    void IFrameSystem.OnQuit() => Output.StopMusic();
}

/// <summary>An output without a device: it keeps a list of what was played lately, for tests.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>How many of the latest sounds are kept: a long headless run does not grow the list without end.</summary>
    public const int PlayedKept = 1024;

    /// <summary>The names of the sounds played, oldest first (at most the latest <see cref="PlayedKept"/>).</summary>
    public List<string> Played { get; } = new();

    public string? Music { get; private set; }

    public float MusicVolume { get; private set; }

    public bool MusicPlaying => Music is not null;

    private readonly Dictionary<int, LoopVoice> _loops = new();
    private int _nextLoop = 1;

    /// <summary>A looping voice as last set.</summary>
    public readonly record struct LoopVoice(string Clip, float Volume, float Pitch);

    /// <summary>The looping voices playing now, by handle.</summary>
    public IReadOnlyDictionary<int, LoopVoice> Loops => _loops;

    public void PlayOnce(AudioClip clip, float volume)
    {
        if (Played.Count >= PlayedKept)
        {
            Played.RemoveRange(0, PlayedKept / 2);
        }

        Played.Add(clip.Name);
    }

    public int StartLoop(AudioClip clip, float volume, float pitch)
    {
        var id = _nextLoop++;
        _loops[id] = new LoopVoice(clip.Name, volume, pitch);
        return id;
    }

    public void SetLoop(int voice, float volume, float pitch)
    {
        if (_loops.TryGetValue(voice, out var v))
        {
            _loops[voice] = v with { Volume = volume, Pitch = pitch };
        }
    }

    public void StopLoop(int voice) => _loops.Remove(voice);

    public void PlayMusic(AudioClip clip, float volume)
    {
        Music = clip.Name;
        MusicVolume = volume;
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void StopMusic() => Music = null;
}
