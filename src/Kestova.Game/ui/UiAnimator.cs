using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Game.UI;

/// <summary>
/// A short piece of interface motion: <see cref="Apply"/> receives the progress from 0 to 1 each
/// frame (looping clips start again at 0); <see cref="Reset"/> puts things back when it stops.
/// </summary>
public sealed record UiClip(string Name, float Duration, Action<float> Apply, bool Loop = false, Action? Reset = null);

/// <summary>Ready-made clips for the interface's usual motion.</summary>
public static class UiClips
{
    /// <summary>The graphic flashes to <paramref name="flash"/> and back <paramref name="times"/> times.</summary>
    public static UiClip Flash(string name, Graphic graphic, Color flash, int times = 3, float duration = 0.9f)
    {
        Color rest = graphic.Color;
        return new UiClip(
            name,
            duration,
            t =>
            {
                float wave = 0.5f - (0.5f * MathF.Cos(t * times * 2f * MathF.PI));
                graphic.Color = Color.Lerp(rest, flash, wave);
            },
            Reset: () => graphic.Color = rest);
    }

    /// <summary>A looping pulse between the graphic's colour and <paramref name="to"/>, and a slight swell of its object.</summary>
    public static UiClip Pulse(string name, Graphic graphic, Color to, float period = 0.8f, float swell = 1.06f)
    {
        Color rest = graphic.Color;
        Transform t = graphic.Transform;
        return new UiClip(
            name,
            period,
            k =>
            {
                float wave = 0.5f - (0.5f * MathF.Cos(k * 2f * MathF.PI));
                graphic.Color = Color.Lerp(rest, to, wave);
                float s = 1f + ((swell - 1f) * wave);
                t.LocalScale = new Vector3(s, s, 1f);
            },
            Loop: true,
            Reset: () =>
            {
                graphic.Color = rest;
                t.LocalScale = Vector3.One;
            });
    }

    /// <summary>The object pops in: from small, past its size by a little, back to its size.</summary>
    public static UiClip Pop(string name, Transform transform, float duration = 0.35f, float overshoot = 1.15f)
        => new(
            name,
            duration,
            t =>
            {
                float s = t < 0.6f ? overshoot * Ease(t / 0.6f) : overshoot + ((1f - overshoot) * Ease((t - 0.6f) / 0.4f));
                transform.LocalScale = new Vector3(s, s, 1f);
            },
            Reset: () => transform.LocalScale = Vector3.One);

    /// <summary>A number counting from <paramref name="from"/> to <paramref name="to"/> (read when the clip starts) written by <paramref name="write"/>.</summary>
    public static UiClip CountUp(string name, Func<int> from, Func<int> to, Action<int> write, float duration = 0.8f)
    {
        int a = 0, b = 0;
        return new UiClip(
            name,
            duration,
            t =>
            {
                if (t <= 0f)
                {
                    a = from();
                    b = to();
                }

                write((int)MathF.Round(a + ((b - a) * Ease(t))));
            },
            Reset: () => write(to()));
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1f - ((1f - t) * (1f - t));
    }
}

/// <summary>Plays one clip on request (the double-cash count-up, a reward's pop); runs on unscaled time, so it plays in a paused game too.</summary>
public sealed class UiAnimation : Behaviour
{
    private float _time;

    public UiClip? Clip { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Layout data: the clip, and whether it starts each time the object is shown.</summary>
    public UiAnimation Configure(UiClip clip, bool playOnEnable = false)
    {
        Clip = clip;
        PlayOnEnable = playOnEnable;
        return this;
    }

    public bool PlayOnEnable { get; set; }

    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        _time = 0f;
        IsPlaying = true;
        Clip.Apply(0f);
    }

    /// <summary>Stops the clip where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops the clip and puts it back at its start.</summary>
    public void Rewind()
    {
        IsPlaying = false;
        _time = 0f;
        Clip?.Reset?.Invoke();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || Clip == null)
        {
            return;
        }

        _time += Time.UnscaledDeltaTime;
        float d = Math.Max(Clip.Duration, 1e-4f);
        if (_time >= d && !Clip.Loop)
        {
            Clip.Apply(1f);
            IsPlaying = false;
            return;
        }

        Clip.Apply((_time % d) / d);
    }
}

