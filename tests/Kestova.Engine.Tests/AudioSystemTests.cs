/*
 * Checks AudioSystem against the silent output, which lists the sounds played and names the
 * current music. Each test registers its clips first, since playback looks them up by name, then
 * reads Host.Audio. Playlists need a frame to notice that a track has ended.
 */
using Kestova.Engine.Audio;

namespace Kestova.Engine.Tests;

public class AudioSystemTests : EngineTest
{
    private static AudioClip Clip(string name, int samples) => new(name, new short[samples], 1000);

    [Fact]
    public void SoundsFollowTheMasterVolumeAndMute()
    {
        AudioSystem.RegisterSound("t_click", Clip("t_click", 10));
        var audio = AudioSystem.Current!;
        audio.PlaySound("t_click");
        audio.SetSoundVolume(0f);
        audio.PlaySound("t_click");
        audio.SetSoundVolume(1f);
        audio.Mute(true);
        audio.PlaySound("t_click");
        audio.Mute(false);
        audio.PlaySound("t_click");
        // Of the four calls, the one at zero volume and the one while muted leave no entry, so two
        // remain.
        Assert.Equal(new[] { "t_click", "t_click" }, Host.Audio.Played);
    }

    [Fact]
    public void ALongSilentRunKeepsOnlyTheLatestSoundsPlayed()
    {
        AudioSystem.RegisterSound("t_tick", Clip("t_tick", 10));
        AudioSystem.RegisterSound("t_last", Clip("t_last", 10));
        var audio = AudioSystem.Current!;
        // Five times the limit forces old entries out, and the last, differently named sound shows
        // which end is kept.
        for (var i = 0; i < SilentAudioOutput.PlayedKept * 5; i++)
        {
            audio.PlaySound("t_tick");
        }

        audio.PlaySound("t_last");
        Assert.InRange(Host.Audio.Played.Count, 1, SilentAudioOutput.PlayedKept);
        Assert.Equal("t_last", Host.Audio.Played[^1]);
    }

    [Fact]
    public void APlaylistMovesToItsNextTrackWhenOneEndsAndStops()
    {
        AudioSystem.RegisterPlaylist("t_list", Clip("one", 10), Clip("two", 10));
        var audio = AudioSystem.Current!;
        audio.StartPlaylist("t_list");
        Assert.Equal("one", Host.Audio.Music);
        // Stopping the output directly, not through the audio system, leaves the playlist active,
        // so the next frame moves on to "two".
        Host.Audio.StopMusic(); // the track ran out
        Host.RunFrame();
        Assert.Equal("two", Host.Audio.Music);
        audio.StopPlaylists();
        Host.RunFrame();
        Assert.Null(Host.Audio.Music);
    }
}
