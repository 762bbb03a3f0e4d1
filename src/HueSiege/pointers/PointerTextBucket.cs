using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>A group of texts under its key.</summary>
public sealed class PointerTextBucket
{
    internal PointerTextEnum _key;
    internal List<Label> texts = new();

    public PointerTextEnum Key => _key;

    public IReadOnlyList<Label> Texts => texts;
}
