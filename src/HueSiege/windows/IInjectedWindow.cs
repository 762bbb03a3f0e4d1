namespace HueSiege.Windows;

/// <summary>
/// A window that has work to do once its services have been filled in: windows live in the main
/// scene from the start, but get their services only when the registry first hands them out.
/// </summary>
internal interface IInjectedWindow
{
    void OnInjected();
}
