namespace Pebblerush.Realtime;

/// <summary>Where a user is, as a friend lookup found it.</summary>
/// <param name="UserId">The user asked for.</param>
/// <param name="IsOnline">Connected to the service with the same application.</param>
/// <param name="RoomName">The room the user is in, or null.</param>
public sealed record FriendInfo(string UserId, bool IsOnline, string? RoomName);
