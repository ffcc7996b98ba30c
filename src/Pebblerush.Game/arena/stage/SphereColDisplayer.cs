using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A development aid that would show a sphere volume; it shows nothing.</summary>
public class SphereColDisplayer : Behaviour
{
    public SphereCollider? TargetCol;
    public bool IsWorking;

    private MeshRenderer? m_renderer;

    public void SetIsWorking(bool isWorking)
    {
    }

    protected override void OnStart() => m_renderer = GetComponent<MeshRenderer>();
}
