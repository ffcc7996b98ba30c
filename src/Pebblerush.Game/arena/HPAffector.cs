using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A hit box that damages.</summary>
public class HPAffector : Behaviour
{
}
