/*
 * Draws two hand-placed grids, characters and skins, under one scroll view and shows one of them
 * at a time. OnLoad loads the templates, lays out the empty backing cells and makes the character
 * slots; ShowCharTap then refills those slots, while ShowSkinTap destroys and remakes its own.
 * Both read ownership, prices and selections from UserManager and finish by playing the swing. The
 * Change_ handlers move marks and tab states on what is already there, so a show message has to
 * come before the marks meant for its slots.
 */
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The store's list: the grid of every character or the grid of one character's head skins, body skins or weapons,
/// with the two store tabs and the three skin-kind tabs. It only draws what the store content asks for and reports
/// presses as messages.
/// </summary>
/// <remarks>
/// The character slots are made once, one per table row, and refilled on every show; slots past the store's list
/// are empty cells. The skin slots are made anew on every skin show.
/// </remarks>
public sealed class LobbyStoreCharacterDialog : IDialog
{
    /// <summary>
    /// Each name below is the asset name of a template in the store bundle; the character and skin
    /// names also serve as the prefix for the slot objects made from them.
    /// </summary>
    public const string NoneSlotName = "LobbyStore_NoneSlot";
    public const string CharacterSlotName = "LobbyStore_CharacterSlot";
    public const string SkinSlotName = "LobbyStore_SkinSlot";

    [Serialized] public List<StoreTapBtn> m_storeTapBtn = [];
    [Serialized] public SceneObject? m_skinTapIconGroup;
    [Serialized] public List<SkinTapIcon> m_skinTapIcons = [];
    [Serialized] public ScrollRect? m_scrollRect;
    [Serialized] public Transform? m_charSlotGroupTrans;
    [Serialized] public Transform? m_skinSlotGroupTrans;

    /// <summary>
    /// Number of empty cells laid out however few entries there are; the character grid grows past
    /// it by full rows, the skin grid does not.
    /// </summary>
    public int m_ruvSlotCount = 9;
    public int m_charSlotConstraintCount = 3;
    public int m_skinSlotConstraintCount = 3;
    public Vector3 m_charSlotStartPos = new(-228f, -104f, 0f);
    public Vector3 m_skinSlotStartPos = new(-228f, -104f, 0f);
    public Vector2 m_charSlotSpacing = new(152f, 190f);
    public Vector2 m_skinSlotSpacing = new(152f, 190f);
    public Vector2 m_charSlotNoneSize = new(146f, 182f);
    public Vector2 m_skinSlotNoneSize = new(146f, 182f);

    /// <summary>
    /// Holds the slots in grid order, so index i here matches entry i of the sorted list that
    /// ShowCharTap receives.
    /// </summary>
    public List<CharacterSlot> m_charSlot_List = [];
    public List<SkinSlot> m_skinSlot_List = [];

    /// <summary>
    /// The three templates are set by the load callbacks in OnLoad; while one is null, the cells or
    /// slots it would produce are skipped.
    /// </summary>
    private Template? m_noneSlotTemplate;
    private Template? m_charSlotTemplate;
    private Template? m_skinSlotTemplate;

    /// <summary>Cells of a character grid for <paramref name="characters"/> rows: the always-backed cells, then full rows.</summary>
    public static int CharCellCount(int characters, int ruvSlotCount = 9, int perRow = 3)
    {
        if (characters <= ruvSlotCount)
        {
            return ruvSlotCount;
        }

        var rest = characters - ruvSlotCount;
        // Integer division rounds the remainder up to whole rows, so perRow must be positive. With
        // 9 fixed cells and 3 per row, 10 characters give 9 + (1 + 2) / 3 * 3 = 12 cells, and 13
        // give 15.
        return ruvSlotCount + ((rest + perRow - 1) / perRow * perRow);
    }

    /// <summary>Local position of cell <paramref name="index"/> of a grid.</summary>
    public static Vector3 CellPosition(int index, Vector3 start, Vector2 spacing, int perRow) =>
        new(start.X + (spacing.X * (index % perRow)), start.Y - (spacing.Y * (index / perRow)), 0f);

    /// <summary>Plays the swing on every slot of <paramref name="slots"/>, in list order.</summary>
    public static void PlaySwingSlot<T>(List<T> slots)
        where T : Slot
    {
        foreach (var slot in slots)
        {
            slot.PlaySwingDirection();
        }
    }

