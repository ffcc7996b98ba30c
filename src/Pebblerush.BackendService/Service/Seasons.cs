using Pebblerush.BackendService.Sdk;
using Pebblerush.BackendService.Service.Records;
using Pebblerush.BackendService.Service.Storage;

namespace Pebblerush.BackendService.Service;

/// <summary>
/// Seasons last one calendar month. The "Leaderboard" title data names the current version and its end; once the
/// clock passes the end plus the gap before the next start, the version moves on and the end by one month.
/// </summary>
internal static class Seasons
{
    public static int Current(RequestContext context)
    {
        var title = context.ReadTitle<LeaderboardTitle>("Leaderboard");
        if (string.IsNullOrEmpty(title.EndDate))
        {
            return title.Version;
        }

        var end = TimeText.Read(title.EndDate);
        var rolled = false;
        while (context.Now >= end.AddMilliseconds(title.NextStartInterval))
        {
            title.Version++;
            end = end.AddMonths(1);
            rolled = true;
        }

        if (rolled)
        {
            title.EndDate = TimeText.Write(end);
            context.Store.SetTitleData("Leaderboard", WireJson.Write(title));
        }

        return title.Version;
    }
}
