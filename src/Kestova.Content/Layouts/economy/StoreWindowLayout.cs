/*
 * Lays out the store as three pages in one window body: the main page with its tiles, and one page
 * of packs for each currency. Only the main page starts visible; the window gets all three page
 * objects in its fields and can switch between them. TileOf makes a tile and returns its
 * StoreButton together with a waiting sign, while Packs fills a grid with cards from StoreParts.
 * The pack cards start purchases themselves, so the window keeps no reference to them.
 */
using System.Numerics;
using Kestova.Content.UiKit;
using Kestova.Engine.Core;
using Kestova.Engine.UI;
using Kestova.Game.Screens.Economy;

namespace Kestova.Content.Layouts;

/// <summary>The store: a main page of three tiles (free gold, cash, gold) and a page of six packs for each currency.</summary>
internal sealed class StoreWindowLayout : UiLayout<StoreWindow>
{
    private static readonly Vector2 Tile = new(420, 520);

    public override UiGroup Group => UiGroup.Economy;

    protected override void Build(UiObject holder, StoreWindow ui)
    {
        WindowFrame frame = Kit.Window(holder.Transform, "store_title", new Vector2(1480, 760));
        ui._title = frame.Title.SceneObject.GetComponent<Game.UI.TextBinder>();

        var main = Kit.Group(frame.Body, "Main");
        StackLayout tiles = Kit.Row(main, "Tiles", Skin.Space.Double);
        // The row is exactly three tiles and two gaps wide, so adding a tile means changing the 3
        // and the 2 here.
        tiles.RectTransform().Pin(Anchor.Center, new Vector2((Tile.X * 3) + (Skin.Space.Double * 2), Tile.Y));
        tiles.StretchChildren = false;
        ui._freeCurrency2 = TileOf(tiles.Transform, "FreeGold", Icon.Gift, Skin.Colors.Accent, "store_free_gold", Skin.Primary, "store_get_free_gold", Icon.Video, ui, out ui._freeGoldRefresh);
        ui._getCurrency1 = TileOf(tiles.Transform, "Cash", Icon.Cash, Skin.Colors.Cash, "store_cash", Skin.BuyWithCash, "store_get_cash", null, null, out ui._currency1Refresh);
        ui._getCurrency2 = TileOf(tiles.Transform, "Gold", Icon.Gold, Skin.Colors.Gold, "store_gold", Skin.BuyWithGold, "store_get_gold", null, null, out ui._currency2Refresh);
        ui._bodyMain = main.SceneObject;
        ui._bodyCurrency1 = Packs(frame.Body, "CashPacks", gold: false);
        ui._bodyCurrency2 = Packs(frame.Body, "GoldPacks", gold: true);
    }

    /// <summary>
    /// Passing a window in bindFreeGold turns the tile into the free gold one, whose button text
    /// includes a bound amount. With null the button shows buttonCode as it is.
    /// </summary>
    private static StoreButton TileOf(Transform parent, string name, Icon icon, Engine.Rendering.Color tint, string titleCode, ButtonStyle style, string buttonCode, Icon? buttonIcon, StoreWindow? bindFreeGold, out SceneObject? spinner)
    {
        var tile = Kit.Panel(parent, name, Skin.ListItem);
        tile.RectTransform().SizeDelta = Tile;
        var glow = Kit.Panel(tile.Transform, "Glow", Skin.Panel);
        glow.RectTransform().Pin(Anchor.Top, new Vector2(Tile.X - 40, 230), new Vector2(0, 20));
        glow.Color = tint.WithAlpha(0.18f);
        Kit.Icon(glow.Transform, "Icon", icon, 150f).RaycastTarget = false;
        Label title = Kit.Text(tile.Transform, "Title", Skin.WindowTitle, titleCode);

        // The title sits midway between the picture and the button, with room on both sides.
        float pictureBottom = 20 + 230, buttonTop = Tile.Y - 24 - (Skin.Heights.Button + 20);
        // Both edges are measured down from the tile's top, while the pin offset counts up from
        // its centre, hence half the height minus the midpoint. With a button height of 100, the
        // edges are 250 and 376, the midpoint 313 and the offset 260 - 313 = -53.
        title.RectTransform().Pin(Anchor.Center, new Vector2(Tile.X - 40, 70), new Vector2(0, (Tile.Y / 2) - ((pictureBottom + buttonTop) / 2)));
        SkinButton button = Kit.Button(tile.Transform, "Button", style, bindFreeGold != null ? null : buttonCode, buttonIcon, new Vector2(Tile.X - 60, Skin.Heights.Button + 20), bindFreeGold != null ? string.Empty : null);
        button.RectTransform().Pin(Anchor.Bottom, new Vector2(Tile.X - 60, Skin.Heights.Button + 20), new Vector2(0, 24));
        if (bindFreeGold != null && button.Label != null)
        {
            button.Label.Wrap = true;
            // Here buttonCode goes to the binder and not to the button, so the text and the amount
            // are put together in one place.
            button.Label.SceneObject.AddComponent<Game.UI.TextBinder>().Configure(buttonCode, null, -1, Kit.Bind(bindFreeGold, nameof(StoreWindow.Bind_FreeGoldAmount)));
        }

        // Created after the button so that it lies over the whole tile and dims it. It does not
        // catch taps itself; the StoreButton receives it along with the button.
        var off = Kit.Panel(tile.Transform, "Off", Skin.Panel);
        off.Color = Skin.Colors.Panel.WithAlpha(0.55f);
        off.RaycastTarget = false;
        spinner = StoreParts.Spinner(tile.Transform, "Waiting", new Vector2(0, 30), 96f);
        return tile.SceneObject.AddComponent<StoreButton>().Configure(button.Button, off.SceneObject);
    }

    private static SceneObject Packs(Transform parent, string name, bool gold)
    {
        var page = Kit.Group(parent, name);
        var grid = Kit.Grid(page, "Grid", new Vector2(StoreParts.PackCard.X, 280), Skin.Space.Unit, 3);
        // Six cards in three columns make two rows: three card widths with two gaps across, two
        // heights of 280 with one gap down.
        grid.RectTransform().Pin(Anchor.Center, new Vector2((StoreParts.PackCard.X * 3) + (Skin.Space.Unit * 2), (280 * 2) + Skin.Space.Unit));
        // Counting starts at 1 because the number becomes part of the property names, text codes
        // and purchase codes, giving 11 to 16 for cash and 21 to 26 for gold.
        for (int i = 1; i <= 6; i++)
        {
            var (card, _) = StoreParts.Pack(grid.Transform, gold, i, compact: true);
            _ = card;
        }

        page.SceneObject.SetActive(false);
        return page.SceneObject;
    }
}
