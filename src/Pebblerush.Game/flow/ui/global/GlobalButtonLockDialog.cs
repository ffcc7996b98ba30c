namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The input lock: while its view is shown it covers the screen and takes every press.</summary>
public sealed class GlobalButtonLockDialog : IDialog
{
}
