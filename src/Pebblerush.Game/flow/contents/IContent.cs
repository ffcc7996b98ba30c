using System.Collections;
using Com.Quillhaven.Pebblerush.Contents.Event;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// Base of every content: one lasting piece of a screen flow, entered and left by <see cref="EnterContentMsg"/> /
/// <see cref="ExitContentMsg"/> on the channel of its class name, which is also its bundle, template and scene
/// object name.
/// </summary>
public abstract class IContent : Behaviour
{
    [Serialized]
    public ContentUILoader? _uiLoader;

    public bool dontDestroy;

    protected bool _contentLoadComplete = true;
    protected bool _uiLoadComplete = true;

    private OnComplete? _onLoadComplete;

    /// <summary>Called with the content's scene object once it has finished loading.</summary>
    public delegate void OnComplete(SceneObject content);

    /// <summary>The runtime class name, set when loading starts; also the bus channel.</summary>
    public string ContentName { get; private set; } = string.Empty;

    /// <summary>True from an enter until the next exit.</summary>
    public bool isActive { get; set; }

    /// <summary>Sends an enter request to the content of class <typeparamref name="T"/>; lost when it is not loaded.</summary>
    public static void RequestContentEnter<T>()
        where T : IContent => MessageBus.Send(new EnterContentMsg(), GetMsgName<T>());

    /// <summary>Sends an exit request to the content of class <typeparamref name="T"/>; lost when it is not loaded.</summary>
    public static void RequestContentExit<T>()
        where T : IContent => MessageBus.Send(new ExitContentMsg(), GetMsgName<T>());

    /// <summary>The channel of content <typeparamref name="T"/>: its short class name.</summary>
    public static string GetMsgName<T>()
        where T : IContent => typeof(T).Name;

    /// <summary>Starts loading: listens on its channel and reports to <paramref name="complete"/> no earlier than the next frame.</summary>
    public void Load(OnComplete? complete)
    {
        ContentName = GetType().Name;
        _onLoadComplete = complete;
        MessageBus.AddListener<EnterContentMsg>(ContentName, Enter);
        MessageBus.AddListener<ExitContentMsg>(ContentName, Exit);
        StartRoutine(LoadingProcess());
    }

    /// <summary>Tear-down before destruction: stops listening, runs the exit step, unloads its dialogs, runs the unload step.</summary>
    public void Unload()
    {
        MessageBus.RemoveListener<EnterContentMsg>(ContentName, Enter);
        MessageBus.RemoveListener<ExitContentMsg>(ContentName, Exit);
        OnExit();
        _uiLoader?.Unload();
        OnUnload();
    }

    /// <summary>Marks the content's own loading done.</summary>
    public void SetLoadComplete() => _contentLoadComplete = true;

    /// <summary>The content's own loading starts; a content with asynchronous work overrides it and calls <see cref="SetLoadComplete"/> later.</summary>
    protected virtual void OnLoadStart() => _contentLoadComplete = true;

    /// <summary>A progress hook; the load sequence does not call it.</summary>
    protected virtual void OnLoading(float progress)
    {
    }

    protected virtual void OnLoadComplete()
    {
    }

    protected virtual void OnUILoadComplete()
    {
    }

    protected virtual void OnUnload()
    {
    }

    protected abstract void OnEnter();

    protected abstract void OnExit();

    private IEnumerator LoadingProcess()
    {
        _uiLoadComplete = false;
        _contentLoadComplete = false;
        OnLoadStart();
        LoadContentsUI();
        yield return null;
        while (!(_uiLoadComplete && _contentLoadComplete))
        {
            yield return null;
        }

        OnLoadComplete();
        _onLoadComplete?.Invoke(SceneObject);
    }

    private void LoadContentsUI()
    {
        if (_uiLoader is null)
        {
            _uiLoadComplete = true;
            return;
        }

        _uiLoader.Load(() =>
        {
            _uiLoadComplete = true;
            OnUILoadComplete();
        });
    }

    private void Enter(EnterContentMsg msg)
    {
        if (isActive)
        {
            Log.Warning(ContentName + " are entered.");
            return;
        }

        isActive = true;
        OnEnter();
    }

    private void Exit(ExitContentMsg msg)
    {
        OnExit();
        isActive = false;
    }
}
