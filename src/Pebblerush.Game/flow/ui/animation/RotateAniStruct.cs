using System.Numerics;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>The rotation channel: world euler angles in degrees away from the rest rotation.</summary>
public class RotateAniStruct : BaseAnimationStruct
{
    public Vector3 m_Rotate;
}
