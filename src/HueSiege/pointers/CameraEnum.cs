namespace HueSiege.Pointers;

/// <summary>Which camera a pointer maps its target through.</summary>
public enum CameraEnum
{
    None = 0,
    Main = 1,
}
