using System.Collections;
using Com.Quillhaven.Pebblerush.Event;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// Brings the local bundles up to the bundle version the backend publishes: fetches that version's patch list,
/// downloads every newer file it names and records the new version. Files are staged beside their target and
/// moved into place only when every download succeeded, so a failed patch leaves the old, complete set.
/// </summary>
public sealed class PatchContent : IContent
{
    /// <summary>Suffix of a file still being staged.</summary>
    public const string StagingSuffix = ".download";

    /// <summary>Text of the popup shown when a patch fails; its button tries again.</summary>
    public const string PatchFailedText = "패치 파일을 받지 못했습니다. 다시 시도합니다.";

    private readonly SetPatchDownLoadProgressMsg SetPatchDownLoadProgress = new();
    private readonly List<string> m_downLoadDataList = [];
    private readonly List<string> m_deleteDataList = [];
    private readonly List<(string Staged, string Target)> m_stagedFiles = [];

    private GetContentDownloadUrlRequestMsg m_urlRequest = new() { ThruCDN = true };
    private bool m_recvPatchInfoUrl;
    private bool m_recvPatchDataUrl;
    private bool m_urlFailed;
    private string m_patchInfoUrl = string.Empty;
    private string m_patchDataUrl = string.Empty;
    private int m_finishDownloadCount;
    private int m_failedDownloadCount;
    private int m_running;

    /// <summary>The installed bundle version when patching started.</summary>
    public string LocalVersion { get; private set; } = "0.0.0";

    /// <summary>The backend's bundle version.</summary>
    public string ServerVersion { get; private set; } = "0.0.0";

    protected override void OnLoadStart()
    {
        if (ApplicationEnvironment.IsDevelopmentBuild)
        {
            _contentLoadComplete = true;
            return;
        }

        LocalVersion = SceneManager.Instance.BundleVersion;
        ServerVersion = DataManager.Instance.BuildTitleData?.AssetBundleVersion ?? "0.0.0";
        if (SceneManager.CheckPatchVersion(LocalVersion, ServerVersion))
        {
            StartRoutine(PatchProcess());
        }
        else
        {
            _contentLoadComplete = true;
        }
    }

    protected override void OnEnter()
    {
    }

    protected override void OnExit()
    {
    }

    protected override void OnUnload()
    {
        MessageBus.RemoveListener<GetContentDownloadUrlResponseMsg>(GetContentDownloadUrlResponse);
        DiscardStaged();
    }

    private void GetContentDownloadUrlResponse(GetContentDownloadUrlResponseMsg msg)
    {
        if (!msg.IsSuccess)
        {
            // The backend client has already retried this key; waiting on would never end.
            Log.Warning("Patch address not received: " + msg.Error);
            m_urlFailed = true;
        }
        else if (!m_recvPatchInfoUrl)
        {
            m_patchInfoUrl = msg.URL;
            m_recvPatchInfoUrl = true;
        }
        else
        {
            m_patchDataUrl = msg.URL;
            m_recvPatchDataUrl = true;
        }
    }

    private IEnumerator PatchProcess()
    {
        ResetRun();
        MessageBus.AddListener<GetContentDownloadUrlResponseMsg>(GetContentDownloadUrlResponse);
        var patchCheck = new VisiblePatchCheckMsg { visible = true };
        MessageBus.Send(patchCheck);
        RequestUrl(PatchList.KeyOf(ServerVersion));
        while (!m_recvPatchInfoUrl && !m_urlFailed)
        {
            yield return null;
        }

        string? listText = null;
        if (m_recvPatchInfoUrl)
        {
            var listDownload = WebDownload.Get(m_patchInfoUrl);
            yield return listDownload;
            if (listDownload.IsSuccess)
            {
                listText = listDownload.Text;
                Log.Info(listText);
            }
            else
            {
                Log.Warning("Patch list not received: " + listDownload.Error);
            }
        }

        patchCheck.visible = false;
        MessageBus.Send(patchCheck);
        if (listText is null)
        {
            Fail();
            yield break;
        }

        var list = PatchList.Parse(listText, LocalVersion);
        m_downLoadDataList.AddRange(list.DownloadKeys);
        m_deleteDataList.AddRange(list.DeleteKeys);
        var patchDownload = new VisiblePatchDownLoadMsg { visible = true };
        MessageBus.Send(patchDownload);
        if (m_downLoadDataList.Count > 0)
        {
            SendProgress();
            foreach (var key in m_downLoadDataList)
            {
                m_recvPatchDataUrl = false;
                RequestUrl(key);
                while (!m_recvPatchDataUrl && !m_urlFailed)
                {
                    yield return null;
                }

                if (m_urlFailed)
                {
                    break;
                }

                StartRoutine(DownLoadContent(m_patchDataUrl, key));
            }

            // Downloads already started still finish (or fail) before the outcome is decided.
            while (m_running > 0)
            {
                yield return null;
            }
        }

        patchDownload.visible = false;
        MessageBus.Send(patchDownload);
        if (m_urlFailed || m_failedDownloadCount > 0 || !MoveStagedIntoPlace())
        {
            Fail();
            yield break;
        }

        MessageBus.RemoveListener<GetContentDownloadUrlResponseMsg>(GetContentDownloadUrlResponse);
        SceneManager.Instance.SaveBundleVersion(ServerVersion);
        _contentLoadComplete = true;
    }

