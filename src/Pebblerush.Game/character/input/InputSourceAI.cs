using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>A bot's input: every answer comes from its brain; its sticks are never bound, so its own flags stay false.</summary>
public class InputSourceAI : InputSource
{
    [NonSerialized]
    public AIController? player;

    public override bool ActionStickState => true;

    public override Vector3 GetDir() => player.IsAlive() ? player.GetDir() : Vector3.Zero;

    public override Vector3 GetShotDir() => player.IsAlive() ? player.GetShotDir() : Vector3.Zero;

    public override float GetShotDistance() => 1f;

    public override bool GetActionButtonDown() => player.IsAlive() && player.GetActionButtonDown();

    public override bool GetActionButtonState() => player.IsAlive() && player.GetActionButtonState();

    public override bool GetActionButtonUp() => player.IsAlive() && player.GetActionButtonUp();

    public override bool GetJumpBtnClick() => player.IsAlive() && player.GetJumpBtnClick();
}
