using System.Collections;
using Com.Quillhaven.Pebblerush.UI;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>Loads a content's dialogs through the UI manager, in list order, and unloads them again.</summary>
public class ContentUILoader : Behaviour
{
    [Serialized]
    public List<string> _uiList = [];

    /// <summary>The loaded dialogs in the order they arrived.</summary>
    public List<IDialog> dialogList = [];

    private string _name = string.Empty;
    private int _loadingCount;
    private Action? _onLoadComplete;

    /// <summary>Loads every listed dialog of the owning content and calls <paramref name="loadComplete"/> once all have arrived.</summary>
    public virtual void Load(Action? loadComplete)
    {
        _onLoadComplete = loadComplete;
        _loadingCount = _uiList.Count;
        _name = GetComponent<IContent>()?.ContentName ?? string.Empty;
        foreach (var uiName in _uiList)
        {
            // A dialog whose template is missing counts as arrived, so the content still completes without it.
            UIManager.Instance.Load(uiName, _name, OnUILoadComplete, () => _loadingCount--);
        }

        StartRoutine(Loading());
    }

    /// <summary>Unloads and destroys the content's dialogs; their destruction unloads each once more.</summary>
    public virtual void Unload()
    {
        if (!UIManager.isAlive)
        {
            return;
        }

        dialogList.Clear();
        var manager = UIManager.Instance;
        foreach (var uiName in _uiList)
        {
            manager.Get(uiName)?.GetComponent<IDialog>()?.Unload();
            manager.Unload(uiName);
        }
    }

    /// <summary>The mean loading progress of the dialogs.</summary>
    public float CalculateLoadingProgress()
    {
        if (!UIManager.isAlive)
        {
            return 0f;
        }

        if (_uiList.Count == 0)
        {
            return 1f;
        }

        var sum = 0f;
        foreach (var uiName in _uiList)
        {
            sum += UIManager.Instance.GetProgress(uiName);
        }

        return sum / _uiList.Count;
    }

    private IEnumerator Loading()
    {
        while (_loadingCount > 0)
        {
            yield return null;
        }

        _onLoadComplete?.Invoke();
    }

    private void OnUILoadComplete(SceneObject dialogObject)
    {
        dialogObject.SetActive(true);
        var dialog = dialogObject.GetComponent<IDialog>();
        if (dialog is null)
        {
            Log.Error(dialogObject.Name + " has no dialog component.");
        }
        else
        {
            dialog.Load();
            dialogList.Add(dialog);
        }

        _loadingCount--;
    }
}
