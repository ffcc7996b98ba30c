using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Smooths a body's drawn child between its last two physics poses.</summary>
public class InterpolationToTransform : Behaviour
{
}
