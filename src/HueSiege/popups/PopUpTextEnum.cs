namespace HueSiege.Popups;

/// <summary>The keys of a pop-up's replaceable texts.</summary>
public enum PopUpTextEnum
{
    Default = 0,
    MainInfo = 1,
    AdditiveInfo = 2,
    Label = 3,
    RewardInfo = 4,
}
