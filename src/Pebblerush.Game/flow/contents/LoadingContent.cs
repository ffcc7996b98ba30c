using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>One bundle to preload before anything else; the display name travels with it but is not shown.</summary>
public sealed class LoadingList
{
    public string BundleName = string.Empty;
    public string DisplayName = string.Empty;
}

/// <summary>
/// Loads everything the game needs before the lobby: the preload bundles, options, tables, sounds, the data
/// manager's lookups, advertisements and every character model bundle, reporting progress to the boot overlay.
/// </summary>
public sealed class LoadingContent : IContent
{
    /// <summary>Number of core steps after the preload bundles.</summary>
    public const int CoreStepCount = 5;

    public List<LoadingList> ContentLoadingList = [];

    private VisibleLoadingUIMsg? m_visibleLoadingUIMsg;
    private SetLoadingProgressMsg? m_setLoadingProgressMsg;

    protected override void OnLoadStart() => StartRoutine(Loading());

    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }

    private static IEnumerator CoreStep(int step)
    {
        MessageBus.Send(new SetLoadingProgressMsg { Current = step, Total = CoreStepCount });
        yield return null;
    }

    private IEnumerator Loading()
    {
        m_visibleLoadingUIMsg = new VisibleLoadingUIMsg { visible = true };
        m_setLoadingProgressMsg = new SetLoadingProgressMsg { Current = 0, Total = ContentLoadingList.Count };
        MessageBus.Send(m_visibleLoadingUIMsg);
        MessageBus.Send(m_setLoadingProgressMsg);
        var loader = AssetBundleLoader.Instance;
        foreach (var entry in ContentLoadingList)
        {
            yield return loader.LoadOnlyBundleAsync(entry.BundleName, null);
            m_setLoadingProgressMsg.Current++;
            MessageBus.Send(m_setLoadingProgressMsg);
        }

        m_setLoadingProgressMsg.Current = ContentLoadingList.Count;
        MessageBus.Send(m_setLoadingProgressMsg);

        GameOptionManager.Instance.Setup();
        yield return CoreStep(1);
        yield return TableManager.Instance.Load();
        yield return CoreStep(2);
        yield return SoundManager.Instance.Setup();
        yield return CoreStep(3);
        DataManager.Instance.SetUp();
        yield return CoreStep(4);
        AdManager.Instance.Initialize();
        yield return CoreStep(5);

        var characters = TableManager.Instance.GetTableClass<CharacterDataAsset>();
        foreach (var character in characters?.CharacterDataList ?? [])
        {
            foreach (var skin in character.BodySkin_List.Concat(character.HeadSkin_List).Concat(character.Weapon_List))
            {
                foreach (var model in skin.ModelData)
                {
                    yield return loader.LoadOnlyBundleAsync(model.SkinModelPath, null);
                }
            }
        }

        m_visibleLoadingUIMsg.visible = false;
        MessageBus.Send(m_visibleLoadingUIMsg);
        _contentLoadComplete = true;
    }
}
