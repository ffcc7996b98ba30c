/*
 * Builds the store's detail dialog as one object tree and wires its parts into
 * LobbyStoreDetailDialog. Detail does the work from top to bottom: page, skill slots, stat rows,
 * skill explanation, popups and finally the toggle, with Row and Popup building the repeated
 * pieces. The order matters because later siblings are drawn and pressed over earlier ones. Names
 * and the pressable base come from LobbyStoreTemplates, whose Define registers the result. Texts
 * and gauges hold only placeholders here.
 */
using System.Globalization;
using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using static Pebblerush.Content.Lobby.LobbyStoreTemplates;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>
/// The store's detail page: the toggle beside the tabs and, on the right half where the grid is, the page with
/// the three skills, the character panel with its three stat rows, and the three popups over the rows.
/// </summary>
internal static class StoreDetailTemplate
{
    /// <summary>The energy titles of the three skill slots: the plain attack, one gauge, two gauges.</summary>
    public static readonly string[] EnergyKeys = ["Store/Energy_0", "Store/Energy_1", "Store/Energy_2"];

    /// <summary>
    /// In this class only the gold icons use this colour. The pips are all created with Unlit.
    /// </summary>
    private static readonly Color Lit = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color Unlit = new(0.3f, 0.3f, 0.3f, 1f);

    /// <summary>
    /// Positions under the page are relative to its centre at x 560, not to the screen. The page's
    /// exit button at (320, 440), for instance, lies at (880, 440) in the view.
    /// </summary>
    public static ObjectNode Detail()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyStoreDetailDialog>();
        var page = Rect(view, DetailGroup, new Vector2(560f, 0f), new Vector2(760f, 1000f));
        page.Add<Image>(image => image.Color = new Color(0.1f, 0.1f, 0.15f, 0.95f));
        dialog.m_detailGroup = page.Transform;
        dialog.m_charName_Text = Label(page, "Detail_CharName", new Vector2(0f, 430f), string.Empty, 400f);
        dialog.m_exitBtn = Button(page, DetailExitButton, new Vector2(320f, 440f), new Vector2(90f, 70f), "X");

        // One slot per energy key, so the length of EnergyKeys sets the number of slots and its
        // order sets which title belongs to which. The slots are centred at x -220, 0 and 220; at
        // 160 wide that leaves 60 between neighbours.
        for (var i = 0; i < EnergyKeys.Length; i++)
        {
            var at = new Vector2(-220f + (220f * i), 320f);
            var name = SkillSlotPrefix + i.ToString(CultureInfo.InvariantCulture);
            var node = Press(page, name, at, new Vector2(160f, 160f), string.Empty, out var button, out _);
            // Five units larger than the button on each side, so it shows as a border as well as a
            // tint. It is hidden by disabling the Image component while its object stays active,
            // so it has to be shown again through Enabled.
            var frame = Picture(node, name + "Select", Vector2.Zero, new Vector2(170f, 170f), new Color(1f, 0.95f, 0f, 0.5f));
            frame.Enabled = false;
            dialog.m_detailDataList.Add(new DetailData
            {
                Skill_Image = (Image?)button.TargetGraphic,
                Skill_Button = button,
                Skill_SelectImage = frame,
                Skill_EnergyLocalPath = EnergyKeys[i],
            });
        }

        dialog.m_arrow = Picture(page, "Detail_Arrow", new Vector2(0f, 220f), new Vector2(40f, 30f)).Transform;

