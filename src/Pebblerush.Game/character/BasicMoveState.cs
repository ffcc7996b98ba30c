namespace Com.Quillhaven.Pebblerush;

/// <summary>The move sub-state: running on the ground.</summary>
public class BasicMoveState : SubState
{
    /// <summary>Run speed handed in by the character every physics step.</summary>
    public float MoveSpeed = 4f;
}
