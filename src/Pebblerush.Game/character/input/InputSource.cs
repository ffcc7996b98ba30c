using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The one input face every character reads.</summary>
public class InputSource : Behaviour
{
    /// <summary>Whether it reads the local user's sticks and buttons.</summary>
    public bool IsLocalUserInput { get; private set; }

    /// <summary>Starts reading the local user's sticks, keys and HUD buttons.</summary>
    public virtual void InitLocalUserInput() => IsLocalUserInput = true;

    /// <summary>Stops reading the local user's input.</summary>
    public virtual void ReleaseLocalUserInput() => IsLocalUserInput = false;
}
