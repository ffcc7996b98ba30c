using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>An entry of the static object pool: the object, when it was pooled and whether it is to be shown.</summary>
public class AutoPoolStruct
{
    public SceneObject? PoolObject;
    public float PoolTime;
    public bool SetActive;

    public AutoPoolStruct(SceneObject poolObject) => PoolObject = poolObject;
}
