using Com.Quillhaven.Pebblerush.UI.Event;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The global screen pieces any subsystem may ask for. Its operations only send messages to the global dialogs;
/// so far only the busy spinner is here.
/// </summary>
public partial class GlobalContent
{
    // The spinner dialog listens on the channel of its class name.
    private const string BufferingDialogChannel = "GlobalBufferingDialog";

    /// <summary>Shows or hides the busy spinner; not counted, one hide hides it.</summary>
    public static void VisibleBufferingUI(bool visible)
    {
        if (visible)
        {
            MessageBus.Send(new ShowDialogMsg(false), BufferingDialogChannel);
        }
        else
        {
            MessageBus.Send(new HideDialogMsg(false), BufferingDialogChannel);
        }
    }
}
