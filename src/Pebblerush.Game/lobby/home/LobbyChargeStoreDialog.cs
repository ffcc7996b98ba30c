using System.Collections;
using System.Numerics;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush.UI;

/// <summary>
/// The charge store: a horizontally scrolled row of pages laid out at load to fit the screen's width, with one quick
/// button per page that glides the scroll towards its page and lights up for the page nearest the centre line.
/// It holds no purchase logic, and nothing in the game shows it.
/// </summary>
public sealed class LobbyChargeStoreDialog : IDialog
{
    /// <summary>The screen width the blank sizes are given for.</summary>
    public const float ReferenceWidth = 1280f;

    [Serialized] public List<ChargeStoreData> m_storeData = [];
    [Serialized] public ScrollRect? m_storeScrollRect;
    [Serialized] public RectTransform? m_storePageContent;
    [Serialized] public Button? m_backBtn;
    public bool m_realTimeSizeSetting;
    public float m_scrollQuickMoveSpeed = 0.2f;
    public float m_scrollQuickMoveRuvTime = 0.5f;
    public float testRectpos;

    private Routine? m_quickScroll;

    /// <summary>The index of the page whose quick button is lit, or -1 before the first scroll.</summary>
    public int ChosenIndex { get; private set; } = -1;

    /// <summary>True while a quick scroll runs.</summary>
    public bool IsQuickScrolling => m_quickScroll is not null;

    /// <summary>A quick button's press: glides the scroll towards page <paramref name="callid"/>, replacing a glide still running.</summary>
    public void OnClick(int callid)
    {
        StopRoutine(m_quickScroll);
        m_quickScroll = null;
        if (callid < 0 || callid >= m_storeData.Count)
        {
            return;
        }

        m_quickScroll = StartRoutine(QuickScroll(m_storeData[callid]));
    }

    /// <summary>The scroll moved: lights the quick button of the page nearest the centre line (the first local minimum).</summary>
    public void ChangeScrollRectEvent(Vector2 position)
    {
        if (m_storeData.Count == 0)
        {
            return;
        }

        var chosen = 0;
        var previous = Distance(m_storeData[0]);
        for (var i = 1; i < m_storeData.Count; i++)
        {
            var distance = Distance(m_storeData[i]);
            if (!(distance < previous))
            {
                break;
            }

            chosen = i;
            previous = distance;
        }

        ChosenIndex = chosen;
        for (var i = 0; i < m_storeData.Count; i++)
        {
            m_storeData[i].StoreQuickBtn?.SetChoiceUI(i == chosen);
        }
    }

    public void SetTest()
    {
        if (m_storeScrollRect is not null)
        {
            m_storeScrollRect.HorizontalNormalizedPosition = testRectpos;
        }
    }

    protected override void OnLoad()
    {
        m_storeScrollRect?.OnValueChanged.AddListener(ChangeScrollRectEvent);
        var scale = Screen.Width / ReferenceWidth;
        foreach (var data in m_storeData)
        {
            if (data.Page is not null)
            {
                data.LeftBlankSize *= scale;
                data.RightBlankSize *= scale;
            }
        }

        Layout(connect: true);
    }

    protected override void OnUnload() => m_storeScrollRect?.OnValueChanged.RemoveListener(ChangeScrollRectEvent);

    protected override void OnUpdate()
    {
        if (m_realTimeSizeSetting)
        {
            Layout(connect: false);
        }
    }

    private static float Distance(ChargeStoreData data) => data.PageCenter is null ? float.PositiveInfinity : MathF.Abs(data.PageCenter.Position.X);

    private void Layout(bool connect)
    {
        var sum = 0f;
        for (var i = 0; i < m_storeData.Count; i++)
        {
            var data = m_storeData[i];
            if (data.Page is null)
            {
                continue;
            }

            if (connect)
            {
                data.StoreQuickBtn?.ConnectCallBack(i, OnClick);
            }

            data.ScrollNormalPos = sum;
            var local = data.Page.Transform.LocalPosition;
            data.Page.Transform.LocalPosition = new Vector3(sum + data.LeftBlankSize, local.Y, local.Z);
            sum += data.Page.Size.X + data.LeftBlankSize + data.RightBlankSize;
        }

        if (m_storePageContent is not null)
        {
            m_storePageContent.SizeDelta = new Vector2(sum, m_storePageContent.SizeDelta.Y);
        }
    }

    private IEnumerator QuickScroll(ChargeStoreData data)
    {
        var elapsed = 0f;
        while (elapsed < m_scrollQuickMoveRuvTime)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            if (m_storeScrollRect is not null && data.PageCenter is not null)
            {
                m_storeScrollRect.HorizontalNormalizedPosition += m_scrollQuickMoveSpeed * data.PageCenter.Position.X * Time.DeltaTime;
            }
        }

        m_quickScroll = null;
    }
}
