/*
 * Runs UiAnimator, UiAnimation and UiParticles on real interface objects and checks them after a
 * counted number of frames. At 60 frames a second a duration of 0.5 s is 30 frames, so each test
 * looks once inside that span and once well after it. Clips report through callbacks that set a
 * colour, a text or a list entry, and the assertions read those.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Game.Tests.UI;

/// <summary>The interface's animator, clip player and particle emitter, run frame by frame (60 frames a second).</summary>
public class UiMotionTests
{
    private static readonly Color Rest = new(1f, 1f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void Triggers_play_their_clip_once_over_the_state_the_integer_chose_and_the_state_resumes()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas();
        var image = UiFactory.Image(canvas.Transform, "Clock", Rest, new Vector2(100, 100));
        var played = new List<string>();
        var animator = image.SceneObject.AddComponent<UiAnimator>()
            .OnTrigger("red", new UiClip("red", 0.5f, t => image.Color = Red, Reset: () => image.Color = Rest))
            .OnTrigger("yellow", new UiClip("yellow", 0.5f, _ => played.Add("yellow")))
            .WhenInteger("fuel", f => f <= 0, new UiClip("empty", 1f, _ => played.Add("empty"), Loop: true))
            .WhenInteger("fuel", f => f < 3, new UiClip("low", 1f, _ => played.Add("low"), Loop: true));

        // An integer that was never set counts as 0, so the "empty" state holds from the start.
        Assert.Equal("empty", animator.CurrentState?.Name);
        animator.SetInteger("fuel", 2);
        Assert.Equal("low", animator.CurrentState?.Name);
        animator.SetInteger("fuel", 10);
        Assert.Null(animator.CurrentState);

        animator.SetInteger("fuel", 1);
        animator.SetTrigger("red");
        // Drops what was recorded before the trigger, so that a "low" found below could only come
        // from the state playing underneath the clip.
        played.Clear();
        game.Host.RunFrames(10);
        Assert.Equal(Red, image.Color);
        Assert.DoesNotContain("low", played);

        // 40 frames in total outlast the 30 of the red clip: its Reset brings the colour back and
        // the looping "low" state plays again.
        game.Host.RunFrames(30);
        Assert.Null(animator.Playing);
        Assert.Equal(Rest, image.Color);
        Assert.Contains("low", played);

        // A trigger without a clip is ignored.
        animator.SetTrigger("green");
        Assert.Null(animator.Playing);
    }

    [Fact]
    public void A_clip_player_plays_to_its_end_and_rewinds_to_its_start()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas();
        var label = UiFactory.Label(canvas.Transform, "Cash", "0");
        int total = 250;
        var animation = label.SceneObject.AddComponent<UiAnimation>()
            .Configure(UiClips.CountUp("double", () => 250, () => total * 2, v => label.Text = v.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f));

        animation.Play();
        game.Host.RunFrames(15);
        int midway = int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);
        // After 15 of 30 frames the count lies between 250 and 500. The exact value is left open
        // because it depends on the clip's easing.
        Assert.InRange(midway, 251, 499);
        game.Host.RunFrames(30);
        Assert.False(animation.IsPlaying);
        Assert.Equal("500", label.Text);

        var pop = label.SceneObject.AddComponent<UiAnimation>().Configure(UiClips.Pop("pop", label.Transform));
        pop.Play();
        game.Host.RunFrames(5);
        Assert.NotEqual(1f, label.Transform.LocalScale.X);
        // Rewinding in the middle of the clip must undo the scale it has applied so far.
        pop.Rewind();
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void Particles_fly_fade_and_are_reused_for_the_next_burst()
    {
        using var game = new TestGame();
        var canvas = UiFactory.Canvas();
        var gauge = new UiObject("Gauge", canvas.Transform);
        gauge.RectTransform.Pin(Anchor.Center, new Vector2(400, 40));
        var emitter = gauge.AddComponent<UiParticles>().Configure(null, Red, burst: 5, lifetime: 0.5f);

        emitter.Emit(new Vector2(-100, 0));
        Assert.Equal(5, emitter.LiveCount);
        // Keeps the particle objects of the first burst, so the later checks follow the same five.
        var first = gauge.Transform.Children.Select(c => (RectTransform)c).ToList();
        Assert.All(first, p => Assert.Equal(new Vector2(-100, 0), p.AnchoredPosition));
        game.Host.RunFrames(10);
        Assert.All(first, p => Assert.NotEqual(new Vector2(-100, 0), p.AnchoredPosition));
        Assert.All(first, p => Assert.True(p.SceneObject.GetComponent<Image>()!.Color.A < 1f));

        game.Host.RunFrames(60);
        // 70 frames are well past the 30-frame lifetime. Spent particles are deactivated but stay
        // children of the gauge.
        Assert.Equal(0, emitter.LiveCount);
        Assert.All(first, p => Assert.False(p.SceneObject.ActiveSelf));

        emitter.Emit();
        // Still five children and not ten: the second burst took over the spent objects.
        Assert.Equal(5, gauge.Transform.Children.Count);
    }
}
