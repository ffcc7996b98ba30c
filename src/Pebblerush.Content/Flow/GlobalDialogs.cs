/*
 * Builds the dialog templates that FlowContent.Define registers for the global content. Each
 * public method takes a shell from FlowContent.DialogRoot, hangs its images, texts and buttons
 * under the view, stores the parts the dialog works with in its fields and returns the root.
 * Anything that is part of the 3D scene, as in PlayerInfoCard, goes under the root beside the
 * view.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;
using Pebblerush.Platform.Touch;

namespace Pebblerush.Content.Flow;

/// <summary>The templates of the global dialogs: fade cover, input lock, busy spinner and the popup dialog with its two panels.</summary>
internal static class GlobalDialogs
{
    private static readonly Vector2 FullScreen = new(1920f, 1080f);

    /// <summary>
    /// The cover starts as opaque black, and its image goes to the dialog, which can then fade by
    /// changing the colour.
    /// </summary>
    public static ObjectNode Fade()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<GlobalFadeDialog>();
        var cover = view.Child("Cover");
        cover.Add<RectTransform>(rect => rect.SizeDelta = FullScreen);
        dialog.m_fade = cover.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 1f));
        return root;
    }

    /// <summary>
    /// The dialog itself is discarded because DialogRoot has already set its view, the only part
    /// this lock needs.
    /// </summary>
    public static ObjectNode ButtonLock()
    {
        var (root, _, view) = FlowContent.DialogRoot<GlobalButtonLockDialog>();

        // An invisible full-screen image takes every press while the lock is shown.
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0f));
        return root;
    }

    /// <summary>
    /// The bar is a child of the circle, so it moves round when the circle turns. It is 36 high and
    /// centred 42 above the middle, so with centred pivots it reaches from 24 to 60, the edge of
    /// the 120-wide circle.
    /// </summary>
    public static ObjectNode Buffering()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<GlobalBufferingDialog>();
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.4f));
        var circle = view.Child("LoadingCircle");
        circle.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(120f, 120f));
        var bar = circle.Child("Bar");
        bar.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(12f, 36f);
            rect.AnchoredPosition = new Vector2(0f, 42f);
        });
        bar.Add<Image>();
        dialog.m_loadingCircleGroup = circle.Transform;
        dialog.m_loadingBar = bar.Object;
        dialog.m_speed = 360f;
        return root;
    }

    /// <summary>
    /// Both panels come from the same helper with the same size and place, so they would cover each
    /// other if shown together.
    /// </summary>
    public static ObjectNode Popups()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<GlobalPopupDialog>();
        dialog.m_testInfoPopup = Panel(view, "TestInfoPopup", "테스트 버전입니다.", out var testClose);
        dialog.m_testInfoPopup_CloseBtn = testClose;
        dialog.m_pleaseWaitPopup = Panel(view, "PleaseWaitPopup", "잠시만 기다려 주세요.", out var waitClose);
        dialog.m_pleaseWait_CloseBtn = waitClose;
        return root;
    }

    public static ObjectNode PlayerInfoCard()
    {
        var (root, dialog, view) = FlowContent.DialogRoot<GlobalPlayerInfoCardDialog>();
        view.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.6f));
        // Height of the next text line; Line reads it and moves it down by 80 on each call.
        var y = 300f;
        // The order of the calls is the order on screen: UserName lies at 300, RuvRank at 220, and
        // so on down to WinningStreakCount at -260. A call inserted between them pushes the later
        // lines down.
        Text Line(string name)
        {
            var node = view.Child(name);
            var top = y;
            node.Add<RectTransform>(rect =>
            {
                rect.SizeDelta = new Vector2(600f, 60f);
                rect.AnchoredPosition = new Vector2(300f, top);
            });
            y -= 80f;
            return node.Add<Text>();
        }

        dialog.m_userName = Line("UserName");
        dialog.m_ruvRankText = Line("RuvRank");
        dialog.m_currentRankText = Line("CurrentRank");
        dialog.m_currentRankPoint = Line("CurrentRankPoint");
        dialog.m_matchingCount = Line("MatchingCount");
        dialog.m_winningRate = Line("WinningRate");
        dialog.m_mvpCount = Line("MvpCount");
        dialog.m_winningStreakCount = Line("WinningStreakCount");
        dialog.m_backBtn = PopupTemplates.Button(view, "BackBtn", new Vector2(-860f, 480f), "닫기", out _);

        // The character stands left of the texts; a drag over its area turns it, a tap makes it cheer.
        var stand = root.Child("CharacterParent").At(new Vector3(0f, -1f, 4f));
        // The stand hangs under the root, not the view, with z = 4 against the camera's -1, so the
        // character is 5 units in front of the camera.
        dialog.m_characterParentTrans = stand.Transform;
        dialog.m_myCharRotate2D = stand.Add<ManualRotate2DSmooth>(rotate => rotate.Multiplier = -0.5f);

        // The card's own camera and light, in front of the stand; the dialog limits both to the card's layer.
        var camera = root.Child("CharacterCamera").At(new Vector3(0f, 0f, -1f));
        dialog.m_characterCamera = camera.Add<Camera>(c => c.FieldOfView = 30f);
        dialog.m_characterLight = root.Child("CharacterLight").At(new Vector3(0f, 3f, 0f), new Vector3(50f, -30f, 0f)).Add<Light>();
        // The area is 500 wide around x = -400 and so spans -650 to -150 with a centred pivot. The
        // texts start at x = 0, so the two do not overlap.
        var area = view.Child("CharacterArea");
        area.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(500f, 700f);
            rect.AnchoredPosition = new Vector2(-400f, -20f);
        });
        // Fully transparent, yet needed: it gives the touch components on this node a graphic that
        // presses can hit.
        area.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0f));
        dialog.m_characterSelectable = area.Add<TouchSelectable>();
        dialog.m_characterTouchActionAndRotate = area.Add<CharacterTouchActionAndRotate>();
        return root;
    }

    /// <summary>
    /// Builds a message box with a close button near its lower edge. The button is handed out
    /// separately because each popup has its own dialog field for it.
    /// </summary>
    private static SceneObject Panel(ObjectNode view, string name, string message, out Button close)
    {
        var panel = view.Child(name);
        panel.Add<RectTransform>(rect => rect.SizeDelta = new Vector2(800f, 400f));
        panel.Add<Image>();
        panel.Child("Message").Add<Text>(text => text.Value = message);
        close = PopupTemplates.Button(panel, "CloseBtn", new Vector2(0f, -140f), "닫기", out _);
        return panel.Object;
    }
}
