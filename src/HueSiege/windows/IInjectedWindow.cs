namespace HueSiege.Windows;

/// <summary>
/// A window that has work to do once its services have been filled in: windows live in the main
/// scene from the start, but get their services when the window registry is made.
/// </summary>
internal interface IInjectedWindow
{
    void OnInjected();
}
