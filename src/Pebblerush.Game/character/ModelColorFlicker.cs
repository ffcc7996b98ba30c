using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The hit flash of a character's or vehicle's model: every material with a "_Color" turns <see cref="TargetColor"/>
/// for <see cref="Duration"/>, then gets back the colour it had when the materials were set.
/// </summary>
public class ModelColorFlicker : Behaviour
{
    public static float Duration = 0.05f;

    private static readonly string _ColorName = "_Color";

    public Color TargetColor = new(1f, 0.35f, 0.35f, 1f);

    private bool m_isWorking;
    private Material[] m_materials = [];
    private float m_endTime;
    private Color[] m_originalColors = [];

    // Its frame call does something only while a flash lasts.
    public ModelColorFlicker() => FrameCallsPaused = true;

    public bool IsWorking => m_isWorking;

    public void SetMaterials(Material[] materials)
    {
        m_materials = materials ?? [];
        m_originalColors = new Color[m_materials.Length];
        for (var i = 0; i < m_materials.Length; i++)
        {
            if (m_materials[i] is { } material && material.HasProperty(_ColorName))
            {
                m_originalColors[i] = material.GetColor(_ColorName);
            }
        }
    }

    /// <summary>Flashes the model; a flash during another ends <see cref="Duration"/> after this one.</summary>
    public void Flick()
    {
        for (var i = 0; i < m_materials.Length; i++)
        {
            if (m_materials[i] is { } material && material.HasProperty(_ColorName))
            {
                material.SetColor(_ColorName, TargetColor);
            }
        }

        m_endTime = Time.GameTime + Duration;
        m_isWorking = true;
        FrameCallsPaused = false;
    }

    protected override void OnUpdate()
    {
        if (!m_isWorking || Time.GameTime < m_endTime)
        {
            return;
        }

        m_isWorking = false;
        FrameCallsPaused = true;
        for (var i = 0; i < m_materials.Length; i++)
        {
            if (m_materials[i] is { } material && material.HasProperty(_ColorName))
            {
                material.SetColor(_ColorName, m_originalColors[i]);
            }
        }
    }
}
