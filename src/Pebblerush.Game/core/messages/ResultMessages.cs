using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Hand the result data container to the result dialog of its mode.</summary>
public sealed class SetResultDialogMsg : BusMessage
{
    public ResultContainerBase container;

    public SetResultDialogMsg(ResultContainerBase container)
    {
        this.container = container;
    }
}

/// <summary>Start presentation step step of the result dialog.</summary>
public sealed class PlayResultDirectionMsg : BusMessage
{
    public DirectionStep step = DirectionStep.eStep_Ruv;

    public PlayResultDirectionMsg(DirectionStep step)
    {
        this.step = step;
    }
}

/// <summary>A result dialog finished a presentation step.</summary>
public sealed class FinishResultDirectionMsg : BusMessage
{
}

/// <summary>Declared for the end of the result presentation.</summary>
public sealed class EndResultDirectionMsg : BusMessage
{
}

/// <summary>Show the character's state before the match and start the reward presentation.</summary>
public sealed class ShowReslutCharacterStatMsg : BusMessage
{
}

/// <summary>Start the character level and experience presentation.</summary>
public sealed class PlayReslutCharacterStatDirectionMsg : BusMessage
{
}

/// <summary>Show the go-to-lobby button.</summary>
public sealed class VisibleExitBtnMsg : BusMessage
{
    public bool visible;

    public VisibleExitBtnMsg(bool visible)
    {
        this.visible = visible;
    }
}

/// <summary>The go-to-lobby button was pressed.</summary>
public sealed class OnClick_GoLobbyBtnMsg : BusMessage
{
}

/// <summary>The re-match button was pressed.</summary>
public sealed class OnClick_ReMatchBtnMsg : BusMessage
{
}
