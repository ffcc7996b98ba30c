namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// How this client's random-match room gets to its match: the master's close timer, which lets a short room wait for
/// more players before bots fill it, and whether this client has already built the roster of the closed room (the
/// closed flag may be reported again, and the roster must be built once).
/// </summary>
internal sealed class MatchRoomStart
{
    private bool _isStartCheckWaitTimeToSetAIPlayers;
    private float _forcedCloseRoomTimestamp;
    private bool _isStartedGame;

    /// <summary>Whether the close timer runs.</summary>
    public bool IsTimerRunning => _isStartCheckWaitTimeToSetAIPlayers;

    /// <summary>The close deadline, in seconds of the clock the timer was started with.</summary>
    public float Deadline => _forcedCloseRoomTimestamp;

    /// <summary>This client has built the roster since it last connected.</summary>
    public bool IsGameStarted => _isStartedGame;

    /// <summary>
    /// Starts the close timer to run out <paramref name="wait"/> seconds after <paramref name="now"/>. A running timer
    /// is never moved: every later arrival keeps the deadline the master first set.
    /// </summary>
    public void StartTimer(float now, float wait)
    {
        if (_isStartCheckWaitTimeToSetAIPlayers)
        {
            return;
        }

        _isStartCheckWaitTimeToSetAIPlayers = true;
        _forcedCloseRoomTimestamp = now + wait;
    }

    public void StopTimer() => _isStartCheckWaitTimeToSetAIPlayers = false;

    /// <summary>True once, at the first <paramref name="now"/> past the deadline of a running timer, which then stops.</summary>
    public bool TakeExpired(float now)
    {
        if (!_isStartCheckWaitTimeToSetAIPlayers || now <= _forcedCloseRoomTimestamp)
        {
            return false;
        }

        _isStartCheckWaitTimeToSetAIPlayers = false;
        return true;
    }

    public void MarkGameStarted() => _isStartedGame = true;

    /// <summary>A new connection leads to a new room, whose roster is still to be built.</summary>
    public void ForgetGame() => _isStartedGame = false;
}
