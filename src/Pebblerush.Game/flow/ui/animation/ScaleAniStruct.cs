using System.Numerics;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The scale channel: the local scale away from the rest scale.</summary>
public class ScaleAniStruct : BaseAnimationStruct
{
    public Vector3 m_Scale = Vector3.One;
}
