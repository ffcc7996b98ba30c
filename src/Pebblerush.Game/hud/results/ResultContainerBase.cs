using System.Collections;
using System.Globalization;
using Com.Quillhaven.Pebblerush.Constants;
using Com.Quillhaven.Pebblerush.Contents;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;
using Pebblerush.Platform.Messaging;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The result records of one match: built from the participant tables, settled by the backend (which writes into
/// these very records) and ranked, then read by the result logic, staging and the mode's dialog.
/// </summary>
public abstract class ResultContainerBase
{
    public const string RetryText = "다시 시도하시겠습니까?";
    public const string UnknownErrorFormat = "알수없는 애러 발생 ERROR_CODE : {0} Lobby로 돌아갑니다.";

    /// <summary>One record per participant; the request carries this list object, never a copy.</summary>
    public readonly List<PlayerResultInfo> m_Playerinfos = [];

    protected PlayerResultInfo? m_localPlayerInfo;

    /// <summary>The local participant's record; null when the roster held none.</summary>
    public PlayerResultInfo? m_LocalPlayerInfo => m_localPlayerInfo;

    /// <summary>The set-up routine, stepped once per frame; when it ends the records carry the server's answer and are sorted.</summary>
    public abstract IEnumerator SetUp();

    /// <summary>One new record per participant in roster order; the local one is remembered.</summary>
    public virtual void SetupData()
    {
        foreach (var info in GameManagerBase.PlayerInfo_Dic.Values)
        {
            var record = new PlayerResultInfo(info);
            m_Playerinfos.Add(record);
            if (record.IsLocal)
            {
                m_localPlayerInfo = record;
            }
        }
    }

    /// <summary>Stops listening for the settlement reply; the result content calls it when it unloads.</summary>
    public abstract void Release();

    /// <summary>Sorts the records in place with <paramref name="comparison"/>; records that compare equal keep the roster order.</summary>
    protected void SortRecords(Comparison<PlayerResultInfo> comparison)
    {
        var sorted = m_Playerinfos.Order(Comparer<PlayerResultInfo>.Create(comparison)).ToList();
        m_Playerinfos.Clear();
        m_Playerinfos.AddRange(sorted);
    }

    /// <summary>
    /// A failed settlement: once the backend's own retries are used up, the player may send the same records again or
    /// go back to the lobby; any other error leads back to the lobby. The set-up keeps waiting behind the popup.
    /// </summary>
    protected static void ShowSettlementError(BackendError? error, Action resend)
    {
        Log.Warning("Result: the match is not settled (" + (error?.ErrorType.ToString() ?? "no error") + " " + (error?.ErrorCode ?? 0).ToString(CultureInfo.InvariantCulture) + ")");
        if (error?.ErrorType == CustomErrorTypeEnum.PF_PlayFabErrorSafeToRetry)
        {
            GlobalContent.ShowPopup_OkCancel(RetryText, resend, GoLobby);
            return;
        }

        GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, UnknownErrorFormat, error?.ErrorCode ?? 0), GoLobby);
    }

    private static void GoLobby() => SceneManager.Instance.Load(SceneName.Lobby, true);

    /// <summary>The comparison's answer for two keys where the larger ranks first.</summary>
    protected static int LargerFirst(int x, int y) => y.CompareTo(x);

    /// <summary>The comparison's answer for two keys where the smaller ranks first.</summary>
    protected static int SmallerFirst(int x, int y) => x.CompareTo(y);

    protected static int Sign(int compared) => Math.Sign(compared);
}
