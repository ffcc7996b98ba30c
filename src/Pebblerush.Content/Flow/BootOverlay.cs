/*
 * Assembles the object tree shown during start-up and registers it under the path the scene
 * manager loads it by. Build works from the top down: canvas root, inactive dialog node, backdrop
 * and flow image, then the LoadingDialog component, and after that the panels one by one.
 * PanelNode, Label and Bar each create a child and hand back the node or component, which Build
 * stores in a field of the dialog. The dialog component therefore has to exist before the first
 * panel, and the order of the child calls decides the order in which the panels lie.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.Scene;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Pebblerush.Content.Flow;

/// <summary>
/// The boot overlay, a packaged resource the scene manager puts up at start: a canvas of its own holding the
/// inactive dialog object with one inactive child per panel, each named after the controller's field.
/// </summary>
public static class BootOverlay
{
    public const string RootName = "LoadingContent";
    public const string DialogName = nameof(LoadingDialog);

    /// <summary>
    /// Node names used by Build. NickNameInputField and NickNameOkBtn are controls inside the
    /// NickName panel; the others are panels and are listed again in Panels. A new panel needs its
    /// constant, its entry there and its block in Build, at the same place in the order.
    /// </summary>
    public const string LoginCheck = "LoginCheck";
    public const string CustomLogin = "CustomLogin";
    public const string VersionCheck = "VersionCheck";
    public const string NeedUpdateGroup = "NeedUpdateGroup";
    public const string ServerCheck = "ServerCheck";
    public const string ResourceCheck = "ResourceCheck";
    public const string PatchCheck = "PatchCheck";
    public const string PatchDownLoad = "PatchDownLoad";
    public const string Loading = "Loading";
    public const string NickName = "NickName";
    public const string NickNameInputField = "NickNameInputField";
    public const string NickNameOkBtn = "NickNameOkBtn";
    public const string GoTinderwickWorld = "GoTinderwickWorld";
    public const string StartupError = "StartupError";

    /// <summary>Every panel, in the order they lie in the dialog object; its other children (backdrop, images) always show.</summary>
    public static readonly IReadOnlyList<string> Panels =
    [
        LoginCheck, CustomLogin, VersionCheck, NeedUpdateGroup, ServerCheck, ResourceCheck, PatchCheck, PatchDownLoad,
        Loading, NickName, GoTinderwickWorld, StartupError,
    ];

    // Below the UI manager's screen canvas: the global popups and the busy spinner the start-up contents show
    // while the overlay is up (nickname errors, the name request) must be seen and pressed above it.
    public const int SortingOrder = -1;

    private static readonly Vector2 FullScreen = new(1920f, 1080f);
    /// <summary>
    /// Size of a progress bar when completely filled; Bar gives it to the resource, patch download
    /// and loading bars alike.
    /// </summary>
    private static readonly Vector2 BarSize = new(900f, 30f);

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // The key is the scene manager's own constant, so registration and lookup cannot drift
        // apart.
        content.Resources.AddTemplate(SceneManager.LoadingResourcePath, Build().Object);
    }

    /// <summary>The overlay's tree.</summary>
    public static ObjectNode Build()
    {
        var root = ObjectNode.Root(RootName);
        root.Add<RectTransform>(rect => rect.SizeDelta = FullScreen);
        root.Add<Canvas>(canvas => canvas.SortingOrder = SortingOrder);
        // Only this node and the panels start inactive; the canvas root stays active. A panel is
        // therefore visible only when both it and this node have been activated.
        var node = root.Child(DialogName).Inactive();
        node.Add<RectTransform>(rect => rect.SizeDelta = FullScreen);
        node.Child("Background").With<RectTransform>(rect => rect.SizeDelta = FullScreen).With<Image>(image => image.Color = new Color(0.08f, 0.1f, 0.16f, 1f));
        var flowNode = node.Child("FlowImage");
        // The width starts at 0, so the strip shows nothing until something widens it. The rect is
        // kept in a local because the dialog, added further down, takes it into its list.
        var flow = flowNode.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(0f, 6f);
            rect.AnchoredPosition = new Vector2(0f, -500f);
        });
        flowNode.Add<Image>(image => image.RaycastTarget = false);
        // The list receives the rect transform and not the image, so size and position are what
        // the dialog gets to work with.
        var dialog = node.Add<LoadingDialog>(d => d.m_flowImage.Add(flow));

        // Panel is enough where the dialog only needs the object to switch on and off. Panels with
        // controls go through PanelNode instead, because the controls are attached to the node it
        // returns.
        dialog.m_loginCheck = Panel(node, LoginCheck, "로그인 중입니다.");
        var custom = PanelNode(node, CustomLogin, "ID를 입력해 주세요.");
        dialog.m_customLogin = custom.Object;
        dialog.m_customIDInputField = PopupTemplates.InputField(custom, "CustomIDInputField", new Vector2(0f, 40f), "ID", out _);
        dialog.m_customNIDOkBtn = PopupTemplates.Button(custom, "CustomIDOkBtn", new Vector2(0f, -120f), "확인", out _);

        // No fixed title here: the message is a label of its own, kept in a field so that its text
        // can be replaced while the panel is up.
        var version = PanelNode(node, VersionCheck, null);
        dialog.m_versionCheck = version.Object;
        dialog.m_versionCheckText = Label(version, "VersionCheckText", "버전 확인 중입니다.", Vector2.Zero);
        var update = PanelNode(node, NeedUpdateGroup, LobbyScene.NeedUpdateText);
        dialog.m_needUpdateGroup = update.Object;
        dialog.m_goUpdateBtn = PopupTemplates.Button(update, "GoUpdateBtn", new Vector2(0f, -120f), "업데이트", out _);

        // The opening time starts empty and sits between the title at y = 200 and the buttons at y
        // = -120. The buttons stand at x = -130 and 130, while a panel with one button has it at x
        // = 0.
        var server = PanelNode(node, ServerCheck, "서버 점검중입니다.");
        dialog.m_serverCheck = server.Object;
        dialog.m_serverOpenTime = Label(server, "ServerOpenTime", string.Empty, new Vector2(0f, 40f));
        dialog.m_serverCheck_ReStartBtn = PopupTemplates.Button(server, "ServerCheckReStartBtn", new Vector2(-130f, -120f), "다시 시작", out _);
        dialog.m_serverCheck_OKBtn = PopupTemplates.Button(server, "ServerCheckOKBtn", new Vector2(130f, -120f), "확인", out _);

        var resource = PanelNode(node, ResourceCheck, "리소스 확인 중입니다.");
        dialog.m_resourceCheck = resource.Object;
        // The text is placed at y = -400 and its bar at y = -460. With heights of 60 and 30 and
        // centred pivots, the text ends at -430 and the bar begins at -445, leaving a gap of 15.
        // The download and loading panels repeat this layout.
        dialog.m_resoueceProgressText = Label(resource, "ResoueceProgressText", string.Empty, new Vector2(0f, -400f));
        dialog.m_resoueceProgressBar = Bar(resource, "ResoueceProgressBar");
        dialog.m_patchCheck = Panel(node, PatchCheck, "패치 정보를 확인하는 중입니다.");
        var download = PanelNode(node, PatchDownLoad, "패치 파일을 받는 중입니다.");
        dialog.m_patchDownLoad = download.Object;
        dialog.m_patchDownLoadProgressText = Label(download, "PatchDownLoadProgressText", string.Empty, new Vector2(0f, -400f));
        dialog.m_patchDownLoadProgressBar = Bar(download, "PatchDownLoadProgressBar");
        var loading = PanelNode(node, Loading, "불러오는 중입니다.");
        dialog.m_loading = loading.Object;
        dialog.m_loadingProgressText = Label(loading, "LoadingProgressText", string.Empty, new Vector2(0f, -400f));
        dialog.m_loadingBar = Bar(loading, "LoadingBar");

        var nick = PanelNode(node, NickName, "닉네임을 입력해 주세요.");
        dialog.m_nickName = nick.Object;
        dialog.m_nickNameInputField = PopupTemplates.InputField(nick, NickNameInputField, new Vector2(0f, 40f), "닉네임", out _);
        dialog.m_nickNameOkBtn = PopupTemplates.Button(nick, NickNameOkBtn, new Vector2(0f, -120f), "확인", out _);
        dialog.m_goTinderwickWorld = Panel(node, GoTinderwickWorld, "Tinderwick World");

        // Last, so it lies over whatever panel was up when the request failed.
        var error = PanelNode(node, StartupError, null);
        // The translucent black lies on the panel node itself, so it dims what is beneath and
        // still leaves it recognisable.
        error.Add<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.6f));
        dialog.m_startupError = error.Object;
        dialog.m_startupErrorText = Label(error, "StartupErrorText", string.Empty, new Vector2(0f, 60f));
        dialog.m_startupErrorRetryBtn = PopupTemplates.Button(error, "StartupErrorRetryBtn", new Vector2(0f, -120f), "다시 시도", out _);
        return root;
    }

    /// <summary>
    /// Shortcut for callers that have nothing to add to the panel and want the scene object for a
    /// dialog field.
    /// </summary>
    private static SceneObject Panel(ObjectNode parent, string name, string title) => PanelNode(parent, name, title).Object;

    /// <summary>An inactive full-screen panel, with a title line near the top when <paramref name="title"/> is given.</summary>
    private static ObjectNode PanelNode(ObjectNode parent, string name, string? title)
    {
        // Every panel covers the full screen and starts inactive, so adding one to the tree does
        // not change what is seen until it is activated.
        var panel = parent.Child(name).Inactive();
        panel.Add<RectTransform>(rect => rect.SizeDelta = FullScreen);
        if (title is not null)
        {
            // The returned Text is dropped because titles stay fixed; a message that must change
            // gets its own Label and a dialog field.
            Label(panel, "Title", title, new Vector2(0f, 200f));
        }

        return panel;
    }

    /// <summary>
    /// A centred line of text, 1200 by 60. It is no raycast target, so it cannot take presses meant
    /// for a button or field it overlaps.
    /// </summary>
    private static Text Label(ObjectNode parent, string name, string value, Vector2 position)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = new Vector2(1200f, 60f);
            rect.AnchoredPosition = position;
        });
        return node.Add<Text>(text =>
        {
            text.Value = value;
            text.FontSize = 36;
            text.Alignment = TextAlignment.MiddleCenter;
            text.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Progress is shown through FillAmount while the rect keeps its size: 0 is empty, 0.5 shows
    /// the left or right half of the 900 units, 1 the whole bar. It starts empty.
    /// </summary>
    private static Image Bar(ObjectNode parent, string name)
    {
        var node = parent.Child(name);
        node.Add<RectTransform>(rect =>
        {
            rect.SizeDelta = BarSize;
            rect.AnchoredPosition = new Vector2(0f, -460f);
        });
        return node.Add<Image>(image =>
        {
            image.Type = ImageType.Filled;
            image.FillMethod = ImageFillMethod.Horizontal;
            image.FillAmount = 0f;
            image.RaycastTarget = false;
        });
    }
}
