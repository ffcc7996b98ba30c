using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The direction and charge arrow under a character.</summary>
public class PlayerDirArrow : Behaviour
{
    public int Team { get; private set; }

    public bool IsLocal { get; private set; }

    public DirArrowTypeEnum ArrowType { get; private set; }

    public void Init(int team, bool isLocal)
    {
        Team = team;
        IsLocal = isLocal;
    }

    public void SetDirArrow(DirArrowTypeEnum type) => ArrowType = type;
}
