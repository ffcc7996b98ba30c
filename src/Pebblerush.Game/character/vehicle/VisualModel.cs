/*
 * Gathers the live renderers of two arrays, with their materials, into flat lists at creation, so
 * that one call can switch them together. SetVisible walks the list OnCreate filled, so a renderer
 * added to the arrays later is not reached.
 */
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Shows and hides the vehicle's renderers together.</summary>
public class VisualModel : Behaviour
{
    public List<Material> m_material_List = [];
    public List<Renderer> m_renderder_List = [];
    public bool m_isVisible = true;
    public SkinnedMeshRenderer[] m_skinnedMeshRenderers = [];
    public MeshRenderer[] m_meshRenderers = [];

    public List<Material> Material_List => m_material_List;

    public bool IsVisible => m_isVisible;

    public void SetVisible(bool isVisible)
    {
        // Repeating the current state touches no renderer, so one switched separately keeps its
        // setting until the flag changes.
        if (m_isVisible == isVisible)
        {
            return;
        }

        m_isVisible = isVisible;
        foreach (var renderer in m_renderder_List)
        {
            if (renderer.IsAlive())
            {
                renderer.Enabled = isVisible;
            }
        }
    }

    protected override void OnCreate()
    {
        m_material_List.Clear();
        m_renderder_List.Clear();
        foreach (var renderer in m_skinnedMeshRenderers)
        {
            Add(renderer);
        }

        foreach (var renderer in m_meshRenderers)
        {
            Add(renderer);
        }
    }

    private void Add(Renderer? renderer)
    {
        if (renderer.IsAlive())
        {
            foreach (var material in renderer.Materials)
            {
                // Empty slots are skipped, so list positions can differ from slot numbers: A,
                // null, B becomes A, B.
                if (material is not null)
                {
                    m_material_List.Add(material);
                }
            }

            m_renderder_List.Add(renderer);
        }
    }
}
