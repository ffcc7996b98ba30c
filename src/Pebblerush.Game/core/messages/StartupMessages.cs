using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Show or hide the loading panel of the boot overlay during the start-up loading steps.</summary>
public sealed class VisibleLoadingUIMsg : BusMessage
{
    public bool visible;
}

/// <summary>Start-up loading progress: step Current of Total.</summary>
public sealed class SetLoadingProgressMsg : BusMessage
{
    public int Current;
    public int Total;
}

/// <summary>Show or hide the patch-check panel of the boot overlay.</summary>
public sealed class VisiblePatchCheckMsg : BusMessage
{
    public bool visible;
}

/// <summary>Show or hide the bundle-download panel of the boot overlay.</summary>
public sealed class VisiblePatchDownLoadMsg : BusMessage
{
    public bool visible;
}

/// <summary>Bundle download progress: file Current of Total.</summary>
public sealed class SetPatchDownLoadProgressMsg : BusMessage
{
    public int Current;
    public int Total;
}

/// <summary>Show or hide the nickname entry panel of the boot overlay.</summary>
public sealed class VisibleNickNameUIMsg : BusMessage
{
    public bool visible;
}

/// <summary>Pre-fill the nickname input fields.</summary>
public sealed class SetDefaultNameMsg : BusMessage
{
    public string name;

    public SetDefaultNameMsg(string name)
    {
        this.name = name;
    }
}

/// <summary>The nickname OK button was pressed with the typed name.</summary>
public sealed class OnClickLoginBtnMsg : BusMessage
{
    public string name;

    public OnClickLoginBtnMsg(string name)
    {
        this.name = name;
    }
}

/// <summary>Show or hide the world panel of the boot overlay (shown from a completed sign-in until the next scene is requested).</summary>
public sealed class VisibleTinderwickWorldUIMsg : BusMessage
{
    public bool visible;
}
