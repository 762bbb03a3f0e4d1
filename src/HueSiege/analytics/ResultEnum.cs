namespace HueSiege.Analytics;

/// <summary>How a level ended, as reported.</summary>
public enum ResultEnum
{
    None = 0,
    win = 1,
    lose = 2,
}
