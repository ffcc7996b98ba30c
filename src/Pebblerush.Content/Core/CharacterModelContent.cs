using Com.Quillhaven.Pebblerush;
using Pebblerush.Engine;

namespace Pebblerush.Content.Core;

/// <summary>
/// Stand-in models for every skin and weapon the character table names: one template per model, in the bundle
/// the row names, so the start-up's model preload finds every bundle. The character models' own content
/// replaces them with the assembled parts.
/// </summary>
public static class CharacterModelContent
{
    public static void Define(ContentSet content, CharacterDataAsset table)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(table);
        foreach (var row in table.CharacterDataList)
        {
            foreach (var skin in row.HeadSkin_List.Concat(row.BodySkin_List).Concat(row.Weapon_List))
            {
                foreach (var model in skin.ModelData)
                {
                    var root = ObjectNode.Root(model.SkinModelName);
                    root.Add<SkinnedMeshRenderer>();
                    content.AddTemplate(model.SkinModelPath, model.SkinModelName, root);
                }
            }
        }
    }
}
