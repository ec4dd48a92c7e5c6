using Kestova.Engine.Core;

namespace Kestova.Engine.Audio;

/// <summary>
/// A clip played round and round while this component is enabled on an active object and not paused. Its
/// volume (0 to 1, a share of the sounds' master volume, silent while the audio is muted) and pitch
/// (1 = as recorded) can change every frame; the voice follows them at the end of each frame's updates.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private AudioSystem? _system;
    private int _voice;

    /// <summary>The clip to loop; changing it restarts the voice.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopVoice();
            _clip = value;
        }
    }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    /// <summary>While true the voice is stopped; it starts again when the pause ends.</summary>
    public bool Paused { get; set; }

    /// <summary>True while a voice of the clip is playing on the output.</summary>
    public bool IsPlaying => _voice != 0;

    /// <summary>The volume the voice plays at now (after the master volume and muting).</summary>
    public float PlayedVolume { get; private set; }

    protected internal override void OnEnable() => Push();

    protected internal override void OnDisable() => StopVoice();

    protected internal override void LateUpdate() => Push();

    protected override void OnDestroy() => StopVoice();

    private void Push()
    {
        var system = AudioSystem.Current;
        if (_clip is null || system is null || Paused)
        {
            StopVoice();
            return;
        }

        var pitch = Math.Clamp(Pitch, 0.05f, 8f);
        if (_voice != 0 && !ReferenceEquals(system, _system))
        {
            StopVoice();
        }

        PlayedVolume = system.EffectiveSoundVolume(Volume);
        if (_voice == 0)
        {
            _system = system;
            _voice = system.Output.StartLoop(_clip, PlayedVolume, pitch);
        }
        else
        {
            system.Output.SetLoop(_voice, PlayedVolume, pitch);
        }
    }

    private void StopVoice()
    {
        if (_voice != 0)
        {
            _system?.Output.StopLoop(_voice);
        }

        _voice = 0;
        _system = null;
        PlayedVolume = 0f;
    }
}
