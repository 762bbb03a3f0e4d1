namespace HueSiege.Popups;

/// <summary>A text for a pop-up, with the key of the text it goes to.</summary>
public sealed class PopUpInfoBucket
{
    private PopUpTextEnum _key;

    public PopUpInfoBucket(PopUpTextEnum type, string info)
    {
        _key = type;
        Info = info;
    }

    public PopUpTextEnum Key
    {
        get => _key;
        set => _key = value;
    }

    public string Info;
}
