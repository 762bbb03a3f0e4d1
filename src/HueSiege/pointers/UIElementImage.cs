namespace HueSiege.Pointers;

/// <summary>The key of an element's image group.</summary>
public enum UIElementImage
{
    Main = 0,
    Additive = 1,
    Icon = 2,
}
