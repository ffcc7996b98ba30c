using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Base of every game-wide manager: one instance for the whole run, found in the loaded scenes or created on
/// first use, kept across scene loads. A second instance destroys its own scene object.
/// </summary>
/// <typeparam name="T">The deriving manager class itself.</typeparam>
public abstract class MonoSingleton<T> : Behaviour
    where T : MonoSingleton<T>
{
    // A destroyed engine object counts as empty, so a stale reference after a destroy or an engine reset
    // simply leads to a fresh search.
    private static T? _instance;

    // Registered by the type initializer, which runs before the first use of any static field: a field initializer
    // rather than a static constructor leaves the type free of precise initialisation, so the many inlined reads of
    // the instance carry no class-initialisation call.
    private static readonly bool s_registered = Register();

    /// <summary>The registered instance; found or created when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (_instance.IsAlive())
            {
                return _instance;
            }

            var typeName = typeof(T).FullName;
            _instance = Scenes.FindFirstOfType<T>();
            if (_instance.IsAlive())
            {
                Log.Info("Find Singleton-instance. Type: " + typeName + ", InstanceID: " + _instance.InstanceId);
                _instance.Init();
                return _instance;
            }

            Log.Info("Create Singleton-instance. - Begin - Type: " + typeName);
            var created = new SceneObject(typeName!).AddComponent(typeof(T)) as T;
            _instance = created;
            if (_instance.IsAlive())
            {
                Log.Info("Create Singleton-instance. - End - Type: " + typeName + ", InstanceID: " + _instance.InstanceId);
            }
            else
            {
                Log.Error("Problem during the creation of " + typeName);
            }

            return _instance!;
        }
    }

    /// <summary>True when an instance is registered; never finds or creates one (safe in shutdown steps).</summary>
    public static bool isAlive => _instance.IsAlive();

    private static bool Register()
    {
        SingletonInstances.Register(static () => _instance = null);
        return true;
    }

    /// <summary>Runs once when this instance becomes the registered one.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>Runs once when the registered instance is destroyed.</summary>
    protected virtual void Release()
    {
    }

    protected override void OnCreate()
    {
        // Every copy is kept first, duplicates included: a duplicate then removes its whole object below.
        Scenes.KeepAcrossLoads(SceneObject);
        if (!_instance.IsAlive())
        {
            _instance = (T)this;
            Log.Info("Awake Singleton-instance. - OK - Type: " + typeof(T).FullName + ", InstanceID: " + InstanceId);
            Init();
        }
        else if (!ReferenceEquals(_instance, this))
        {
            Log.Info("Awake Singleton-instance. - Duplicate - Type: " + typeof(T).FullName + ", InstanceID: "
                + _instance.InstanceId + ", This: " + InstanceId);
            Destroy(SceneObject);
        }

        // Else Instance found this very component before its creation step and already ran Init.
    }

    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(_instance, this))
        {
            return;
        }

        Log.Info("Destroy : " + typeof(T).FullName + ", InstanceID: " + InstanceId);
        Release();
        _instance = null;
    }
}
