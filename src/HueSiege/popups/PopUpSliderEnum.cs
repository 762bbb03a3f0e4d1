namespace HueSiege.Popups;

/// <summary>The keys of a pop-up's sliders.</summary>
public enum PopUpSliderEnum
{
    Default = 0,
    Main = 1,
    Additive = 2,
}
