namespace HueSiege.Analytics;

/// <summary>How a level ended, as reported; the name is the value sent.</summary>
public enum ResultEnum
{
    None = 0,
    win = 1,
    lose = 2,
    skip = 3,
}
