using System.Globalization;
using Com.Quillhaven.Pebblerush.Managers;
using Tinderwick.Backend.ClientModels;

namespace Com.Quillhaven.Pebblerush.Contents;

/// <summary>
/// The popup of a title-data load that failed or never answered: the error's code (<see cref="CustomErrorTypeEnum.None"/>
/// after a wait that timed out) and an OK that loads it again. Without it the flow would wait for ever.
/// </summary>
public static class TitleDataRetryPopup
{
    public static void Show(Action retry)
    {
        var code = DataManager.Instance.TitleDataError?.ErrorCode ?? (int)CustomErrorTypeEnum.None;
        GlobalContent.ShowPopup_Ok(string.Format(CultureInfo.InvariantCulture, LoginContent.NameErrorFormat, code), retry);
    }
}
