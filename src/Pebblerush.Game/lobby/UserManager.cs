using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The client's model of the signed-in user, on a scene-independent object created on first use. So far only
/// the rank lookups are here.
/// </summary>
public partial class UserManager : Behaviour
{
    private static UserManager? _instance;

    /// <summary>The instance; created with its own object "UserManager" on first use.</summary>
    public static UserManager Instance
    {
        get
        {
            // A destroyed instance (an engine reset) counts as none.
            if (!_instance.IsAlive())
            {
                var holder = new SceneObject("UserManager");
                _instance = holder.AddComponent<UserManager>();
                Scenes.KeepAcrossLoads(holder);
            }

            return _instance;
        }
    }

    /// <summary>The rank a score has reached, from the data manager's rank title data; null below every rank or before the data came.</summary>
    public RankData? GetRankData(int exp) => DataManager.Instance.RankTitleData?.GetRankData(exp);
}