        // The skill explanation and the popups use this same centre, (0, -120), so they open over
        // the rows. Everything inside is placed relative to it.
        var stats = Rect(page, "Detail_StatGroup", new Vector2(0f, -120f), new Vector2(700f, 600f));
        dialog.m_characterStatGroup = stats.Object;
        dialog.m_characterLevel = Label(stats, LevelText, new Vector2(-250f, 230f), "1", 120f);
        var gauge = Picture(stats, "Detail_LevelGauge", new Vector2(0f, 230f), new Vector2(300f, 24f), new Color(0.3f, 0.9f, 0.4f, 1f));
        // A filled image shows part of itself according to its fill amount, so level progress can
        // be displayed without resizing the rect.
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = ImageFillMethod.Horizontal;
        dialog.m_characterLevelGauge = gauge;
        dialog.m_characterPoint = Label(stats, CharacterPointText, new Vector2(0f, 190f), "0/0", 200f);
        dialog.m_statRemainPoint = Label(stats, StatPointText, new Vector2(260f, 230f), "0", 120f);
        // The rows are 140 units apart. Their names are literals that must match StatNames,
        // because the public name helpers are called with those; adding an entry to StatNames
        // alone creates no row. The out arguments write straight into the dialog's fields, while
        // the pip list is passed in and filled.
        Row(stats, "Hp", 80f, out dialog.m_hpStatEx, dialog.m_hpStats, out dialog.m_hpStatUpBtn, out dialog.m_hpStatUpGoldIcon, out dialog.m_hpStatUpText, out dialog.m_hpStatUpRuv);
        Row(stats, "Mp", -60f, out dialog.m_mpStatEx, dialog.m_mpStats, out dialog.m_mpStatUpBtn, out dialog.m_mpStatUpGoldIcon, out dialog.m_mpStatUpText, out dialog.m_mpStatUpRuv);
        Row(stats, "Fv", -200f, out dialog.m_fvStatEx, dialog.m_fvStats, out dialog.m_fvStatUpBtn, out dialog.m_fvStatUpGoldIcon, out dialog.m_fvStatUpText, out dialog.m_fvStatUpRuv);

        // Drawn over the stat rows while a skill is read.
        var explanation = Rect(page, "Detail_SkillExplanation", new Vector2(0f, -120f), new Vector2(700f, 600f)).Inactive();
        // Same size as the stat group and fully opaque, so the rows do not shine through. Its
        // image keeps its raycast setting and therefore also catches presses meant for the
        // level-up buttons underneath.
        explanation.Add<Image>(image => image.Color = new Color(0.1f, 0.1f, 0.15f, 1f));
        dialog.m_skillExplanationGroup = explanation.Object;
        dialog.m_energyTitle = Label(explanation, "Detail_EnergyTitle", new Vector2(0f, 220f), string.Empty, 600f);
        dialog.m_skillTitle = Label(explanation, "Detail_SkillTitle", new Vector2(0f, 160f), string.Empty, 600f);
        dialog.m_skillExplanation = Label(explanation, "Detail_SkillExplanationText", new Vector2(0f, 40f), string.Empty, 600f);
        dialog.m_explanationExitBtn = Button(explanation, "Detail_ExplanationExitBtn", new Vector2(300f, 250f), new Vector2(80f, 70f), "X");

