using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Content.UiKit;

/// <summary>What a rounded image draws of its shape.</summary>
public enum RoundedShape
{
    /// <summary>The whole shape.</summary>
    Fill,

    /// <summary>The thin lighter band along its top (the depth edge of buttons).</summary>
    TopEdge,

    /// <summary>Its outline (the focus ring).</summary>
    Ring,
}

/// <summary>
/// A rounded panel drawn from the skin's nine-sliced pictures; the corner picture follows the
/// rectangle's height, so a pill keeps round ends whatever its size. Optionally casts the skin's
/// soft shadow.
/// </summary>
public sealed class RoundedImage : Image
{
    private float _builtHeight = -1f;
    private float _builtRadius = -1f;
    private bool _builtShadow;
    private RoundedShape _builtShape;
    private float _builtRingWidth = -1f;

    public RoundedImage() => Type = ImageType.Sliced;

    /// <summary>Corner radius in canvas units; <see cref="Skin.Radius.Pill"/> for round ends.</summary>
    public float Radius { get; set; } = Skin.Radius.Panel;

    public bool CastsShadow { get; set; }

    public RoundedShape Shape { get; set; }

    /// <summary>The width of a <see cref="RoundedShape.Ring"/> in canvas units whatever the radius; 0 lets the stroke grow with the radius.</summary>
    public float RingWidth { get; set; }

    /// <summary>Takes the fill, radius and shadow of a panel style.</summary>
    public RoundedImage Apply(PanelStyle style)
    {
        Color = style.Fill;
        Radius = style.Radius;
        CastsShadow = style.Shadow;
        return this;
    }

    protected override void Populate(UiDrawList list, in UiDrawContext context)
    {
        float h = RectTransform.Rect.Height;
        if (h != _builtHeight || Radius != _builtRadius || CastsShadow != _builtShadow || Shape != _builtShape || RingWidth != _builtRingWidth)
        {
            _builtShape = Shape;
            _builtRingWidth = RingWidth;
            _builtHeight = h;
            _builtRadius = Radius;
            _builtShadow = CastsShadow;
            Sprite = Shape switch
            {
                RoundedShape.TopEdge => SkinArt.TopEdge(Radius, h),
                RoundedShape.Ring when RingWidth > 0f => SkinArt.Outline(Radius, h, RingWidth),
                RoundedShape.Ring => SkinArt.Ring(Radius, h),
                _ => SkinArt.Rounded(Radius, h),
            };
            Shadow = CastsShadow
                ? new ImageShadow(SkinArt.Shadow(Radius, h), SkinArt.ShadowSpread, Skin.Shadows.Offset, Skin.Colors.Shadow)
                : null;
        }

        base.Populate(list, context);
    }
}

/// <summary>
/// The look of a skinned button: its style's colours, lighter under the mouse and darker while
/// pressed, and a press down to 95 % scale. Changing <see cref="Style"/> restyles it (a disabled
/// style also stops it reacting).
/// </summary>
public sealed class SkinButton : Behaviour
{
    private const float PressedScale = 0.95f;
    private const float Speed = 14f;

    private ButtonStyle _style = Skin.Primary;
    private float _scale = 1f;

    public Button Button { get; private set; } = null!;

    public RoundedImage Fill { get; private set; } = null!;

    public RoundedImage? Edge { get; private set; }

    public Label? Label { get; private set; }

    public IconImage? Icon { get; private set; }

    public ButtonStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            Restyle();
        }
    }

    public SkinButton Configure(Button button, RoundedImage fill, RoundedImage? edge, Label? label, IconImage? icon, ButtonStyle style)
    {
        Button = button;
        Fill = fill;
        Edge = edge;
        Label = label;
        Icon = icon;
        button.TintTransition = false;
        button.TargetGraphic = fill;
        Style = style;
        return this;
    }

    protected override void Update()
    {
        if (Button == null)
        {
            return;
        }

        SelectionState state = Button.State;
        Color fill = state switch
        {
            SelectionState.Highlighted => Skin.Lighter(_style.Fill, 0.14f),
            SelectionState.Pressed => Skin.Darker(_style.Fill, 0.12f),
            SelectionState.Disabled => Skin.Colors.Disabled,
            _ => _style.Fill,
        };
        Fill.Color = fill;
        if (Label != null)
        {
            // A button switched off by the game (not by its style) greys out with its text.
            Label.Color = state == SelectionState.Disabled ? Skin.Colors.DisabledText : _style.Text;
        }

        float target = state == SelectionState.Pressed ? PressedScale : 1f;
        _scale += (target - _scale) * Math.Min(1f, Time.UnscaledDeltaTime * Speed);
        if (MathF.Abs(_scale - target) < 0.002f)
        {
            _scale = target;
        }

        if (Transform.LocalScale.X != _scale)
        {
            Transform.LocalScale = new Vector3(_scale, _scale, 1f);
        }
    }

    protected override void OnDisable()
    {
        _scale = 1f;
        Transform.LocalScale = Vector3.One;
    }

    private void Restyle()
    {
        if (Button == null)
        {
            return;
        }

        Button.Interactable = _style.Interactable;
        Fill.Color = _style.Fill;
        if (Edge != null)
        {
            Edge.Color = _style.Edge.WithAlpha(0.9f);
        }

        if (Label != null)
        {
            Label.Color = _style.Text;
        }

        if (Icon != null && !Icons.IsColoured(Icon.Icon))
        {
            Icon.Color = _style.Text;
        }
    }
}

/// <summary>A tab: a toggle that shows the accent pill and dark text while it is on.</summary>
public sealed class SkinTab : Behaviour
{
    public Toggle Toggle { get; private set; } = null!;

    public Label? Label { get; private set; }

    public SkinTab Configure(Toggle toggle, Label? label)
    {
        Toggle = toggle;
        Label = label;
        toggle.OnValueChanged.AddListener(_ => Restyle());
        Restyle();
        return this;
    }

    protected override void OnEnable() => Restyle();

    private void Restyle()
    {
        if (Label != null && Toggle != null)
        {
            Label.Color = Toggle.IsOn ? Skin.Colors.AccentText : Skin.Colors.TextSecondary;
        }
    }
}

/// <summary>A small round counter (new items, unclaimed rewards); hidden at zero.</summary>
public sealed class SkinBadge : Behaviour
{
    private int _count;

    public Label Label { get; private set; } = null!;

    public int Count
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            if (Label != null)
            {
                Label.Text = _count > 99 ? "99+" : _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            SceneObject.SetActive(_count > 0);
        }
    }

    public SkinBadge Configure(Label label)
    {
        Label = label;
        return this;
    }
}
