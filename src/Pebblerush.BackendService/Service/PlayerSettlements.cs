namespace Pebblerush.BackendService.Service;

/// <summary>What the service recorded of one player's settlements.</summary>
/// <param name="MatchId">The match of the player's latest ticket; null when the player entered no match.</param>
/// <param name="Settled">True once that ticket's settlement has answered.</param>
/// <param name="Gold">
/// The gold each settlement credited or took, oldest first (a settlement that changed no gold has no entry); a gold
/// battle takes its stake when it begins and credits the coins held at its end.
/// </param>
public sealed record PlayerSettlements(string? MatchId, bool Settled, IReadOnlyList<long> Gold);
