/// <summary>Extra tags carried by <see cref="HavingTags"/>.</summary>
public static class TagDefine
{
    public const string Embed = "Embed";

    /// <summary>Marks a collider that stands for its parent object: hit boxes look for the receiver on the parent.</summary>
    public const string ChildCollider = "ChildCollider";
}
