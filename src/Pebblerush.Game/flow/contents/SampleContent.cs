using Com.Quillhaven.Pebblerush.UI;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// A small content of the starter content with two dialogs, so the whole path (content bundle, dialog bundle,
/// enter and leave by message) can be run without a real screen. Entering shows its menu dialog.
/// </summary>
public sealed class SampleContent : IContent
{
    protected override void OnEnter() => IDialog.RequestDialogEnter<SampleMenuDialog>(true);

    protected override void OnExit()
    {
        IDialog.RequestDialogExit<SampleMenuDialog>(false);
        IDialog.RequestDialogExit<SamplePanelDialog>(false);
    }
}

/// <summary>The sample content's first dialog.</summary>
public sealed class SampleMenuDialog : IDialog
{
}

/// <summary>The sample content's second dialog.</summary>
public sealed class SamplePanelDialog : IDialog
{
}
