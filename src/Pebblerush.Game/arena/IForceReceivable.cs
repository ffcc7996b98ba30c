using System.Numerics;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The push entry of anything a hit box or skill can move.</summary>
public interface IForceReceivable
{
    /// <summary>Offers a world-space force: an instantaneous change of velocity when <paramref name="impulse"/>, else a force over this physics step.</summary>
    void AddForce(int grade, Vector3 force, bool impulse);
}
