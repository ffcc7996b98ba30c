/*
 * Builds the lobby's developer panel as one object tree and returns its root, which
 * LobbyHomeContent registers as the LobbyDebug_Select template. Define creates the dialog root,
 * places each control at fixed coordinates on the view and stores it in the matching dialog field.
 * No handlers are attached here; the code only lays out controls and wires references. Toggle and
 * Field add the compound controls that need a background, a label and a component on one node,
 * while the remaining widgets come from LobbyWidgets. The public constants are the node names
 * given to the controls.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Tinderwick.Backend.PUN;
using static Pebblerush.Content.Lobby.LobbyWidgets;

namespace Pebblerush.Content.Lobby;

/// <summary>
/// The developer panel of the lobby: a modal sheet of direct controls over the options, laid out in three columns
/// (match, realtime and input; sound; advertisement tests), with the frame-time display on its root.
/// </summary>
public static class LobbyDebugDialog
{
    public const string MapButton2 = "Debug_Map2Btn";
    public const string MapButton3 = "Debug_Map3Btn";
    public const string MapButton4 = "Debug_Map4Btn";
    public const string RegionDropdown = "Debug_ServerChoice";
    public const string SkillRotToggle = "Debug_SkillRotToggle";
    /// <summary>
    /// A prefix, not a full name: Define appends the player count, so the button for four players
    /// is named "Debug_RuvPlayerCountBtn4".
    /// </summary>
    public const string RoomSizeButton = "Debug_RuvPlayerCountBtn";
    public const string TeamMatchTimeField = "Debug_TeamMatchTime";
    public const string BattleRoyaleTimeField = "Debug_BattleRoyaleTime";
    public const string SerializationRateField = "Debug_PUNSerializationRate";
    public const string AutoTargetingToggle = "Debug_SkillAutoTargetingToggle";
    public const string AutoTargetLengthField = "Debug_AutoTargetLength";
    public const string AutoTargetAngleField = "Debug_AutoTargetAngle";
    public const string BgmSlider = "Debug_BgmSlider";
    public const string BgmFigure = "Debug_BgmVolumeText";
    public const string FxSlider = "Debug_FxSlider";
    public const string FxFigure = "Debug_FxVolumeText";
    public const string SensitivitySlider = "Debug_SkillSensitivity";
    public const string SensitivityFigure = "Debug_SkillSensitivityText";
    public const string AdInitButton = "Debug_AdInitBtn";
    /// <summary>
    /// The reward and interstitial buttons carry the names and dialog fields of "load" and "show";
    /// only their captions say reward and interstitial.
    /// </summary>
    public const string AdRewardButton = "Debug_AdLoadBtn";
    public const string AdInterstitialButton = "Debug_AdShowBtn";
    public const string ExitButton = "Debug_ExitBtn";

    private static readonly Vector2 SmallButton = new(120f, 60f);
    /// <summary>
    /// The X part also sets the width of the text inside an input field, so box and text stay
    /// equally wide.
    /// </summary>
    private static readonly Vector2 FieldSize = new(200f, 60f);

    public static ObjectNode Define()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyDebug_Select>();
        // The image goes on the view itself, the parent of the controls, and darkens what lies
        // behind the panel with black at 0.7 alpha.
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.7f));
        Label(view, "Title", new Vector2(0f, 480f), "Developer");

        // Base x of the left column, from which its rows are offset. The map buttons land at -600,
        // -470 and -340: a step of 130 with 120 wide buttons leaves a gap of 10.
        const float Left = -600f;
        Label(view, "MapLabel", new Vector2(Left - 150f, 380f), "Map", 140f);
        // Names and captions count from 2 while the dialog fields count from 1, so m_mapBtn_1 is
        // the "Map_2" button. Keep that shift when adding a map.
        dialog.m_mapBtn_1 = Button(view, MapButton2, new Vector2(Left, 380f), SmallButton, "Map_2");
        dialog.m_mapBtn_2 = Button(view, MapButton3, new Vector2(Left + 130f, 380f), SmallButton, "Map_3");
        dialog.m_mapBtn_3 = Button(view, MapButton4, new Vector2(Left + 260f, 380f), SmallButton, "Map_4");

        // Entries in the region enumeration's order: the chosen index is taken as its value.
        var region = Rect(view, RegionDropdown, new Vector2(Left + 130f, 290f), new Vector2(380f, 60f));
        // Image and caption are created before the dropdown because its setup refers to both.
        var regionImage = region.Add<Image>();
        var caption = Label(region, RegionDropdown + "Text", Vector2.Zero, string.Empty, 380f);
        dialog.m_serverChoice = region.Add<Dropdown>(dropdown =>
        {
            dropdown.TargetGraphic = regionImage;
            dropdown.CaptionText = caption;
            // Enum.GetValues returns the members sorted by their unsigned value. Index and value
            // therefore agree only while the enumeration runs 0, 1, 2 and so on, without gaps or
            // duplicate values.
            dropdown.AddOptions(Enum.GetValues<PUNRegionCodeEnum>().Select(static code => code.ToString()));
        });

        dialog.m_useSkillRotToggle = Toggle(view, SkillRotToggle, new Vector2(Left, 200f), "SkillRot");
        Label(view, "RoomSizeLabel", new Vector2(Left - 150f, 110f), "Players", 140f);
        // The number in the field, the node name and the caption is the same player count; the
        // choices are 1, 2, 4 and 6.
        dialog.m_RuvPlayerCount_1 = Button(view, RoomSizeButton + "1", new Vector2(Left, 110f), SmallButton, "1");
        dialog.m_RuvPlayerCount_2 = Button(view, RoomSizeButton + "2", new Vector2(Left + 130f, 110f), SmallButton, "2");
        dialog.m_RuvPlayerCount_4 = Button(view, RoomSizeButton + "4", new Vector2(Left + 260f, 110f), SmallButton, "4");
        dialog.m_RuvPlayerCount_6 = Button(view, RoomSizeButton + "6", new Vector2(Left + 390f, 110f), SmallButton, "6");
        dialog.m_teamMatchTime = Field(view, TeamMatchTimeField, new Vector2(Left, 20f), "TeamMatch s", InputContentType.DecimalNumber);
        dialog.m_battleRoyaleTime = Field(view, BattleRoyaleTimeField, new Vector2(Left, -70f), "GoldBattle s", InputContentType.DecimalNumber);
        // Takes whole numbers only, unlike the two match times above, which accept decimals.
        dialog.m_PUNSerializationRate = Field(view, SerializationRateField, new Vector2(Left, -160f), "Send rate", InputContentType.IntegerNumber);
        dialog.m_useSkillAutoTargeting = Toggle(view, AutoTargetingToggle, new Vector2(Left, -250f), "AutoTarget");
        dialog.m_autoTargetRength = Field(view, AutoTargetLengthField, new Vector2(Left, -340f), "Length", InputContentType.DecimalNumber);
        dialog.m_autoTargetAngle = Field(view, AutoTargetAngleField, new Vector2(Left + 300f, -340f), "Angle", InputContentType.DecimalNumber);

        Label(view, "BgmLabel", new Vector2(100f, 380f), "BGM", 140f);
        dialog.m_bgmSlider = Slider(view, BgmSlider, new Vector2(300f, 320f));
        // The figures "50", "100" and "80" in this column are fixed starting texts. No value is
        // passed to the sliders here, so changing a text does not move its slider.
        dialog.m_bgmVolumeText = Label(view, BgmFigure, new Vector2(660f, 320f), "50", 120f);
        Label(view, "FxLabel", new Vector2(100f, 240f), "FX", 140f);
        dialog.m_fxSlider = Slider(view, FxSlider, new Vector2(300f, 180f));
        dialog.m_fxVolumeText = Label(view, FxFigure, new Vector2(660f, 180f), "100", 120f);
        Label(view, "SensitivityLabel", new Vector2(100f, 100f), "Sensitivity", 200f);
        dialog.m_skillSensitivity = Slider(view, SensitivitySlider, new Vector2(300f, 40f));
        dialog.m_skillSensitivityText = Label(view, SensitivityFigure, new Vector2(660f, 40f), "80", 120f);

        dialog.m_init = Button(view, AdInitButton, new Vector2(150f, -160f), new Vector2(200f, 60f), "Ad init");
        dialog.m_load = Button(view, AdRewardButton, new Vector2(380f, -160f), new Vector2(200f, 60f), "Ad reward");
        dialog.m_show = Button(view, AdInterstitialButton, new Vector2(610f, -160f), new Vector2(200f, 60f), "Ad interstitial");
        dialog.m_exitBtn = Button(view, ExitButton, new Vector2(0f, -460f), new Vector2(200f, 80f), "닫기");
        // Placed on the root rather than the view, and disabled from the start, so the display
        // stays off until something enables it through m_frameChecker.
        dialog.m_frameChecker = root.Add<FrameChecker>(checker => checker.Enabled = false);
        return root;
    }

    /// <summary>
    /// The image is made first so that it can serve as the toggle's target graphic; the label is
    /// centred on the node and spans its full 260 width.
    /// </summary>
    private static Toggle Toggle(ObjectNode parent, string name, Vector2 position, string label)
    {
        var node = Rect(parent, name, position, new Vector2(260f, 60f));
        var image = node.Add<Image>();
        Label(node, name + "Text", Vector2.Zero, label, 260f);
        return node.Add<Toggle>(toggle => toggle.TargetGraphic = image);
    }

    /// <summary>
    /// The position is the row's reference point, not the centre of the box: the label goes 150 to
    /// its left and the box 60 to its right. For x = -600 that gives a label at -750 and a box at
    /// -540. The label is added to the parent, so disabling the field's node leaves it showing. The
    /// inner text starts empty and becomes the field's text component.
    /// </summary>
    private static InputField Field(ObjectNode parent, string name, Vector2 position, string label, InputContentType type)
    {
        Label(parent, name + "Label", position - new Vector2(150f, 0f), label, 140f);
        var node = Rect(parent, name, position + new Vector2(60f, 0f), FieldSize);
        node.Add<Image>();
        var text = Label(node, name + "Text", Vector2.Zero, string.Empty, FieldSize.X);
        return node.Add<InputField>(field =>
        {
            field.TextComponent = text;
            field.ContentType = type;
        });
    }
}
