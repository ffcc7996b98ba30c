/*
 * Builds the templates for the two filled cells of the store grid, one for characters and one for
 * skins. Both start from Cell, which makes the pressable root and the nested pivots and returns
 * the innermost node as the face. The slot method then puts pictures, labels and price groups on
 * that face and hands them to the slot component on the root. Children added later are drawn over
 * earlier ones, so the order of the Picture calls decides what covers what.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>
/// The store grid's cells: the pressable root, a swing pivot holding a tick pivot holding what the cell shows, so
/// the swing and the tick never move the pressable area.
/// </summary>
internal static class StoreSlots
{
    /// <summary>
    /// Equal to the size of the empty cell in LobbyStoreTemplates; the two must change together.
    /// </summary>
    private static readonly Vector2 CellSize = new(146f, 182f);
    private static readonly Color Gold = new(1f, 0.85f, 0.1f, 1f);
    private static readonly Color Dia = new(0.4f, 0.8f, 1f, 1f);

    public static ObjectNode CharacterSlot()
    {
        var (root, face) = Cell(LobbyStoreCharacterDialog.CharacterSlotName, out var swing, out var tick);
        var icon = Picture(face, "CharIcon", new Vector2(0f, 20f), new Vector2(120f, 120f));
        // Covers the whole cell at 60 percent alpha and comes after the icon, so it tints the
        // portrait when shown.
        var selected = Picture(face, "SelectedIcon", Vector2.Zero, CellSize, new Color(1f, 0.95f, 0f, 0.6f));
        // The choice mark and the new badge mirror each other at x 55 and -55. With 30-unit sides
        // they reach 70 by 90 from the centre, just inside the cell's half size of 73 by 91.
        var choice = Picture(face, "ChoiceIcon", new Vector2(55f, 75f), new Vector2(30f, 30f));
        var badge = Picture(face, "NewIcon", new Vector2(-55f, 75f), new Vector2(30f, 30f), new Color(1f, 0.2f, 0.2f, 1f));
        // The type is written with its full namespace because a plain CharacterSlot in an
        // expression would bind to the method of that name in this class. As a type argument, as
        // in the Add call below, the short name is enough.
        var name = Label(face, "CharName", new Vector2(0f, Com.Quillhaven.Pebblerush.CharacterSlot.OwnedNameY), string.Empty, 140f);
        var prices = Rect(face, "PriceGroup", new Vector2(0f, -72f), new Vector2(140f, 30f)).Inactive();
        // The only price part not handed to the slot. It therefore appears and disappears with the
        // whole group, while the diamond icon can be switched by itself.
        Picture(prices, "GoldIcon", new Vector2(-60f, 0f), new Vector2(20f, 20f), Gold);
        var gold = Label(prices, "GoldPriceText", new Vector2(-25f, 0f), "0", 60f);
        var diaIcon = Picture(prices, "DiaPriceIcon", new Vector2(15f, 0f), new Vector2(20f, 20f), Dia);
        var dia = Label(prices, "DiaPriceText", new Vector2(50f, 0f), "0", 60f);
        root.Add<CharacterSlot>(slot =>
        {
            slot.SwingPivot = swing;
            slot.ButtonTickPivot = tick;
            slot.CharIcon = icon;
            slot.SelectedIcon = selected.SceneObject;
            slot.ChoiceIcon = choice.SceneObject;
            slot.NewIcon_GO = badge.SceneObject;
            slot.CharName = name;
            slot.PriceGroup = prices.Object;
            slot.GoldPriceText = gold;
            slot.DiaPriceIcon = diaIcon;
            slot.DiaPriceText = dia;
        });
        // Hidden after wiring, so the slot already holds the references it needs to show them
        // later. The new badge is left active.
        selected.SceneObject.SetActive(false);
        choice.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Both backgrounds are added before the icon so that they lie behind it, while the selection
    /// overlay comes after and covers it. Of the markers only that overlay is hidden at the end;
    /// the choice marks, badge and backgrounds stay active in the template.
    /// </summary>
    public static ObjectNode SkinSlot()
    {
        var (root, face) = Cell(LobbyStoreCharacterDialog.SkinSlotName, out var swing, out var tick);
        var selectBg = Picture(face, "SelectBG", Vector2.Zero, CellSize, new Color(0.3f, 0.8f, 0.3f, 0.6f));
        var defaultBg = Picture(face, "DefaultSkinBG", Vector2.Zero, CellSize, new Color(0.2f, 0.2f, 0.2f, 0.6f));
        var icon = Picture(face, "SkinIcon", new Vector2(0f, 20f), new Vector2(120f, 120f));
        var selected = Picture(face, "SelectedIcon", Vector2.Zero, CellSize, new Color(1f, 0.95f, 0f, 0.6f));
        var choice = Picture(face, "ChoiceIcon", new Vector2(55f, 75f), new Vector2(30f, 30f), new Color(0.3f, 1f, 0.3f, 1f));
        // Occupies the same spot as the choice mark and is drawn over it when both are active.
        var noneChoice = Picture(face, "NoneChoiceIcon", new Vector2(55f, 75f), new Vector2(30f, 30f), new Color(0.5f, 0.5f, 0.5f, 1f));
        var badge = Picture(face, "NewIcon", new Vector2(-55f, 75f), new Vector2(30f, 30f), new Color(1f, 0.2f, 0.2f, 1f));
        var prices = Rect(face, "PriceGroup", new Vector2(0f, -68f), new Vector2(140f, 30f)).Inactive();
        // The two currency icons share one position, so a single price text serves whichever
        // currency is shown.
        var diaIcon = Picture(prices, "PriceDiaIcon", new Vector2(-50f, 0f), new Vector2(20f, 20f), Dia);
        var goldIcon = Picture(prices, "PriceGoldIcon", new Vector2(-50f, 0f), new Vector2(20f, 20f), Gold);
        var price = Label(prices, "PriceText", new Vector2(15f, 0f), "0", 100f);
        // Takes the place of the single price group when a skin has two prices. It has no icons;
        // the texts are 70 wide at x -35 and 35, so they meet in the middle and fill the 140-unit
        // group exactly.
        var both = Rect(face, "GoldandDiaPriceGroup", new Vector2(0f, -68f), new Vector2(140f, 30f)).Inactive();
        var bothGold = Label(both, "GoldandDia_GoldPriceText", new Vector2(-35f, 0f), "0", 70f);
        var bothDia = Label(both, "GoldandDia_DiaPriceText", new Vector2(35f, 0f), "0", 70f);
        root.Add<SkinSlot>(slot =>
        {
            slot.SwingPivot = swing;
            slot.ButtonTickPivot = tick;
            slot.SkinIcon = icon;
            slot.NewIcon_GO = badge.SceneObject;
            slot.SelectedIcon = selected.SceneObject;
            slot.ChoiceIcon = choice.SceneObject;
            slot.NoneChoiceIcon = noneChoice.SceneObject;
            slot.SelectBG = selectBg;
            slot.DefaultSkinBG = defaultBg;
            slot.PriceGroup = prices.Object;
            slot.PriceDiaIcon = diaIcon;
            slot.PriceGoldIcon = goldIcon;
            slot.PriceText = price;
            slot.GoldandDiaPriceGroup = both.Object;
            slot.GoldandDia_GoldPriceText = bothGold;
            slot.GoldandDia_DiaPriceText = bothDia;
        });
        selected.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// Nests root, SwingPivot and TickPivot, each the size of the cell and centred on its parent,
    /// so both motions turn or scale around the middle. Content belongs on the returned face:
    /// anything placed on the root would stay still while the rest moves.
    /// </summary>
    private static (ObjectNode Root, ObjectNode Face) Cell(string name, out Transform swing, out Transform tick)
    {
        var root = ObjectNode.Root(name);
        root.Add<RectTransform>(rect => rect.SizeDelta = CellSize);
        // Invisible but still open to raycasts, which gives the Button its pressable area. The
        // pictures and labels on the face ignore raycasts, so presses anywhere on the cell arrive
        // here.
        var image = root.Add<Image>(i => i.Color = new Color(1f, 1f, 1f, 0f));
        root.Add<Button>(button => button.TargetGraphic = image);
        var swingNode = Rect(root, "SwingPivot", Vector2.Zero, CellSize);
        var tickNode = Rect(swingNode, "TickPivot", Vector2.Zero, CellSize);
        swing = swingNode.Transform;
        tick = tickNode.Transform;
        return (root, tickNode);
    }
}
