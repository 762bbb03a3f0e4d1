namespace HueSiege.Popups;

/// <summary>The kinds of pop-up, by which <see cref="PopUpManager.GetPopUp"/> finds them.</summary>
public enum PopUpEnum
{
    Default = 0,
    PrivacyPolicy = 1,
    RateUs = 2,
    PushNotification = 3,
    Pending = 4,
    NoCurrency = 5,
    IapPending = 6,
    Toaster = 7,
    TaskInfo = 8,
    CargoInfo = 9,
    StationInfo = 10,
}
