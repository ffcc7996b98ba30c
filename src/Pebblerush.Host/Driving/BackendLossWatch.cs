using System.Globalization;

namespace Pebblerush.Host.Driving;

/// <summary>
/// How long a player, after its match, waits for a backend that answers nothing. Each call of the game retries on
/// its own (four tries, 2, 8 and 30 s apart), so a gone backend keeps the result screen's settlement waiting, and
/// then every call of the lobby after it, each for its own ladder: the waits would add up past a minute and a half.
/// The player bounds the whole wait instead. While the settlement is out it waits for the game's own answer, the
/// popup, which its four tries bring at most 49 s after their first failure; on the way back to the lobby, whose
/// calls only start their ladders again, it gives a backend that still answers nothing a few seconds. Any answer
/// starts the wait again.
/// </summary>
public sealed class BackendLossWatch
{
    /// <summary>How long the settlement may go unanswered: its four tries and their waits, with a second to spare.</summary>
    public const double SettlingSeconds = 50;

    /// <summary>
    /// How long the way back to the lobby may go unanswered: its first call and that call's first retry, 2 s later.
    /// </summary>
    public const double LobbySeconds = 3;

    private double _since = double.NaN;
    private double _lobbySince = double.NaN;

    /// <summary>
    /// Looks at the backend's trouble (null while calls are answered) at <paramref name="now"/>, in seconds of the
    /// client's clock; null while the player still waits, else why it gives up ("the backend is lost (no answer for
    /// 50 s): ...").
    /// </summary>
    public string? Look(string? trouble, double now, bool settling)
    {
        if (trouble is null)
        {
            _since = _lobbySince = double.NaN;
            return null;
        }

        if (double.IsNaN(_since))
        {
            _since = now;
        }

        if (!settling && double.IsNaN(_lobbySince))
        {
            _lobbySince = now;
        }

        var lost = settling ? now - _since >= SettlingSeconds : now - _lobbySince >= LobbySeconds;
        return lost ? "the backend is lost (no answer for " + (now - _since).ToString("0", CultureInfo.InvariantCulture) + " s): " + trouble : null;
    }
}
