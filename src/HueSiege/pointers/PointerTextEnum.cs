namespace HueSiege.Pointers;

/// <summary>The key of a group of pointer texts.</summary>
public enum PointerTextEnum
{
    None = 0,
    Main = 1,
    Additive = 2,
}