/// <summary>
/// A small state machine of interface motion: named triggers play a clip once, and integer
/// parameters choose a looping state (the first rule whose condition holds; none plays when no
/// rule holds). A trigger's clip plays over the state and the state resumes after it. Runs on
/// unscaled time.
/// </summary>
public sealed class UiAnimator : Behaviour
{
    private readonly Dictionary<string, UiClip> _triggers = new(StringComparer.Ordinal);
    private readonly List<(string Parameter, Func<int, bool> When, UiClip Clip)> _states = new();
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);
    private UiClip? _state;
    private UiClip? _oneShot;
    private float _stateTime;
    private float _shotTime;

    /// <summary>The looping clip now chosen by the parameters, if any.</summary>
    public UiClip? CurrentState => _state;

    /// <summary>The trigger clip now playing, if any.</summary>
    public UiClip? Playing => _oneShot;

    /// <summary>Layout data: <paramref name="clip"/> plays once when <paramref name="trigger"/> is set.</summary>
    public UiAnimator OnTrigger(string trigger, UiClip clip)
    {
        _triggers[trigger] = clip;
        return this;
    }

    /// <summary>Layout data: <paramref name="clip"/> loops while the integer <paramref name="parameter"/> meets <paramref name="when"/>.</summary>
    public UiAnimator WhenInteger(string parameter, Func<int, bool> when, UiClip clip)
    {
        _states.Add((parameter, when, clip));
        _integers.TryAdd(parameter, 0);
        Choose();
        return this;
    }

    public void SetTrigger(string trigger)
    {
        if (!_triggers.TryGetValue(trigger, out UiClip? clip))
        {
            Log.Warning($"{SceneObject.Name}: the animator has no trigger \"{trigger}\".");
            return;
        }

        _oneShot?.Reset?.Invoke();
        _oneShot = clip;
        _shotTime = 0f;
        clip.Apply(0f);
    }

    public void SetInteger(string parameter, int value)
    {
        _integers[parameter] = value;
        Choose();
    }

    public int GetInteger(string parameter) => _integers.GetValueOrDefault(parameter);

    protected override void OnDisable()
    {
        _oneShot?.Reset?.Invoke();
        _oneShot = null;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_oneShot != null)
        {
            _shotTime += dt;
            float d = Math.Max(_oneShot.Duration, 1e-4f);
            if (_shotTime < d)
            {
                _oneShot.Apply(_shotTime / d);
                return;
            }

            _oneShot.Apply(1f);
            _oneShot.Reset?.Invoke();
            _oneShot = null;
        }

        if (_state != null)
        {
            _stateTime += dt;
            float d = Math.Max(_state.Duration, 1e-4f);
            _state.Apply(_state.Loop ? (_stateTime % d) / d : Math.Min(1f, _stateTime / d));
        }
    }

    private void Choose()
    {
        UiClip? next = null;
        foreach (var (parameter, when, clip) in _states)
        {
            if (when(_integers.GetValueOrDefault(parameter)))
            {
                next = clip;
                break;
            }
        }

        if (next == _state)
        {
            return;
        }

        _state?.Reset?.Invoke();
        _state = next;
        _stateTime = 0f;
    }
}

/// <summary>
/// A small emitter of interface particles (sparks on the level bar, drops on the fuel gauge):
/// pictures that fly out from a point of the emitter's rectangle, slow, fall, shrink and fade.
/// Particles are kept and reused.
/// </summary>
public sealed class UiParticles : Behaviour
{
    private readonly List<(Image Image, Vector2 Velocity, float Age, float Life, float Size)> _live = new();
    private readonly Stack<Image> _free = new();
    private Random _random = new(17);

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Size { get; set; } = 24f;

    /// <summary>Speed range in canvas units per second.</summary>
    public Vector2 Speed { get; set; } = new(180f, 320f);

    /// <summary>Directions around straight up, in degrees either side.</summary>
    public float Spread { get; set; } = 60f;

    public float Lifetime { get; set; } = 0.7f;

    /// <summary>Downward pull in canvas units per second squared.</summary>
    public float Gravity { get; set; } = 500f;

    /// <summary>How many particles each <see cref="Emit"/> sends.</summary>
    public int Burst { get; set; } = 6;

    public int LiveCount => _live.Count;

    /// <summary>How many bursts were sent since the emitter was made.</summary>
    public int Bursts { get; private set; }

    /// <summary>Layout data: the picture, its colour and size, and how the particles move.</summary>
    public UiParticles Configure(Sprite? sprite, Color color, float size = 24f, int burst = 6, float lifetime = 0.7f, int seed = 17)
    {
        Sprite = sprite;
        Color = color;
        Size = size;
        Burst = burst;
        Lifetime = lifetime;
        _random = new Random(seed);
        return this;
    }

    /// <summary>Sends one burst from <paramref name="at"/> (canvas units from the rectangle's centre).</summary>
    public void Emit(Vector2 at = default)
    {
        Bursts++;
        for (int i = 0; i < Burst; i++)
        {
            Image image = Take();
            float angle = (90f + (((float)_random.NextDouble() * 2f) - 1f) * Spread) * MathF.PI / 180f;
            float speed = Speed.X + ((Speed.Y - Speed.X) * (float)_random.NextDouble());
            float size = Size * (0.7f + (0.6f * (float)_random.NextDouble()));
            var rect = (RectTransform)image.Transform;
            rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            image.Color = Color;
            image.Sprite = Sprite;
            image.SceneObject.SetActive(true);
            _live.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, 0f, Lifetime * (0.75f + (0.5f * (float)_random.NextDouble())), size));
        }
    }

    protected override void OnDisable()
    {
        foreach (var p in _live)
        {
            p.Image.SceneObject.SetActive(false);
            _free.Push(p.Image);
        }

        _live.Clear();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (image, v, age, life, size) = _live[i];
            age += dt;
            if (age >= life)
            {
                image.SceneObject.SetActive(false);
                _free.Push(image);
                _live.RemoveAt(i);
                continue;
            }

            v = new Vector2(v.X * (1f - (1.5f * dt)), v.Y - (Gravity * dt));
            var rect = (RectTransform)image.Transform;
            float k = 1f - (age / life);
            rect.AnchoredPosition += v * dt;
            rect.SizeDelta = new Vector2(size, size) * (0.4f + (0.6f * k));
            image.Color = Color.WithAlpha(Color.A * k);
            _live[i] = (image, v, age, life, size);
        }
    }

    private Image Take()
    {
        if (_free.Count > 0)
        {
            return _free.Pop();
        }

        var obj = new UiObject("Particle", Transform);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }
}
