namespace HueSiege.Popups;

/// <summary>The keys of a pop-up's buttons.</summary>
public enum PopUpButtonEnum
{
    Default = 0,
    Accept = 1,
    Decline = 2,
    AcceptWithHardPurchase = 3,
    AcceptWithIAPPurchase = 4,
    AcceptWithAdWatch = 5,
    Info = 6,
}
