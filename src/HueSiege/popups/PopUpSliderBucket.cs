using HueSiege.Platform.UI;

namespace HueSiege.Popups;

/// <summary>One slider of a pop-up.</summary>
public sealed class PopUpSliderBucket
{
    /// <summary>The entry's label in the scene editor: the key's name.</summary>
    public string EditorName = "";

    private PopUpSliderEnum _key;
    private Slider? _slider;

    public PopUpSliderBucket()
    {
    }

    public PopUpSliderBucket(PopUpSliderEnum key, Slider slider)
    {
        _key = key;
        _slider = slider;
        EditorName = key.ToString();
    }

    public PopUpSliderEnum Key => _key;

    public Slider? Slider => _slider;
}
