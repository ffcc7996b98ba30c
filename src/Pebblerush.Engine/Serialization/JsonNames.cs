namespace Pebblerush.Engine;

/// <summary>The reserved keys of the asset JSON; ordinary members never start with '$'.</summary>
internal static class JsonNames
{
    public const string Type = "$type";
    public const string LocalReference = "$ref";
    public const string Asset = "$asset";
    public const string Resource = "$resource";
    public const string Shared = "$shared";
    public const string Bundle = "bundle";
    public const string Name = "name";
}
