using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Drives the result presentation of a mode group step by step through bus messages: creates the staging from its
/// template, hands the container to the mode's dialog and decides when an interstitial advertisement shows.
/// </summary>
public abstract class ResultLogicBase : Behaviour
{
    public const string ResourceBundle = "ContentResources/ResultContent";
    public const float StepOneDelay = 0.5f;

    public DirectionStep m_currStep = DirectionStep.eStep_Ruv;
    public ResultContainerBase? m_container;

    /// <summary>Listens for the dialog's finish, stores the container, builds the staging and fills the mode's dialog. Call once, before <see cref="PlayDirection"/>.</summary>
    public virtual void SetUp(ResultContainerBase container)
    {
        MessageBus.AddListener<FinishResultDirectionMsg>(FinishResultDirection);
        m_container = container;
    }

    public virtual void Release() => MessageBus.RemoveListener<FinishResultDirectionMsg>(FinishResultDirection);

    /// <summary>Starts the presentation.</summary>
    public abstract void PlayDirection();

    public abstract void FinishResultDirection(FinishResultDirectionMsg msg);

    /// <summary>Waits <paramref name="time"/> seconds of game time, then runs <paramref name="action"/>.</summary>
    public IEnumerator PlaySimpleTimer(float time, Action? action)
    {
        yield return new WaitSeconds(time);
        action?.Invoke();
    }

    /// <summary>
    /// The staging component of template <paramref name="templateName"/>, instantiated under the logic and set up with
    /// the container; null when the template cannot be loaded, and the presentation then runs without characters.
    /// </summary>
    protected T? CreateStaging<T>(string templateName, ResultContainerBase container)
        where T : ResultObjectManager
    {
        T? staging = null;
        AssetBundleLoader.Instance.Load<Template>(ResourceBundle, templateName, asset =>
        {
            var instance = (asset as Template)?.Instantiate(Transform);
            staging = instance?.GetComponent<T>();
        });
        if (staging is null)
        {
            Log.Error("ResultLogic: no staging from " + templateName + "; the result plays without characters");
            return null;
        }

        staging.Init(container);
        return staging;
    }
}
