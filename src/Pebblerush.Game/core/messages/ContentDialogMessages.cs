using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents.Event
{
    /// <summary>Enter the content whose class name is the channel (it becomes active and runs its enter step); sent only on a channel.</summary>
    public sealed class EnterContentMsg : BusMessage
    {
    }

    /// <summary>Leave the content whose class name is the channel (exit step, then inactive); sent only on a channel.</summary>
    public sealed class ExitContentMsg : BusMessage
    {
    }
}

namespace Com.Quillhaven.Pebblerush.UI.Event
{
    /// <summary>Show the dialog whose class name is the channel; PlayAni plays its show animation.</summary>
    public sealed class ShowDialogMsg : BusMessage
    {
        public bool PlayAni;

        public ShowDialogMsg(bool PlayAni)
        {
            this.PlayAni = PlayAni;
        }
    }

    /// <summary>Hide the dialog whose class name is the channel; PlayAni plays its hide animation.</summary>
    public sealed class HideDialogMsg : BusMessage
    {
        public bool PlayAni;

        public HideDialogMsg(bool PlayAni)
        {
            this.PlayAni = PlayAni;
        }
    }
}
