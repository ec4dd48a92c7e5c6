using Kestova.Content.Sound;
using Kestova.Engine.Audio;

namespace Kestova.Content.Tests;

public class GameSoundsTests
{
    [Fact]
    public void EverySoundTheGameNamesIsMadeAndAudible()
    {
        GameSounds.Register();
        var names = new[]
        {
            "achievement", "button_click", "button_click_error", "currency1_sound", "currency2_sound", "custom_rims",
            "custom_lplates", "custom_repaint", "park_success", "ta_beep1", "ta_beep2", "window_level_up",
        };
        foreach (var name in names)
        {
            Assert.True(AudioSystem.HasSound(name), name);
        }

        foreach (var (name, make) in GameSounds.Effects)
        {
            var samples = make();
            Assert.InRange(samples.Length / 44100.0, 0.03, 2.0);
            var peak = samples.Max(Math.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            Assert.DoesNotContain(samples, float.IsNaN);
            Assert.True(Math.Abs(samples[^1]) < 0.05f, $"{name} ends with a click");
        }
    }

    /// <summary>A note that rings past the end of a loop goes on at its start, just as it would past the end of a longer track.</summary>
    [Fact]
    public void ALoopCarriesTheTailsOfItsLastNotesIntoItsStart()
    {
        var loop = new Synth(1.0) { Loop = true }.Bell(0.95, 0.3, 880, 0.5f).Tone(0.9, 0.2, 220, 220, 0.3f).Buffer;
        var longer = new Synth(1.5).Bell(0.95, 0.3, 880, 0.5f).Tone(0.9, 0.2, 220, 220, 0.3f).Buffer;
        var second = Synth.SampleRate;
        for (var i = 0; i < second / 4; i++)
        {
            Assert.Equal(longer[second + i], loop[i], 5);
        }

        Assert.True(Math.Abs(loop[second / 8]) + Math.Abs(loop[(second / 8) + 7]) > 0.01f, "the tail is there");

        // The menu music, played round, steps across its seam no further than between any two samples near it.
        var music = GameSounds.MenuTheme();
        var seam = Math.Abs(music[0] - music[^1]);
        var near = 0f;
        for (var i = music.Length - 2000; i < music.Length - 1; i++)
        {
            near = Math.Max(near, Math.Abs(music[i + 1] - music[i]));
        }

        Assert.True(seam <= near, $"seam step {seam}, largest step near it {near}");
    }
}
