namespace HueSiege.Analytics;

/// <summary>The analytics events; a value's name is the event name sent.</summary>
public enum AnalyticsEnum
{
    Empty = 0,
    level_start = 1,
    level_finish = 2,
    session_start = 3,
    video_ads_available = 4,
    video_ads_started = 5,
    video_ads_watch = 6,
    button_skins = 7,
    button_result_restart = 8,
    button_result_skins = 9,
    button_restart = 10,
    skin_purchase = 11,
    skin_achieve_click = 12,
    level_fail = 13,
    upgrade = 14,
}
