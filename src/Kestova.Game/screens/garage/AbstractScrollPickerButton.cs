/*
 * Base for the item buttons of a picker strip. Configure hands over the picture and the padlock,
 * then Initialize stores the item id, moves the button under the strip and sets the padlock. On
 * later openings the strip updates the padlock through RefreshBought, and a pointer click ends in
 * the subclass's OnClick.
 */
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;

namespace Kestova.Game.Screens;

/// <summary>One item of a picker strip: a picture or a colour swatch, and a padlock while the item is not owned.</summary>
public abstract class AbstractScrollPickerButton : Behaviour, IPointerClickHandler
{
    // Design data.
    internal Image? _image;
    internal SceneObject? _lock;

    public int Id { get; private set; }

    /// <summary>
    /// Read from the padlock object itself, so a button without a padlock counts as unlocked.
    /// </summary>
    public bool IsLocked => _lock?.ActiveSelf ?? false;

    public Image? Picture => _image;

    public void Configure(Image image, SceneObject padlock)
    {
        _image = image;
        _lock = padlock;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => OnClick();

    public abstract void OnClick();

    public virtual void Initialize(int id, RectTransform parent, bool bought)
    {
        Id = id;
        if (Transform.Parent != parent)
        {
            Transform.SetParent(parent, keepWorldPose: false);
        }

        SceneObject.SetActive(true);
        _lock?.SetActive(!bought);
        // The strip sets the anchored position after this method returns, so the reset does not
        // undo the layout.
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public virtual void SetImageColor(Color color)
    {
        if (_image != null)
        {
            _image.Color = color;
        }
    }

    public virtual void SetImage(Sprite? sprite)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
        }
    }

    public void RefreshBought(bool bought) => _lock?.SetActive(!bought);

    /// <summary>The button's place in the strip.</summary>
    protected System.Numerics.Vector2 AnchoredPosition => (Transform as RectTransform)?.AnchoredPosition ?? default;
}
