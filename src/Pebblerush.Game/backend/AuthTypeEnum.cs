namespace Tinderwick.Backend;

/// <summary>Sign-in kinds; only the silent device sign-in exists in this game.</summary>
public enum AuthTypeEnum
{
    None = 0,
    Silent = 1,
    Google = 2,
    Facebook = 3,
}
