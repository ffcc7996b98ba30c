using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The blob shadow under a character.</summary>
public class PlayerShadow : Behaviour
{
}
