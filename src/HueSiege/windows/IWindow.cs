namespace HueSiege.Windows;

/// <summary>A screen that opens with its own kind of arguments.</summary>
public interface IWindow<in T>
    where T : WindowArguments
{
    void Open(T args);

    void Close();
}