    protected override void OnLoad()
    {
        MessageBus.AddListener<ShowCharTapMsg>(ShowCharTap);
        MessageBus.AddListener<ShowSkinTapMsg>(ShowSkinTap);
        MessageBus.AddListener<Change_CharSlotMsg>(Change_CharSlot);
        MessageBus.AddListener<Change_SkinSlotMsg>(Change_SkinSlot);
        MessageBus.AddListener<Change_StoreTapMsg>(Change_StoreTap);
        MessageBus.AddListener<Change_SkinTapMsg>(Change_SkinTap);

        var loader = AssetBundleLoader.Instance;
        // The loops further down use the templates straight away, so the backing cells and
        // character slots appear only if these callbacks have run by then.
        loader.Load<Template>(LobbyStoreContent.ResourceBundle, NoneSlotName, asset => m_noneSlotTemplate = asset as Template);
        loader.Load<Template>(LobbyStoreContent.ResourceBundle, CharacterSlotName, asset => m_charSlotTemplate = asset as Template);
        loader.Load<Template>(LobbyStoreContent.ResourceBundle, SkinSlotName, asset => m_skinSlotTemplate = asset as Template);

        foreach (var tab in m_storeTapBtn)
        {
            tab.Init();
        }

        foreach (var tab in m_skinTapIcons)
        {
            tab.Init();
        }

        // Counts the whole character table, which can be longer than the list shown later;
        // ShowCharTap empties the slots left over.
        var rows = DataManager.Instance.CharacterDataAsset?.CharacterDataList ?? [];
        if (m_charSlotGroupTrans is not null)
        {
            var cells = CharCellCount(rows.Count, m_ruvSlotCount, m_charSlotConstraintCount);
            for (var i = 0; i < cells; i++)
            {
                // The backing cells use the same index-to-position rule as the slots, so slot i
                // lies exactly on cell i and an emptied slot still has a cell behind it.
                PlaceNone(m_charSlotGroupTrans, i, m_charSlotStartPos, m_charSlotSpacing, m_charSlotConstraintCount, m_charSlotNoneSize);
            }

            for (var i = 0; i < rows.Count && m_charSlotTemplate is not null; i++)
            {
                var slot = Place(m_charSlotTemplate, m_charSlotGroupTrans, i, m_charSlotStartPos, m_charSlotSpacing, m_charSlotConstraintCount)?.GetComponent<CharacterSlot>();
                if (slot is not null)
                {
                    slot.SceneObject.Name = CharacterSlotName + i.ToString(CultureInfo.InvariantCulture);
                    m_charSlot_List.Add(slot);
                }
            }
        }

        if (m_skinSlotGroupTrans is not null)
        {
            // The number of skins depends on the character and kind shown later, so this grid gets
            // just the fixed number of backing cells.
            for (var i = 0; i < m_ruvSlotCount; i++)
            {
                PlaceNone(m_skinSlotGroupTrans, i, m_skinSlotStartPos, m_skinSlotSpacing, m_skinSlotConstraintCount, m_skinSlotNoneSize);
            }
        }
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<ShowCharTapMsg>(ShowCharTap);
        MessageBus.RemoveListener<ShowSkinTapMsg>(ShowSkinTap);
        MessageBus.RemoveListener<Change_CharSlotMsg>(Change_CharSlot);
        MessageBus.RemoveListener<Change_SkinSlotMsg>(Change_SkinSlot);
        MessageBus.RemoveListener<Change_StoreTapMsg>(Change_StoreTap);
        MessageBus.RemoveListener<Change_SkinTapMsg>(Change_SkinTap);
    }

    private static SceneObject? Place(Template template, Transform parent, int index, Vector3 start, Vector2 spacing, int perRow)
    {
        var cell = template.Instantiate(parent);
        if (cell is null)
        {
            return null;
        }

        // Columns come from the remainder and rows from the integer quotient, with y going down.
        // With the default grid, index 4 is column 1, row 1: x = -228 + 152 = -76 and y = -104 -
        // 190 = -294.
        cell.Transform.LocalPosition = CellPosition(index, start, spacing, perRow);
        return cell;
    }

    private void PlaceNone(Transform parent, int index, Vector3 start, Vector2 spacing, int perRow, Vector2 size)
    {
        if (m_noneSlotTemplate is null)
        {
            return;
        }

        var cell = Place(m_noneSlotTemplate, parent, index, start, spacing, perRow);
        var rect = cell?.GetComponent<RectTransform>();
        if (rect is not null)
        {
            // Place sets a position but no size, so the empty cell gets its size here.
            rect.SizeDelta = size;
        }
    }

    /// <summary>
    /// Switches the grids, and the skin-kind tabs with the skin grid. The scroll view must point at
    /// the visible grid, and its position is reset so that the scroll offset of the previous list
    /// does not carry over.
    /// </summary>
    private void ShowGroup(bool characters)
    {
        m_charSlotGroupTrans?.SceneObject.SetActive(characters);
        m_skinSlotGroupTrans?.SceneObject.SetActive(!characters);
        m_skinTapIconGroup?.SetActive(!characters);
        if (m_scrollRect is not null)
        {
            var group = characters ? m_charSlotGroupTrans : m_skinSlotGroupTrans;
            m_scrollRect.Content = group?.SceneObject.GetComponent<RectTransform>();
            m_scrollRect.NormalizedPosition = Vector2.One;
        }
    }

