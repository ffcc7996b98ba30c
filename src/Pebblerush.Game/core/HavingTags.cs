using Pebblerush.Engine;

/// <summary>Extra tags of its scene object beside the engine's single tag.</summary>
public class HavingTags : Component
{
    public List<string> TagLists = [];
}
