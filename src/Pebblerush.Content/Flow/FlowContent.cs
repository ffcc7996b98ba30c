/*
 * Registers the UI templates in bundles: a content's root under one prefix, the dialogs it loads
 * under another. ContentRoot writes the dialog names into a loader's list, and Define registers
 * the dialog templates under those same names, so both places must agree. DialogRoot builds the
 * shell common to the dialogs; GlobalDialogs fills it for the global ones and SampleDialog adds
 * animations for the sample ones. The boot overlay is registered from here too, but as a packaged
 * resource instead of a bundle entry.
 */
using System.Numerics;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Pebblerush.Content.Flow;

/// <summary>
/// The contents of the UI framework: the global content with its dialogs and popup templates, the boot overlay, and a small sample
/// content with two dialogs. The global content's resources share their bundle with the rank icons.
/// </summary>
public static class FlowContent
{
    public const string ContentsPrefix = "Contents/";
    /// <summary>
    /// Prefix and content name together form the bundle name, here
    /// "ContentResources/GlobalContent". RankIconContent.Bundle spells out the same string, so a
    /// change to either must be made in both or the icons end up in another bundle.
    /// </summary>
    public const string ResourcesPrefix = "ContentResources/";
    public const string Global = nameof(GlobalContent);
    public const string Sample = nameof(SampleContent);

    private static readonly Vector2 FullScreen = new(1920f, 1080f);

    public static void Define(ContentSet content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var globalResources = ResourcesPrefix + Global;
        // These five names are keys of templates registered below. A dialog that is added, renamed
        // or removed has to change in both places.
        content.AddTemplate(ContentsPrefix + Global, Global, ContentRoot<GlobalContent>(
            dontDestroy: true,
            nameof(GlobalFadeDialog),
            nameof(GlobalButtonLockDialog),
            nameof(GlobalBufferingDialog),
            nameof(GlobalPopupDialog),
            nameof(GlobalPlayerInfoCardDialog)));
        content.AddTemplate(globalResources, GlobalContent.TouchSetupName, TouchSetup());
        content.AddTemplate(globalResources, nameof(GlobalFadeDialog), GlobalDialogs.Fade());
        content.AddTemplate(globalResources, nameof(GlobalButtonLockDialog), GlobalDialogs.ButtonLock());
        content.AddTemplate(globalResources, nameof(GlobalBufferingDialog), GlobalDialogs.Buffering());
        content.AddTemplate(globalResources, nameof(GlobalPopupDialog), GlobalDialogs.Popups());
        content.AddTemplate(globalResources, nameof(GlobalPlayerInfoCardDialog), GlobalDialogs.PlayerInfoCard());
        // The two popup templates are absent from the loader's list above, as they are no dialogs;
        // their keys are constants of GlobalPopupDialog.
        content.AddTemplate(globalResources, GlobalPopupDialog.OkCancelTemplateName, PopupTemplates.OkCancel());
        content.AddTemplate(globalResources, GlobalPopupDialog.InputTemplateName, PopupTemplates.Input());

        BootOverlay.Define(content);
        content.AddTemplate(ContentsPrefix + Sample, Sample, ContentRoot<SampleContent>(false, nameof(SampleMenuDialog), nameof(SamplePanelDialog)));
        content.AddTemplate(ResourcesPrefix + Sample, nameof(SampleMenuDialog), SampleDialog<SampleMenuDialog>(MoveAniStruct.MoveDirection.Left));
        content.AddTemplate(ResourcesPrefix + Sample, nameof(SamplePanelDialog), SampleDialog<SamplePanelDialog>(MoveAniStruct.MoveDirection.Bottom));
    }

    // The one drag relay of the run: the global content creates it before its dialogs load, so it hears their attaches.
    private static ObjectNode TouchSetup()
    {
        var root = ObjectNode.Root(GlobalContent.TouchSetupName);
        root.Add<LeanMultiSet>(relay => relay.DeltaCoordinates = LeanMultiSet.CoordinateType.Screen);
        return root;
    }

    /// <summary>A dialog root of class <typeparamref name="T"/> filling the screen, with its view child.</summary>
    internal static (ObjectNode Root, T Dialog, ObjectNode View) DialogRoot<T>()
        where T : IDialog, new()
    {
        // The root is named after the type, which is also the key Define registers the dialog
        // under.
        var root = ObjectNode.Root(typeof(T).Name);
        root.Add<RectTransform>(rect => rect.SizeDelta = FullScreen);
        var view = root.Child("View");
        view.Add<RectTransform>(rect => rect.SizeDelta = FullScreen);
        // The view is created first so that the dialog can be given it as it is added. Callers
        // hang their visuals under the view.
        var dialog = root.Add<T>(d => d.dialogView = view.Object);
        return (root, dialog, view);
    }

    /// <summary>
    /// Builds a content's root: the loader with the dialog names in the order given, then the
    /// content component, which needs the finished loader for its field. The flag is true for the
    /// global content and false for the sample.
    /// </summary>
    internal static ObjectNode ContentRoot<T>(bool dontDestroy, params string[] dialogs)
        where T : IContent, new()
    {
        var root = ObjectNode.Root(typeof(T).Name);
        var loader = root.Add<ContentUILoader>(l => l._uiList.AddRange(dialogs));
        root.Add<T>(c =>
        {
            c.dontDestroy = dontDestroy;
            c._uiLoader = loader;
        });
        return root;
    }

    /// <summary>
    /// The dialog shows its own type name as title. It enters with a move and a fade together, the
    /// fade ending first (0.2 against 0.25), and leaves with a fade alone, as no move is set for
    /// the way out.
    /// </summary>
    private static ObjectNode SampleDialog<T>(MoveAniStruct.MoveDirection from)
        where T : IDialog, new()
    {
        var (root, _, view) = DialogRoot<T>();
        view.Child("Title").Add<Text>(text => text.Value = typeof(T).Name);
        root.Add<IDialogAnimation>(animation =>
        {
            animation.m_useInAnimation = true;
            animation.m_useOutAnimation = true;
            animation.m_InAnimation.m_MoveAni = new MoveAniStruct { m_useAnimation = true, m_Duration = 0.25f, m_MoveFrom = from };
            animation.m_InAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_EndAlpha = 1f };
            animation.m_OutAnimation.m_FadeAni = new FadeAniStruct { m_useAnimation = true, m_Duration = 0.2f, m_StartAlpha = 1f };
        });
        return root;
    }
}
