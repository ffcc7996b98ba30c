using System.Numerics;
using Com.Quillhaven.Pebblerush.Managers;
using Common;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// Loads dialog templates from their content's bundle, keeps one instance per dialog name and hangs it under
/// the screen container (draw orders 1-499) or the global container (501-999) of the screen canvas, in
/// <see cref="UISibling"/> order.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    public const string ASSET_PATH = "ContentResources";

    private const int GlobalOrder = (int)UISibling.GlobalUI;
    private const int OrderLimit = 1000;

    [Serialized]
    public Canvas? screenCanvas;

    [Serialized]
    public CanvasScaler? screenCanvasScaler;

    [Serialized]
    public Camera? screenCanvasCamera;

    [Serialized]
    public SceneObject? screenCanvasContent;

    [Serialized]
    public SceneObject? screenCanvasGlobalContent;

    private Dictionary<string, SceneObject> _uis = [];
    private Dictionary<string, OnComplete> _onCompleteEvents = [];

    /// <summary>Called with a dialog's scene object once it is loaded.</summary>
    public delegate void OnComplete(SceneObject dialog);

    /// <summary>The draw order named by <paramref name="uiName"/> (case ignored); 0 with a warning when it is no member.</summary>
    public static int DrawOrderOf(string uiName)
    {
        ArgumentNullException.ThrowIfNull(uiName);
        if (Enum.TryParse<UISibling>(uiName, ignoreCase: true, out var order) && Enum.IsDefined(order))
        {
            return (int)order;
        }

        Log.Warning(uiName + " has no draw order; placed first in the screen container.");
        return 0;
    }

    /// <summary>
    /// Loads the dialog <paramref name="uiName"/> of content <paramref name="contentName"/>, or reuses it, and calls
    /// <paramref name="onComplete"/>; when its template is missing, drops the waiting callbacks and calls <paramref name="onFailed"/>.
    /// </summary>
    public void Load(string uiName, string contentName, OnComplete? onComplete, Action? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(uiName);
        ArgumentNullException.ThrowIfNull(contentName);
        AddEvent(uiName, onComplete);
        if (_uis.TryGetValue(uiName, out var loaded) && loaded.IsAlive())
        {
            loaded.SetActive(true);
            AttachToCanvas(loaded);
            RaiseEvent(loaded);
            return;
        }

        var bundle = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", ASSET_PATH, contentName);
        StartRoutine(AssetBundleLoader.Instance.LoadAsync<Template>(bundle, uiName, OnPostLoadProcess, () => OnLoadFailed(uiName, onFailed)));
    }

    /// <summary>The loaded dialog of that name, or null.</summary>
    public SceneObject? Get(string uiName) =>
        _uis.TryGetValue(uiName, out var loaded) && loaded.IsAlive() ? loaded : null;

    /// <summary>Destroys the dialog and forgets it; its destruction unloads it.</summary>
    public void Unload(string uiName)
    {
        if (_uis.Remove(uiName, out var loaded) && loaded.IsAlive())
        {
            Destroy(loaded);
        }
    }

    /// <summary>Destroys every loaded dialog; pending callbacks stay.</summary>
    public void UnloadAll()
    {
        foreach (var loaded in _uis.Values)
        {
            if (loaded.IsAlive())
            {
                Destroy(loaded);
            }
        }

        _uis.Clear();
    }

    /// <summary>1 once the dialog is loaded, else 0.</summary>
    public float GetProgress(string uiName) => Get(uiName) is null ? 0f : 1f;

    /// <summary>Puts <paramref name="source"/> at its draw-order place among its container's children.</summary>
    public void SetSibling(RectTransform source, int sourceSibling)
    {
        ArgumentNullException.ThrowIfNull(source);
        var container = ContainerFor(sourceSibling);
        if (container is null)
        {
            return;
        }

        source.SceneObject.Layer = container.Layer;
        var parent = container.Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child == source.Transform || DrawOrderOf(child.SceneObject.Name) <= sourceSibling)
            {
                continue;
            }

            // Moving forward from an earlier index shifts the later children down by one.
            var current = source.Transform.Parent == parent ? source.Transform.GetSiblingIndex() : int.MaxValue;
            source.Transform.SetSiblingIndex(current < i ? i - 1 : i);
            return;
        }

        source.Transform.SetAsLastSibling();
    }

    /// <summary>Moves the loaded dialog to the index equal to the number of loaded dialogs.</summary>
    public void LastSibling(string uiName)
    {
        Get(uiName)?.Transform.SetSiblingIndex(_uis.Count);
    }

    /// <summary>The container of a draw order: the screen one for 1-499, the global one for 501-999, else null.</summary>
    public SceneObject? GetContainer(int sibling) => sibling switch
    {
        > 0 and < GlobalOrder => screenCanvasContent,
        > GlobalOrder and < OrderLimit => screenCanvasGlobalContent,
        _ => null,
    };

    protected override void Init()
    {
        _uis = [];
        _onCompleteEvents = [];
    }

    protected override void Release() => UnloadAll();

    // Dialogs without a draw order of their own go to the screen container rather than nowhere.
    private SceneObject? ContainerFor(int sibling) => GetContainer(sibling) ?? screenCanvasContent;

    private void AddEvent(string uiName, OnComplete? onComplete)
    {
        if (onComplete is null)
        {
            return;
        }

        _onCompleteEvents[uiName] = _onCompleteEvents.TryGetValue(uiName, out var existing) ? existing + onComplete : onComplete;
    }

    private void RaiseEvent(SceneObject dialog)
    {
        if (_onCompleteEvents.Remove(dialog.Name, out var callback))
        {
            callback(dialog);
        }
    }

    private void OnPostLoadProcess(object asset)
    {
        if (asset is not Template template)
        {
            Log.Error(asset + " is not a dialog template.");
            return;
        }

        var dialog = template.Instantiate();
        if (dialog is null)
        {
            return;
        }

        dialog.SetActive(true);
        dialog.Name = template.Name;
        ShaderHelper.SetupShader(dialog);
        AttachToCanvas(dialog);
        _uis[dialog.Name] = dialog;
        RaiseEvent(dialog);
    }

    // A missing template never arrives: its waiting callbacks are dropped so a later load of the name starts clean,
    // and the requester hears of it so it does not wait for ever.
    private void OnLoadFailed(string uiName, Action? onFailed)
    {
        Log.Error(uiName + " dialog could not be loaded.");
        _onCompleteEvents.Remove(uiName);
        onFailed?.Invoke();
    }

    private void AttachToCanvas(SceneObject dialog)
    {
        var container = ContainerFor(DrawOrderOf(dialog.Name));
        if (container is null)
        {
            return;
        }

        dialog.Transform.SetParent(container.Transform, keepWorldPose: false);
        dialog.SetLayerInChildren(container.Layer);
        dialog.Transform.LocalScale = Vector3.One;
    }
}
