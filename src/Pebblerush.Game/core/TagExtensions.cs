using Pebblerush.Engine;

/// <summary>Tests for the extra tags of <see cref="HavingTags"/>.</summary>
public static class TagExtensions
{
    /// <summary>True when the component's object has a <see cref="HavingTags"/> listing <paramref name="tag"/>.</summary>
    public static bool HasTag(this Component component, string tag)
    {
        ArgumentNullException.ThrowIfNull(component);
        var tags = component.GetComponent<HavingTags>();
        return tags is not null && tags.TagLists.Contains(tag);
    }
}
