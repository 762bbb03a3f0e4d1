namespace HueSiege.Popups;

/// <summary>The keys of a pop-up's replaceable images.</summary>
public enum PopUpImageEnum
{
    Default = 0,
    Main = 1,
    Additive = 2,
}