        dialog.m_needMoreMoneyPopup = Popup(page, NeedMoreMoneyPopup, "골드가 부족합니다.", out dialog.m_exitNeedMoreMoneyPopupBtn);
        dialog.m_needMoreStatPointPopup = Popup(page, NeedMoreStatPointPopup, "스탯 포인트가 부족합니다.", out dialog.m_exitNeedMoreStatPointPopupBtn);
        // The level-up confirmation, hidden at first. It compares two blocks, before and after,
        // with the same layout: image, text and pips of the second each lie 120 units below those
        // of the first.
        var up = Rect(page, StatUpPopup, new Vector2(0f, -120f), new Vector2(640f, 520f)).Inactive();
        up.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.95f));
        dialog.m_doStatUpPopup = up.Object;
        dialog.m_exitStatUpPopupBtn = Button(up, StatUpPopup + "ExitBtn", new Vector2(270f, 210f), new Vector2(80f, 70f), "X");
        dialog.m_beforeStatImage = Picture(up, "Detail_BeforeStatImage", new Vector2(-260f, 130f), new Vector2(60f, 60f));
        dialog.m_beforeStatText = Label(up, "Detail_BeforeStatText", new Vector2(40f, 150f), string.Empty, 480f);
        dialog.m_afterStatImage = Picture(up, "Detail_AfterStatImage", new Vector2(-260f, 10f), new Vector2(60f, 60f));
        dialog.m_afterStatText = Label(up, "Detail_AfterStatText", new Vector2(40f, 30f), string.Empty, 480f);
        // Pip i sits at x -80 + 40i, so the five run from -80 to 80 and are centred on the popup.
        // Index i in both lists refers to the same step, which lets the two rows be compared pip
        // by pip.
        for (var i = 0; i < StatPips; i++)
        {
            dialog.m_beforeStats.Add(Picture(up, "Detail_BeforePip" + i.ToString(CultureInfo.InvariantCulture), new Vector2(-80f + (40f * i), 100f), new Vector2(30f, 20f), Unlit));
            dialog.m_afterStats.Add(Picture(up, "Detail_AfterPip" + i.ToString(CultureInfo.InvariantCulture), new Vector2(-80f + (40f * i), -20f), new Vector2(30f, 20f), Unlit));
        }

        // Press is used in place of Button because the price label needs the node as its parent.
        var confirm = Press(up, StatUpConfirmButton, new Vector2(0f, -170f), new Vector2(260f, 100f), "강화", out dialog.m_upStatBtn, out _);
        dialog.m_upStatPriceText = Label(confirm, "Detail_StatUpPrice", new Vector2(0f, -30f), "0", 200f);

        // After the page, so the toggle is drawn and pressed over the page's edge.
        var toggle = Rect(view, DetailToggle, new Vector2(860f, 500f), new Vector2(150f, 70f));
        var toggleImage = toggle.Add<Image>();
        Label(toggle, DetailToggle + "Text", Vector2.Zero, "상세", 150f);
        dialog.m_detailToggle = toggle.Add<Toggle>(t => t.TargetGraphic = toggleImage);
        return root;
    }

    /// <summary>
    /// Builds one stat row around height y: the description 25 units above it, the pips 25 below,
    /// and the level-up button on the right. Pips are appended, so the list must arrive empty for
    /// its indexes to match the levels; they run from x -300 to -140.
    /// </summary>
    private static void Row(ObjectNode stats, string stat, float y, out Text? ex, List<Image> pips, out Button? button, out Image? goldIcon, out Text? price, out SceneObject? max)
    {
        ex = Label(stats, "Detail_" + stat + "StatEx", new Vector2(-110f, y + 25f), string.Empty, 460f);
        for (var i = 0; i < StatPips; i++)
        {
            pips.Add(Picture(stats, StatPip(stat, i), new Vector2(-300f + (40f * i), y - 25f), new Vector2(30f, 20f), Unlit));
        }

        var node = Press(stats, StatUpButton(stat), new Vector2(250f, y), new Vector2(180f, 90f), string.Empty, out var press, out _);
        button = press;
        goldIcon = Picture(node, "Detail_" + stat + "GoldIcon", new Vector2(-55f, 0f), new Vector2(30f, 30f), Lit);
        price = Label(node, StatPriceText(stat), new Vector2(20f, 0f), "0", 110f);
        // Lies across the button over both the gold icon and the price, and starts hidden.
        var marker = Label(node, "Detail_" + stat + "StatUpRuv", Vector2.Zero, "MAX", 160f);
        marker.SceneObject.SetActive(false);
        max = marker.SceneObject;
    }

    /// <summary>
    /// A message box with a single close button. It is returned inactive, and the close button
    /// comes back separately because the dialog stores it in its own field.
    /// </summary>
    private static SceneObject Popup(ObjectNode page, string name, string message, out Button? close)
    {
        var popup = Rect(page, name, new Vector2(0f, -120f), new Vector2(600f, 360f)).Inactive();
        popup.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.95f));
        Label(popup, name + "Message", new Vector2(0f, 40f), message, 560f);
        close = Button(popup, name + "ExitBtn", new Vector2(0f, -110f), new Vector2(200f, 80f), "확인");
        return popup.Object;
    }
}
