using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>Raised on every client for a confirmed hit, with the victim's view id.</summary>
public delegate void OnAffectDelegate(int viewID);

/// <summary>The common face of every hit box: confirmed hits, on/off, the re-hit interval and the hit and exclude lists.</summary>
public interface IAffectable
{
    /// <summary>Raised on every client for each confirmed hit.</summary>
    event OnAffectDelegate OnAffect_Call;

    /// <summary>Confirmed hits counted since the hit box was last switched off.</summary>
    int GetAffectCount();

    /// <summary>Switches the hit box on or off; off drops its hit records and count.</summary>
    void SetIsWorking(bool isWorking);

    /// <summary>The per-target re-hit interval in seconds.</summary>
    void SetInterval(float interval);

    /// <summary>Records <paramref name="obj"/> as hit now.</summary>
    void AddAffectedObject(SceneObject obj);

    /// <summary>Adds an object this hit box must leave alone (where the hit box reads its exclude list).</summary>
    void AddExcludeObject(SceneObject obj);
}
