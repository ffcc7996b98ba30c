/*
 * Builds the tutorial's object trees in code and registers them in a ContentSet. Define is the
 * entry point: it adds the content root, one overlay dialog to each of two bundles, then the
 * finger controller, and last the finger tree whose animators use that controller. Overlay and
 * Fingers assemble a tree each and store the created objects in the fields of its dialog or finger
 * component. Bubble and Finger make the repeated pieces and return them as tuples, so related
 * fields are assigned together.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Content.Flow;
using Pebblerush.Engine;
using static Pebblerush.Content.Hud.ResultContentTemplates;

namespace Pebblerush.Content.Hud;

/// <summary>
/// The tutorial's HUD: the overlay dialog (in the tutorial content's bundle and, for the training match, in the
/// in-match content's), the guiding fingers with their four states, and the tutorial content's root.
/// </summary>
public static class TutorialTemplates
{
    public const string FingerName = "TutorialFinger";
    public const string FingerControllerName = "TutorialFingerController";
    /// <summary>
    /// The first entry doubles as the controller's default state, so reordering this array changes
    /// what a finger starts in.
    /// </summary>
    public static readonly string[] FingerStates = ["LeftFingerMove", "RightFingerAttack", "RightFingerGauge", "RightSkillEffect"];

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.AddTemplate(FlowContent.ContentsPrefix + nameof(TutorialContent), nameof(TutorialContent), FlowContent.ContentRoot<TutorialContent>(false, nameof(TutorialDialog)));
        // The next-step button belongs to the training match, whose timed waits it cuts short; the lobby's intro has none.
        content.AddTemplate(TutorialContent.ResourceBundle, nameof(TutorialDialog), Overlay(skipShown: false));
        content.AddTemplate(InGameContentTemplates.Resources, nameof(TutorialDialog), Overlay(skipShown: true));
        // This has to come before the finger tree, because the controller returned by Add is the
        // one Fingers puts on its animators.
        var controller = content.Add(InGameContentTemplates.Resources, FingerControllerName, FingerController());
        content.AddTemplate(InGameContentTemplates.Resources, FingerName, Fingers(controller));
    }

    /// <summary>
    /// Makes a single layer holding one looping state per entry of FingerStates; a new entry there
    /// becomes a state without further changes here.
    /// </summary>
    private static AnimatorController FingerController()
    {
        var controller = new AnimatorController { Name = FingerControllerName };
        var layer = new AnimatorLayer { DefaultState = FingerStates[0] };
        foreach (var state in FingerStates)
        {
            layer.AddState(state, 1f, loop: true);
        }

        controller.Layers.Add(layer);
        return controller;
    }

    /// <summary>
    /// The two fingers mirror each other at x -660 and 660. The attack effect shares the right
    /// finger's x, with a y 80 units greater, which is half of the 160 unit element size.
    /// </summary>
    private static ObjectNode Fingers(AnimatorController controller)
    {
        var root = ObjectNode.Root(FingerName);
        root.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(1920f, 1080f));
        var (left, leftAnimator) = Finger(root, "m_fingerLeft", new Vector2(-660f, -280f), controller);
        var (right, rightAnimator) = Finger(root, "m_fingerRight", new Vector2(660f, -280f), controller);
        var (effect, effectAnimator) = Finger(root, "m_fingerAttackEffect", new Vector2(660f, -200f), controller);
        // Added last, since its six fields need the images and animators returned by the three
        // Finger calls.
        root.Add<UITutorialFinger>(finger =>
        {
            (finger.m_fingerLeft, finger.m_fingerRight, finger.m_fingerAttackEffect) = (left, right, effect);
            (finger.m_fingerLeftAnimator, finger.m_fingerRightAnimator, finger.m_fingerAttackEffectAnimator) = (leftAnimator, rightAnimator, effectAnimator);
        });
        return root;
    }

    private static (Image, Animator) Finger(ObjectNode root, string name, Vector2 position, AnimatorController controller)
    {
        var node = Element(root, name, new Vector2(160f, 160f), position);
        return (node.Add<Image>(), node.Add<Animator>(a => a.Controller = controller));
    }

    /// <summary>
    /// The skip group and its button are built for either value of skipShown, so the dialog's
    /// fields are set in both; the flag only decides whether the group starts inactive.
    /// </summary>
    private static ObjectNode Overlay(bool skipShown)
    {
        var (root, dialog, view) = FlowContent.DialogRoot<TutorialDialog>();
        (dialog.m_npcGroup, dialog.m_npcText) = Bubble(view, "m_npcGroup", "m_npcText", new Vector2(-500f, 300f));
        (dialog.m_npcLobbyGroup, dialog.m_npcLobbyText) = Bubble(view, "m_npcLobbyGroup", "m_npcLobbyText", new Vector2(400f, 300f));
        // Of the four bubbles only this one is switched off here, so it stays hidden until
        // something activates it.
        dialog.m_npcLobbyGroup.SetActive(false);
        (dialog.m_playerTalkGroup, dialog.m_playerTalkText) = Bubble(view, "m_playerTalkGroup", "m_playerTalkText", new Vector2(-400f, 100f));
        (dialog.m_missionGroup, dialog.m_missionText) = Bubble(view, "m_missionGroup", "m_missionText", new Vector2(0f, 440f));
        dialog.m_keyinfo = Element(view, "m_keyinfo", new Vector2(600f, 300f), new Vector2(600f, 0f)).With<Image>().Object;
        dialog.m_staminaFinder = Element(view, "m_staminaFinder", new Vector2(80f, 80f), Vector2.Zero).With<Image>().Object;
        var skip = Element(view, "m_tutorialSkipGroup", new Vector2(240f, 100f), new Vector2(820f, -460f));
        if (!skipShown)
        {
            skip.Inactive();
        }

        dialog.m_tutorialSkipGroup = skip.Object;
        var button = Element(skip, "m_tutorialSkilBtn", new Vector2(240f, 100f), Vector2.Zero);
        button.Add<Image>();
        dialog.m_tutorialSkilBtn = button.Add<Button>();
        var clear = Element(view, "m_goalBigImage", new Vector2(900f, 300f), Vector2.Zero);
        // The material is created inside each Overlay call, so the two registered dialogs do not
        // share one dissolve value.
        dialog.m_goalBigImage = clear.Add<Image>(image =>
        {
            image.Material = new Material("UI/Dissolve") { Name = "ClearDissolve" };
            image.Material.SetFloat(InGameNoticeDialog.DissolveProperty, 0f);
        });
        // The fade sits on the picture's own node, not on the dialog root. It ends at alpha 1
        // after 0.2 seconds; no start alpha is given, so that field keeps its initial value.
        dialog.m_goalBigImageAnimation = clear.Add<IDialogAnimation>(a => (a.m_useInAnimation, a.m_InAnimation.m_FadeAni) = (true, new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_EndAlpha = 1f }));
        return root;
    }

    /// <summary>
    /// The label is a child of the group, so switching the returned object off hides background and
    /// text together.
    /// </summary>
    private static (SceneObject, Text) Bubble(ObjectNode view, string group, string text, Vector2 position)
    {
        var node = Element(view, group, new Vector2(700f, 160f), position);
        node.Add<Image>();
        return (node.Object, Label(node, text, Vector2.Zero));
    }
}
