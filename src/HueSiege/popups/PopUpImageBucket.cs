using HueSiege.Platform.UI;

namespace HueSiege.Popups;

/// <summary>One replaceable image of a pop-up.</summary>
public sealed class PopUpImageBucket
{
    /// <summary>The entry's label in the scene editor: the key's name.</summary>
    public string EditorName = "";

    private PopUpImageEnum _key;
    private Image? _image;

    public PopUpImageBucket()
    {
    }

    public PopUpImageBucket(PopUpImageEnum key, Image image)
    {
        _key = key;
        _image = image;
        EditorName = key.ToString();
    }

    public PopUpImageEnum Key => _key;

    public Image? Image => _image;
}
