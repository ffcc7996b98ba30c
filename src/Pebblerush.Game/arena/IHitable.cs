using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The damage entry of anything that can take a hit.</summary>
public interface IHitable
{
    /// <summary>The aim and effect centre of the body.</summary>
    Transform CenterTr { get; }

    /// <summary>Offers a hit; true when it was accepted. <paramref name="photonViewID"/> is the attacker's view id.</summary>
    bool OnHitDamage(int grade, int damage, int photonViewID);
}
