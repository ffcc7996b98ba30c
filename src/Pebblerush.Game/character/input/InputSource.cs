using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The one input face every character reads.</summary>
public class InputSource : Behaviour
{
}