    private void ShowCharTap(ShowCharTapMsg msg)
    {
        ShowGroup(characters: true);
        var user = UserManager.Instance;
        // A null list is treated as empty, which turns all the slots into empty cells.
        var rows = msg.sortedCharData ?? [];
        for (var i = 0; i < m_charSlot_List.Count; i++)
        {
            var slot = m_charSlot_List[i];
            if (i >= rows.Count)
            {
                slot.None();
                continue;
            }

            var data = rows[i];
            var owned = user.IsAcquireCharacter(data.CharacterType);
            slot.Init(data, owned, data.CharacterType == msg.charType);
            // Prices are looked up for characters not yet owned; an owned one keeps what Init gave
            // it.
            if (!owned)
            {
                user.GetCharPriceData(data.CharacterType, out var gold, out var dia);
                slot.SetPrice(gold, dia);
            }
        }

        PlaySwingSlot(m_charSlot_List);
    }

    private void ShowSkinTap(ShowSkinTapMsg msg)
    {
        ShowGroup(characters: false);
        foreach (var slot in m_skinSlot_List)
        {
            if (slot.IsAlive())
            {
                Destroy(slot.SceneObject);
            }
        }

        // Cleared before the early returns below, so a show that cannot draw anything leaves no
        // destroyed slots in the list for the Change_ handlers to touch.
        m_skinSlot_List.Clear();
        var user = UserManager.Instance;
        var info = user.GetCharacterInfo(msg.charType);
        if (info is null || m_skinSlotGroupTrans is null || m_skinSlotTemplate is null)
        {
            return;
        }

        // Any kind other than head or weapon shows body skins, the same fallback as the content's
        // GetLocalSkinNum.
        var list = msg.skinTapType switch
        {
            SkinKindEnum.Head => info.HeadSkin_List,
            SkinKindEnum.Weapon => info.Weapon_List,
            _ => info.BodySkin_List,
        };
        // Entries without data are dropped, and the new list can be sorted without reordering the
        // user state's own.
        var skins = list.Select(skin => skin.Data).OfType<SkinData>().ToList();
        if (skins.Count == 0)
        {
            return;
        }

        var kind = msg.skinTapType;
        var type = msg.charType;
        // Owned skins come first, then lower numbers: with 0 and 3 owned out of 0 to 3, the order
        // is 0, 3, 1, 2.
        skins.Sort((x, y) =>
        {
            var ownsX = user.IsAcquireSkin(type, kind, x.SkinNum);
            var ownsY = user.IsAcquireSkin(type, kind, y.SkinNum);
            return ownsX != ownsY ? (ownsX ? -1 : 1) : x.SkinNum.CompareTo(y.SkinNum);
        });
        var charAcquire = user.IsAcquireCharacter(type);
        var selected = user.GetSelectSkin(type, kind);
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            var slot = Place(m_skinSlotTemplate, m_skinSlotGroupTrans, i, m_skinSlotStartPos, m_skinSlotSpacing, m_skinSlotConstraintCount)?.GetComponent<SkinSlot>();
            if (slot is null)
            {
                // The index still advances, so the following skins keep their places and this
                // position shows its backing cell, if it has one.
                continue;
            }

            // Cells are named by their place, so each can be told apart.
            slot.SceneObject.Name = SkinSlotName + i.ToString(CultureInfo.InvariantCulture);
            var owned = user.IsAcquireSkin(type, kind, skin.SkinNum);
            // The same test against the saved selection feeds both flags; a later
            // Change_SkinSlotMsg can set the selected and choice marks on different slots.
            slot.Init(skin, charAcquire, !owned, selected == skin.SkinNum, selected == skin.SkinNum, null);
            // A skin gets a price only once its character is owned, in line with the content,
            // which shows the buy-the-character-first notice until then.
            if (!owned && charAcquire)
            {
                user.GetCharSkinPriceData(type, kind, skin.SkinNum, out var gold, out var dia);
                slot.SetPrice(gold, dia);
            }

            m_skinSlot_List.Add(slot);
        }

        PlaySwingSlot(m_skinSlot_List);
    }

    private void Change_CharSlot(Change_CharSlotMsg msg)
    {
        // Moves the mark without refilling the slots, so the scroll position stays and no swing
        // plays.
        foreach (var slot in m_charSlot_List)
        {
            slot.SetSelected(slot.CharacterType == msg.charType);
        }
    }

    private void Change_SkinSlot(Change_SkinSlotMsg msg)
    {
        // The two marks are independent: with selectSkinNum 3 and checkSkinNum 1, slot 3 is
        // selected and slot 1 carries the choice. A number that matches no slot clears that mark
        // everywhere.
        foreach (var slot in m_skinSlot_List)
        {
            slot.SetSelected(slot.SkinNum == msg.selectSkinNum);
            slot.SetChoice(slot.SkinNum == msg.checkSkinNum);
        }
    }

    private void Change_StoreTap(Change_StoreTapMsg msg)
    {
        // Updates the look of the tabs only; the grid itself is switched by ShowCharTapMsg or
        // ShowSkinTapMsg.
        foreach (var tab in m_storeTapBtn)
        {
            tab.SetUpdate(tab.m_TapType == msg.TapType);
        }
    }

    private void Change_SkinTap(Change_SkinTapMsg msg)
    {
        foreach (var tab in m_skinTapIcons)
        {
            tab.SetUpdate(tab.m_Type == msg.TapType);
        }
    }
}
