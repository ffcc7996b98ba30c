namespace Com.Quillhaven.Pebblerush;

/// <summary>The jump sub-state.</summary>
public class JumpState : SubState
{
    private JumpStateEnum _state;

    public enum JumpStateEnum : byte
    {
        None = 0,
        Jump = 1,
        Air_Up = 2,
        Air_Down = 3,
        Land = 4,
    }

    /// <summary>The jump phase.</summary>
    public JumpStateEnum State => _state;

    public void SetState(JumpStateEnum state) => _state = state;

    public override void Stop()
    {
        _state = JumpStateEnum.None;
        base.Stop();
    }
}
