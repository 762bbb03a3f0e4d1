/*
 * Shared string keys let AnalyticsManager seed its parameter sets in Awake and overwrite the same
 * entries when reporting.
 */
namespace HueSiege.Analytics;

/// <summary>The parameter keys of the analytics events.</summary>
public static class AMKeysEnum
{
    public const string LEVEL_NUMBER = "level_number";
    public const string LEVEL_COUNT = "level_count";
    public const string LEVEL_LOOP = "level_loop";
    public const string LEVEL_RANDOM = "level_random";
    /// <summary>
    /// Unscaled seconds since level start, truncated: 12.9 is sent as 12.
    /// </summary>
    public const string TIME = "time";
    public const string RESULT = "result";
    public const string AD_TYPE = "ad_type";
    public const string PLACEMENT = "placement";
    /// <summary>
    /// Starts as "none"; ad reports store a short, 1 or 0.
    /// </summary>
    public const string CONNECTION = "connection";
    public const string SKIN_INDEX = "skin_index";
    public const string UPGRADE_STAT = "upgrade_stat";
}
