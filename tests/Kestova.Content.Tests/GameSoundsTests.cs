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
}
