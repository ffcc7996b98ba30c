using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Full-screen fade over duration seconds; visible true fades the cover out, false fades it in.</summary>
public sealed class DoFadeMsg : BusMessage
{
    public float duration;
    public bool visible;
}

/// <summary>Open a one-button popup with a title text and an OK action (may be empty).</summary>
public sealed class ShowPopup_OkMsg : BusMessage
{
    public string titletext;
    public Action? okAction;

    public ShowPopup_OkMsg(string titletext, Action? okAction)
    {
        this.titletext = titletext;
        this.okAction = okAction;
    }
}

/// <summary>Open a two-button popup with a title text, an OK action and a cancel action.</summary>
public sealed class ShowPopup_OkCalcelMsg : BusMessage
{
    public string titletext;
    public Action? okAction;
    public Action? cancelAction;

    public ShowPopup_OkCalcelMsg(string titletext, Action? okAction, Action? cancelAction)
    {
        this.titletext = titletext;
        this.okAction = okAction;
        this.cancelAction = cancelAction;
    }
}

/// <summary>Open a text-input popup: title, default text, placeholder, OK action receiving the typed text, cancel action.</summary>
public sealed class ShowPopup_InputMsg : BusMessage
{
    public string titletext;
    public string defaultstr;
    public string placeholder;
    public Action<string>? okAction;
    public Action? cancelAction;

    public ShowPopup_InputMsg(string titletext, string defaultstr, string placeholder, Action<string>? okAction, Action? cancelAction)
    {
        this.titletext = titletext;
        this.defaultstr = defaultstr;
        this.placeholder = placeholder;
        this.okAction = okAction;
        this.cancelAction = cancelAction;
    }
}

/// <summary>Show or hide the please-wait popup of the global popup dialog.</summary>
public sealed class VisibleWaitPopupMsg : BusMessage
{
    public bool visible;
}

/// <summary>Show or hide the test-information popup of the global popup dialog.</summary>
public sealed class VisibleTestInfoPopupMsg : BusMessage
{
    public bool visible;
}

/// <summary>Open the player card for a user id.</summary>
public sealed class ShowPlayerInfoCardMsg : BusMessage
{
    public string userid;

    public ShowPlayerInfoCardMsg(string userid)
    {
        this.userid = userid;
    }
}

/// <summary>A lobby button was pressed; the lobby plays the click sound when soundName is empty and the play sound otherwise (the play buttons send "play").</summary>
public sealed class PlayButtonSoundMsg : BusMessage
{
    public string soundName = string.Empty;

    public PlayButtonSoundMsg()
    {
    }

    public PlayButtonSoundMsg(string soundName)
    {
        this.soundName = soundName;
    }
}

/// <summary>Set the music volume (0..1).</summary>
public sealed class SetBGMVolumeMsg : BusMessage
{
    public float volume;

    public SetBGMVolumeMsg(float volume)
    {
        this.volume = volume;
    }
}

/// <summary>Set the effect volume (0..1).</summary>
public sealed class SetFXVolumeMsg : BusMessage
{
    public float volume;

    public SetFXVolumeMsg(float volume)
    {
        this.volume = volume;
    }
}

/// <summary>Register a drag listener (a selectable object and a drag-delta callback) with the multi-finger drag component.</summary>
public sealed class Attach_LeanTouchMsg : BusMessage
{
    public LeanMultiSet.ListenerStruct listenerStruct;

    public Attach_LeanTouchMsg(LeanMultiSet.ListenerStruct listenerStruct)
    {
        this.listenerStruct = listenerStruct;
    }
}

/// <summary>Unregister a drag listener registered by Attach_LeanTouchMsg.</summary>
public sealed class Remove_LeanTouchMsg : BusMessage
{
    public LeanMultiSet.ListenerStruct listenerStruct;

    public Remove_LeanTouchMsg(LeanMultiSet.ListenerStruct listenerStruct)
    {
        this.listenerStruct = listenerStruct;
    }
}
