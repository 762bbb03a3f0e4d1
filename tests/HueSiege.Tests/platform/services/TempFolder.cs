/*
 * Gives each test its own folder to write in; disposing swallows an IOException, such as from a
 * file still open, so that cleanup doesn't fail the test.
 */
namespace HueSiege.Tests.Platform.Services;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = TestFolders.NewPath();
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
