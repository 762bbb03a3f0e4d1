using HueSiege.Platform.UI;

namespace HueSiege.Popups;

/// <summary>One replaceable text of a pop-up.</summary>
public sealed class PopUpTextBucket
{
    /// <summary>The entry's label in the scene editor: the key's name.</summary>
    public string EditorName = "";

    private PopUpTextEnum _key;
    private Label? _text;

    public PopUpTextBucket()
    {
    }

    public PopUpTextBucket(PopUpTextEnum key, Label text)
    {
        _key = key;
        _text = text;
        EditorName = key.ToString();
    }

    public PopUpTextEnum Key => _key;

    public Label? Text => _text;
}
