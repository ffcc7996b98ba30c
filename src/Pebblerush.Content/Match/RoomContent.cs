/*
 * Builds the party room, two lobby dialogs and the tutorial stage as object trees in code. Define
 * stores the dialogs, the stage, the guide and their animator controllers in a content set, while
 * RoomManagerRoot hands its tree back to the caller to place in a scene. The private builders
 * create nodes below a given parent or a new root and return the component or root that the next
 * step wires into a field. Children therefore come first, and the manager or stage component that
 * refers to them is added last.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Core;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using Pebblerush.Realtime;

namespace Pebblerush.Content.Match;

/// <summary>
/// The lobby's room content: the room manager of the "Lobby" engine scene with its scene view, its party panel (three
/// member slots, the room number, the character-select button and the chat with its own view) and the party members'
/// places on the stage; the option and matching panels for the lobby content; and the tutorial's intro stage and guide.
/// </summary>
public static class RoomContent
{
    public const string LobbyResources = FlowContent.ResourcesPrefix + "LobbyContent";
    /// <summary>
    /// Bundle and asset name of the guide come from Tutorial_Lobby, so what is written here keeps
    /// matching the names that class declares.
    /// </summary>
    public const string TutorialResources = Tutorial_Lobby.NpcBundle;
    public const string TutorialStageName = "Tutorial_Lobby";
    public const string PlaceControllerName = "TutorialPlace";
    public const string NpcControllerName = "TutorialNpc";

    // The members stand left, right and behind the player's own character.
    private static readonly Vector3[] s_memberPlaces = [new(-1.6f, 0f, 0.8f), new(1.6f, 0f, 0.8f), new(0f, 0f, 2f)];

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The template names come from the dialog types through nameof, so renaming one of these
        // classes also renames its asset.
        content.AddTemplate(LobbyResources, nameof(LobbyMyRoom_SelectOptionDialog), SelectOption());
        content.AddTemplate(LobbyResources, nameof(LobbyMyRoom_MatchingDialog), Matching());
        // The controllers are added before the templates because the trees below need the returned
        // objects for their Animator components.
        var place = content.Add(TutorialResources, PlaceControllerName, PlaceController());
        var npc = content.Add(TutorialResources, NpcControllerName, CharacterAnimatorContent.Controller(NpcControllerName, ["Idle", "Talk", "Walk"]));
        content.AddTemplate(TutorialResources, TutorialStageName, TutorialStage(place));
        content.AddTemplate(TutorialResources, Tutorial_Lobby.NpcAssetName, TutorialNpc(npc));
    }

    /// <summary>The room manager's root in the "Lobby" engine scene.</summary>
    public static ObjectNode RoomManagerRoot()
    {
        // The view id is the constant PUNMyRoomManager declares, so the authored scene object and
        // the manager class share one value.
        var root = ObjectNode.Root(nameof(PUNMyRoomManager));
        root.Add<NetworkView>(view => view.ViewId = PUNMyRoomManager.SceneViewId);
        var models = root.Child("PartyMembers");
        var (panel, dialog, view) = FlowContent.DialogRoot<LobbyMyRoom_InRoom>();
        // DialogRoot builds the panel as a tree of its own, so it has to be moved under the
        // manager to become part of the returned tree. With keepWorldPose false it keeps its local
        // values and is not recalculated to stay where it was.
        panel.Object.Transform.SetParent(root.Transform, keepWorldPose: false);
        var roomName = Label(view, "RoomName", new Vector2(0f, 460f));
        var slots = new List<PUNMyRoomManager.FriendUIInfo>();
        // The number of places decides the number of slots. The same index picks the place, names
        // the model and numbers the slot, so a slot and its character on the stage belong
        // together; adding a place adds a slot too.
        for (var i = 0; i < s_memberPlaces.Length; i++)
        {
            var model = models.Child("Member" + i).At(s_memberPlaces[i], new Vector3(0f, 180f, 0f));
            var shadow = model.Child("Shadow").Inactive();
            var character = model.Add<LobbyCharacterModel>(m => m.Shadow_GO = shadow.Object);
            model.Add<CharacterAnimatorController>();
            slots.Add(Slot(view, i, character));
        }

        var charSelect = view.Child("CharSelectBtn");
        charSelect.Add<RectTransform>(rect => rect.AnchoredPosition = new Vector2(760f, -420f));
        charSelect.Add<Image>();
        charSelect.Add<Button>();
        var chat = Chat(view);
        // Add runs the delegate at once, so the dialog, labels, chat and slots must already exist
        // here. The slots are appended in index order, which makes a slot's list position equal
        // its Index if the list starts empty.
        root.Add<PUNMyRoomManager>(manager =>
        {
            manager.m_inRoomDialog = dialog;
            manager.RoomNameText = roomName;
            manager.ChatView = chat;
            manager.CharSelectBtn_GO = charSelect.Object;
            manager.FriendUIInfo_List.AddRange(slots);
        });
        return root;
    }

    /// <summary>
    /// Builds one member's panel and returns the record that ties its parts to the character model
    /// on the stage. The panel and its leader icon, kick button and ready mark each start inactive,
    /// so showing the panel alone does not bring up the three marks; they have to be switched on
    /// separately.
    /// </summary>
    private static PUNMyRoomManager.FriendUIInfo Slot(ObjectNode view, int index, LobbyCharacterModel model)
    {
        var panel = view.Child("Slot" + index).Inactive();
        panel.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(360f, 120f);
            // Slots lie 600 apart around the middle: index 0, 1 and 2 give x = -600, 0 and 600. At
            // 360 wide that leaves 240 between neighbours, and a fourth slot would land at 1200.
            rect.AnchoredPosition = new Vector2(-600f + (600f * index), -300f);
        });
        panel.Add<Image>();
        var nickname = Label(panel, "Nickname", new Vector2(0f, 30f));
        var leader = panel.Child("LeaderIcon").Inactive();
        leader.Add<RectTransform>(rect => rect.AnchoredPosition = new Vector2(-150f, 40f));
        leader.Add<Image>();
        var kick = panel.Child("KickOutBtn").Inactive();
        kick.Add<RectTransform>(rect => rect.AnchoredPosition = new Vector2(150f, 40f));
        kick.Add<Image>();
        kick.Add<Button>();
        var ready = panel.Child("Ready").Inactive();
        ready.Add<RectTransform>(rect => rect.AnchoredPosition = new Vector2(0f, -30f));
        ready.Add<Image>();
        return new PUNMyRoomManager.FriendUIInfo
        {
            Index = index,
            UI_Go = panel.Object,
            NicknameLabel = nickname,
            LeaderIcon_GO = leader.Object,
            KickOutBtn_GO = kick.Object,
            Ready_GO = ready.Object,
            LobbyCharModel = model,
        };
    }

    // The panel is the chat view's parent, shown while the party has more than one member.
    private static PUNRoomChatMain Chat(ObjectNode view)
    {
        var panel = view.Child("ChatPanel").Inactive();
        panel.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(600f, 400f);
            rect.AnchoredPosition = new Vector2(-620f, 100f);
        });
        // The network view and the chat component share this child, while the panel above it is
        // what gets hidden or shown.
        var chat = panel.Child("Chat");
        chat.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(600f, 400f));
        chat.Add<NetworkView>(v => v.ViewId = PUNRoomChatMain.SceneViewId);
        var scroll = chat.Child("Scroll");
        scroll.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(600f, 320f));
        var lines = scroll.Child("Lines");
        lines.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(580f, 320f));
        var text = lines.Add<Text>(t => t.FontSize = 22);
        var scrollRect = scroll.Add<ScrollRect>(s =>
        {
            // The content is looked up on the Lines node, so its RectTransform must have been
            // added before the scroll is set up. The text that receives the messages sits on the
            // same node and therefore moves with the scrolling.
            s.Content = lines.Object.GetComponent<RectTransform>();
            s.Horizontal = false;
        });
        var input = chat.Child("Input");
        // Measured from their centres, the input spans x = -300 to 180 and the send button 190 to
        // 300. Together they fill the chat's width of 600 with a gap of 10, so a change to one
        // size or position needs a matching change to the other.
        input.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(480f, 60f);
            rect.AnchoredPosition = new Vector2(-60f, -170f);
        });
        var inputText = input.Add<Text>();
        // The field shows its input through the Text added just before it on the same node, and
        // accepts at most 60 characters.
        var field = input.Add<InputField>(f =>
        {
            f.TextComponent = inputText;
            f.CharacterLimit = 60;
        });
        var send = chat.Child("SendBtn");
        send.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(110f, 60f);
            rect.AnchoredPosition = new Vector2(245f, -170f);
        });
        send.Add<Image>();
        var sendButton = send.Add<Button>();
        return chat.Add<PUNRoomChatMain>(c =>
        {
            c.MsgText = text;
            c.InputField = field;
            c.Scroll = scrollRect;
            c.m_sendBtn = sendButton;
        });
    }

    /// <summary>
    /// The buttons are placed below the view, but the root is returned, so the template holds the
    /// whole dialog.
    /// </summary>
    private static ObjectNode SelectOption()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyMyRoom_SelectOptionDialog>();
        dialog.m_createRoomBtn = Button(view, "CreateRoomBtn", new Vector2(-200f, -380f));
        dialog.m_joinOtherRoomBtn = Button(view, "JoinOtherRoomBtn", new Vector2(200f, -380f));
        return root;
    }

    private static ObjectNode Matching()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<LobbyMyRoom_MatchingDialog>();
        dialog.m_matching_PlayerCount_Label = Label(view, "PlayerCount", new Vector2(0f, 60f));
        dialog.m_matchingCancelBtn = Button(view, "CancelBtn", new Vector2(0f, -80f));
        for (var i = 0; i < 2; i++)
        {
            var strip = view.Child("Flow" + i);
            // Add returns the new RectTransform, which goes straight into the dialog's list in
            // creation order. The strips sit at y = 140 and 120, each 8 high.
            dialog.m_flowImage.Add(strip.Add<RectTransform>(rect =>
            {
                rect.SizeDelta = new Vector2(0f, 8f);
                rect.AnchoredPosition = new Vector2(0f, 140f - (20f * i));
            }));
            strip.Add<Image>();
        }

        return root;
    }

    /// <summary>
    /// Makes a single layer with a looping default state and a three-second step that plays once.
    /// No transition is defined between them, so the controller itself has no rule for leaving
    /// "Stay". The step's name comes from Tutorial_Lobby, which keeps state and class in agreement.
    /// </summary>
    private static AnimatorController PlaceController()
    {
        var controller = new AnimatorController { Name = PlaceControllerName };
        var layer = new AnimatorLayer { DefaultState = "Stay" };
        layer.AddState("Stay", 1f, loop: true);
        layer.AddState(Tutorial_Lobby.GoStepState, 3f, loop: false);
        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// Both places use the same controller through an Animator of their own, so guide and player
    /// can be in different states. They stand at x = 1.2 and -1.2, turned 20 degrees to either side
    /// of 180. The stage component comes last because it takes both transforms and animators.
    /// </summary>
    private static ObjectNode TutorialStage(AnimatorController place)
    {
        var root = ObjectNode.Root(TutorialStageName);
        var npcPlace = root.Child("NpcPlace").At(new Vector3(1.2f, 0f, 1f), new Vector3(0f, 200f, 0f));
        var npcAnimator = npcPlace.Add<Animator>(a => a.Controller = place);
        var playerPlace = root.Child("PlayerPlace").At(new Vector3(-1.2f, 0f, 0f), new Vector3(0f, 160f, 0f));
        var playerAnimator = playerPlace.Add<Animator>(a => a.Controller = place);
        root.Add<Tutorial_Lobby>(stage =>
        {
            stage.m_tutorialNPC_Root = npcPlace.Transform;
            stage.m_tutorialNPC_Root_Animator = npcAnimator;
            stage.m_playerChar_Root = playerPlace.Transform;
            stage.m_playerChar_Root_Animator = playerAnimator;
        });
        return root;
    }

    /// <summary>
    /// The Animator sits on the "Model" child, leaving the root without one; the guide's place on
    /// the stage has its own Animator with a different controller.
    /// </summary>
    private static ObjectNode TutorialNpc(AnimatorController controller)
    {
        var root = ObjectNode.Root(Tutorial_Lobby.NpcAssetName);
        var model = root.Child("Model");
        model.Add<Animator>(a => a.Controller = controller);
        model.Add<MeshFilter>();
        model.Add<MeshRenderer>();
        return root;
    }

    /// <summary>
    /// Size and font are fixed for each label; callers choose the parent, name and position. The
    /// text is left for other code to fill.
    /// </summary>
    private static Text Label(ObjectNode parent, string name, Vector2 position)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(400f, 60f);
            rect.AnchoredPosition = position;
        });
        return node.Add<Text>(text => text.FontSize = 28);
    }

    /// <summary>
    /// Adds the Image along with the Button on one node and returns the button for a dialog field.
    /// Callers can't change the size of 300 by 90 here.
    /// </summary>
    private static Button Button(ObjectNode parent, string name, Vector2 position)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(300f, 90f);
            rect.AnchoredPosition = position;
        });
        node.Add<Image>();
        return node.Add<Button>();
    }
}