    /// <summary>Downloads one file into its staging file beside the target.</summary>
    private IEnumerator DownLoadContent(string url, string downloaddata)
    {
        m_running++;
        var download = WebDownload.Get(url);
        yield return download;
        m_running--;
        var target = PatchList.LocalPathOf(downloaddata);
        if (!download.IsSuccess || target is null || !TryStage(target, download.Bytes))
        {
            Log.Warning("Patch file not received: " + downloaddata + " " + download.Error);
            m_failedDownloadCount++;
            yield break;
        }

        m_finishDownloadCount++;
        SendProgress();
    }

    /// <summary>
    /// The folder part of a '/'-separated path with a trailing '/': every segment but the last, each followed by '/';
    /// "" for an empty path, a path that ends in '/' and a path of one segment.
    /// </summary>
    public static string GetBundleFullPathToDirectoryPath(string fullpath)
    {
        ArgumentNullException.ThrowIfNull(fullpath);
        var end = fullpath.LastIndexOf('/');
        return end < 0 || end == fullpath.Length - 1 ? string.Empty : fullpath[..(end + 1)];
    }

    /// <summary>Creates the folder <paramref name="path"/> when it is not empty and does not exist yet; throws what the file system throws.</summary>
    public static void CheckDirectory(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length > 0 && !Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    // The target comes from the checked path function, and its folder is that path minus its file name, so both
    // stay inside the bundle folder.
    private bool TryStage(string target, byte[] bytes)
    {
        var staged = target + StagingSuffix;
        try
        {
            CheckDirectory(GetBundleFullPathToDirectoryPath(staged.Replace(Path.DirectorySeparatorChar, '/')));
            File.WriteAllBytes(staged, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("File not written: " + staged + " " + e.Message);
            TryDelete(staged);
            return false;
        }

        // Two entries may name one local file: it is staged once, the last write winning, and moved once.
        if (!m_stagedFiles.Contains((staged, target)))
        {
            m_stagedFiles.Add((staged, target));
        }

        return true;
    }

    private bool MoveStagedIntoPlace()
    {
        try
        {
            foreach (var (staged, target) in m_stagedFiles)
            {
                File.Move(staged, target, overwrite: true);
            }

            m_stagedFiles.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Patch files not placed: " + e.Message);
            return false;
        }
    }

    private void Fail()
    {
        MessageBus.RemoveListener<GetContentDownloadUrlResponseMsg>(GetContentDownloadUrlResponse);
        DiscardStaged();
        Log.Warning("Patch to " + ServerVersion + " failed; bundle version stays " + LocalVersion);
        GlobalContent.ShowPopup_Ok(PatchFailedText, () => StartRoutine(PatchProcess()));
    }

    private void RequestUrl(string key)
    {
        // A fresh request per key: the backend client counts its retries on the request object.
        m_urlRequest = new GetContentDownloadUrlRequestMsg { Key = key, ThruCDN = false };
        MessageBus.Send(m_urlRequest);
    }

    private void SendProgress()
    {
        SetPatchDownLoadProgress.Current = m_finishDownloadCount;
        SetPatchDownLoadProgress.Total = m_downLoadDataList.Count;
        MessageBus.Send(SetPatchDownLoadProgress);
    }

    private void ResetRun()
    {
        m_recvPatchInfoUrl = false;
        m_recvPatchDataUrl = false;
        m_urlFailed = false;
        m_patchInfoUrl = string.Empty;
        m_patchDataUrl = string.Empty;
        m_finishDownloadCount = 0;
        m_failedDownloadCount = 0;
        m_downLoadDataList.Clear();
        m_deleteDataList.Clear();
        DiscardStaged();
    }

    private void DiscardStaged()
    {
        foreach (var (staged, _) in m_stagedFiles)
        {
            TryDelete(staged);
        }

        m_stagedFiles.Clear();
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Staged patch file not removed: " + file + " " + e.Message);
        }
    }
}
