using Com.Quillhaven.Pebblerush.Contents;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Event;

/// <summary>Show the guide's speech for lifeTime seconds, in the lobby group when IsLobby, else the match group.</summary>
public sealed class ShowNpcMessageMsg : BusMessage
{
    public bool IsLobby;
    public string talkMessage = string.Empty;
    public float lifeTime;
}

/// <summary>Show the player character's speech for lifeTime seconds.</summary>
public sealed class ShowPlayerMessageMsg : BusMessage
{
    public string talkMessage = string.Empty;
    public float lifeTime;
}

/// <summary>Set the mission text.</summary>
public sealed class SetMissionStringMsg : BusMessage
{
    public string mission = string.Empty;
}

/// <summary>Show or hide the mission group.</summary>
public sealed class VisibleMissionGroupMsg : BusMessage
{
    public bool visible;
}

/// <summary>Show or hide the key-information panel.</summary>
public sealed class VisibleKeyInfoMsg : BusMessage
{
    public bool visible;
}

/// <summary>Show or hide the pointer at the energy gauge.</summary>
public sealed class VisibleStaminaFinderMsg : BusMessage
{
    public bool visible;
}

/// <summary>Show or hide the step-skip button.</summary>
public sealed class VisibleStepSkipMsg : BusMessage
{
    public bool visible;
}

/// <summary>The step-skip button was pressed.</summary>
public sealed class CurrentStepSkipMsg : BusMessage
{
}

/// <summary>Show or hide the left or right guiding finger.</summary>
public sealed class VisibleFingerMsg : BusMessage
{
    public bool leftFinger;
    public bool visible;
}

/// <summary>Play the animation animName on the left or right guiding finger.</summary>
public sealed class PlayFingerAnimationMsg : BusMessage
{
    public bool leftFinger;
    public string animName = string.Empty;
}

/// <summary>Play the tutorial-clear presentation.</summary>
public sealed class VisibleClearMsg : BusMessage
{
    public bool visible;
}

/// <summary>The lobby part of the tutorial ended; the tutorial match room starts.</summary>
public sealed class EndTutorialStepMsg : BusMessage
{
    public TutorialStep step;
}
