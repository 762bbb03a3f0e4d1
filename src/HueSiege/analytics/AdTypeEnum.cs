namespace HueSiege.Analytics;

/// <summary>Kinds of advertisement the advertisement reports name.</summary>
public enum AdTypeEnum
{
    interstitial = 0,
    rewarded = 1,
}
