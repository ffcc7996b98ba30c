namespace Tinderwick.Backend.PUN;

/// <summary>The realtime regions; a member's name is the region code given to the realtime client and used in statistic names and friend tags.</summary>
public enum PUNRegionCodeEnum
{
    ASIA = 0,
    AU = 1,
    CAE = 2,
    CN = 3,
    EU = 4,
    IN = 5,
    JP = 6,
    RU = 7,
    RUE = 8,
    SA = 9,
    KR = 10,
    US = 11,
    USW = 12,
}
