using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>A keyed group of an element's images, set together by sprite or color.</summary>
public sealed class UIElementImageBucket
{
    public UIElementImage Type;

    public List<Image> Images = new();
}
