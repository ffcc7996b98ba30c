using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Gives an object of the character the mesh and materials of a decoration of the character's mounted parts, found
/// by its key, and the decoration's local pose. It paints once, on its first enable, which must come after the
/// character's model is built (an object first shown in play); a failed paint is not retried.
/// </summary>
public class CharacterModelPainter : Behaviour
{
    public SceneObject? m_paintTarget;
    public string m_paintKey = "";
    public PlayerManager? m_charCore;

    private bool m_isChanged;

    /// <summary>True once the paint has run, whether it succeeded or not.</summary>
    public bool IsChanged => m_isChanged;

    protected override void OnEnabled() => PaintOnce();

    protected override void OnStart() => PaintOnce();

    private void PaintOnce()
    {
        if (m_isChanged)
        {
            return;
        }

        m_isChanged = true;
        Paint();
    }

    private void Paint()
    {
        if (!m_paintTarget.IsAlive())
        {
            Fail("m_paintTarget");
            return;
        }

        if (string.IsNullOrEmpty(m_paintKey))
        {
            Fail("string.IsNullOrEmpty(m_paintKey)");
            return;
        }

        if (!m_charCore.IsAlive())
        {
            Fail("m_charCore");
            return;
        }

        if (m_charCore.CharacterModel is not { } model || !model.IsAlive())
        {
            Fail("m_charCore.CharacterModel");
            return;
        }

        if (model.BipedInfo is not { } biped || !biped.IsAlive())
        {
            Fail("m_charCore.CharacterModel.BipedInfo");
            return;
        }

        if (biped.GetPaintModel(m_paintKey) is not { } data)
        {
            Fail("paintdata");
            return;
        }

        if (data.PaintModel is not { } template)
        {
            Fail("paintmodel");
            return;
        }

        if (template.Read(ReadLook) is not { } look)
        {
            Fail("meshRenderer != null && meshFilter != null");
            return;
        }

        if (!SetMesh(m_paintTarget, look.Mesh, look.Materials))
        {
            Fail("SetMesh meshRenderer != null && meshFilter != null");
            return;
        }

        var target = m_paintTarget.Transform;
        target.LocalPosition = data.LocalPosition;
        target.LocalEulerAngles = data.LocalRotation;
        target.LocalScale = data.LocalSize;
    }

    // The decoration's look: its skinned renderer's, else its plain renderer's with the mesh of its filter.
    private static Look? ReadLook(SceneObject decoration)
    {
        if (decoration.GetComponent<SkinnedMeshRenderer>() is { } skinned)
        {
            return new Look(skinned.SharedMesh, [.. skinned.SharedMaterials]);
        }

        if (decoration.GetComponent<MeshRenderer>() is { } renderer && decoration.GetComponent<MeshFilter>() is { } filter)
        {
            return new Look(filter.SharedMesh, [.. renderer.SharedMaterials]);
        }

        return null;
    }

    private static bool SetMesh(SceneObject target, Mesh? mesh, Material?[] materials)
    {
        if (target.GetComponent<SkinnedMeshRenderer>() is { } skinned)
        {
            skinned.SharedMesh = mesh;
            skinned.SharedMaterials = materials;
            return true;
        }

        if (target.GetComponent<MeshRenderer>() is { } renderer && target.GetComponent<MeshFilter>() is { } filter)
        {
            filter.SharedMesh = mesh;
            renderer.SharedMaterials = materials;
            return true;
        }

        return false;
    }

    private void Fail(string what) => Log.Warning("CharacterModelPainter " + SceneObject.Name + ": " + what);

    private sealed record Look(Mesh? Mesh, Material?[] Materials);
}
