using System.Reflection;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.Rendering;
using Kestova.Engine.UI;
using Kestova.Game.UI;

namespace Kestova.Content.Layouts;

/// <summary>The groups of screens; each has a folder of classes under screens/ and of layouts under Layouts/.</summary>
public enum UiGroup
{
    Gameplay,
    Garage,
    Economy,
    Menu,
    Dialogs,
}

/// <summary>Where a layout's object sits among the UI's children: later layers draw over earlier ones.</summary>
public enum UiLayer
{
    /// <summary>Full screens, at the back.</summary>
    Screen,

    /// <summary>Toolbars, menus and panels over the screens.</summary>
    Widget,

    /// <summary>Windows, over the dimming layer.</summary>
    Window,

    /// <summary>Things over windows (toasts, banners), under the screen blackout.</summary>
    Overlay,
}

/// <summary>
/// The layout of one screen, window or widget. Derive from <see cref="UiLayout{T}"/> in a file
/// under Layouts/&lt;group&gt;/; the game finds every layout by itself, so adding a screen touches
/// no shared list.
/// </summary>
public abstract class UiLayout
{
    public abstract UiGroup Group { get; }

    /// <summary>The screen, window or widget class this layout builds (one layout per class).</summary>
    public abstract Type UiClass { get; }

    /// <summary>The object's layer; by default from its class (screens, windows, widgets).</summary>
    public virtual UiLayer Layer => UiClass.IsSubclassOf(typeof(UisScreen)) ? UiLayer.Screen
        : UiClass.IsSubclassOf(typeof(UisWindow)) ? UiLayer.Window
        : UiLayer.Widget;

    /// <summary>Order inside the layer (lower first, so drawn further back); then by name.</summary>
    public virtual int Order => 0;

    /// <summary>The name the object goes by (its class name): what --screen and scripts use.</summary>
    public string Name => UiClass.Name;

    /// <summary>Builds the object under <paramref name="parent"/>, inactive parts and all, and returns it.</summary>
    public abstract UisBaseObject Build(Transform parent);
}

/// <summary>
/// The layout of the UI class <typeparamref name="T"/>: <see cref="Build(UiObject, T)"/> gets the
/// object's holder (a rectangle filling the UI, named after the class, carrying the component)
/// and fills it with the kit's controls.
/// </summary>
public abstract class UiLayout<T> : UiLayout
    where T : UisBaseObject, new()
{
    public sealed override Type UiClass => typeof(T);

    public sealed override UisBaseObject Build(Transform parent)
    {
        var holder = new UiObject(typeof(T).Name, parent);
        holder.RectTransform.Stretch(StretchPreset.Full);
        T ui = holder.AddComponent<T>();
        Build(holder, ui);
        return ui;
    }

    protected abstract void Build(UiObject holder, T ui);
}

/// <summary>Every layout of the game, found once, and the building of the whole interface from them.</summary>
public static class UiLayouts
{
    private static readonly Lazy<IReadOnlyList<UiLayout>> Found = new(() => Discover(typeof(UiLayouts).Assembly));

    /// <summary>Every layout, in building order (layer, order, name).</summary>
    public static IReadOnlyList<UiLayout> All => Found.Value;

    /// <summary>The layout of the class called <paramref name="name"/> (case-insensitive), or none.</summary>
    public static UiLayout? Find(string name, IEnumerable<UiLayout>? among = null)
        => (among ?? All).FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));

    public static UiLayout? Find<T>()
        where T : UisBaseObject
        => All.FirstOrDefault(l => l.UiClass == typeof(T));

    /// <summary>The layouts defined in an assembly, in building order.</summary>
    public static IReadOnlyList<UiLayout> Discover(Assembly assembly)
        => assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(UiLayout)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (UiLayout)Activator.CreateInstance(t)!)
            .OrderBy(l => l.Layer)
            .ThenBy(l => l.Order)
            .ThenBy(l => l.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Builds the whole interface under a new canvas, inactive: the backdrop-free root, every
    /// layout accepted by <paramref name="filter"/> in layer order, the window dimming layer
    /// under the windows, the screen blackout on top, and the UI manager configured with
    /// <paramref name="camera"/> and <paramref name="settings"/>. Activate the returned root to
    /// create the manager (it registers every object then).
    /// </summary>
    public static UiObject BuildInterface(Camera? camera, UisSettings settings, Func<UiLayout, bool>? filter = null, IEnumerable<UiLayout>? layouts = null)
    {
        Icons.RegisterInlineSprites();
        Icons.TrophyLetter = TrophyMarks.Letter;
        UiObject root = UiFactory.Canvas("UI");
        root.SetActive(false);
        bool dimmed = false;
        foreach (UiLayout layout in layouts ?? All)
        {
            if (filter != null && !filter(layout))
            {
                continue;
            }

            if (!dimmed && layout.Layer >= UiLayer.Window)
            {
                FadeLayer<WindowBackgroundWidget>(root, "WindowBackground", Skin.Colors.Dim);
                dimmed = true;
            }

            layout.Build(root.Transform);
        }

        if (!dimmed)
        {
            FadeLayer<WindowBackgroundWidget>(root, "WindowBackground", Skin.Colors.Dim);
        }

        FadeLayer<ScreenBlackoutWidget>(root, "ScreenBlackout", Skin.Colors.Blackout);
        root.AddComponent<UisManager>().Configure(camera, root.GetComponent<CanvasScaler>(), settings, root);
        root.AddComponent<UiKit.ArtPrewarm>();
        return root;
    }

    /// <summary>A full-screen colour layer that fades in and out (the window dimming and the screen blackout).</summary>
    public static T FadeLayer<T>(UiObject root, string name, Color visible)
        where T : UisWidgetColor, new()
    {
        var obj = new UiObject(name, root.Transform);
        obj.RectTransform.Stretch(StretchPreset.Full);
        var image = obj.AddComponent<Image>();
        image.Color = visible.WithAlpha(0f);
        var layer = obj.AddComponent<T>();
        layer.ConfigureColor(image, visible, visible.WithAlpha(0f));
        return layer;
    }
}
