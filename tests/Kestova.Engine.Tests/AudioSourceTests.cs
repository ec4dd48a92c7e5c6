/*
 * Checks how an AudioSource component drives a looping voice on the silent output. Looping builds
 * a playing source and runs one frame. Each test then changes the source, its object or the audio
 * system, runs another frame so the change reaches the output, and reads the result through Voice
 * or the Loops collection.
 */
using Kestova.Engine.Audio;
using Kestova.Engine.Core;

namespace Kestova.Engine.Tests;

public class AudioSourceTests : EngineTest
{
    private static readonly AudioClip Hum = new("t_hum", new short[100], 1000);

    private (SceneObject Holder, AudioSource Source) Looping(float volume, float pitch)
    {
        var holder = new SceneObject("Holder");
        var source = holder.AddComponent<AudioSource>();
        source.Clip = Hum;
        source.Volume = volume;
        source.Pitch = pitch;
        Host.RunFrame();
        return (holder, source);
    }

    /// <summary>
    /// Assert.Single makes each read also prove that exactly one loop exists, so a duplicate or
    /// missing voice fails here.
    /// </summary>
    private SilentAudioOutput.LoopVoice Voice => Assert.Single(Host.Audio.Loops).Value;

    [Fact]
    public void A_loop_follows_its_volume_and_pitch_scaled_by_the_master_volume_and_muting()
    {
        var (_, source) = Looping(0.5f, 1.2f);
        Assert.Equal(("t_hum", 0.5f, 1.2f), (Voice.Clip, Voice.Volume, Voice.Pitch));

        source.Volume = 0.8f;
        source.Pitch = 2f;
        AudioSystem.Current!.SetSoundVolume(0.5f);
        Host.RunFrame();
        // Volume is 0.8 * 0.5 = 0.4, while the pitch passes through unscaled.
        Assert.Equal((0.4f, 2f), (Voice.Volume, Voice.Pitch));

        AudioSystem.Current.Mute(true);
        Host.RunFrame();
        Assert.Equal(0f, Voice.Volume);
        AudioSystem.Current.Mute(false);
        Host.RunFrame();
        // Muting must not lose the volume set earlier: 0.4 comes back without being set again.
        Assert.Equal(0.4f, Voice.Volume);
    }

    public static TheoryData<string> Stoppers => new() { "object inactive", "component disabled", "paused", "destroyed" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_loop_stops_while_its_object_is_off_or_it_is_paused_and_plays_again_after(string how)
    {
        var (holder, source) = Looping(1f, 1f);
        Assert.True(source.IsPlaying);
        switch (how)
        {
            case "object inactive": holder.SetActive(false); break;
            case "component disabled": source.Enabled = false; break;
            case "paused": source.Paused = true; break;
            default: SceneObject.Destroy(holder); break;
        }
        Host.RunFrame();
        Assert.Empty(Host.Audio.Loops);
        Assert.False(source.IsPlaying);
        // A destroyed holder cannot be switched on again, so the restart half applies to the other
        // three cases.
        if (how == "destroyed") return;

        // Undoing all three switches lets one path serve each case; the two that were not changed
        // keep their value.
        holder.SetActive(true);
        source.Enabled = true;
        source.Paused = false;
        Host.RunFrame();
        Assert.Equal("t_hum", Voice.Clip);
    }
}
